/*
 * Checks how a cloth vertex collects burn and how that is painted into the vertex colours. Touch
 * adds to the level while the switch is on, and Paint turns the level into an alpha or, once burnt
 * through, into a full colour that depends on the game's state. The first tests use a lone Burn
 * and a small colour array; the last one irons a real cloth and follows one vertex from flat to
 * burnt through and on to the lose screen.
 */
using System.Numerics;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Ironing;

/// <summary>
/// BURN_ACTIVE is static and so shared by all games in the process. Tests of one collection don't
/// run in parallel with each other, which keeps them from seeing one another's setting.
/// </summary>
[Collection(ScorchSwitch.Name)]
public sealed class BurnTests
{
    /// <summary>
    /// Three different channels and an alpha that none of the cases expects, so that a change to
    /// any of them shows.
    /// </summary>
    private static readonly Color Unpainted = new(0.2f, 0.4f, 0.6f, 0.5f);

    [Fact]
    public void SwitchedOffBurnsNeverGrowPaintNoMarkAndCountForNothing()
    {
        using TestGame game = MapTests.Start(1, out _);
        Assert.False(Burn.BURN_ACTIVE);
        var burn = new Burn { game = game.Game, i = 1 };

        burn.Touch(150f);
        burn.Touch(Burn.MAX_BURN);

        Assert.Equal(0f, burn.burn);
        Assert.Equal(0f, burn.GetBurn());
        Color[] colors = [Unpainted, Unpainted, Unpainted];
        burn.Paint(colors);
        // Paint writes to the entry at the burn's own index i and leaves its neighbours alone; an
        // alpha of -1 means no mark.
        Assert.Equal([Unpainted, Unpainted.WithAlpha(-1f), Unpainted], colors);
    }

    [Fact]
    public void SwitchedOnBurnsAddUpToTheCap()
    {
        using TestGame game = MapTests.Start(1, out _);
        Burn.BURN_ACTIVE = true;
        try
        {
            var burn = new Burn { game = game.Game };
            burn.Touch(2.5f);
            burn.Touch(1.25f);
            Assert.Equal(3.75f, burn.burn);
            burn.Touch(100f);
            Assert.Equal(Burn.MAX_BURN, burn.burn);
            burn.Touch(1f);
            Assert.Equal(Burn.MAX_BURN, burn.burn);
        }
        finally
        {
            // Must be reset even when an assertion fails, as other tests rely on the switch being
            // off.
            Burn.BURN_ACTIVE = false;
        }
    }

    // Up to 4 no mark; above it the alpha rises from 0.3 to 1 and the colour stays; at 10 burnt through.
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(4f, -1f, 0f)]
    [InlineData(4.6f, 0.37f, 0.6f)]
    [InlineData(7f, 0.65f, 3f)]
    [InlineData(9.4f, 0.93f, 5.4f)]
    public void BelowBurntThroughOnlyTheAlphaIsPainted(float level, float alpha, float beyond)
    {
        using TestGame game = MapTests.Start(1, out _);
        var burn = new Burn { game = game.Game, i = 0, burn = level };
        Color[] colors = [Unpainted];

        burn.Paint(colors);

        Assert.Equal(Unpainted.WithAlpha(0f), colors[0].WithAlpha(0f));
        // The alpha is 0.3 plus 0.7 times the share of the way from 4 to 10: at 7 that is 3 of 6,
        // so 0.3 + 0.35 = 0.65.
        Assert.Equal(alpha, colors[0].a, 5);
        Assert.Equal(beyond, burn.GetBurn(), 5);
        // Up to the threshold Paint uses -1 instead of the percentage, so the two are compared
        // above it.
        if (level > Burn.MIN_BURN)
        {
            Assert.Equal(alpha, burn.GetPercentage(), 5);
        }
    }

    [Fact]
    public void ABurntThroughVertexIsWhiteInPlayAndTheBackgroundElsewhere()
    {
        using TestGame game = MapTests.Start(1, out _);
        var burn = new Burn { game = game.Game, i = 0, burn = Burn.MAX_BURN };
        Color background = game.World.Cam.cam.BackgroundColor;
        // If the background were white, the two cases below could not be told apart.
        Assert.NotEqual(Color.White, background);
        Color[] colors = [Unpainted];

        burn.Paint(colors);
        Assert.Equal(background.WithAlpha(1f), colors[0]);
        Assert.Equal(6f, burn.GetBurn());
        Assert.Equal(1f, burn.GetPercentage());

        // The same burn painted again gives another colour, because Paint looks at the game's
        // state at the time of the call.
        game.Set(States.Playing);
        burn.Paint(colors);
        Assert.Equal(Color.White, colors[0]);
    }

    [Fact]
    public void OnTheClothTheVertexUnderTheIronBurnsThroughOnceFlatAndShowsTheBackgroundOnTheLoseScreen()
    {
        Burn.BURN_ACTIVE = true;
        try
        {
            using TestGame game = MapTests.Start(1, out _);
            // Wider than the iron's reach, so that it is not won under the iron.
            Map map = ClothFixture.Lay(game, ClothFixture.Grid(0.3f, 0.3f, 0.02f));
            Mesh mesh = ClothFixture.MeshOf(map);
            // The vertex at the origin, right where the iron is put down.
            int centre = Array.FindIndex(mesh.Vertices, v => MathF.Abs(v.X) < 1e-6f && MathF.Abs(v.Z) < 1e-6f);
            Burn burn = map.VertexBurns[centre];
            game.Set(States.Playing);
            ClothFixture.IronAt(game, 0f, 0f);

            // It burns from the frame it lies flat, by 0.15 × frame time / its distance to the iron before that
            // frame's pressing (at least 0.001): then 2.5 a frame right under the iron, up to 10.
            float expected = 0f;
            int frames = 0;
            while (burn.burn < Burn.MAX_BURN && frames++ < 60)
            {
                // The height has to be read before the step, since the burn goes by the distance
                // before this frame's pressing; afterwards it would be 0.
                float before = mesh.Vertices[centre].Y;
                game.Step();
                float distance = new Vector3(mesh.Vertices[centre].X, before, mesh.Vertices[centre].Z).Length();
                if (mesh.Vertices[centre].Y == 0f)
                {
                    // In the first flat frame the distance is still the old height, so it adds
                    // less than the 2.5 of the later frames, where the minimum of 0.001 applies.
                    expected = MathF.Min(expected + (HeadlessHost.FrameStep / MathF.Max(distance, 0.001f) * Player.DISTANCE_IRON), Burn.MAX_BURN);
                }

                Assert.Equal(expected, burn.burn);
                Color painted = mesh.Colors[centre];
                if (expected >= Burn.MAX_BURN)
                {
                    Assert.Equal(Color.White, painted);
                }
                else
                {
                    Assert.Equal(expected > Burn.MIN_BURN ? burn.GetPercentage() : -1f, painted.a);
                }
            }

            Assert.Equal(Burn.MAX_BURN, burn.burn);
            // More ironing must neither push the level past the cap nor end the level.
            game.Step(10);
            Assert.Equal(Burn.MAX_BURN, burn.burn);
            Assert.Equal(States.Playing, game.Game.state);

            game.Set(States.Losing);
            game.Step();
            // A copy, so that a later repaint of the mesh's own array could not change what it is
            // compared with.
            Color[] frozen = (Color[])mesh.Colors.Clone();
            Assert.Equal(game.World.Cam.cam.BackgroundColor.WithAlpha(1f), frozen[centre]);
            game.Step(TestGame.Frames(0.5f));
            Assert.Equal(frozen, mesh.Colors);
        }
        finally
        {
            Burn.BURN_ACTIVE = false;
        }
    }
}
