/*
 * Assembles the big gift screen as one tree of UI objects, added from back to front: backdrop,
 * header, gift, burst, reward panel and the two buttons. Moving parts get an Animator of their
 * own, with controllers made by the helper methods at the end. Clips find their targets by object
 * name below the animated object, so renaming a child such as "Lid" or "Gem0" also means changing
 * the clip that moves it. Once the tree stands, its parts are handed to a UIBigGift component,
 * which is returned; no state is kept here between builds.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Animation;
using Crease.Engine.Mathematics;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// Builds the big gift: a big teal box with a gold ribbon in turning rays and twinkling sparkles, the offer
/// to open it with a video and the refusal; when it opens, a burst of light and gems and the "+150" panel.
/// The box's animator opens it while its bool "Open" is true.
/// </summary>
internal static class BigGiftBuilder
{
    /// <summary>
    /// Side of the square that the gift, its sparkles and the burst are all laid out in, so
    /// changing it resizes those groups together, while the rays and gem positions keep their own
    /// fixed numbers.
    /// </summary>
    public const float BoxSide = 760f;

    // Where the lid flies to when the box opens, from its resting place.
    private static readonly Vector3 _lidFlight = new(300f, 1000f, 0f);

    /// <summary>The screen, wired to <paramref name="game"/>.</summary>
    public static UIBigGift Build(Scene scene, Transform root, Game game)
    {
        ChestArt art = ScreenArt.Of(scene).Chest;
        RectTransform screen = UIFactory.CreateUIObject(scene, "UIBigGift", root);
        screen.Stretch();
        Image backdrop = UIFactory.CreateImage(screen, "Background", art.Backdrop);
        backdrop.Type = ImageType.Simple;
        backdrop.RectTransform.Stretch();
        backdrop.BlocksPointer = true;
        // The backdrop's alpha runs from 0.94 to 0.96, so one copy lets up to 6 % through and two
        // copies 0.06 × 0.06, about 0.4 %.
        Cover.Thicken(backdrop.RectTransform, art.Backdrop);

        // Added after its parts exist: the component hooks them when it wakes.
        RectTransform header = RewardUi.Group(screen, "Header", new Vector2(0f, 960f), new Vector2(900f, 200f));
        RewardUi.Picture(header, "Banner", art.Banner, Vector2.Zero, new Vector2(860f, 190f));
        RewardUi.Label(header, "Title", "BIG GIFT!", 116f, new Vector2(0f, 8f), new Vector2(840f, 170f));
        RewardUi.Label(screen, "Subtitle", "Watch a video to open it", 58f, new Vector2(0f, 790f), new Vector2(1100f, 90f), ChestArt.Mist, 0.06f);

        RectTransform gift = RewardUi.Group(screen, "gift", new Vector2(0f, 20f), new Vector2(BoxSide, BoxSide));
        Image rays = RewardUi.Picture(gift, "Rays", art.Rays, new Vector2(0f, 40f), new Vector2(1400f, 1400f), Palette.Gold.WithAlpha(0.8f));
        rays.SceneObject.AddComponent<Animator>().Controller = Spin("big-gift-rays", 20f);
        RectTransform sparkles = RewardUi.Group(gift, "Sparkles", Vector2.Zero, new Vector2(BoxSide, BoxSide));
        sparkles.SceneObject.AddComponent<CanvasGroup>();
        RewardUi.Sparkles(sparkles, [new(-0.5f, 0.42f, 110f), new(0.52f, 0.3f, 80f), new(-0.56f, -0.3f, 70f), new(0.45f, -0.46f, 100f), new(0.05f, 0.62f, 60f)], BoxSide);
        sparkles.SceneObject.AddComponent<Animator>().Controller = Twinkle();
        (RectTransform _, RectTransform lid) = RewardUi.GiftBox(gift, art.TealBox, BoxSide);
        // The animator sits on the gift itself, as the box clips address "Box" and "Lid" below it
        // and use a null path for the gift as a whole.
        gift.SceneObject.AddComponent<Animator>().Controller = BoxController();

        // Built hidden, like the reward panel and both buttons below, so the screen starts with
        // only the closed gift and its header.
        RectTransform burst = RewardUi.Group(screen, "particles", new Vector2(0f, 120f), new Vector2(BoxSide, BoxSide), active: false);
        BuildBurst(burst);

        RectTransform reward = RewardUi.Group(screen, "rewadContainer", new Vector2(0f, 420f), new Vector2(720f, 240f), active: false);
        RewardUi.Picture(reward, "Background", art.Panel, Vector2.Zero, new Vector2(720f, 240f));
        RewardUi.Picture(reward, "Gem", art.Gem, new Vector2(-200f, 0f), new Vector2(180f, 180f));
        // Starts empty; the text is reached later through the component's rewadValue.
        Text value = RewardUi.Label(reward, "rewadValue", "", 130f, new Vector2(90f, 0f), new Vector2(420f, 200f), Palette.Gold);
        reward.SceneObject.AddComponent<Animator>().Controller = Pop("big-gift-reward");

        Button getReward = RewardUi.BigButton(screen, "getReward", art.OrangeButton, "OPEN", new Vector2(0f, -760f), new Vector2(760f, 240f), ScreenArt.Of(scene).Hud.PlayOrange, 96f);
        getReward.SceneObject.SetActive(false);
        Button notThanks = RewardUi.BigButton(screen, "notThanks", art.QuietButton, "No thanks", new Vector2(0f, -1000f), new Vector2(520f, 150f), fontSize: 60f);
        notThanks.SceneObject.SetActive(false);
        screen.SceneObject.AddComponent<CloseAction>().Button = notThanks;

        UIBigGift bigGift = screen.SceneObject.AddComponent<UIBigGift>();
        bigGift.game = game;
        bigGift.gift = gift.SceneObject;
        bigGift.giftTop = lid.SceneObject;
        bigGift.giftSparkles = sparkles.SceneObject;
        bigGift.particles = burst.SceneObject;
        bigGift.getReward = getReward;
        bigGift.notThanks = notThanks;
        bigGift.rewadContainer = reward.SceneObject;
        bigGift.rewadValue = value;
        return bigGift;
    }

    /// <summary>
    /// The box's animations: at rest the lid sits on the box and the box sways a little; while "Open" is true
    /// the box squashes and stretches twice, then the lid jumps off, turning, and fades away.
    /// </summary>
    public static AnimatorController BoxController()
    {
        AnimatorController c = new("BigGift");
        c.AddBool("Open");
        // The single keys at time 0 put the lid back at its place, upright and opaque, which
        // undoes the flight when the box returns from "Open". The sway starts and ends at 0
        // degrees (3 at 0.9 s, -3 at 2.7 s, 0 at 3.6 s), so the loop has no jump.
        AnimatorState idle = c.AddState("Idle", new ClipBuilder("big-gift-rest")
            .LocalPosition("Lid", (0f, Vector3.Zero))
            .LocalEulerAngles("Lid", (0f, Vector3.Zero))
            .Alpha("Lid", (0f, 1f))
            .LocalEulerAngles(null, (0f, Vector3.Zero), (0.9f, new Vector3(0f, 0f, 3f)), (2.7f, new Vector3(0f, 0f, -3f)), (3.6f, Vector3.Zero)).Relative().WithEase(Ease.InOutSine)
            .Loop()
            .Build());
        // The first track levels whatever sway the box had within 0.1 s. Until 0.75 s the lid's
        // dips share the key times of the box's squashes, so the two seem joined; then the lid
        // flies off until 1.15 s. Its fade runs from 0.95 s to 1.3 s, so it begins mid-flight.
        // Without a loop the box then stays open.
        AnimatorState open = c.AddState("Open", new ClipBuilder("big-gift-open")
            .LocalEulerAngles(null, (0f, Vector3.Zero), (0.1f, Vector3.Zero)).FromCurrent()
            .LocalScale("Box", (0f, Vector3.One), (0.15f, new Vector3(1.1f, 0.88f, 1f)), (0.3f, new Vector3(0.94f, 1.08f, 1f)), (0.45f, new Vector3(1.1f, 0.88f, 1f)), (0.6f, new Vector3(0.96f, 1.05f, 1f)), (0.75f, Vector3.One)).WithEase(Ease.InOutSine)
            .LocalPosition("Lid", (0f, Vector3.Zero), (0.15f, new Vector3(0f, -40f, 0f)), (0.3f, new Vector3(0f, 30f, 0f)), (0.45f, new Vector3(0f, -40f, 0f)), (0.6f, new Vector3(0f, 20f, 0f)), (0.75f, new Vector3(0f, -30f, 0f)), (1.15f, _lidFlight)).WithEase(Ease.OutQuad)
            .LocalEulerAngles("Lid", (0.75f, Vector3.Zero), (1.15f, new Vector3(0f, 0f, -40f)))
            .Alpha("Lid", (0.95f, 1f), (1.3f, 0f))
            .Build());
        // Both transitions read the same bool, so clearing "Open" is enough to close the box
        // again.
        idle.AddTransition(open).When("Open", true);
        open.AddTransition(idle).When("Open", false);
        c.EntryState = idle;
        return c;
    }

    // The payout's effect: big rays turning behind gems that pop out around the box.
    private static void BuildBurst(RectTransform burst)
    {
        ChestArt art = ScreenArt.Of(burst).Chest;
        Image rays = RewardUi.Picture(burst, "Rays", art.Rays, Vector2.Zero, new Vector2(1800f, 1800f), Color.White.WithAlpha(0.9f));
        // The negative value turns these rays against those behind the gift and, at 10 seconds a
        // turn, twice as fast.
        rays.SceneObject.AddComponent<Animator>().Controller = Spin("big-gift-burst", -10f);
        Vector2[] spots = [new(-420f, 260f), new(400f, 330f), new(-470f, -160f), new(460f, -120f), new(-180f, 520f), new(220f, -430f), new(-250f, -440f), new(120f, 560f)];
        string[] paths = new string[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            string name = "Gem" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Gives each gem a different but repeatable tilt from -25 up to just under 25 degrees:
            // gem 0 gets -25, gem 1 gets 37 - 25 = 12, gem 2 gets 74 % 50 - 25 = -1.
            RewardUi.Picture(burst, name, art.Gem, spots[i], new Vector2(150f, 150f)).RectTransform.LocalEulerAngles = new Vector3(0f, 0f, (i * 37f % 50f) - 25f);
            paths[i] = name;
        }

        AnimatorController c = new("BigGiftBurst");
        c.AddState("Pop", Clips.PopIn("big-gift-gems", 0.4f, 0.07f, 1f, paths));
        burst.SceneObject.AddComponent<Animator>().Controller = c;
    }

    /// <summary>
    /// The sign of secondsPerTurn picks the direction and its size the duration: 20 turns to -360
    /// degrees in 20 s, -10 to +360 in 10 s. A whole turn ends where it began, so the loop is
    /// seamless.
    /// </summary>
    private static AnimatorController Spin(string name, float secondsPerTurn)
    {
        AnimatorController c = new(name);
        float end = secondsPerTurn > 0f ? -360f : 360f;
        c.AddState("Spin", new ClipBuilder(name)
            .LocalEulerAngles(null, (0f, Vector3.Zero), (MathF.Abs(secondsPerTurn), new Vector3(0f, 0f, end)))
            .Loop()
            .Build());
        return c;
    }

    private static AnimatorController Twinkle()
    {
        AnimatorController c = new("BigGiftSparkles");
        c.AddState("Twinkle", Clips.Glow("big-gift-twinkle", 0.25f, 1f, 1.4f));
        return c;
    }

    private static AnimatorController Pop(string name)
    {
        AnimatorController c = new(name);
        c.AddState("Pop", Clips.PopIn(name, 0.4f));
        return c;
    }
}
