/*
 * Builds the object trees of three full-canvas screens, home, win and lose, and hands each back as
 * a component with its references already set. Each build method takes the shared sprites from the
 * scene's art, makes a stretched root through Screen, then hangs buttons, labels and pictures
 * under it. Motion is only configured here: the hint gets a looping tween, while banners, stars,
 * heart and retry hint get a ScreenEntrance component holding their settings. GameSceneBuilder
 * calls the builders inside one creation batch, so the fields assigned after AddComponent are in
 * place before the components wake.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Crease.Engine.Tweening;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// Lays out the home, win and lose screens on the 1242 × 2688 reference canvas. Home: the settings cog under
/// the top left corner, the skin button with its new-skin badge in the bottom right corner, the place of the
/// cross-promotion view in the bottom left one, and a pulsing hint over the iron. Win and lose: a banner under
/// the HUD's top row over the cloth that flies up to the camera. Everything anchors to an edge, and nothing
/// but the buttons catches the pointer, so the first touch anywhere else starts play.
/// </summary>
internal static class HomeScreensBuilder
{
    public const string HINT = "HOLD & DRAG TO IRON";
    public const string LOSE_TITLE = "OUT OF LIVES";
    public const string LOSE_HINT = "Try again!";
    public const string WIN_TITLE = "LEVEL COMPLETE";

    private const string SkinPicturePath = "IronSprites/Iron0";
    /// <summary>
    /// Measured from the parent's top edge to the banner's middle. With a height of 330, the banner
    /// covers 625 to 955 units below that edge.
    /// </summary>
    private const float BannerY = -790f;

    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the bottom left and y growing upwards,
    /// so offsets from a top anchor are negative to move down into the screen.
    /// </summary>
    private static readonly Vector2 _middle = new(0.5f, 0.5f);
    private static readonly Vector2 _topCenter = new(0.5f, 1f);
    private static readonly Vector2 _bottomCenter = new(0.5f, 0f);

    /// <summary>
    /// The returned screen's cross-promotion view is only laid out; GameSceneBuilder passes it on
    /// to be wired to the service hub afterwards.
    /// </summary>
    public static UIHome BuildHome(Scene scene, Transform root, Game game, Resources resources)
    {
        HomeArt art = ScreenArt.Of(scene).Home;
        UIHome home = Screen<UIHome>(scene, root, "UIHome");
        home.game = game;
        RectTransform rect = (RectTransform)home.Transform;

        home.bSettings = UIFactory.CreateButton(rect, "bSettings", new Vector2(180f, 193f), art.RoundTeal);
        ((RectTransform)home.bSettings.Transform).Place(new Vector2(0f, 1f), new Vector2(70f, -250f), new Vector2(180f, 193f));
        // Lifted 8 units so that the cog sits on the button's face rather than on its lip.
        Icon(home.bSettings.Transform, "Cog", art.Cog, new Vector2(0f, 8f), 112f);

        home.bCustom = UIFactory.CreateButton(rect, "bCustom", new Vector2(300f, 300f), art.OrangeButton);
        ((RectTransform)home.bCustom.Transform).Place(Vector2.UnitX, new Vector2(-70f, 130f), new Vector2(300f, 300f));
        // A missing skin picture does not stop the build: the star sprite takes its place.
        // PreserveAspect below keeps a picture that is not square from being stretched into the
        // 190 unit box.
        Sprite skin = resources.Load<Sprite>(SkinPicturePath) ?? art.Star;
        Image picture = Icon(home.bCustom.Transform, "Skin", skin, new Vector2(0f, 44f), 190f);
        picture.PreserveAspect = true;
        Label((RectTransform)home.bCustom.Transform, "Label", "SKINS", 68f, Color.White, HomeArt.OrangeInk, 9f)
            .RectTransform.Place(_bottomCenter, new Vector2(0f, 34f), new Vector2(280f, 90f));

        home.iUnlock = UIFactory.CreateImage(home.bCustom.Transform, "iUnlock", art.Badge);
        // The button reaches 150 units from its middle and the badge is centred at 130 with a
        // radius of 60, so it overhangs the top right corner by 40 units on both sides.
        home.iUnlock.RectTransform.Place(_middle, new Vector2(130f, 130f), new Vector2(120f, 120f));
        home.iUnlock.RaycastTarget = false;
        Label(home.iUnlock.RectTransform, "Mark", "!", 84f, Color.White, new Color(0.5f, 0.04f, 0.1f, 1f), 6f).RectTransform.Stretch(bottom: 6f);
        // Starts hidden; whoever finds a new skin has to activate it through iUnlock.
        home.iUnlock.SceneObject.SetActive(false);

        home.ads = BuildAdsPlace(scene, rect);

        Text hint = Label(rect, "Hint", HINT, 84f, Palette.Cream, Palette.Ink, 10f);
        PlaceCentered(hint.RectTransform, _bottomCenter, new Vector2(0f, 620f), new Vector2(1200f, 130f));
        // Yoyo runs each second leg backwards, so the text swells to 1.07 in 0.8 s and shrinks
        // back as slowly, without a jump between loops. The centred pivot set above makes it grow
        // evenly to both sides.
        hint.Transform.ScaleTo(1.07f, 0.8f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo);
        return home;
    }

    public static UIWinning BuildWinning(Scene scene, Transform root, Game game)
    {
        HomeArt art = ScreenArt.Of(scene).Home;
        UIWinning winning = Screen<UIWinning>(scene, root, "UIWinning");
        winning.game = game;
        RectTransform banner = Banner(winning.Transform, art.Header, out CanvasGroup group);
        // Empty until the win screen's text is set at run time. The insets leave 220 of the
        // banner's 330 units in height, shifted down to make room for the title.
        winning.tMessage = Label(banner, "tMessage", "", 150f, Color.White, HomeArt.OrangeInk, 14f);
        winning.tMessage.RectTransform.Stretch(top: 70f, bottom: 40f);
        Label(banner, "Title", WIN_TITLE, 60f, Palette.Cream, HomeArt.OrangeInk, 7f)
            .RectTransform.Place(_topCenter, new Vector2(0f, -40f), new Vector2(900f, 80f));

        // The stars stand on the banner's upper edge and pop in one after another.
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger, higher and upright. For i = 0, 1, 2 the x offsets are
            // -190, 0 and 190, the turns 12, 0 and -12 degrees, so the outer two lean outwards,
            // and the delays 0.25, 0.40 and 0.55 s.
            float size = i == 1 ? 190f : 150f;
            Image star = UIFactory.CreateImage(banner, "Star" + (i + 1), art.Star);
            PlaceCentered(star.RectTransform, _topCenter, new Vector2((i - 1) * 190f, i == 1 ? 40f : 10f), new Vector2(size, size));
            star.RectTransform.LocalEulerAngles = new Vector3(0f, 0f, (1 - i) * 12f);
            star.RaycastTarget = false;
            Entrance(star.SceneObject, star.RectTransform, null, 0.25f + (i * 0.15f), 0f);
        }

        // The component sits on the screen's object but moves the banner. The stars are the
        // banner's children, so its scale and fade act on them on top of their own entrances.
        Entrance(winning.SceneObject, banner, group, 0f, 0.4f);
        return winning;
    }

    public static UILosing BuildLosing(Scene scene, Transform root, Game game)
    {
        HomeArt art = ScreenArt.Of(scene).Home;
        UILosing losing = Screen<UILosing>(scene, root, "UILosing");
        losing.game = game;
        RectTransform banner = Banner(losing.Transform, art.Panel, out CanvasGroup group);
        Label(banner, "Title", LOSE_TITLE, 130f, Color.White, Palette.Ink, 13f).RectTransform.Stretch(top: 40f, bottom: 40f);
        Image heart = UIFactory.CreateImage(banner, "Heart", art.Heart);
        // Centred 20 units above the banner's upper edge, so of its 200 units about 120 stand
        // above the edge and 80 overlap the banner.
        PlaceCentered(heart.RectTransform, _topCenter, new Vector2(0f, 20f), new Vector2(200f, 200f));
        heart.RectTransform.LocalEulerAngles = new Vector3(0f, 0f, -10f);
        heart.RaycastTarget = false;
        Entrance(heart.SceneObject, heart.RectTransform, null, 0.3f, 0.2f);

        // The hint lies outside the banner and therefore needs its own group to fade with. Its 0.5
        // s delay brings it in after the banner and the heart have started.
        RectTransform hintPlace = UIFactory.CreateUIObject(scene, "HintPlace", losing.Transform);
        hintPlace.Place(_bottomCenter, new Vector2(0f, 560f), new Vector2(1000f, 150f));
        CanvasGroup hintGroup = hintPlace.SceneObject.AddComponent<CanvasGroup>();
        Label(hintPlace, "Hint", LOSE_HINT, 110f, Palette.Cream, Palette.Ink, 12f).RectTransform.Stretch();
        Entrance(hintPlace.SceneObject, hintPlace, hintGroup, 0.5f, 0.7f);

        Entrance(losing.SceneObject, banner, group, 0f, 0.4f);
        return losing;
    }

    // The cross-promotion view's place: a framed raw image with the promoted game's name, hidden until an ad
    // record is loaded (the view comes with the game service's ads).
    private static Ads BuildAdsPlace(Scene scene, RectTransform parent)
    {
        HomeArt art = ScreenArt.Of(scene).Home;
        RectTransform place = UIFactory.CreateUIObject(scene, "Ads", parent);
        place.Place(Vector2.Zero, new Vector2(70f, 130f), new Vector2(300f, 300f));
        Ads ads = place.SceneObject.AddComponent<Ads>();
        ads.button = UIFactory.CreateButton(place, "button", new Vector2(300f, 300f), art.Frame);
        ((RectTransform)ads.button.Transform).Stretch();
        ads.view = UIFactory.CreateRawImage(ads.button.Transform, "view");
        // The 70 units left free at the bottom hold the name below, which occupies 8 to 68 units
        // above the frame's lower edge.
        ads.view.RectTransform.Stretch(left: 14f, top: 14f, right: 14f, bottom: 70f);
        ads.view.RaycastTarget = false;
        ads.nameGame = Label((RectTransform)ads.button.Transform, "nameGame", "", 44f, Color.White, Palette.Ink, 5f);
        ads.nameGame.RectTransform.Place(_bottomCenter, new Vector2(0f, 8f), new Vector2(290f, 60f));
        // Only the button with its contents is hidden. The Ads component's own object stays
        // active, so the component can still run and show the button later.
        ads.button.SceneObject.SetActive(false);
        return ads;
    }

    // A banner under the HUD's top row, with a group that fades it.
    private static RectTransform Banner(Transform parent, Sprite sprite, out CanvasGroup group)
    {
        Image banner = UIFactory.CreateImage(parent, "Banner", sprite);
        PlaceCentered(banner.RectTransform, _topCenter, new Vector2(0f, BannerY), new Vector2(1040f, 330f));
        banner.RaycastTarget = false;
        group = banner.SceneObject.AddComponent<CanvasGroup>();
        // Applies to everything callers hang under the banner, not just its image, so touches on
        // the banner's texts pass through too.
        group.BlocksRaycasts = false;
        return banner.RectTransform;
    }

    // Anchored at a point of the parent, but centred on its own middle, so that it grows and turns about it.
    internal static void PlaceCentered(RectTransform rect, Vector2 anchor, Vector2 center, Vector2 size)
    {
        rect.Place(anchor, center, size);
        rect.Pivot = _middle;
        // Set again after the pivot, so that the position refers to the rectangle's middle
        // whatever pivot Place left behind.
        rect.AnchoredPosition = center;
    }

    /// <summary>
    /// Stores the settings on a new ScreenEntrance and plays nothing itself. The owner carries the
    /// component and may differ from the rectangle that pops; a null fade means scale only. Delay
    /// and duration are in seconds, and a fromScale of 0 starts from nothing.
    /// </summary>
    internal static void Entrance(SceneObject owner, RectTransform pop, CanvasGroup? fade, float delay, float fromScale, float duration = 0.35f)
    {
        ScreenEntrance entrance = owner.AddComponent<ScreenEntrance>();
        entrance.pop = pop;
        entrance.fade = fade;
        entrance.delay = delay;
        entrance.fromScale = fromScale;
        entrance.duration = duration;
    }

    /// <summary>
    /// Leaves the text unplaced: the caller must position or stretch the returned label's
    /// rectangle.
    /// </summary>
    internal static Text Label(RectTransform parent, string name, string content, float size, Color color, Color outline, float outlineWidth)
    {
        Text text = UIFactory.CreateText(parent, name, content, size, color);
        text.Bold = true;
        text.OutlineColor = outline;
        text.OutlineWidth = outlineWidth;
        return text;
    }

    /// <summary>
    /// Square and placed relative to the parent's middle. It ignores the pointer, so a press on the
    /// icon reaches the button beneath it.
    /// </summary>
    internal static Image Icon(Transform parent, string name, Sprite sprite, Vector2 position, float size)
    {
        Image icon = UIFactory.CreateImage(parent, name, sprite);
        icon.RectTransform.Place(_middle, position, new Vector2(size, size));
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>
    /// Stretches the screen over the whole root and adds its component, whose references are still
    /// unset; the caller fills them in.
    /// </summary>
    private static T Screen<T>(Scene scene, Transform root, string name)
        where T : Component, new()
    {
        RectTransform rect = UIFactory.CreateUIObject(scene, name, root);
        rect.Stretch();
        return rect.SceneObject.AddComponent<T>();
    }
}
