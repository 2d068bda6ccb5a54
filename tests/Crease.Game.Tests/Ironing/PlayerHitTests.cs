/*
 * Checks what a contact with an obstacle does to the player: a life lost, stars put out, a time of
 * protection in which the iron blinks, and the loss at the third hit. The tests drive the game
 * through PlayerFixture, whose calls each run frames of their own, so the frame counts here
 * include the one inside Hit. Sampling the iron's visibility and the protection once per frame
 * turns their timing into lists of indices that can be compared exactly.
 */
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Ironing;

public sealed class PlayerHitTests
{
    [Fact]
    public void AHitCostsALifeShowsTheLivesLeftAndBlinksTheIronForTheProtectedTime()
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        f.Hit();
        Assert.Equal(2, f.Player.Life);
        Assert.True(f.Player.IsProtected);
        Assert.Equal([true, true, false], Stars(f));

        // Hidden at once, then each step 0.1875 s after the last: at 60 frames a second a step waits for the
        // first frame at or after that, 12 frames later.
        var shown = new List<bool>();
        var guarded = new List<bool>();
        for (int i = 0; i < 40; i++)
        {
            // Sampled before the step, so index 0 is the state right after the hit.
            shown.Add(f.IronShown());
            guarded.Add(f.Player.IsProtected);
            f.Step();
        }

        Assert.Equal([0, 12, 24, 36], Changes(shown));
        Assert.Equal([false, true, false, true], Array.ConvertAll(Changes(shown), i => shown[i]));
        // Protection ends in the same frame as the last blink step, when the iron is shown again:
        // three waits of 12 frames.
        Assert.Equal([0, 36], Changes(guarded));
    }

    [Fact]
    public void ASecondContactWithinTheProtectedTimeIsIgnoredAndCountsOnceItIsOver()
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        f.Hit();
        f.Step(10);
        f.Hit();
        Assert.Equal(2, f.Player.Life);

        // 34 frames (0.5667 s) after the hit: the last blink step is due 2 frames later.
        f.Step(22);
        f.Hit();
        Assert.True(f.Player.IsProtected);
        Assert.Equal(2, f.Player.Life);

        f.Step(2);
        Assert.False(f.Player.IsProtected);
        Assert.True(f.IronShown());
        f.Hit();
        Assert.Equal(1, f.Player.Life);
        Assert.Equal([true, false, false], Stars(f));
    }

    [Fact]
    public void TheThirdHitEmptiesTheStarsAndLosesAtOnceWithoutBlinking()
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        for (int i = 0; i < 2; i++)
        {
            f.Hit();
            // At 60 frames a second 0.6 s is 36 frames, the length of the protection, so the next
            // hit counts.
            f.Step(TestGame.Frames(0.6f));
        }

        f.Hit();
        Assert.Equal(0, f.Player.Life);
        Assert.Equal([false, false, false], Stars(f));
        Assert.Equal(States.Losing, f.Game.Game.state);
        for (int i = 0; i < 40; i++)
        {
            Assert.True(f.IronShown());
            Assert.True(f.Player.IsProtected);
            f.Step();
        }

        // Protection lasts until the iron is reset at the next Home.
        Assert.True(f.Game.Host.RunUntilState(States.Home, 300));
        Assert.False(f.Player.IsProtected);
        Assert.Equal(3, f.Player.Life);
    }

    /// <summary>
    /// Hits count on a landed iron and while it is being lifted, but not while it lands or hangs at
    /// full height.
    /// </summary>
    [Fact]
    public void AHitDuringTheLiftCountsButNotOnTheLiftedIronNorWhileItLands()
    {
        using var f = new PlayerFixture();
        f.Touch();
        f.Step(2);
        f.Hit();
        Assert.Equal(3, f.Player.Life);

        // Lets the landing finish, as the lift tested next must start from the cloth.
        f.Step(PlayerFixture.AnimationFrames);
        f.Lift();
        f.Step(2);
        Assert.InRange(f.Height, 0.01f, 0.24f);
        f.Hit();
        Assert.Equal(2, f.Player.Life);

        f.Step(TestGame.Frames(0.6f));
        Assert.False(f.Player.IsDown());
        Assert.False(f.Player.IsProtected);
        f.Hit();
        Assert.Equal(2, f.Player.Life);
    }

    [Theory]
    [InlineData("Key")]
    [InlineData("Untagged")]
    public void OnlyObstaclesHurt(string tag)
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        f.Hit(tag);
        Assert.Equal(3, f.Player.Life);
        Assert.False(f.Player.IsProtected);
    }

    [Fact]
    public void OutsidePlayHitsDoNotCount()
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        f.Game.Set(States.WillWinning);
        // The iron is down and unprotected here, so only the state can keep this hit from
        // counting.
        f.Hit();
        Assert.Equal(3, f.Player.Life);
    }

    private static bool[] Stars(PlayerFixture f)
    {
        Quazel.BigStars stars = f.Game.World.UIGame.bigStars!;
        return [stars.start1.ActiveSelf, stars.start2.ActiveSelf, stars.start3.ActiveSelf];
    }

    // The indices at which a sampled flag takes a new value, the first sample included.
    private static int[] Changes(List<bool> samples)
    {
        // Index 0 stands for the first sample, so the list is never empty: false, false, true,
        // true gives 0 and 2.
        var changes = new List<int> { 0 };
        for (int i = 1; i < samples.Count; i++)
        {
            if (samples[i] != samples[i - 1])
            {
                changes.Add(i);
            }
        }

        return [.. changes];
    }
}
