using System.Numerics;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.UI;

/// <summary>
/// Builds UI objects from code: objects with a <see cref="RectTransform"/>, canvases, images, texts, buttons
/// and scroll views, set up the way screens usually want them. Every call returns the main component; its
/// object and rectangle are one property away. New elements are 100 × 100 units, centred in their parent.
/// </summary>
public static class UIFactory
{
    /// <summary>Creates an object with a <see cref="RectTransform"/> named <paramref name="name"/> under <paramref name="parent"/> (null: the scene root).</summary>
    public static RectTransform CreateUIObject(Scene scene, string name, Transform? parent = null, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return (RectTransform)scene.CreateObject(name, parent, active, static o => new RectTransform(o)).Transform;
    }

    /// <summary>Creates a root object holding a <see cref="Canvas"/>: the whole screen.</summary>
    public static Canvas CreateCanvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        RectTransform rt = CreateUIObject(scene, name);
        Canvas canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>Creates an image (a plain rectangle when <paramref name="sprite"/> is null), sized to the sprite when there is one.</summary>
    public static Image CreateImage(Transform parent, string name, Sprite? sprite = null, Color? color = null)
    {
        RectTransform rt = Child(parent, name);
        Image image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        if (sprite is not null)
        {
            image.Type = sprite.Border.IsZero ? ImageType.Simple : ImageType.Sliced;
            rt.SizeDelta = sprite.Size;
        }

        return image;
    }

    /// <summary>Creates a raw image showing <paramref name="texture"/>.</summary>
    public static RawImage CreateRawImage(Transform parent, string name, Texture2D? texture = null)
    {
        RectTransform rt = Child(parent, name);
        RawImage raw = rt.SceneObject.AddComponent<RawImage>();
        raw.Texture = texture;
        if (texture is not null)
        {
            rt.SizeDelta = new Vector2(texture.Width, texture.Height);
        }

        return raw;
    }

    /// <summary>Creates a text; it does not catch the pointer (labels should not hide what is under them).</summary>
    public static Text CreateText(Transform parent, string name, string content, float fontSize = 64f, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        RectTransform rt = Child(parent, name);
        Text text = rt.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color ?? Color.White;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        rt.SizeDelta = new Vector2(Math.Max(100f, fontSize * Math.Max(1, content.Length) * 0.6f), fontSize * 1.4f);
        return text;
    }

    /// <summary>
    /// Creates a button: an image (the button's target graphic) of <paramref name="size"/> with the sprite
    /// (sliced when it has a border), and, when <paramref name="label"/> is given, a text named "Label" that
    /// fills it.
    /// </summary>
    public static Button CreateButton(Transform parent, string name, Vector2 size, Sprite? sprite = null, Color? color = null, string? label = null, float fontSize = 72f, Color? labelColor = null)
    {
        Image image = CreateImage(parent, name, sprite, color);
        RectTransform rt = image.RectTransform;
        rt.SizeDelta = size;
        Button button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (label is not null)
        {
            Text text = CreateText(rt, "Label", label, fontSize, labelColor ?? Color.White);
            text.RectTransform.Stretch();
        }

        return button;
    }

    /// <summary>
    /// Creates a scroll view of <paramref name="size"/>: the scroll rect on the named object, a child "Viewport"
    /// filling it with a <see cref="RectMask"/>, and in it a "Content" anchored to the top edge, as wide as the
    /// viewport (vertical lists) or to the left edge, as tall (horizontal ones). Give the content its length
    /// with <see cref="RectTransform.SizeDelta"/>.
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vector2 size, bool vertical = true, bool horizontal = false)
    {
        RectTransform rt = Child(parent, name);
        rt.SizeDelta = size;
        ScrollRect scroll = rt.SceneObject.AddComponent<ScrollRect>();
        RectTransform viewport = Child(rt, "Viewport");
        viewport.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        RectTransform content = Child(viewport, "Content");
        if (vertical || !horizontal)
        {
            content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = new Vector2(0f, size.Y);
        }
        else
        {
            content.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = new Vector2(size.X, 0f);
        }

        content.AnchoredPosition = Vector2.Zero;
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        return scroll;
    }

    private static RectTransform Child(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return CreateUIObject(parent.SceneObject.Scene, name, parent);
    }
}
