/*
 * Checks the parts of the play screen that mirror the game's state: the progress bar, the level
 * label and the row of three lives. The tests change the cloth, the stored level, the obstacle or
 * the state, step the game and read the widgets, since the HUD picks up changes as frames run.
 * PlayerFixture provides an iron that can touch, drag, lift and be hit; the label needs just a
 * TestGame.
 */
using Crease.Engine;
using Crease.Engine.UI;
using Crease.Game.Tests.Ironing;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Hud;

public sealed class HudTests
{
    [Fact]
    public void TheBarFollowsTheFlattenedPartAtHalfABarASecondStaysOutsidePlayAndEmptiesAtHome()
    {
        using var f = new PlayerFixture();
        Image slider = f.Game.World.UIGame.slider;
        Map map = f.Game.Game.map!;
        Assert.Equal(0f, slider.FillAmount);

        // A boosted iron flattens what it passes over at once, so the cloth runs ahead of the bar; the bar
        // reads the flattened part that the previous frame left.
        f.TouchAndLand();
        f.Player.boost = true;
        float step = 0.5f * HeadlessHost.FrameStep;
        var fills = new List<float> { slider.FillAmount };
        var flat = new List<float> { map.Percentage() };
        // Samples bar and cloth after the same step, so that fills[i] and flat[i] belong to one
        // frame. Drag and Lift are followed by one sample by hand, which the check below counts as
        // one frame.
        void Record(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                f.Step();
                fills.Add(slider.FillAmount);
                flat.Add(map.Percentage());
            }
        }

        f.Drag(new System.Numerics.Vector2(0f, 0.64f / f.Speed));
        fills.Add(slider.FillAmount);
        flat.Add(map.Percentage());
        Record(40);
        f.Lift();
        fills.Add(slider.FillAmount);
        flat.Add(map.Percentage());
        Record(120);

        float target = map.Percentage();
        // Neither nearly empty nor nearly full, so that a bar that holds still outside play can be
        // told from one that empties or fills.
        Assert.InRange(target, 0.1f, 0.9f);
        int capped = 0;
        for (int i = 1; i < fills.Count; i++)
        {
            // The bar gains at most one step and stops at the cloth's share of the frame before.
            // With the bar at 0.20 and the cloth at 0.50 it gains a full step; once the cloth is
            // less than a step ahead, it takes the cloth's value.
            Assert.Equal(MathF.Min(fills[i - 1] + step, flat[i - 1]), fills[i], 1e-4f);
            capped += MathF.Abs(fills[i] - fills[i - 1] - step) < 1e-5f ? 1 : 0;
        }

        // Without enough frames held back by the speed, the loop above would also pass for a bar
        // that just copies the cloth.
        Assert.True(capped > 20, $"the bar was held back by its speed in {capped} frames only");
        Assert.Equal(target, slider.FillAmount, 1e-5f);

        f.Game.Set(States.WillWinning);
        f.Step(10);
        Assert.Equal(target, slider.FillAmount, 1e-5f);

        f.Game.Set(States.Home);
        f.Step();
        Assert.Equal(0f, slider.FillAmount);
    }

    [Theory]
    [InlineData(1, "Level 1")]
    [InlineData(5, "Level 5")]
    [InlineData(1234, "Level 1234")]
    public void TheLevelLabelFollowsTheStoredLevel(int level, string label)
    {
        using var game = new TestGame(before: s => s.SetInt("LEVEL1", level));
        game.Step();
        Assert.Equal(label, game.World.UIGame.tLevel.Content);
        game.Data.NextLevel();
        game.Step();
        Assert.Equal("Level " + (level + 1), game.World.UIGame.tLevel.Content);
    }

    [Fact]
    public void TheLivesRowShowsOnlyWithAnObstacleAndCountsThreeTwoOneZero()
    {
        using var f = new PlayerFixture();
        BigStars stars = f.Game.World.UIGame.bigStars!;
        // A function and not a stored array, so that each call reads the stars afresh.
        bool[] Lit() => [stars.start1.ActiveSelf, stars.start2.ActiveSelf, stars.start3.ActiveSelf];
        Assert.False(stars.SceneObject.ActiveSelf);

        SceneObject stand = f.Game.Host.Scene.CreateObject("Obstacle");
        f.Game.Game.obstacle = stand.AddComponent<Obstacle>();
        f.Step();
        Assert.True(stars.SceneObject.ActiveSelf);
        Assert.Equal([true, true, true], Lit());

        f.TouchAndLand();
        var seen = new List<int> { Lit().Count(s => s) };
        for (int i = 0; i < 3; i++)
        {
            f.Hit();
            seen.Add(Lit().Count(s => s));
            // The lit stars have to be the first ones: lit, unlit, lit counts two but starts with
            // a run of one, and fails.
            Assert.Equal(Lit().Count(s => s), Lit().TakeWhile(s => s).Count());
            f.Step(TestGame.Frames(0.6f));
        }

        Assert.Equal([3, 2, 1, 0], seen);
        Assert.Equal(States.Losing, f.Game.Game.state);

        f.Game.Game.obstacle = null;
        f.Step();
        Assert.False(stars.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheLivesRowDropsWhileTheWinIsBookedAndComesBackAfter()
    {
        using var f = new PlayerFixture();
        f.Game.Game.obstacle = f.Game.Host.Scene.CreateObject("Obstacle").AddComponent<Obstacle>();
        f.Step(2);
        var row = (RectTransform)f.Game.World.UIGame.bigStars!.Transform;
        // Read before the win, as the place the row has to return to.
        System.Numerics.Vector2 home = row.AnchoredPosition;

        f.Game.Set(States.Playing);
        f.Game.Set(States.WillWinning);
        Assert.True(f.Game.Host.RunUntilState(States.Winning, TestGame.Frames(2.5f)));
        f.Step();
        Assert.Equal(home - new System.Numerics.Vector2(0f, 260f), row.AnchoredPosition);

        // The next level builds a new obstacle draw: with one, the row is back in its place.
        Assert.True(f.Game.Host.RunUntilState(States.Home, TestGame.Frames(1f)));
        f.Game.Game.obstacle = f.Game.Host.Scene.CreateObject("Obstacle").AddComponent<Obstacle>();
        f.Step();
        Assert.True(row.SceneObject.ActiveSelf);
        // Exactly the old place, so the drop of 260 is undone and doesn't add up from level to
        // level.
        Assert.Equal(home, row.AnchoredPosition);
    }
}
