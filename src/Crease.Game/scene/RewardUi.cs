using System.Numerics;
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>Building blocks shared by the key chest and the big gift: placed images and labels, big buttons, a gift box.</summary>
internal static class RewardUi
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>An image at <paramref name="position"/> (from the parent's centre) that lets presses through.</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 position, Vector2 size, Color? color = null)
    {
        Image image = UIFactory.CreateImage(parent, name, sprite, color);
        image.RectTransform.Place(Center, position, size);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bold label with a dark outline, readable over any background.</summary>
    public static Text Label(Transform parent, string name, string content, float size, Vector2 position, Vector2 box, Color? color = null, float outline = 0.09f)
    {
        Text text = UIFactory.CreateText(parent, name, content, size, color ?? Color.White);
        text.Bold = true;
        text.OutlineColor = Palette.Ink;
        text.OutlineWidth = size * outline;
        text.RectTransform.Place(Center, position, box);
        return text;
    }

    /// <summary>A container of <paramref name="size"/> at <paramref name="position"/>, for grouping.</summary>
    public static RectTransform Group(Transform parent, string name, Vector2 position, Vector2 size, bool active = true)
    {
        RectTransform rect = UIFactory.CreateUIObject(parent.SceneObject.Scene, name, parent, active);
        rect.Place(Center, position, size);
        return rect;
    }

    /// <summary>A big button on <paramref name="sprite"/> with an outlined label, and an icon left of it when given.</summary>
    public static Button BigButton(Transform parent, string name, Sprite sprite, string label, Vector2 position, Vector2 size, Sprite? icon = null, float fontSize = 84f)
    {
        Button button = UIFactory.CreateButton(parent, name, size, sprite);
        RectTransform rect = (RectTransform)button.Transform;
        rect.Place(Center, position, size);
        float iconSize = size.Y * 0.62f;
        float textShift = icon is null ? 0f : iconSize * 0.5f;
        if (icon is not null)
        {
            float labelWidth = MathF.Min(size.X - iconSize - 60f, fontSize * 0.62f * label.Length);
            Picture(rect, "Icon", icon, new Vector2(-((labelWidth + iconSize) * 0.5f) + (iconSize * 0.5f) - 40f, 8f), new Vector2(iconSize, iconSize));
        }

        Label(rect, "Label", label, fontSize, new Vector2(textShift, 8f), new Vector2(size.X - 40f - (textShift * 2f), size.Y - 20f));
        return button;
    }

    /// <summary>
    /// A wrapped gift box drawn in a square of side <paramref name="s"/> centred on its parent: the body with
    /// its ribbon in "Box", and in "Lid" (resting at the parent's origin, faded through its canvas group) the
    /// lid with its ribbon and bow.
    /// </summary>
    public static (RectTransform Box, RectTransform Lid) GiftBox(Transform parent, GiftArt art, float s)
    {
        ChestArt look = ScreenArt.Of(parent).Chest;
        RectTransform box = Group(parent, "Box", Vector2.Zero, new Vector2(s, s));
        Picture(box, "Body", art.Body, new Vector2(0f, -0.18f * s), new Vector2(0.72f * s, 0.52f * s));
        Picture(box, "Ribbon", look.Ribbon, new Vector2(0f, -0.18f * s), new Vector2(0.14f * s, 0.52f * s));

        RectTransform lid = Group(parent, "Lid", Vector2.Zero, new Vector2(s, s));
        lid.SceneObject.AddComponent<CanvasGroup>();
        Picture(lid, "BowLeft", look.BowLoop, new Vector2(-0.13f * s, 0.27f * s), new Vector2(0.27f * s, 0.24f * s)).RectTransform.LocalEulerAngles = new Vector3(0f, 0f, 20f);
        Picture(lid, "BowRight", look.BowLoop, new Vector2(0.13f * s, 0.27f * s), new Vector2(0.27f * s, 0.24f * s)).RectTransform.LocalEulerAngles = new Vector3(0f, 0f, -20f);
        Picture(lid, "Top", art.Lid, new Vector2(0f, 0.13f * s), new Vector2(0.86f * s, 0.18f * s));
        Picture(lid, "Ribbon", look.Ribbon, new Vector2(0f, 0.13f * s), new Vector2(0.15f * s, 0.18f * s));
        Picture(lid, "Knot", look.Knot, new Vector2(0f, 0.24f * s), new Vector2(0.13f * s, 0.13f * s));
        return (box, lid);
    }

    /// <summary>Sparkles scattered at <paramref name="points"/> (fractions of <paramref name="spread"/>), each of its size.</summary>
    public static void Sparkles(Transform parent, Vector3[] points, float spread)
    {
        Sprite sparkle = ScreenArt.Of(parent).Chest.Sparkle;
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 p = points[i];
            Picture(parent, "Sparkle" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), sparkle, new Vector2(p.X, p.Y) * spread, new Vector2(p.Z, p.Z), Palette.Gold);
        }
    }
}
