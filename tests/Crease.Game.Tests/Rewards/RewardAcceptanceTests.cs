/*
 * Both tests seed the store before the scene starts, let the built-in player finish level 2, and
 * take over by hand once the awaited reward screen has come. The number of keys held at the end
 * decides which screen that is: the third key leads to the chest, fewer to the big gift. Diamonds
 * are read as the stored total and, for the big gift, also as the total on screen, which may lag
 * behind it while a payment is arriving.
 */
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Rewards;

// Level 2 played to its end, the built-in player ironing it through the pointer; the screens that follow are
// then answered by hand: taps on gifts and buttons, rewarded videos watched to the end with the shipped length.
public sealed class RewardAcceptanceTests
{
    private const int LevelFrames = 16 * 60;

    [Fact]
    public void TheThirdKeyOpensTheChestThreeGiftsOpenAVideoGivesThreeMoreAndNoThanksGoesHome()
    {
        using var game = new RewardGame(ads: true, videoLength: 5f, before: s =>
        {
            // Level 2 itself yields one key, so two stored keys become the three that open the
            // chest; the other test stores none and ends with one.
            s.SetInt("KEYS1", 2);
            s.SetInt("LEVEL1", 2);
        });
        Autoplay player = Autoplay.Attach(game.World);
        Assert.True(game.Host.RunUntilState(States.Keys, LevelFrames), "level 2 was not won with its key");
        player.Enabled = false;
        Assert.Equal(3, game.Data.GetLevel());
        Assert.Equal(3, game.Data.GetKeys());
        UIKeys keys = game.Keys;
        Assert.True(keys.uiBuyGift.ActiveInHierarchy);

        game.Step(RewardGame.Frames(UIKeys.KEYS_ROW_DELAY));
        // The grid is read only after the row delay, and this one list serves both rounds: indexes
        // 0 to 2 use the earned keys, 3 to 5 those from the video.
        List<GiftElement> gifts = game.Gifts();
        Assert.Equal(9, gifts.Count);
        int diamonds = game.Data.GetDiamonds();
        for (int i = 0; i < 3; i++)
        {
            game.Tap(gifts[i]);
        }

        Assert.Equal(0, game.Data.GetKeys());
        Assert.Equal(3, gifts.Count(g => g.opened));
        game.WaitForVideo();
        game.Tap(keys.uiBuyGifSeeAds);
        game.WatchVideo();
        Assert.Equal(3, game.Data.GetKeys());

        for (int i = 3; i < 6; i++)
        {
            game.Tap(gifts[i]);
        }

        Assert.True(game.Host.RunUntil(() => keys.uiBuyGiftNoThanks.SceneObject.ActiveInHierarchy, RewardGame.Frames(UIKeys.NO_THANKS_DELAY) + 1));
        game.Step(RewardGame.Frames(GiftElement.BLINK_DELAY));
        // The dealt gifts may be of either type, so the expected sum is taken from what the six
        // opened ones show; those that are not diamonds are left out.
        int won = gifts.Take(6).Where(g => g.type == GiftElement.Type.Diamond).Sum(g => int.Parse(g.number.Content, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(diamonds + won, game.Data.GetDiamonds());

        game.Tap(keys.uiBuyGiftNoThanks);
        Assert.Equal(States.Home, game.Game.state);
        Assert.False(keys.uiBuyGift.ActiveInHierarchy);
        Assert.True(keys.uiInGameKeysContainer.ActiveInHierarchy && keys.uiInGameDiamondsContainer.ActiveInHierarchy);
        Assert.Equal(3, game.Data.GetLevel());
    }

    [Fact]
    public void FinishingLevelTwoWithFewerKeysShowsTheBigGiftWhoseVideoPays150InThreeSteps()
    {
        using var game = new RewardGame(ads: true, videoLength: 5f, before: s => s.SetInt("LEVEL1", 2));
        Autoplay player = Autoplay.Attach(game.World);
        Assert.True(game.Host.RunUntilState(States.BigGift, LevelFrames), "level 2 was not won");
        player.Enabled = false;
        Assert.Equal(1, game.Data.GetKeys());
        UIBigGift screen = game.BigGift;

        Assert.True(game.Host.RunUntil(() => screen.getReward.SceneObject.ActiveInHierarchy && screen.getReward.Interactable, RewardGame.Frames(2f)));
        int diamonds = game.Data.GetDiamonds();
        game.Tap(screen.getReward);
        game.WatchVideo();
        Assert.Equal(diamonds + 150, game.Data.GetDiamonds());

        // Stored at the video; the total on screen receives it in three steps.
        var steps = new List<int>();
        int last = game.ShownDiamonds;
        Assert.Equal(diamonds, last);
        // The condition also samples: at each poll it notes how far the shown total has moved, so
        // two payments landing between polls would appear as one step of 100 and fail the check.
        Assert.True(game.Host.RunUntil(
            () =>
            {
                int now = game.ShownDiamonds;
                if (now != last)
                {
                    steps.Add(now - last);
                    last = now;
                }

                return game.Game.state == States.Home;
            },
            RewardGame.Frames(5f)));
        Assert.Equal([50, 50, 50], steps);
        Assert.Equal(diamonds + 150, game.ShownDiamonds);
        Assert.Equal(diamonds + 150, game.Data.GetDiamonds());
        Assert.Equal(3, game.Data.GetLevel());
    }
}
