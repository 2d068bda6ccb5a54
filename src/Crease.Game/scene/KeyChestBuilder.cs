using System.Globalization;
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Animation;
using Crease.Engine.Mathematics;
using Crease.Engine.Tweening;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// Builds the key chest and the always-visible key row and diamond total: a dark panel over the level with
/// the bonus skin to win, nine gifts on cream tiles in a 3 × 3 grid, the key row, the video offer and the
/// refusal; and the animations the chest plays ("gift-open" on each gift, "Blink" on the diamond total).
/// </summary>
internal static class KeyChestBuilder
{
    public const int Columns = 3;
    public const int Rows = 3;
    public const float Cell = 360f;
    public const float TileSize = 330f;

    // The box of a wrapped gift, and the lid's resting place in it (its origin).
    private const float BoxSide = 250f;
    private const float LidFlyX = 110f;
    private const float LidFlyY = 330f;

    private static readonly Vector2 _gridPosition = new(0f, -210f);

    // The particles spring from the middle of the opened gift.
    private static readonly Vector2 _particleSize = new(84f, 84f);

    /// <summary>The screen, wired to <paramref name="game"/> and <paramref name="hub"/>.</summary>
    public static UIKeys Build(Scene scene, Transform root, Game game, QZManager hub)
    {
        ChestArt art = ScreenArt.Of(scene).Chest;
        RectTransform screen = UIFactory.CreateUIObject(scene, "UIKeys", root);
        screen.Stretch();
        UIKeys keys = screen.SceneObject.AddComponent<UIKeys>();
        keys.game = game;
        keys.qzManager = hub;

        // The chest first, so that the key row and the total stay drawn over it.
        Image backdrop = UIFactory.CreateImage(screen, "uiBuyGift", art.Backdrop);
        backdrop.Type = ImageType.Simple;
        backdrop.RectTransform.Stretch();
        backdrop.BlocksPointer = true;
        Cover.Thicken(backdrop.RectTransform, art.Backdrop);
        keys.uiBuyGift = backdrop.SceneObject;
        BuildChest(scene, backdrop.RectTransform, keys);
        backdrop.SceneObject.SetActive(false);

        BuildInGame(scene, screen, keys);
        return keys;
    }

    /// <summary>The template of one gift: a tile, the wrapped box, the opened box with its prize, and the two payout looks.</summary>
    public static SceneTemplate GiftTemplate(SceneTemplate particle)
    {
        AnimatorController controller = GiftController();
        return SceneTemplate.FromFactory("Gift", (scene, parent) => BuildGift(scene, parent, controller, particle));
    }

    /// <summary>The template of one flying diamond.</summary>
    public static SceneTemplate ParticleTemplate() => SceneTemplate.FromFactory("DiamondParticle", static (scene, parent) =>
    {
        RectTransform rect = UIFactory.CreateUIObject(scene, "DiamondParticle", parent);
        rect.Place(RewardUi.Center, Vector2.Zero, _particleSize);
        Image gem = rect.SceneObject.AddComponent<Image>();
        gem.Sprite = ScreenArt.Of(scene).Chest.SmallGem;
        gem.RaycastTarget = false;
        rect.SceneObject.AddComponent<ParticlesController>();
        return rect.SceneObject;
    });

    /// <summary>
    /// The gift's animations: a wrapped gift wiggles now and then; "gift-open" squashes the box, throws the lid
    /// off and, at the moment the opened look shows, pops it in with its light; then the light turns slowly.
    /// </summary>
    public static AnimatorController GiftController()
    {
        AnimatorController c = new("Gift");
        AnimatorState idle = c.AddState("Idle", Clips.Shake("gift-wiggle", angle: 6f, duration: 0.55f, swings: 4, rest: 1.8f, path: "gift"));
        float open = GiftElement.OPEN_TIME;
        AnimationClip opening = new ClipBuilder(GiftElement.OPEN_STATE)
            .LocalEulerAngles("gift", (0f, Vector3.Zero), (0.08f, Vector3.Zero)).FromCurrent()
            .LocalScale("gift", (0f, Vector3.One), (0.12f, new Vector3(1.14f, 0.86f, 1f)), (0.24f, new Vector3(0.9f, 1.12f, 1f)), (0.36f, new Vector3(1.04f, 0.96f, 1f)), (open, Vector3.One)).WithEase(Ease.OutSine)
            .LocalPosition("gift/Lid", (0.18f, Vector3.Zero), (0.5f, new Vector3(LidFlyX, LidFlyY, 0f))).WithEase(Ease.OutQuad)
            .LocalEulerAngles("gift/Lid", (0.18f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, -38f)))
            .Alpha("gift/Lid", (0.32f, 1f), (open, 0f))
            .LocalScale("content", (0f, 0f), (open, 0f), (open + 0.17f, 1.15f), (open + 0.3f, 1f)).WithEase(Ease.OutQuad)
            .Alpha("Shine", (open, 0f), (open + 0.35f, 0.85f))
            .Build();
        AnimatorState opened = c.AddState(GiftElement.OPEN_STATE, opening);
        AnimatorState shining = c.AddState("Opened", new ClipBuilder("gift-shine")
            .LocalEulerAngles("Shine", (0f, Vector3.Zero), (12f, new Vector3(0f, 0f, -360f)))
            .Loop()
            .Build());
        opened.AddTransition(shining).AfterClip();
        c.EntryState = idle;
        return c;
    }

    /// <summary>The diamond total's animation: a bouncy blink of the gem each time "Blink" is set.</summary>
    public static AnimatorController BlinkController()
    {
        AnimatorController c = new("DiamondTotal");
        AnimatorState idle = c.AddState("Idle", Clips.Pose("gem-rest", 0.1f, localScale: Vector3.One));
        AnimatorState blink = c.AddState(GiftElement.BLINK_TRIGGER, new ClipBuilder("gem-blink")
            .LocalScale(null, (0f, 1f), (0.12f, 1.5f), (0.28f, 0.88f), (0.42f, 1.12f), (0.6f, 1f)).WithEase(Ease.OutSine)
            .Build());
        AnimatorTransition any = c.AddAnyStateTransition(blink).WhenTrigger(GiftElement.BLINK_TRIGGER);
        any.CanTransitionToSelf = true;
        blink.AddTransition(idle).AfterClip();
        c.EntryState = idle;
        return c;
    }

    /// <summary>The centre of grid cell <paramref name="index"/> (row by row from the top left), from the grid's centre.</summary>
    public static Vector2 CellPosition(int index) =>
        new(((index % Columns) - ((Columns - 1) * 0.5f)) * Cell, (((Rows - 1) * 0.5f) - (index / Columns)) * Cell);

    private static void BuildChest(Scene scene, RectTransform chest, UIKeys keys)
    {
        ChestArt art = ScreenArt.Of(scene).Chest;

        // Everything but the backdrop comes in together: a short grow with a fade.
        RectTransform panel = UIFactory.CreateUIObject(scene, "Panel", chest);
        panel.Stretch();
        panel.SceneObject.AddComponent<CanvasGroup>();
        Animator entrance = panel.SceneObject.AddComponent<Animator>();
        entrance.Controller = EntranceController();

        RectTransform header = RewardUi.Group(panel, "Header", new Vector2(0f, 930f), new Vector2(900f, 200f));
        RewardUi.Picture(header, "Banner", art.Banner, Vector2.Zero, new Vector2(860f, 190f));
        RewardUi.Label(header, "Title", "KEY CHEST", 110f, new Vector2(0f, 8f), new Vector2(840f, 170f));
        RewardUi.Label(panel, "Subtitle", "Every key opens a gift", 56f, new Vector2(0f, 775f), new Vector2(1100f, 90f), ChestArt.Mist, 0.06f);

        // The bonus skin this chest holds, behind its lock.
        RectTransform bonus = RewardUi.Group(panel, "Bonus", new Vector2(0f, 545f), new Vector2(960f, 300f));
        RewardUi.Picture(bonus, "Background", art.Panel, Vector2.Zero, new Vector2(960f, 290f));
        RewardUi.Picture(bonus, "Shine", art.Rays, new Vector2(-300f, 0f), new Vector2(420f, 420f), Palette.Gold.WithAlpha(0.7f));
        RewardUi.Picture(bonus, "Frame", art.Frame, new Vector2(-300f, 0f), new Vector2(250f, 250f));
        Image skin = RewardUi.Picture(bonus, "specialGiftImage", null, new Vector2(-300f, 0f), new Vector2(210f, 210f));
        skin.PreserveAspect = true;
        keys.specialGiftImage = skin;
        RectTransform locked = RewardUi.Group(bonus, "Locked", new Vector2(-200f, -85f), new Vector2(112f, 112f));
        RewardUi.Picture(locked, "LockBadge", art.Badge, Vector2.Zero, new Vector2(112f, 112f));
        RewardUi.Picture(locked, "Lock", art.Lock, Vector2.Zero, new Vector2(86f, 86f));
        keys.bonusLock = locked.SceneObject;
        RewardUi.Label(bonus, "Caption", "A bonus skin", 66f, new Vector2(150f, 45f), new Vector2(560f, 90f), Palette.Gold);
        keys.bonusHint = RewardUi.Label(bonus, "Hint", UIKeys.BONUS_HIDDEN, 52f, new Vector2(150f, -40f), new Vector2(560f, 80f), Color.White, 0.07f);

        // The gifts: placeholders from the template, replaced at every opening.
        SceneTemplate particle = ParticleTemplate();
        SceneTemplate template = GiftTemplate(particle);
        keys.uiBuyGiftFirstGift = template;
        RectTransform grid = RewardUi.Group(panel, "uiBuyGiftGift", _gridPosition, new Vector2(Columns * Cell, Rows * Cell));
        keys.uiBuyGiftGift = grid.SceneObject;
        for (int i = 0; i < Columns * Rows; i++)
        {
            SceneObject placeholder = scene.Instantiate(template, grid);
            ((RectTransform)placeholder.Transform).Place(RewardUi.Center, CellPosition(i), new Vector2(TileSize, TileSize));
        }

        // The key row, and in its place once the keys are spent, the video offer.
        RectTransform row = RewardUi.Group(panel, "uiBuyGiftKeysBackground", new Vector2(0f, -990f), new Vector2(700f, 200f), active: false);
        RewardUi.Picture(row, "Background", art.Pill, Vector2.Zero, new Vector2(700f, 200f));
        keys.uiBuyGiftKeysBackground = row.SceneObject;
        keys.uiBuyGiftKeys = KeySlots(scene, row, "uiBuyGiftKeys", 170f, 200f).SceneObject;

        // The offer reads "(play) +3 (key)".
        keys.uiBuyGifSeeAds = RewardUi.BigButton(panel, "uiBuyGifSeeAds", art.TealButton, "+3", new Vector2(0f, -990f), new Vector2(720f, 230f), fontSize: 104f);
        RewardUi.Picture(keys.uiBuyGifSeeAds.Transform, "Play", ScreenArt.Of(scene).Hud.Play, new Vector2(-215f, 8f), new Vector2(140f, 140f));
        RewardUi.Picture(keys.uiBuyGifSeeAds.Transform, "Key", art.Key, new Vector2(200f, 8f), new Vector2(170f, 170f));
        keys.uiBuyGifSeeAds.SceneObject.SetActive(false);
        keys.uiBuyGiftNoThanks = RewardUi.BigButton(panel, "uiBuyGiftNoThanks", art.QuietButton, "No thanks", new Vector2(0f, -1200f), new Vector2(520f, 150f), fontSize: 60f);
        panel.SceneObject.AddComponent<CloseAction>().Button = keys.uiBuyGiftNoThanks;
        keys.uiBuyGiftNoThanks.SceneObject.SetActive(false);
    }

    // The top corners: the diamond total on the left (its gem is where particles land), the keys on the right.
    private static void BuildInGame(Scene scene, RectTransform screen, UIKeys keys)
    {
        ChestArt art = ScreenArt.Of(scene).Chest;
        RectTransform diamonds = UIFactory.CreateUIObject(scene, "uiInGameDiamondsContainer", screen);
        diamonds.Place(new Vector2(0f, 1f), new Vector2(250f, -130f), new Vector2(400f, 140f));
        RewardUi.Picture(diamonds, "Background", art.Pill, Vector2.Zero, new Vector2(400f, 140f));
        Image gem = RewardUi.Picture(diamonds, "diamondPositionOnUi", art.Gem, new Vector2(-130f, 0f), new Vector2(130f, 130f));
        gem.SceneObject.AddComponent<Animator>().Controller = BlinkController();
        keys.diamondPositionOnUi = gem.SceneObject;
        Text total = RewardUi.Label(diamonds, "uiInGameDiamondsText", "0", 76f, new Vector2(50f, 0f), new Vector2(250f, 110f));
        total.Alignment = TextAlignment.MiddleLeft;
        keys.uiInGameDiamondsText = total;
        keys.uiInGameDiamondsContainer = diamonds.SceneObject;

        RectTransform keyRow = UIFactory.CreateUIObject(scene, "uiInGameKeysContainer", screen);
        keyRow.Place(new Vector2(1f, 1f), new Vector2(-250f, -130f), new Vector2(400f, 140f));
        RewardUi.Picture(keyRow, "Background", art.Pill, Vector2.Zero, new Vector2(400f, 140f));
        RectTransform slots = KeySlots(scene, keyRow, "uiInGameKeys", 110f, 118f);
        keys.uiInGameKeys = slots.SceneObject;
        keys.uiInGameKeysContainer = keyRow.SceneObject;

        // A taken key on its way to its slot, over the row.
        Image flying = UIFactory.CreateImage(screen, "FlyingKey", art.Key);
        flying.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero);
        flying.RectTransform.SizeDelta = new Vector2(110f, 110f);
        flying.RaycastTarget = false;
        keys.keyFlight = flying.SceneObject.AddComponent<KeyFlight>();
        keys.keyFlight.game = keys.game;
        keys.keyFlight.slots = slots;
        flying.SceneObject.SetActive(false);
    }

    // Three slots in a row: an empty key, and over it (the slot's first child) the key once held.
    private static RectTransform KeySlots(Scene scene, RectTransform parent, string name, float size, float spacing)
    {
        ChestArt art = ScreenArt.Of(scene).Chest;
        RectTransform row = RewardUi.Group(parent, name, Vector2.Zero, new Vector2(spacing * QZDataManager.MAX_KEY, size));
        for (int i = 0; i < QZDataManager.MAX_KEY; i++)
        {
            string index = i.ToString(CultureInfo.InvariantCulture);
            Image slot = RewardUi.Picture(row, "Slot" + index, art.EmptyKey, new Vector2((i - 1) * spacing, 0f), new Vector2(size, size));
            Image key = RewardUi.Picture(slot.RectTransform, "Key", art.Key, Vector2.Zero, new Vector2(size, size));
            key.SceneObject.SetActive(false);
        }

        return row;
    }

    private static SceneObject BuildGift(Scene scene, Transform? parent, AnimatorController controller, SceneTemplate particle)
    {
        ChestArt art = ScreenArt.Of(scene).Chest;
        RectTransform root = UIFactory.CreateUIObject(scene, "Gift", parent);
        root.Place(RewardUi.Center, Vector2.Zero, new Vector2(TileSize, TileSize));
        Image tile = root.SceneObject.AddComponent<Image>();
        tile.Sprite = art.Tile;
        tile.Type = ImageType.Sliced;
        Button button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = tile;
        GiftElement element = root.SceneObject.AddComponent<GiftElement>();
        element.diamondFeatureParticle = particle;

        // Behind everything: the light of an opened gift.
        Image shine = RewardUi.Picture(root, "Shine", art.Rays, Vector2.Zero, new Vector2(420f, 420f), Palette.Gold);
        shine.SceneObject.SetActive(false);
        element.shine = shine.SceneObject;

        // Opened: the prize (its first image; the special gift shows its skin there) in the open box.
        RectTransform content = RewardUi.Group(root, "content", Vector2.Zero, new Vector2(TileSize, TileSize), active: false);
        RewardUi.Picture(content, "Prize", art.Gem, new Vector2(0f, 5f), new Vector2(170f, 170f));
        RewardUi.Picture(content, "Inside", art.RedBox.Inside, new Vector2(0f, -62f), new Vector2(190f, 30f));
        RewardUi.Picture(content, "Body", art.RedBox.Body, new Vector2(0f, -110f), new Vector2(180f, 90f));
        RewardUi.Picture(content, "Ribbon", art.Ribbon, new Vector2(0f, -110f), new Vector2(36f, 90f));
        element.content = content.SceneObject;

        // Wrapped.
        RectTransform wrapped = RewardUi.Group(root, "gift", new Vector2(0f, 8f), new Vector2(BoxSide, BoxSide));
        RewardUi.GiftBox(wrapped, art.RedBox, BoxSide);
        element.gift = wrapped.SceneObject;

        // The payouts: the value on the open box (the particles start here), or the new skin's banner.
        RectTransform diamonds = RewardUi.Group(root, "diamondFeatureWraper", Vector2.Zero, new Vector2(TileSize, TileSize), active: false);
        element.number = RewardUi.Label(diamonds, "number", "", 74f, new Vector2(0f, -108f), new Vector2(200f, 90f));
        element.diamondFeatureWraper = diamonds.SceneObject;
        RectTransform special = RewardUi.Group(root, "specialFeatureWraper", Vector2.Zero, new Vector2(TileSize, TileSize), active: false);
        RewardUi.Picture(special, "Banner", art.Banner, new Vector2(0f, -118f), new Vector2(270f, 86f));
        RewardUi.Label(special, "Label", "NEW SKIN!", 46f, new Vector2(0f, -114f), new Vector2(250f, 70f));
        RewardUi.Sparkles(special, [new(-0.36f, 0.36f, 70f), new(0.38f, 0.26f, 54f), new(0.3f, -0.05f, 40f)], TileSize);
        element.specialFeatureWraper = special.SceneObject;

        root.SceneObject.AddComponent<Animator>().Controller = controller;
        return root.SceneObject;
    }

    // Grows the panel from nine tenths while it fades in, each time the chest shows.
    private static AnimatorController EntranceController()
    {
        AnimatorController c = new("ChestEntrance");
        AnimatorState enter = c.AddState("Enter", new ClipBuilder("chest-enter")
            .LocalScale(null, (0f, 0.9f), (0.35f, 1f)).WithEase(Ease.OutBack)
            .Alpha(null, (0f, 0f), (0.3f, 1f))
            .Build());
        AnimatorState shown = c.AddState("Shown");
        enter.AddTransition(shown).AfterClip();
        c.EntryState = enter;
        return c;
    }
}
