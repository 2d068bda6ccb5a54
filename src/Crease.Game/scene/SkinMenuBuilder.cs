/*
 * Assembles the skin menu's object tree in code and wires the components that later run it.
 * BuildMenu makes the page, header, scroll view and back button, and fills only the random-skin
 * slot. The numbered cells come later, when Characters.Awake copies the cell template once per
 * iron sprite. The three templates wrap BuildCell, BuildUnlockEffect and BuildPopup as factories,
 * so those methods must set each reference that Character, UnlockBurst and PopupCharacters read.
 * Prices, lock states and clicks are handled in Character; here the parts get only their looks and
 * starting state.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// Builds the skin menu (a sliding page with its header and the scrolling grid, and the back button), the
/// template of one grid cell, the unlock effect and the unlock popup.
/// </summary>
internal static class SkinMenuBuilder
{
    /// <summary>
    /// Shared by the header's height, the scroll view's top margin and the back button's vertical
    /// centre (half of it, 150), so changing it moves all three together.
    /// </summary>
    private const float HeaderHeight = 300f;

    // Inside a cell (300 × 380, y downwards from its top left corner).
    private static readonly Vector2 _cellSize = new(MenuCustom.CELL_WIDTH, MenuCustom.CELL_HEIGHT);
    /// <summary>
    /// Tints the white Shade sprite. The alpha of 0.55 lets the skin's picture show through the
    /// lock overlay.
    /// </summary>
    private static readonly Color _lockShade = new(0.05f, 0.08f, 0.12f, 0.55f);
    private static readonly Color _outline = new(0.42f, 0.2f, 0.06f, 1f);
    private static readonly Color _tealOutline = new(0.04f, 0.3f, 0.28f, 1f);
    /// <summary>
    /// Colours the ring of the unlock effect and, in turn with cream and teal, its sparkles.
    /// </summary>
    private static readonly Color _spark = new(1f, 0.86f, 0.35f, 1f);

    /// <summary>The template of one grid cell ("mcCharacter"): card, picture, lock, buy mark, selection frame, price row.</summary>
    public static SceneTemplate CellTemplate() => SceneTemplate.FromFactory("mcCharacter", BuildCell);

    /// <summary>The unlock effect ("FXUnlockItem"): a flash, a ring and sparkles over what it is put under.</summary>
    public static SceneTemplate UnlockEffectTemplate() => SceneTemplate.FromFactory("FXUnlockItem", BuildUnlockEffect);

    /// <summary>The unlock popup ("PopupCharacters"): a canvas of its own above the screens when made at the scene root.</summary>
    public static SceneTemplate PopupTemplate() => SceneTemplate.FromFactory("PopupCharacters", BuildPopup);

    /// <summary>
    /// The skin menu under <paramref name="root"/>: the page that slides (the catalogue component, with the
    /// background, the header and the scroll view whose content holds the cells), the random-skin cell made from
    /// <paramref name="cell"/> in the first slot, and the back button above the page.
    /// </summary>
    public static MenuCustom BuildMenu(Scene scene, Transform root, Game game, SceneTemplate cell, out Characters characters)
    {
        SkinMenuArt art = ScreenArt.Of(scene).SkinMenu;
        RectTransform menuRect = UIFactory.CreateUIObject(scene, "MenuCustom", root);
        menuRect.Stretch();
        MenuCustom menu = menuRect.SceneObject.AddComponent<MenuCustom>();
        menu.game = game;

        // Characters sits on this page, while MenuCustom and the back button belong to the parent,
        // so the page can slide without carrying the button along.
        RectTransform page = UIFactory.CreateUIObject(scene, "Characters", menuRect);
        page.Stretch();
        Image background = UIFactory.CreateImage(page, "Background", art.Background);
        background.Type = ImageType.Simple;
        background.RectTransform.Stretch();
        // The page covers the whole screen, so its background has to stop presses from reaching
        // what lies behind it.
        background.BlocksPointer = true;

        RectTransform header = UIFactory.CreateUIObject(scene, "Header", page);
        // Anchored along the parent's top edge, the header takes its full width. The 0 in
        // SizeDelta therefore means no extra width, while HeaderHeight is the real height because
        // both anchors share one y.
        header.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        header.Pivot = new Vector2(0.5f, 1f);
        header.SizeDelta = new Vector2(0f, HeaderHeight);
        header.AnchoredPosition = Vector2.Zero;
        Text title = Label(header, "Title", "SKINS", 130f, SkinMenuArt.Cream, _outline, 9f);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 200f));
        BuildDiamondTotal(header, game);

        // The size given here is only a start: the stretch that follows fits the view to the page,
        // leaving the header's height free at the top.
        ScrollRect scroll = UIFactory.CreateScrollView(page, "Scroll", new Vector2(1242f, 2000f));
        ((RectTransform)scroll.Transform).Stretch(top: HeaderHeight);
        RectTransform content = scroll.Content!;
        // Both anchors are the same point, so SizeDelta is the content's actual size, which is how
        // Characters.Layout sets it from the number of cells. With the pivot at the top left, the
        // content grows right and down and the first slot stays put.
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        content.Pivot = new Vector2(0f, 1f);
        content.AnchoredPosition = Vector2.Zero;

        // Characters.Awake reads game and contentScroll to create the cells, so both must be
        // assigned before it runs.
        characters = page.SceneObject.AddComponent<Characters>();
        characters.game = game;
        characters.contentScroll = content.SceneObject;
        menu.characters = characters;

        BuildRandomCell(scene, content, game, cell);

        menu.bBack = UIFactory.CreateButton(menuRect, "bBack", new Vector2(200f, 200f), art.Button, SkinMenuArt.Orange);
        RectTransform back = (RectTransform)menu.bBack.Transform;
        menuRect.SceneObject.AddComponent<CloseAction>().Button = menu.bBack;
        // AnchoredPosition locates the pivot, so it is written after the pivot has moved to the
        // centre. At 150 in and 150 down, the 200-unit button covers 50 to 250 on both axes, level
        // with the middle of the header.
        back.Place(new Vector2(0f, 1f), Vector2.Zero, back.SizeDelta);
        back.Pivot = new Vector2(0.5f, 0.5f);
        back.AnchoredPosition = new Vector2(150f, -(HeaderHeight * 0.5f));
        Image chevron = UIFactory.CreateImage(back, "Icon", art.Back);
        chevron.RaycastTarget = false;
        chevron.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-6f, 6f), new Vector2(104f, 104f));
        return menu;
    }

    // The random-skin cell stands in the first slot, from the same template as the others, with a pair of dice.
    private static void BuildRandomCell(Scene scene, RectTransform content, Game game, SceneTemplate template)
    {
        SkinMenuArt art = ScreenArt.Of(scene).SkinMenu;
        // num stays −1 and info stays null here. Character.Start then supplies a free entry
        // numbered −1, and Place turns that into slot −1 + 1 = 0. Characters.Layout leaves this
        // cell out of its count because num is negative.
        Character random = scene.Instantiate(template, content).GetComponent<Character>()!;
        random.SceneObject.Name = "mcCharacterRandom";
        random.game = game;
        // This text survives Character.Start, which rewrites the price only for numbered cells and
        // clears it only for entries that are not buyable.
        random.tDiamonds.Content = "Random";
        Image die = random.iCharacter;
        die.Sprite = art.Die;
        die.RectTransform.SizeDelta = new Vector2(150f, 150f);
        // Added to the place the template gave the picture. Anchored y points up, so (150, −160)
        // becomes (120, −180): 30 to the left and 20 lower in the cell, which makes room for the
        // second die.
        die.RectTransform.AnchoredPosition += new Vector2(-30f, -20f);
        die.Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f);
        // A child of the first die, so it inherits that die's turn: its own −30° on top of 12°
        // shows as −18° on screen, and its offset is turned by 12° too.
        Image second = UIFactory.CreateImage(die.RectTransform, "Die", art.Die, SkinMenuArt.Orange);
        second.RaycastTarget = false;
        second.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(85f, 75f), new Vector2(120f, 120f));
        second.Transform.LocalEulerAngles = new Vector3(0f, 0f, -30f);
    }

    // The player's total, top right in the header.
    private static void BuildDiamondTotal(RectTransform header, Game game)
    {
        SkinMenuArt art = ScreenArt.Of(header).SkinMenu;
        Image pill = UIFactory.CreateImage(header, "Diamonds", art.Pill, new Color(0.08f, 0.14f, 0.2f, 0.9f));
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(340f, 120f));
        Image gem = UIFactory.CreateImage(pill.RectTransform, "Gem", art.Gem);
        gem.RaycastTarget = false;
        gem.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 4f), new Vector2(96f, 96f));
        Text total = Label(pill.RectTransform, "Total", "0", 64f, SkinMenuArt.Cream, SkinMenuArt.Night, 4f);
        // The left margin of 110 is where the gem ends (14 + 96), so a long total does not run
        // under it.
        total.RectTransform.Stretch(left: 110f, right: 24f);
        DiamondTotal counter = pill.SceneObject.AddComponent<DiamondTotal>();
        counter.game = game;
        counter.text = total;
    }

    private static SceneObject BuildCell(Scene scene, Transform? parent)
    {
        SkinMenuArt art = ScreenArt.Of(scene).SkinMenu;
        RectTransform root = UIFactory.CreateUIObject(scene, "mcCharacter", parent);
        // The top-left anchor and pivot match the content's, so a slot position is the cell's top
        // left corner. The zero position holds only until Character.Place sets the position and
        // scale.
        root.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        root.Pivot = new Vector2(0f, 1f);
        root.SizeDelta = _cellSize;
        root.AnchoredPosition = Vector2.Zero;
        // Characters.Awake looks for Character on the root of each copy and throws when it is
        // missing, so it has to sit here and not on a child.
        Character cell = root.SceneObject.AddComponent<Character>();

        // Centred in the 300 × 380 cell, the 284 × 364 card leaves 8 units free on each side.
        // CellImage turns raycasting off, so it is turned on again here: the card is the image
        // that catches presses for the button on the root.
        Image card = CellImage(root, "Card", art.Card, Color.White, 150f, 190f, 284f, 364f);
        card.RaycastTarget = true;
        Button button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.DisabledColor = new Color(0.9f, 0.88f, 0.86f, 1f);
        cell.button = button;

        // The sprite is left empty for the owner to fill: Characters.Awake sets the iron's picture
        // and BuildRandomCell sets the die.
        cell.iCharacter = CellImage(root, "iCharacter", null, Color.White, 150f, 160f, 236f, 236f);
        cell.iCharacter.PreserveAspect = true;

        // Character.UpdateUI shows this shade when a skin is neither unlocked nor affordable, and
        // the BUY badge when it is affordable but not yet unlocked, so the two do not appear
        // together. Skin 1 costs 5 × 150 = 750 diamonds: with 749 it shows the padlock, with 750
        // the badge.
        cell.iLocked = CellImage(root, "iLocked", art.Shade, _lockShade, 150f, 190f, 284f, 364f);
        Image padlock = UIFactory.CreateImage(cell.iLocked.RectTransform, "Padlock", art.Padlock);
        padlock.RaycastTarget = false;
        padlock.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(128f, 128f));
        // The lock, the BUY badge and the unlock icon must start hidden. UpdateUI switches them
        // only when num is 0 or more, so in the random-skin cell they stay as they are built here.
        cell.iLocked.SceneObject.SetActive(false);

        cell.iUnlocked = CellImage(root, "iUnlocked", art.Pill, SkinMenuArt.Orange, 150f, 36f, 160f, 66f);
        Label(cell.iUnlocked.RectTransform, "Label", "BUY", 42f, Color.White, _outline, 4f).RectTransform.Stretch(bottom: 6f);
        cell.iUnlocked.Transform.ScaleTo(1.1f, 0.55f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo);
        cell.iUnlocked.SceneObject.SetActive(false);

        // At 316 × 396 the frame reaches 8 units past the cell on each side and 16 past the card,
        // so it surrounds the card instead of covering its edge.
        cell.iSelected = CellImage(root, "iSelected", art.SelectionFrame, SkinMenuArt.Orange, 150f, 190f, 316f, 396f);
        Image badge = UIFactory.CreateImage(cell.iSelected.RectTransform, "Check", art.Disc, SkinMenuArt.Teal);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(80f, 80f));
        Image check = UIFactory.CreateImage(badge.RectTransform, "Mark", art.Check);
        check.RaycastTarget = false;
        check.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f));
        cell.iSelected.SceneObject.SetActive(false);

        cell.tDiamonds = Label(root, "tDiamonds", string.Empty, 35f, SkinMenuArt.Ink, SkinMenuArt.Cream, 3f);
        PlaceInCell(cell.tDiamonds.RectTransform, 188f, 322f, 208f, 70f);
        cell.tDiamonds.Wrap = false;

        cell.iUnlockTypeDiamond = art.Gem;
        cell.iUnlockTypeKey = art.Key;
        // Character.Start picks the sprite: the gem for numbered skins that are sold, the key
        // otherwise.
        cell.iUnlockType = CellImage(root, "iUnlockType", null, Color.White, 50f, 322f, 56f, 56f);
        cell.iUnlockType.PreserveAspect = true;
        Image chestOnly = UIFactory.CreateImage(cell.iUnlockType.RectTransform, "iChestOnly", art.Pill, SkinMenuArt.Teal);
        chestOnly.RaycastTarget = false;
        // The offset is measured from the icon's centre at x = 50, so the badge is centred at 184
        // and spans 84 to 284. That is the price's place, which is free because Character.Start
        // empties the price of a bonus skin.
        chestOnly.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(134f, 0f), new Vector2(200f, 60f));
        Label(chestOnly.RectTransform, "Label", "Chest only", 32f, Color.White, _tealOutline, 3f).RectTransform.Stretch(bottom: 5f);
        chestOnly.SceneObject.SetActive(false);
        cell.iChestOnly = chestOnly.SceneObject;
        cell.iUnlockType.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    private static SceneObject BuildUnlockEffect(Scene scene, Transform? parent)
    {
        SkinMenuArt art = ScreenArt.Of(scene).SkinMenu;
        RectTransform root = UIFactory.CreateUIObject(scene, "FXUnlockItem", parent);
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        // UnlockBurst gets its glow, ring and sparks from here. Nothing in this method limits the
        // effect's life; Character.PlayParticle destroys its copy after 3 seconds.
        UnlockBurst burst = root.SceneObject.AddComponent<UnlockBurst>();
        burst.glow = Effect(root, "Glow", art.Glow, new Color(1f, 0.82f, 0.4f, 0.9f), 420f);
        burst.ring = Effect(root, "Ring", art.Ring, _spark, 300f);
        Color[] colours = [_spark, SkinMenuArt.Cream, SkinMenuArt.Teal];
        var sparks = new Image[10];
        for (int i = 0; i < sparks.Length; i++)
        {
            // Three colours against two sizes repeat only every six sparkles: number 0 is yellow
            // at 64 and number 3 is yellow at 44.
            sparks[i] = Effect(root, "Spark", art.Star, colours[i % colours.Length], i % 2 == 0 ? 64f : 44f);
            // Zero scale keeps the sparkles, all stacked at the centre, out of sight until
            // something scales them up.
            sparks[i].Transform.LocalScale = Vector3.Zero;
        }

        burst.sparks = sparks;
        return root.SceneObject;
    }

    private static SceneObject BuildPopup(Scene scene, Transform? parent)
    {
        SkinMenuArt art = ScreenArt.Of(scene).SkinMenu;
        RectTransform rootRect;
        // Without a parent the popup needs a canvas of its own to be drawn at all, and sort order
        // 10 decides its layer. Under a parent it uses the canvas already there and fills that
        // parent.
        if (parent is null)
        {
            rootRect = UIFactory.CreateCanvas(scene, "PopupCharacters", sortOrder: 10).RectTransform;
        }
        else
        {
            rootRect = UIFactory.CreateUIObject(scene, "PopupCharacters", parent);
            rootRect.Stretch();
        }

        PopupCharacters popup = rootRect.SceneObject.AddComponent<PopupCharacters>();

        // The popup waits for an answer: presses beside it do not reach the cloth.
        Image backdrop = UIFactory.CreateImage(rootRect, "Backdrop", color: Cover.Popup);
        backdrop.RectTransform.Stretch();
        backdrop.BlocksPointer = true;

        Image body = UIFactory.CreateImage(rootRect, "content", art.Panel);
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1040f, 1080f));
        body.BlocksPointer = true;
        popup.content = body.SceneObject;

        Text title = Label(body.RectTransform, "Title", "NEW SKINS!", 116f, SkinMenuArt.Cream, _outline, 9f);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(960f, 170f));
        Text line = Label(body.RectTransform, "Message", "Ready to unlock in the skin menu", 50f, SkinMenuArt.Cream.WithAlpha(0.9f), SkinMenuArt.Night, 0f);
        line.Bold = false;
        line.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(960f, 80f));

        Image glow = UIFactory.CreateImage(body.RectTransform, "Glow", art.Glow, SkinMenuArt.Orange.WithAlpha(0.45f));
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(980f, 560f));
        // The endless pulse widens the glow from 980 to about 1058 units, slightly more than the
        // 1040-unit panel. The overlap has no hard edge because the sprite fades to nothing at its
        // rim.
        glow.Transform.ScaleTo(1.08f, 1.2f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo);

        // Left empty here; the popup receives it as the holder for the skin pictures.
        RectTransform pictures = UIFactory.CreateUIObject(scene, "characters", body.RectTransform);
        pictures.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(900f, 440f));
        popup.characters = pictures.SceneObject;

        // The positions are button centres measured from the panel's bottom middle. Later spans
        // −420 to −40 and Go 0 to 420, a gap of 40, and both start 55 units above the bottom (140
        // − 85 and 150 − 95) although their heights differ.
        popup.bLater = BigButton(body.RectTransform, "bLater", "Later", new Color(0.42f, 0.56f, 0.62f), new Vector2(380f, 170f), new Vector2(-230f, 140f));
        popup.bGo = BigButton(body.RectTransform, "bGo", "Go", SkinMenuArt.Orange, new Vector2(420f, 190f), new Vector2(210f, 150f));
        rootRect.SceneObject.AddComponent<CloseAction>().Button = popup.bLater;
        return rootRect.SceneObject;
    }

    private static Button BigButton(RectTransform parent, string name, string label, Color colour, Vector2 size, Vector2 fromBottom)
    {
        SkinMenuArt art = ScreenArt.Of(parent).SkinMenu;
        Button button = UIFactory.CreateButton(parent, name, size, art.Button, colour, label, 76f);
        RectTransform rect = (RectTransform)button.Transform;
        rect.Place(new Vector2(0.5f, 0f), fromBottom, size);
        // The pivot moves to the centre after placing, so the position is set again to make
        // fromBottom mean the button's centre.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = fromBottom;
        Text text = rect.SceneObject.GetComponentInChildren<Text>()!;
        text.Bold = true;
        text.OutlineColor = _outline;
        text.OutlineWidth = 6f;
        // The 12 units at the bottom lift the text off the button's lip, so it looks centred on
        // the face.
        text.RectTransform.Stretch(bottom: 12f);
        return button;
    }

    // A bold, outlined label; it does not catch the pointer.
    private static Text Label(Transform parent, string name, string content, float size, Color colour, Color outline, float outlineWidth)
    {
        Text text = UIFactory.CreateText(parent, name, content, size, colour);
        text.Bold = true;
        text.OutlineColor = outline;
        text.OutlineWidth = outlineWidth;
        return text;
    }

    // An image of a cell, centred at (x, y) measured from the cell's top left corner, y downwards.
    private static Image CellImage(RectTransform cell, string name, Sprite? sprite, Color colour, float x, float y, float width, float height)
    {
        Image image = UIFactory.CreateImage(cell, name, sprite, colour);
        image.RaycastTarget = false;
        PlaceInCell(image.RectTransform, x, y, width, height);
        return image;
    }

    private static void PlaceInCell(RectTransform rect, float x, float y, float width, float height)
    {
        rect.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        // Cell coordinates count downwards while anchored ones count upwards from the top left
        // anchor, hence the minus: a label at (188, 322) lands at (188, −322).
        rect.AnchoredPosition = new Vector2(x, -y);
    }

    private static Image Effect(RectTransform parent, string name, Sprite sprite, Color colour, float size)
    {
        Image image = UIFactory.CreateImage(parent, name, sprite, colour);
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        return image;
    }
}
