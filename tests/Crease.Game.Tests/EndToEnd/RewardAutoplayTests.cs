/*
 * Lets the built-in player win a level and then checks what it does on the reward screen that
 * follows, up to the start of the next level.
 */
using Crease.Game.Tests.Rewards;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.EndToEnd;

// The built-in player at the key chest and the big gift: it taps gifts and buttons and sits through videos.
public sealed class RewardAutoplayTests
{
    private const int LevelFrames = 16 * 60;

    /// <summary>
    /// The three stored keys open three gifts. With videos available the player goes on to nine.
    /// </summary>
    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 3)]
    public void AtTheChestItOpensGiftsWhileItHasKeysWatchesTheVideosThereAreAndGoesOn(bool ads, int opened)
    {
        using var game = new RewardGame(ads: ads, before: s => s.SetInt("KEYS1", 3));
        Autoplay.Attach(game.World);
        Assert.True(game.Host.RunUntilState(States.Keys, LevelFrames), "level 1 was not won");
        // Read after the win, so that the later comparison covers only what the chest pays.
        int diamonds = game.Data.GetDiamonds();

        Assert.True(game.Host.RunUntilState(States.Playing, 40 * 60), "the chest was not left");
        Assert.Equal(2, game.Data.GetLevel());
        Assert.Equal(opened, game.Gifts().Count(g => g.opened));
        Assert.Equal(0, game.Data.GetKeys());
        Assert.True(game.Data.GetDiamonds() > diamonds);
    }

    [Fact]
    public void ItOpensTheBigGiftWithAVideoAndPlaysTheNextLevel()
    {
        using var game = new RewardGame(ads: true, before: s => s.SetInt("LEVEL1", 2));
        Autoplay.Attach(game.World);
        Assert.True(game.Host.RunUntilState(States.BigGift, LevelFrames), "level 2 was not won");
        // Taken on arrival at the big gift, which makes the expected gain exactly REWARD_VALUE.
        int diamonds = game.Data.GetDiamonds();

        Assert.True(game.Host.RunUntilState(States.Playing, 15 * 60), "the big gift was not left");
        Assert.Equal(diamonds + UIBigGift.REWARD_VALUE, game.Data.GetDiamonds());
        Assert.Equal(3, game.Data.GetLevel());
    }
}
