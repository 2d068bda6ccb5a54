using Crease.Engine;
using Crease.Engine.Animation;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Rewards;

// The big gift on the real scene: the box grows, a video opens it and 150 diamonds come in three steps; or it is refused.
public sealed class BigGiftTests
{
    /// <summary>
    /// Frames from entering States.BigGift until the box has its full size.
    /// </summary>
    private static readonly int _grow = RewardGame.Frames(UIBigGift.GROW_TIME);
    /// <summary>
    /// Counted from the same start as _grow, not from the end of the growth. The two times are
    /// added before the conversion, so rounding happens once.
    /// </summary>
    private static readonly int _notThanks = RewardGame.Frames(UIBigGift.GROW_TIME + UIBigGift.NOT_THANKS_DELAY);

    [Fact]
    public void AfterTheVideoTheBoxOpensPaysFiftyThreeTimesAndGoesHome()
    {
        using var game = new RewardGame(ads: true, before: s => s.SetInt("DIAMONDS1", 7));
        game.Step();
        game.WaitForVideo();
        UIBigGift screen = game.BigGift;
        game.Set(States.BigGift);

        // The level vanishes and the box grows from nothing; the offer comes when it has grown.
        Assert.All(Children(game.Game), o => Assert.False(o.ActiveSelf));
        Assert.Equal(0f, screen.gift.Transform.LocalScale.X);
        game.Step(_grow - 1);
        Assert.InRange(screen.gift.Transform.LocalScale.X, 0.5f, 0.999f);
        Assert.False(screen.getReward.SceneObject.ActiveSelf);
        game.Step();
        Assert.Equal(1f, screen.gift.Transform.LocalScale.X);
        Assert.True(screen.getReward.SceneObject.ActiveSelf);

        game.Step();
        Assert.True(screen.getReward.Interactable);
        game.Tap(screen.getReward);
        game.WatchVideo();
        Assert.Equal(157, game.Data.GetDiamonds());

        Animator box = screen.gift.GetComponent<Animator>()!;
        Assert.True(box.GetBool(UIBigGift.OPEN_ID));
        Assert.False(screen.getReward.SceneObject.ActiveSelf || screen.notThanks.SceneObject.ActiveSelf);
        Assert.False(screen.giftSparkles!.ActiveSelf);

        // Frame by frame from the end of the video.
        var diamonds = new List<int>();
        var label = new List<bool>();
        var effect = new List<bool>();
        bool refusalShown = false;
        int home = -1;
        for (int frame = 1; frame <= RewardGame.Frames(5f) && home < 0; frame++)
        {
            game.Step();
            diamonds.Add(game.ShownDiamonds);
            Assert.Equal(157, game.Data.GetDiamonds());
            label.Add(screen.rewadContainer.ActiveInHierarchy);
            effect.Add(screen.particles.ActiveInHierarchy);
            refusalShown |= screen.notThanks.SceneObject.ActiveSelf;
            home = game.Game.state == States.Home ? frame : -1;
            if (frame == 1)
            {
                Assert.True(box.IsInState("Open"));
            }
        }

        int open = RewardGame.Frames(UIBigGift.OPEN_TIME), step = RewardGame.Frames(UIBigGift.PAYMENT_INTERVAL);
        Assert.Equal(7, diamonds[open - 2]);
        Assert.False(label[open - 2]);
        Assert.Equal(57, diamonds[open - 1]);
        Assert.True(label[open - 1] && effect[open - 1]);
        Assert.Equal("+150", screen.rewadValue.Content);
        Assert.Equal(57, diamonds[open + step - 2]);
        Assert.Equal(107, diamonds[open + step - 1]);
        Assert.Equal(157, diamonds[open + (2 * step) - 1]);
        Assert.True(effect[open + (3 * step) - 2]);
        Assert.False(effect[open + (3 * step) - 1]);
        Assert.Equal(open + (3 * step) + RewardGame.Frames(UIBigGift.HOME_DELAY), home);
        Assert.Equal(157, game.Data.GetDiamonds());
        Assert.False(refusalShown);

        // Home put the box back as it was.
        Assert.False(screen.SceneObject.ActiveSelf || screen.gift.ActiveSelf || screen.particles.ActiveSelf);
        Assert.True(screen.giftTop.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, screen.giftTop.Transform.LocalPosition);
        Assert.False(box.GetBool(UIBigGift.OPEN_ID));
    }

    [Fact]
    public void RefusingPaysNothingAndBringsTheLevelBackButTheObstacle()
    {
        using var game = new RewardGame(before: s => s.SetInt("DIAMONDS1", 7));
        game.Step();
        UIBigGift screen = game.BigGift;
        // Made as a child of the game so that it is hidden together with the map; only the map may
        // come back afterwards.
        SceneObject obstacle = game.Host.Scene.CreateObject(UIBigGift.OBSTACLE_NAME, game.Game.Transform);
        SceneObject map = game.Game.map!.SceneObject;
        game.Set(States.BigGift);
        Assert.False(map.ActiveSelf || obstacle.ActiveSelf);

        // Without a video the offer is greyed out, and the refusal comes 2 s after the box has grown.
        game.Step(_notThanks - 1);
        Assert.True(screen.getReward.SceneObject.ActiveSelf);
        Assert.False(screen.getReward.Interactable);
        Assert.False(screen.notThanks.SceneObject.ActiveSelf);
        game.Step();
        Assert.True(screen.notThanks.SceneObject.ActiveSelf);
        // Tap only requires the button to be shown, so the press reaches a greyed button and must
        // change nothing.
        game.Tap(screen.getReward);
        Assert.Equal(States.BigGift, game.Game.state);

        game.Tap(screen.notThanks);
        Assert.Equal(States.Home, game.Game.state);
        Assert.Equal(7, game.Data.GetDiamonds());
        Assert.True(map.ActiveSelf);
        Assert.True(game.Game.map!.SceneObject.ActiveInHierarchy);
        Assert.False(obstacle.ActiveSelf);

        // Refused, the offer stays up for the next big gift, which grows with it shown.
        game.Set(States.BigGift);
        Assert.True(screen.getReward.SceneObject.ActiveSelf);
        Assert.False(screen.notThanks.SceneObject.ActiveSelf);
        // The offer is left unanswered here, and time alone must not pay.
        game.Step(RewardGame.Frames(5f));
        Assert.Equal(7, game.Data.GetDiamonds());
    }

    [Fact]
    public void LeavingDuringThePayoutStopsItAndKeepsTheWholeReward()
    {
        using var game = new RewardGame();
        game.Step();
        game.Set(States.BigGift);
        game.Step(_grow);
        game.BigGift.GiftOpened();
        game.Step(RewardGame.Frames(UIBigGift.OPEN_TIME));
        Assert.Equal((150, 50), (game.Data.GetDiamonds(), game.ShownDiamonds));

        // The reward was stored when the box opened; leaving brings the rest of it to the total at once.
        game.Set(States.Home);
        Assert.Equal((150, 150), (game.Data.GetDiamonds(), game.ShownDiamonds));
        game.Step(RewardGame.Frames(3f));
        Assert.Equal((150, 150), (game.Data.GetDiamonds(), game.ShownDiamonds));
        Assert.Equal(States.Home, game.Game.state);
    }

    // After a refusal the offer stays up, so it can be taken while the next box grows; with a video shorter than
    // the growth the box opened before it had grown, and its growth then offered it again: it paid 300.
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void AnOfferTakenWhileTheBoxGrowsPaysOnce(float videoLength)
    {
        using var game = new RewardGame(ads: true, videoLength: videoLength, before: s => s.SetInt("DIAMONDS1", 7));
        game.Step();
        UIBigGift screen = game.BigGift;
        game.Set(States.BigGift);
        game.Step(_notThanks);
        game.Tap(screen.notThanks);
        game.WaitForVideo();

        game.Set(States.BigGift);
        game.Step();
        Assert.True(screen.getReward.SceneObject.ActiveSelf && screen.getReward.Interactable);
        game.Tap(screen.getReward);
        game.WatchVideo();
        bool offeredAgain = false;
        for (int i = 0; i < RewardGame.Frames(5f) && game.Game.state == States.BigGift; i++)
        {
            game.Step();
            offeredAgain |= screen.getReward.SceneObject.ActiveSelf || screen.notThanks.SceneObject.ActiveSelf;
        }

        // A second answer to the same offer opens nothing either.
        screen.GiftOpened();
        Assert.False(offeredAgain);
        Assert.Equal(States.Home, game.Game.state);
        Assert.Equal((157, 157), (game.Data.GetDiamonds(), game.ShownDiamonds));
    }

    /// <summary>
    /// Takes direct children only. ActiveSelf is each object's own flag, so deeper objects need not
    /// be switched off themselves.
    /// </summary>
    private static SceneObject[] Children(Quazel.Game game) =>
        [.. Enumerable.Range(0, game.Transform.ChildCount).Select(i => game.Transform.GetChild(i).SceneObject)];
}
