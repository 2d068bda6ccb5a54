/*
 * Builds the settings and rating overlays under one canvas object and wires their controls into
 * the components that run them. CreateHubObject comes first, since Build hangs its results below
 * that object; a DataManager must be there by then too, because the full-screen switch looks one
 * up. Both overlays follow one pattern: an inactive root, a backdrop with a fade group, a centred
 * panel with a ribbon, the panel's controls, and last the entrance. The class keeps no state
 * between calls; its static fields are fixed layout values.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// The service kit's popups, which live below the service hub (it finds them there): the hub's object is a
/// canvas of its own, drawn above the screens and the unlock popup, and below the rewarded video. It carries
/// the settings popup (vibration and sound switches, the volume, full screen, the privacy-policy page) and the
/// rating manager with its prompt.
/// </summary>
internal static class KitPopupsBuilder
{
    public const int SORT_ORDER = 20;
    public const string SETTINGS_TITLE = "SETTINGS";

    // Where a desktop player looks for the window's keys.
    public const string KEYS_HINT = "F11  full screen   ·   Esc  close";
    public const string RATE_TITLE = "ENJOYING CREASE?";
    public const string RATE_TEXT = "Leave us a few stars in the store: it takes a moment and helps a lot!";

    // The settings' rows: a switch card's height.
    private const float ROW_HEIGHT = 180f;

    // A switch's ON or OFF, from the row's right edge: near its track, clear of a long name.
    private static readonly Vector2 _statePlace = new(-312f, 0f);

    /// <summary>
    /// Anchor points as fractions of the parent, with y growing upwards: offsets from the top
    /// centre are therefore negative to go down, and offsets from the bottom centre positive to go
    /// up.
    /// </summary>
    private static readonly Vector2 _middle = new(0.5f, 0.5f);
    private static readonly Vector2 _topCenter = new(0.5f, 1f);
    private static readonly Vector2 _bottomCenter = new(0.5f, 0f);

    /// <summary>The hub's object: a canvas that draws nothing itself; managers without a picture sit on plain objects below it.</summary>
    public static SceneObject CreateHubObject(Scene scene) => UIFactory.CreateCanvas(scene, "QZManager", SORT_ORDER).SceneObject;

    /// <summary>Adds the settings popup and the rating manager with its prompt below the hub.</summary>
    public static void Build(Scene scene, SceneObject hubObject, QZManager hub, QZConfig config)
    {
        // The returned popup is not kept here, so nothing in this method hands it to the hub; the
        // hub has to find it among its children.
        BuildSettings(scene, hubObject.Transform, hub);
        RectTransform rateObject = UIFactory.CreateUIObject(scene, "RateManager", hubObject.Transform);
        // The chain from the hub down to the rating backdrop is stretched at each step: manager,
        // prompt, dialog, backdrop. If one of them were left unstretched, the backdrop would cover
        // just that smaller area.
        rateObject.Stretch();
        RateManager rate = rateObject.SceneObject.AddComponent<RateManager>();
        rate.qzConfig = config;
        BuildRatePrompt(scene, rateObject, config);
    }

    /// <summary>
    /// Builds the popup top to bottom and fills PopupSetting's fields as it goes. The parent must
    /// be the hub's own transform, because its object also receives the full-screen component.
    /// </summary>
    private static PopupSetting BuildSettings(Scene scene, Transform parent, QZManager hub)
    {
        HomeArt art = ScreenArt.Of(scene).Home;
        // Created inactive, so the popup stays hidden after the build until something activates
        // it.
        RectTransform root = UIFactory.CreateUIObject(scene, "PopupSetting", parent, active: false);
        root.Stretch();
        PopupSetting popup = root.SceneObject.AddComponent<PopupSetting>();
        popup.qzManager = hub;
        // Made before the panel, so that the dark layer lies behind it. The group is kept for the
        // entrance at the end.
        CanvasGroup group = Backdrop(root);

        Image panel = UIFactory.CreateImage(root, "content", art.Panel);
        HomeScreensBuilder.PlaceCentered(panel.RectTransform, _middle, new Vector2(0f, 80f), new Vector2(1000f, 1380f));
        // Presses on the panel's empty parts stop here instead of going on to what lies behind it.
        panel.BlocksPointer = true;
        popup.content = panel.SceneObject;
        RectTransform body = panel.RectTransform;
        Header(body, SETTINGS_TITLE, 84f);

        popup.buttonClose = UIFactory.CreateButton(body, "buttonClose", new Vector2(150f, 161f), art.RoundGrey);
        // Centred 20 units in from the panel's top right corner, so the button sticks out past it:
        // 75 - 20 = 55 to the right and 80.5 - 20 = 60.5 upwards.
        HomeScreensBuilder.PlaceCentered((RectTransform)popup.buttonClose.Transform, Vector2.One, new Vector2(-20f, -20f), new Vector2(150f, 161f));
        HomeScreensBuilder.Icon(popup.buttonClose.Transform, "Back", art.Back, new Vector2(-4f, 6f), 80f);
        // Sits on the popup's root and names the button that stands for closing, so that a close
        // request can take the same path as a press on it.
        root.SceneObject.AddComponent<CloseAction>().Button = popup.buttonClose;

        // The vibration and sound rows: the whole card is the switch.
        popup.buttonVibration = SwitchRow(art, body, "buttonVibration", "Vibration", -180f, out popup.vibrationState, out popup.vibrationTrack, out popup.vibrationKnob);
        // Row offsets are literals and do not follow ROW_HEIGHT. The step is a card plus a gap of
        // 16: -180 - 180 - 16 = -376, then -376 - 180 - 16 = -572 for the volume. The out
        // arguments write straight into the popup's members, which must stay fields, as C# does
        // not accept a property there.
        popup.buttonSoundEffect = SwitchRow(art, body, "buttonSoundEffect", "Sound", -376f, out popup.soundState, out popup.soundTrack, out popup.soundKnob);
        popup.volumeSlider = VolumeRow(art, body, -572f);

        popup.buttonDataPrivacy = UIFactory.CreateButton(body, "buttonDataPrivacy", new Vector2(760f, 180f), art.TealButton);
        ((RectTransform)popup.buttonDataPrivacy.Transform).Place(_topCenter, new Vector2(0f, -944f), new Vector2(760f, 180f));
        // The bottom inset of 16 raises the middle of the label's box by 8, above the middle of
        // the button.
        HomeScreensBuilder.Label((RectTransform)popup.buttonDataPrivacy.Transform, "Label", "PRIVACY POLICY", 68f, Color.White, HomeArt.TealInk, 9f)
            .RectTransform.Stretch(bottom: 16f);

        // Passes the hub's object, not the popup's: the component lives on the hub and so does not
        // depend on the popup being active, while its row is drawn inside this panel.
        BuildFullScreen(scene, body, parent.SceneObject);

        Text thanks = HomeScreensBuilder.Label(body, "Thanks", "Thanks for playing!", 54f, Palette.Cream, Palette.Ink, 0f);
        thanks.Bold = false;
        thanks.RectTransform.Place(_bottomCenter, new Vector2(0f, 50f), new Vector2(860f, 90f));

        // Comes last, once the panel and its group exist. The component goes on the root, the
        // object that is switched on to show the popup.
        HomeScreensBuilder.Entrance(root.SceneObject, body, group, 0f, 0.6f);
        return popup;
    }

    // A card that is one switch: its name on the left, ON or OFF and a sliding knob on the right.
    private static Button SwitchRow(HomeArt art, RectTransform body, string name, string label, float y, out Text? state, out Image? track, out RectTransform? knob)
    {
        // The size is given here and again when the row is placed, so change both together.
        Button button = UIFactory.CreateButton(body, name, new Vector2(860f, ROW_HEIGHT), art.Card);
        RectTransform row = (RectTransform)button.Transform;
        row.Place(_topCenter, new Vector2(0f, y), new Vector2(860f, ROW_HEIGHT));
        button.PressedScale = 0.98f;
        Text text = HomeScreensBuilder.Label(row, "Label", label, 76f, Palette.Ink, Palette.Cream, 0f);
        text.Alignment = TextAlignment.MiddleLeft;
        text.RectTransform.Stretch(left: 60f, right: 420f);
        // ON here and the knob's place on the right are one matching start pose; change them
        // together.
        state = HomeScreensBuilder.Label(row, "State", "ON", 60f, Palette.Ink, Palette.Cream, 0f);
        state.RectTransform.Place(new Vector2(1f, 0.5f), _statePlace, new Vector2(140f, 90f));
        track = UIFactory.CreateImage(row, "Track", art.Track);
        track.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(250f, 124f));
        // Track and knob let presses through, so a press on them still reaches the button of the
        // whole card.
        track.RaycastTarget = false;
        Image disc = UIFactory.CreateImage(track.RectTransform, "Knob", art.Knob);
        // Placed from the track's centre by PopupSetting's own travel constant, so the start
        // position and the component's idea of "on" cannot drift apart.
        disc.RectTransform.Place(_middle, new Vector2(PopupSetting.KNOB_TRAVEL, 0f), new Vector2(104f, 104f));
        disc.RaycastTarget = false;
        knob = disc.RectTransform;
        return button;
    }

    // The volume: its name, and a slider whose bar fills up to a knob.
    private static Slider VolumeRow(HomeArt art, RectTransform body, float y)
    {
        Image card = UIFactory.CreateImage(body, "Volume", art.Card);
        card.RectTransform.Place(_topCenter, new Vector2(0f, y), new Vector2(860f, 150f));
        // The card itself takes no presses: beside the slider's area they fall through to the
        // panel, which stops them.
        card.RaycastTarget = false;
        Text text = HomeScreensBuilder.Label(card.RectTransform, "Label", "Volume", 64f, Palette.Ink, Palette.Cream, 0f);
        text.Alignment = TextAlignment.MiddleLeft;
        text.RectTransform.Stretch(left: 60f, right: 520f);

        // The slider's hit area is taller than its bar, so it is easy to catch.
        Button hit = UIFactory.CreateButton(card.RectTransform, "volumeSlider", new Vector2(460f, 140f), color: new Color(1f, 1f, 1f, 0f));
        RectTransform area = (RectTransform)hit.Transform;
        area.Place(new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(460f, 140f));
        // Bar, fill and knob are created from back to front, so the knob ends up on top.
        Image bar = UIFactory.CreateImage(area, "Bar", art.Track, PopupSetting.TRACK_OFF);
        bar.RectTransform.Place(_middle, Vector2.Zero, new Vector2(460f, 36f));
        bar.RaycastTarget = false;
        Image fill = UIFactory.CreateImage(area, "Fill", color: PopupSetting.TRACK_ON);
        // 20 narrower than the bar, which leaves 10 of the bar showing at either end when the fill
        // is full.
        fill.RectTransform.Place(_middle, Vector2.Zero, new Vector2(440f, 36f));
        // A filled image can show a part of itself, so the slider can vary the amount without
        // resizing the rectangle.
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        Image knob = UIFactory.CreateImage(area, "Knob", art.Knob);
        knob.RectTransform.Place(_middle, Vector2.Zero, new Vector2(96f, 96f));
        knob.RaycastTarget = false;
        // Added to the transparent button's own object, so that the 460 by 140 area is what the
        // slider works with, not the thin bar.
        Slider slider = hit.SceneObject.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Knob = knob.RectTransform;
        return slider;
    }

    /// <summary>
    /// Builds two levels: an outer object with the RatePrompt, and inside it the dialog that is
    /// shown and hidden.
    /// </summary>
    private static RatePrompt BuildRatePrompt(Scene scene, RectTransform parent, QZConfig config)
    {
        HomeArt art = ScreenArt.Of(scene).Home;
        RectTransform promptRect = UIFactory.CreateUIObject(scene, "RatePrompt", parent);
        promptRect.Stretch();
        RatePrompt prompt = promptRect.SceneObject.AddComponent<RatePrompt>();
        // Read from the config once, here, so the address must be set before Build runs.
        prompt.storePageUrl = config.storePageUrl;

        // Just the dialog starts inactive; the prompt's component sits one level up and is not
        // switched off with it.
        RectTransform dialog = UIFactory.CreateUIObject(scene, "Dialog", promptRect, active: false);
        dialog.Stretch();
        PopUp popUp = dialog.SceneObject.AddComponent<PopUp>();
        prompt.popUp = popUp;
        CanvasGroup group = Backdrop(dialog);

        Image panel = UIFactory.CreateImage(dialog, "content", art.Panel);
        HomeScreensBuilder.PlaceCentered(panel.RectTransform, _middle, new Vector2(0f, 60f), new Vector2(1000f, 1020f));
        panel.BlocksPointer = true;
        popUp.content = panel.SceneObject;
        RectTransform body = panel.RectTransform;
        // The title is handed to the popup, unlike in the settings, where the header's text is not
        // kept.
        popUp.titleText = Header(body, RATE_TITLE, 70f);

        for (int i = 0; i < 5; i++)
        {
            Image star = UIFactory.CreateImage(body, "Star" + (i + 1), art.Star);
            // Raises the inner stars into an arc: for i = 0 to 4 the lifts are 0, 20, 34, 20, 0,
            // giving heights of -250, -230, -216, -230, -250.
            float lift = i is 1 or 3 ? 20f : i == 2 ? 34f : 0f;
            // The x offsets run -340, -170, 0, 170, 340; with stars 150 wide that leaves gaps of
            // 20.
            HomeScreensBuilder.PlaceCentered(star.RectTransform, _topCenter, new Vector2((i - 2) * 170f, -250f + lift), new Vector2(150f, 150f));
            star.RaycastTarget = false;
            // The stagger grows by 0.05 per star, from 0.05 to 0.25, so they come in from left to
            // right. There is no group to pass, as a star has none of its own.
            HomeScreensBuilder.Entrance(star.SceneObject, star.RectTransform, null, 0.05f + (i * 0.05f), 0f, 0.25f);
        }

        popUp.mainText = HomeScreensBuilder.Label(body, "mainText", RATE_TEXT, 58f, Palette.Cream, Palette.Ink, 0f);
        popUp.mainText.Bold = false;
        popUp.mainText.RectTransform.Place(_topCenter, new Vector2(0f, -390f), new Vector2(860f, 220f));

        RectTransform buttons = UIFactory.CreateUIObject(scene, "buttonGroups", body);
        // Spans 190 to 380 above the panel's bottom, between the "later" button, which ends at
        // 160, and the main text, which ends at 1020 - 610 = 410.
        buttons.Place(_bottomCenter, new Vector2(0f, 190f), new Vector2(900f, 190f));
        popUp.buttonGroups = buttons.SceneObject;
        // At x = -220 and 220 with a width of 410, the buttons leave 30 between them and reach 425
        // from the centre, inside the group's half width of 450.
        popUp.buttonLeft = DialogButton(buttons, "buttonLeft", art.GreyButton, "NO THANKS", HomeArt.GreyInk, -220f, out popUp.buttonLeftText);
        popUp.buttonRight = DialogButton(buttons, "buttonRight", art.OrangeButton, "RATE", HomeArt.OrangeInk, 220f, out popUp.buttonRightText);

        // "Later": a quiet word under the two choices.
        prompt.bLater = UIFactory.CreateButton(body, "bLater", new Vector2(420f, 110f), color: new Color(1f, 1f, 1f, 0f));
        ((RectTransform)prompt.bLater.Transform).Place(_bottomCenter, new Vector2(0f, 50f), new Vector2(420f, 110f));
        // Closing the dialog counts as "Maybe later", not as the "NO THANKS" answer.
        dialog.SceneObject.AddComponent<CloseAction>().Button = prompt.bLater;
        Text later = HomeScreensBuilder.Label((RectTransform)prompt.bLater.Transform, "Label", "Maybe later", 56f, Palette.Cream, Palette.Ink, 0f);
        later.Bold = false;
        later.RectTransform.Stretch();

        HomeScreensBuilder.Entrance(dialog.SceneObject, body, group, 0f, 0.6f);
        return prompt;
    }

    // The desktop's rows under the popup's own: the full-screen switch, and the two keys a player looks for.
    private static void BuildFullScreen(Scene scene, RectTransform body, SceneObject hub)
    {
        HomeArt art = ScreenArt.Of(scene).Home;
        FullScreenSetting setting = hub.AddComponent<FullScreenSetting>();
        // The DataManager must already be below the hub, on an active or inactive object. The "!"
        // only quiets the compiler; it checks nothing at run time.
        setting.data = hub.GetComponentInChildren<DataManager>(includeInactive: true)!;
        setting.button = UIFactory.CreateButton(body, "buttonFullScreen", new Vector2(860f, ROW_HEIGHT), art.Card);
        ((RectTransform)setting.button.Transform).Place(_topCenter, new Vector2(0f, -738f), new Vector2(860f, ROW_HEIGHT));
        setting.button.PressedScale = 0.98f;
        RectTransform row = (RectTransform)setting.button.Transform;
        Text name = HomeScreensBuilder.Label(row, "Label", "Full screen", 60f, Palette.Ink, Palette.Cream, 0f);
        name.Alignment = TextAlignment.MiddleLeft;
        name.RectTransform.Stretch(left: 60f, right: 380f);
        // Starts as OFF, with the knob on the left below, the opposite pose to the vibration and
        // sound rows.
        setting.state = HomeScreensBuilder.Label(row, "State", "OFF", 60f, Palette.Ink, Palette.Cream, 0f);
        setting.state.RectTransform.Place(new Vector2(1f, 0.5f), _statePlace, new Vector2(140f, 90f));
        setting.track = UIFactory.CreateImage(row, "Track", art.Track);
        setting.track.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(250f, 124f));
        setting.track.RaycastTarget = false;
        Image knob = UIFactory.CreateImage(setting.track.RectTransform, "Knob", art.Knob);
        knob.RectTransform.Place(_middle, new Vector2(-PopupSetting.KNOB_TRAVEL, 0f), new Vector2(104f, 104f));
        knob.RaycastTarget = false;
        setting.knob = knob.RectTransform;

        Text keys = HomeScreensBuilder.Label(body, "Keys", KEYS_HINT, 52f, Palette.Gold, Palette.Ink, 0f);
        // Closes the column: full screen ends at -738 - 180 = -918, the privacy button spans -944
        // to -1124, this line -1140 to -1220, and the thanks begin at -1240 in the panel of 1380.
        // A taller row means moving those below it.
        keys.RectTransform.Place(_topCenter, new Vector2(0f, -1140f), new Vector2(900f, 80f));
    }

    // A dark layer over everything below that takes every press, and the group that fades the popup as one.
    private static CanvasGroup Backdrop(RectTransform root)
    {
        // Call this before adding other children to the root, or the dark layer would cover them.
        Image backdrop = UIFactory.CreateImage(root, "Backdrop", color: Cover.Popup);
        backdrop.RectTransform.Stretch();
        backdrop.BlocksPointer = true;
        // Put on the root rather than on the backdrop, so that the panel added later fades along
        // with it.
        return root.SceneObject.AddComponent<CanvasGroup>();
    }

    // The orange ribbon over the panel's top edge, with the title in it.
    private static Text Header(RectTransform body, string title, float size)
    {
        Image header = UIFactory.CreateImage(body, "Header", ScreenArt.Of(body).Home.Header);
        // Centred on the panel's top edge, so 90 of its 180 stand above the panel and 90 reach
        // into it.
        HomeScreensBuilder.PlaceCentered(header.RectTransform, _topCenter, new Vector2(0f, 0f), new Vector2(700f, 180f));
        header.RaycastTarget = false;
        Text text = HomeScreensBuilder.Label(header.RectTransform, "titleText", title, size, Color.White, HomeArt.OrangeInk, 11f);
        // The title stays on one line whatever its length, so the caller picks a size that suits
        // the 700 wide ribbon: 84 for the short title, 70 for the longer one.
        text.Wrap = false;
        text.RectTransform.Stretch(bottom: 16f);
        return text;
    }

    private static Button DialogButton(RectTransform parent, string name, Crease.Engine.Graphics.Sprite sprite, string label, Color ink, float x, out Text text)
    {
        Button button = UIFactory.CreateButton(parent, name, new Vector2(410f, 180f), sprite);
        ((RectTransform)button.Transform).Place(_middle, new Vector2(x, 0f), new Vector2(410f, 180f));
        // Handed out as well as the button, so the popup can hold the label directly instead of
        // searching for it.
        text = HomeScreensBuilder.Label((RectTransform)button.Transform, "Label", label, 58f, Color.White, ink, 8f);
        text.RectTransform.Stretch(bottom: 16f);
        return button;
    }
}
