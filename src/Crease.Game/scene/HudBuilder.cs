using System.Globalization;
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Animation;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// Lays out the in-game HUD on the 1242 × 2688 reference canvas: the level label over a rounded progress bar
/// at the top, the row of lives under it, the bonus level's diamond counter (which glides to the middle for
/// its choice, with the video and refusal buttons under it) and the pulsing boost button at the bottom.
/// Everything anchors to an edge or the middle, so a wider window only spreads the corners.
/// </summary>
internal static class HudBuilder
{
    private const float LevelY = -262f;
    private const float BarY = -382f;
    private const float RowY = -476f;

    // The boost's place: at the bottom, below the iron's reach.
    private const float BoostY = 36f;
    private const float EndScale = 1.45f;
    private const float EndTime = 0.45f;
    private const float DimAlpha = 1f;

    private static readonly Vector2 _topCenter = new(0.5f, 1f);
    private static readonly Vector2 _middle = new(0.5f, 0.5f);
    /// <summary>
    /// The same offset as the row of lives: the two share one place on the screen, and both start
    /// hidden.
    /// </summary>
    private static readonly Vector2 _containerPlace = new(0f, RowY);

    // The counter's place for the choice, about a third of the way down the screen.
    private static readonly Vector2 _containerEnd = new(0f, -1040f);

    // The edge glow (white) is tinted red when drawn.
    private static readonly Color _hitRed = new(0.95f, 0.1f, 0.12f, 1f);

    private static readonly Color _greenInk = new(0.05f, 0.32f, 0.08f, 1f);
    private static readonly Color _orangeInk = new(0.5f, 0.17f, 0.02f, 1f);

    public static UIGame BuildHud(Scene scene, Transform root, Game game)
    {
        RectTransform rect = UIFactory.CreateUIObject(scene, "UIGame", root);
        rect.Stretch();
        UIGame hud = rect.SceneObject.AddComponent<UIGame>();
        hud.game = game;
        BuildHitFlash(rect, game);

        hud.tLevel = Label(rect, "tLevel", "Level 1", 104f, Color.White, Palette.Ink, 12f);
        hud.tLevel.RectTransform.Place(_topCenter, new Vector2(0f, LevelY), new Vector2(760f, 130f));
        hud.slider = BuildBar(rect);
        hud.bigStars = BuildStars(scene, rect, game);
        BuildDiamondCounter(scene, rect, hud);
        hud.bBoost = BuildBoost(rect);

        hud.tPerfect = Label(rect, "tPerfect", "Perfect!", 180f, Palette.Gold, Palette.Ink, 14f);
        hud.tPerfect.RectTransform.Place(_middle, new Vector2(0f, 520f), new Vector2(1100f, 260f));
        hud.tPerfect.Alpha = 0f;
        hud.tPerfect.SceneObject.SetActive(false);
        return hud;
    }

    // The red glow along the screen's edges that a hit flashes, under the HUD's parts.
    private static void BuildHitFlash(RectTransform parent, Game game)
    {
        Image glow = UIFactory.CreateImage(parent, "HitFlash", ScreenArt.Of(parent).Hud.HitGlow, _hitRed);
        glow.Type = ImageType.Simple;
        glow.RectTransform.Stretch();
        glow.RaycastTarget = false;
        glow.Alpha = 0f;
        HitFlash flash = glow.SceneObject.AddComponent<HitFlash>();
        flash.game = game;
        flash.glow = glow;
    }

    /// <summary>A star widget, lit or unlit: the lit star pops in when its animator's "Stars" turns true.</summary>
    public static SmallStars CreateSmallStar(Scene scene, Transform parent, string name, float size)
    {
        HudArt art = ScreenArt.Of(scene).Hud;
        RectTransform rect = UIFactory.CreateUIObject(scene, name, parent);
        rect.SizeDelta = new Vector2(size, size);
        Image off = UIFactory.CreateImage(rect, "disableStar", art.EmptyStar);
        off.RectTransform.Stretch();
        Image on = UIFactory.CreateImage(rect, "enableStar", art.Star);
        on.RectTransform.Stretch();
        on.SceneObject.SetActive(false);

        var controller = new AnimatorController("SmallStars");
        AnimatorState unlit = controller.AddState("Off", Clips.Pose("Off", path: "enableStar", localScale: Vector3.One));
        AnimatorState lit = controller.AddState("On", Clips.PopIn("On", 0.35f, 0f, 1f, "enableStar"));
        unlit.AddTransition(lit).When("Stars", true);
        lit.AddTransition(unlit).When("Stars", false);

        SmallStars star = rect.SceneObject.AddComponent<SmallStars>();
        star.animator = rect.SceneObject.AddComponent<Animator>();
        star.animator.Controller = controller;
        star.enableStar = on.SceneObject;
        star.disableStar = off.SceneObject;
        return star;
    }

    // A rounded track with the filled image inset in it; a cap rounds the fill's moving end and a star marks the goal.
    private static Image BuildBar(RectTransform parent)
    {
        HudArt art = ScreenArt.Of(parent).Hud;
        Image track = UIFactory.CreateImage(parent, "Progress", art.BarTrack);
        track.RectTransform.Place(_topCenter, new Vector2(-20f, BarY), new Vector2(HudArt.BarWidth, HudArt.BarHeight));
        track.RaycastTarget = false;

        Image fill = UIFactory.CreateImage(track.RectTransform, "slider", art.BarFill);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(HudArt.BarInset, HudArt.BarInset, HudArt.BarInset, HudArt.BarInset);

        Image cap = UIFactory.CreateImage(fill.RectTransform, "Cap", art.BarCap);
        float capSize = HudArt.BarHeight - (2 * HudArt.BarInset);
        cap.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(capSize, capSize));
        cap.RaycastTarget = false;
        cap.SceneObject.SetActive(false);
        SliderCap rounding = track.SceneObject.AddComponent<SliderCap>();
        rounding.fill = fill;
        rounding.cap = cap.RectTransform;

        Image goal = UIFactory.CreateImage(track.RectTransform, "Goal", art.Star);
        goal.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(24f, 4f), new Vector2(140f, 140f));
        goal.RaycastTarget = false;
        return fill;
    }

    // Three empty slots with the lit stars over them, so a lost life leaves its slot behind.
    private static BigStars BuildStars(Scene scene, RectTransform parent, Game game)
    {
        HudArt art = ScreenArt.Of(scene).Hud;
        RectTransform row = UIFactory.CreateUIObject(scene, "bigStars", parent, active: false);
        row.Place(_topCenter, new Vector2(0f, RowY), new Vector2(560f, 180f));
        BigStars stars = row.SceneObject.AddComponent<BigStars>();
        stars.game = game;
        for (int i = 0; i < 3; i++)
        {
            Image slot = UIFactory.CreateImage(row, "slot" + (i + 1).ToString(CultureInfo.InvariantCulture), art.EmptyStar);
            slot.RectTransform.Place(_middle, new Vector2((i - 1) * 180f, 0f), new Vector2(150f, 150f));
            slot.RaycastTarget = false;
        }

        SceneObject[] lit = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            Image star = UIFactory.CreateImage(row, "start" + (i + 1).ToString(CultureInfo.InvariantCulture), art.Star);
            star.RectTransform.Place(_middle, new Vector2((i - 1) * 180f, 0f), new Vector2(150f, 150f));
            star.RaycastTarget = false;
            lit[i] = star.SceneObject;
        }

        stars.start1 = lit[0];
        stars.start2 = lit[1];
        stars.start3 = lit[2];
        return stars;
    }

    // The counter panel under the bar; for the choice it glides to the middle, grows and shows its title, and
    // it shakes while it pours. Its two buttons lie under its place for the choice.
    private static void BuildDiamondCounter(Scene scene, RectTransform parent, UIGame hud)
    {
        HudArt art = ScreenArt.Of(scene).Hud;
        RectTransform container = UIFactory.CreateUIObject(scene, "diamondPickedContainer", parent);
        container.Place(_topCenter, _containerPlace, new Vector2(440f, 170f));

        // A veil over the level behind the counter, seen only while the choice is open.
        Image dim = UIFactory.CreateImage(container, "Dim", color: new Color(0.03f, 0.02f, 0.1f, 1f));
        dim.RectTransform.Place(_middle, Vector2.Zero, new Vector2(8000f, 8000f));
        dim.RaycastTarget = false;
        dim.Alpha = 0f;
        Image panel = UIFactory.CreateImage(container, "Panel", art.BonusPanel);
        panel.RectTransform.Stretch();
        panel.RaycastTarget = false;

        Image gem = UIFactory.CreateImage(container, "Gem", art.Gem);
        gem.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40f, 8f), new Vector2(170f, 170f));
        gem.RaycastTarget = false;
        hud.tDiamondPickedText = Label(container, "tDiamondPickedText", "0", 104f, Color.White, Palette.Ink, 10f, TextAlignment.MiddleCenter);
        hud.tDiamondPickedText.RectTransform.Stretch(left: 140f, right: 20f, bottom: 14f);
        Text title = Label(container, "Title", "BONUS", 84f, Palette.Gold, Palette.Ink, 12f);
        title.RectTransform.Place(_topCenter, new Vector2(0f, 135f), new Vector2(600f, 120f));
        title.Alpha = 0f;

        var controller = new AnimatorController("DiamondPicked");
        AnimatorState idle = controller.AddState("Idle", new ClipBuilder("Idle")
            .AnchoredPosition(null, (0f, _containerPlace))
            .LocalScale(null, (0f, 1f))
            .LocalEulerAngles(null, (0f, Vector3.Zero))
            .Alpha("Title", (0f, 0f))
            .Alpha("Dim", (0f, 0f))
            .Build());
        AnimatorState end = controller.AddState("End", new ClipBuilder("End")
            .AnchoredPosition(null, (0f, _containerPlace), (EndTime, _containerEnd)).FromCurrent().WithEase(Ease.OutBack)
            .LocalScale(null, (0f, 1f), (EndTime, EndScale)).FromCurrent().WithEase(Ease.OutBack)
            .LocalEulerAngles(null, (0f, Vector3.Zero), (0.15f, Vector3.Zero)).FromCurrent()
            .Alpha("Title", (0f, 0f), (EndTime, 1f)).FromCurrent()
            .Alpha("Dim", (0f, 0f), (EndTime, DimAlpha)).FromCurrent()
            .Build());
        AnimatorState shake = controller.AddState("Shake", Clips.Shake("Shake", 7f, 0.32f, 4));
        idle.AddTransition(end).When("End", true);
        end.AddTransition(shake).When("Shake", true);
        shake.AddTransition(end).When("Shake", false);
        end.AddTransition(idle).When("End", false);
        shake.AddTransition(idle).When("End", false);
        container.SceneObject.AddComponent<Animator>().Controller = controller;
        container.SceneObject.SetActive(false);
        hud.diamondPickedContainer = container.SceneObject;

        hud.bDiamondPicked = UIFactory.CreateButton(parent, "bDiamondPicked", new Vector2(700f, 230f), art.GreenButton);
        Place(hud.bDiamondPicked, _middle, new Vector2(0f, -150f));
        Icon(hud.bDiamondPicked, "Video", art.Play, new Vector2(-230f, 8f), 124f);
        Label((RectTransform)hud.bDiamondPicked.Transform, "Label", "CLAIM ×3", 86f, Color.White, _greenInk, 10f)
            .RectTransform.Stretch(left: 170f, right: 20f, bottom: 16f);
        Pulse(hud.bDiamondPicked, 1.06f, 1f);
        hud.bDiamondPicked.SceneObject.SetActive(false);

        hud.bNoThanks = UIFactory.CreateButton(parent, "bNoThanks", new Vector2(460f, 130f), art.QuietButton);
        Place(hud.bNoThanks, _middle, new Vector2(0f, -430f));
        Label((RectTransform)hud.bNoThanks.Transform, "Label", "No thanks", 62f, new Color(1f, 1f, 1f, 0.92f), Palette.Ink, 6f)
            .RectTransform.Stretch();
        hud.bNoThanks.SceneObject.AddComponent<CloseAction>().Button = hud.bNoThanks;
        hud.bNoThanks.SceneObject.SetActive(false);
    }

    // The rewarded boost: a bolt, the word, and a video badge on its corner; it pulses while offered.
    private static Button BuildBoost(RectTransform parent)
    {
        HudArt art = ScreenArt.Of(parent).Hud;
        Button boost = UIFactory.CreateButton(parent, "bBoost", new Vector2(600f, 220f), art.OrangeButton);
        Place(boost, new Vector2(0.5f, 0f), new Vector2(0f, BoostY));
        Icon(boost, "Bolt", art.Bolt, new Vector2(-195f, 8f), 150f);
        Label((RectTransform)boost.Transform, "Label", "BOOST", 96f, Color.White, _orangeInk, 11f)
            .RectTransform.Stretch(left: 150f, right: 20f, bottom: 16f);
        Icon(boost, "Video", art.PlayOrange, new Vector2(285f, 40f), 104f);
        Pulse(boost, 1.08f, 0.9f);
        boost.SceneObject.SetActive(false);
        return boost;
    }

    private static Text Label(RectTransform parent, string name, string content, float size, Color color, Color outline, float outlineWidth = 10f, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        Text text = UIFactory.CreateText(parent, name, content, size, color, alignment);
        text.Bold = true;
        text.OutlineColor = outline;
        text.OutlineWidth = outlineWidth;
        // Keeps a text on one line even when it grows wider than its box, as a rising counter may.
        text.Wrap = false;
        return text;
    }

    private static void Icon(Button button, string name, Sprite sprite, Vector2 position, float size)
    {
        Image icon = UIFactory.CreateImage(button.Transform, name, sprite);
        icon.RectTransform.Place(_middle, position, new Vector2(size, size));
        // The icon must not catch the pointer, or it would cover part of the button under it.
        icon.RaycastTarget = false;
    }

    // An endless scale pulse that starts from rest each time the button shows, so repeated showings never drift.
    private static void Pulse(Button button, float scale, float period)
    {
        var controller = new AnimatorController(button.SceneObject.Name);
        AnimatorState rest = controller.AddState("Rest", Clips.Pose("Rest", localScale: Vector3.One));
        AnimatorState pulse = controller.AddState("Pulse", Clips.Pulse("Pulse", scale, period));
        // This transition needs no parameter: it follows when the Rest clip has played. None leads
        // back, so the pulse goes on for as long as the animator runs.
        rest.AddTransition(pulse).AfterClip();
        button.SceneObject.AddComponent<Animator>().Controller = controller;
    }

    /// <summary>
    /// Keeps the size given to CreateButton by handing the button's own SizeDelta back to the
    /// RectTransform's Place, which sets the size along with the position.
    /// </summary>
    private static void Place(Button button, Vector2 anchor, Vector2 position)
    {
        RectTransform rect = (RectTransform)button.Transform;
        rect.Place(anchor, position, rect.SizeDelta);
    }
}
