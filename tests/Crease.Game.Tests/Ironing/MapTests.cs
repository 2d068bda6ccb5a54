/*
 * Drives a cloth through whole game frames in a headless scene and checks what is left on it:
 * vertex heights, colours, normals, keys, diamonds, stars, messages and haptic pulses. A test
 * starts a game at a chosen level with Start, lays a cloth, switches the game state, places the
 * iron and steps frames, then compares the result with values it works out itself. The order
 * matters: the level is stored before the game starts, and pressing is tested only after the state
 * is set to Playing. Each test disposes its own game, so no scene state passes between them.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;
using Quazel;
using Quazel.GameUtils;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Ironing;

/// <summary>
/// Membership of a named xUnit collection keeps these tests from running in parallel with others of
/// the same collection.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class MapTests
{
    /// <summary>
    /// The comparison with this radius is strict: a vertex exactly 0.15 from the iron is not
    /// pressed.
    /// </summary>
    private const float Reach = 0.15f;
    private static readonly float Step = HeadlessHost.FrameStep;

    [Fact]
    public void SetUpDrawsWrinklesFromNoiseOnACopyOfTheMeshAndTintsCopiesOfTheClothMaterial()
    {
        using TestGame game = Start(1, out _);
        Mesh template = ClothFixture.Small();
        Map map = ClothFixture.Lay(game, template);

        Mesh mesh = ClothFixture.MeshOf(map);
        Assert.NotSame(template, mesh);
        // The template must still be flat after the cloth is laid, which shows that the wrinkles
        // were written to another mesh and that the template can be laid again.
        Assert.All(template.Vertices, v => Assert.Equal(0f, v.Y));
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vector3 v = template.Vertices[i];
            // The height is worked out from the flat template vertex, so X and Z must come through
            // unchanged and only Y may differ.
            Assert.Equal(new Vector3(v.X, ClothFixture.WrinkleHeight(v), v.Z), mesh.Vertices[i]);
            Assert.InRange(mesh.Vertices[i].Y, 0.01f, 0.06f);
        }

        Assert.Equal(0f, map.Percentage());
        Assert.All(map.originalColors, c => Assert.Equal(new Color(0f, 0f, 0f, -1f), c));
        Assert.Equal(map.originalColors, mesh.Colors);
        // Compared with a full recalculation on a clone, because wrinkling tilts the faces and
        // normals left from the flat mesh would no longer match.
        Assert.Equal(FullNormals(mesh), mesh.Normals);

        Material clothMaterial = game.World.ResourcesManager.mat;
        Material[] materials = map.GetComponent<MeshRenderer>()!.Materials;
        Assert.Equal([ClothFixture.BaseColor, ClothFixture.TrimColor], materials.Select(m => m.Color));
        // The copies keep the name and shading of the shared material but not its identity;
        // tinting the shared one would change its white, which is checked at the end.
        Assert.All(materials, m => Assert.NotSame(clothMaterial, m));
        Assert.All(materials, m => Assert.Equal((clothMaterial.Name, clothMaterial.Shading), (m.Name, m.Shading)));
        Assert.NotSame(materials[0], materials[1]);
        Assert.Equal(Color.White, clothMaterial.Color);
    }

    [Fact]
    public void PressingTakesAFifthOfEachReachedHeightPerFrameAndSnapsBelowFiveThousandthsToExactlyZero()
    {
        using TestGame game = Start(1, out _);
        // With a spacing this fine the iron reaches some vertices and misses others, which the two
        // Contains checks below confirm before anything is pressed.
        Map map = ClothFixture.Lay(game, ClothFixture.Grid(0.2f, 0.2f, 0.02f));
        game.Set(States.Playing);
        ClothFixture.IronAt(game, 0.05f, 0f);
        Vector3 iron = new(0.05f, 0f, 0f);
        Vector3[] start = (Vector3[])ClothFixture.MeshOf(map).Vertices.Clone();
        // Membership is taken once from the starting heights. It holds for the whole run: lowering
        // a vertex brings it nearer to an iron at height 0, and an unreached vertex does not move
        // at all.
        bool[] reached = Array.ConvertAll(start, v => Vector3.Distance(v, iron) < Reach);
        Assert.Contains(true, reached);
        Assert.Contains(false, reached);

        // A model of the heights runs beside the game and is compared after each frame, so a wrong
        // step shows in the frame where it happens.
        float[] expected = Array.ConvertAll(start, v => v.Y);
        bool snappedSeen = false;
        // Thirty frames leave room to spare: at four fifths per frame a height of 0.06 falls below
        // 0.005 in the twelfth.
        for (int frame = 0; frame < 30; frame++)
        {
            game.Step();
            for (int i = 0; i < expected.Length; i++)
            {
                // Reach is measured from the vertex as it stood before the frame's pressing.
                Vector3 before = start[i] with { Y = expected[i] };
                if (Vector3.Distance(before, iron) < Reach)
                {
                    // At 60 frames a second Step * 60 is 1, so a fifth goes: 0.05 becomes 0.04.
                    // The heights are compared exactly, so the order of these float operations
                    // matters too.
                    float h = expected[i] - (expected[i] * 0.2f * Step * 60f);
                    // Without the snap a height would only shrink towards zero and never get there
                    // in practice. For example 0.006 becomes 0.0048, which is below 0.005 and
                    // turns into 0.
                    expected[i] = h < 0.005f ? 0f : h;
                    // Records that a height still above zero was cut to zero, so that the test
                    // cannot pass without having exercised the snap.
                    snappedSeen |= expected[i] == 0f && h > 0f;
                }
            }

            Assert.Equal(expected, ClothFixture.Heights(map));
        }

        Assert.True(snappedSeen);
        float[] heights = ClothFixture.Heights(map);
        for (int i = 0; i < heights.Length; i++)
        {
            Assert.Equal(reached[i] ? 0f : start[i].Y, heights[i]);
        }

        // Flat vertices count for nothing, and nothing raises them once the iron has gone.
        Assert.Equal(Sum(heights), map.TotalY);
        Assert.InRange(map.Percentage(), 0.01f, 0.99f);
        // The new place is about 0.76 from the old one, so none of the pressed vertices is within
        // reach any more.
        ClothFixture.IronAt(game, 0.35f, -0.7f);
        game.Step(30);
        Assert.Equal(heights, ClothFixture.Heights(map));
    }

    /// <summary>
    /// The same reach applies as in normal pressing; the boost changes only how much height goes,
    /// which is all of it in a single frame.
    /// </summary>
    [Fact]
    public void TheBoostFlattensEveryReachedVertexInOneFrame()
    {
        using TestGame game = Start(1, out _);
        Map map = ClothFixture.Lay(game, ClothFixture.Grid(0.2f, 0.2f, 0.02f));
        game.Set(States.Playing);
        ClothFixture.IronAt(game, 0f, 0.05f);
        float[] before = ClothFixture.Heights(map);
        Vector3[] positions = ClothFixture.MeshOf(map).Vertices;
        // Worked out before the step, since pressing changes the heights that the distance depends
        // on.
        bool[] reached = Array.ConvertAll(positions, v => Vector3.Distance(v, new Vector3(0f, 0f, 0.05f)) < Reach);

        game.World.Player.boost = true;
        game.Step();

        float[] after = ClothFixture.Heights(map);
        for (int i = 0; i < after.Length; i++)
        {
            Assert.Equal(reached[i] ? 0f : before[i], after[i]);
        }
    }

    [Fact]
    public void TheLiftedIronPressesNothing()
    {
        using TestGame game = Start(1, out _);
        Map map = ClothFixture.Lay(game, ClothFixture.Small());
        game.Set(States.Playing);
        float[] before = ClothFixture.Heights(map);

        // Lifted right over the middle of the cloth: every vertex lies at least 0.19 below the iron.
        ClothFixture.IronAt(game, 0f, 0f, y: 0.25f);
        // Two seconds at 60 frames a second, far more than the twelve frames in which a lowered
        // iron flattens a height of 0.06.
        game.Step(120);

        Assert.Equal(before, ClothFixture.Heights(map));
        Assert.Equal(0f, map.Percentage());
        // Play is still on, so the heights stayed because of the lift and not because pressing had
        // ended with the state.
        Assert.Equal(States.Playing, game.Game.state);
    }

    /// <summary>
    /// The share taken is 0.2 * 60 * time, or 12 times the frame time, so these times give 1, 1.2,
    /// 3 and 24. At 0.1 s a height of 0.05 would come out as 0.05 - 0.06 = -0.01, which the limit
    /// of 0.005 turns into exactly 0.
    /// </summary>
    [Theory]
    [InlineData(1f / 12f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(2f)]
    public void ALongFrameTakesReachedVerticesToZeroAndNeverBelow(float frameTime)
    {
        using TestGame game = Start(1, out _);
        Map map = ClothFixture.Lay(game, ClothFixture.Small());
        game.Set(States.Playing);
        ClothFixture.IronAt(game, 0f, 0f);

        // Steps the scene directly, because the frame time is the thing varied here.
        game.Host.Scene.Step(frameTime);

        Assert.All(ClothFixture.Heights(map), h => Assert.Equal(0f, h));
        Assert.True(map.Percentage() >= 1f);
    }

    /// <summary>
    /// Level 4 is even and not a multiple of five, so a key blocks the win; level 5 is a bonus
    /// level, where the visible diamond does. The two also lead to different states after the win.
    /// </summary>
    [Theory]
    [InlineData(4, States.WillWinning)]
    [InlineData(5, States.DiamondCounter)]
    public void AFlatClothWaitsForItsKeyOrVisibleDiamondThenWinsAtTheNextCheckWithOneHeavyPulse(int level, States won)
    {
        using TestGame game = Start(level, out RecordingHaptics haptics);
        Map map = ClothFixture.Lay(game, ClothFixture.Small());
        SceneObject blocker = level % 5 == 0
            ? map.GetDiamonds().Single(d => d.index == -1).SceneObject
            : map.GetComponentInChildren<Key>()!.SceneObject;

        // Out of the iron's reach, so that only this test takes it.
        blocker.Transform.Position = new Vector3(0.35f, 0f, 0.45f);
        game.Set(States.Playing);
        ClothFixture.IronAt(game, 0f, 0f);

        Assert.True(game.Host.RunUntil(() => map.Percentage() >= 1f, 60));
        // A full second on a flat cloth gives the win check ample time to run, so staying in
        // Playing means that the blocker held it back.
        game.Step(TestGame.Frames(1f));
        Assert.Equal(States.Playing, game.Game.state);
        Assert.Equal(level % 5 == 0, map.IsDiamondsAvaiable());
        Assert.Equal(level % 5 != 0, map.IsKeysAvaiable());

        // Taken: the object is gone at the end of the next frame, and the following check wins.
        haptics.Pulses.Clear();
        blocker.Destroy();
        game.Step();
        Assert.False(map.IsDiamondsAvaiable() || map.IsKeysAvaiable());
        int frames = 0;
        // The cap of ten ends the loop if the win never comes, and the state check below then
        // reports it.
        while (game.Game.state == States.Playing && frames < 10)
        {
            game.Step();
            frames++;
        }

        Assert.Equal(won, game.Game.state);
        // The win comes at a check at most 0.1 s later, not in the frame that removed the blocker,
        // hence at least one more frame.
        Assert.InRange(frames, 1, TestGame.Frames(0.1f));
        // Another second shows that the win is not handled again, which would add a second pulse.
        game.Step(TestGame.Frames(1f));
        Assert.Equal([HapticType.HeavyImpact], haptics.Pulses);
    }

    /// <summary>
    /// Availability follows the renderer's enabled flag, while GetDiamonds returns hidden ones as
    /// well. Hiding the centre diamond therefore empties the cloth in this sense, and showing
    /// another one fills it again.
    /// </summary>
    [Fact]
    public void OnlyVisibleDiamondsCountAsLeftOnTheCloth()
    {
        using TestGame game = Start(5, out _);
        Map map = ClothFixture.Lay(game, ClothFixture.Small());
        Diamond[] diamonds = map.GetDiamonds();
        Assert.True(diamonds.Length > 1);
        Diamond centre = diamonds.Single(d => d.index == -1);
        Assert.True(map.IsDiamondsAvaiable());

        centre.rend!.Enabled = false;
        Assert.False(map.IsDiamondsAvaiable());
        Assert.Equal(diamonds.Length, map.GetDiamonds().Length);

        diamonds[^1].rend!.Enabled = true;
        Assert.True(map.IsDiamondsAvaiable());
    }

    /// <summary>
    /// A key lies there when it is forced, or when the level is even and not a multiple of five: 12
    /// has one, 10 does not. Diamonds depend on the multiple of five alone, so a forced key on
    /// level 5 lies beside them.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, false)]
    [InlineData(2, false, true, false)]
    [InlineData(3, false, false, false)]
    [InlineData(4, false, true, false)]
    [InlineData(5, false, false, true)]
    [InlineData(10, false, false, true)]
    [InlineData(12, false, true, false)]
    [InlineData(15, false, false, true)]
    [InlineData(20, false, false, true)]
    [InlineData(3, true, true, false)]
    [InlineData(5, true, true, true)]
    [InlineData(10, true, true, true)]
    public void KeysLieOnEvenLevelsButBonusOnesAndDiamondsOnBonusLevels(int level, bool forceKey, bool key, bool diamonds)
    {
        using TestGame game = Start(level, out _);
        // Must be set before the cloth is laid, because the key is looked for right after that
        // with no frame in between.
        game.Debug.FORCE_KEY = forceKey;
        Map map = ClothFixture.Lay(game, ClothFixture.Small());

        Assert.Equal(key, map.IsKeysAvaiable());
        Assert.Equal(key ? 1 : 0, map.GetComponentsInChildren<Key>().Length);
        Assert.Equal(diamonds, map.GetDiamonds().Length > 0);
        Assert.Equal(diamonds, map.IsDiamondsAvaiable());
        Assert.Equal(diamonds, game.World.UIGame.diamondPickedContainer.ActiveSelf);
        if (map.GetComponentInChildren<Key>() is { } k)
        {
            Assert.Same(game.Game, k.game);
            Assert.Same(map.Transform, k.Transform.Parent);
            Vector3 p = k.Transform.Position;
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.X, -0.38f, 0.38f);
            Assert.InRange(p.Z, -0.5f, 0.5f);
        }
    }

    [Fact]
    public void KeysAreDrawnOverTheWholeArea()
    {
        List<Vector3> spots = [];
        // Fixed seeds make the draw repeatable, so the spread checked below cannot fail by chance
        // from run to run.
        for (int seed = 1; seed <= 24; seed++)
        {
            using TestGame game = Start(2, out _, seed);
            Map map = ClothFixture.Lay(game, ClothFixture.Small());
            spots.Add(map.GetComponentInChildren<Key>()!.Transform.Position);
        }

        Assert.All(spots, p => Assert.True(MathF.Abs(p.X) <= 0.38f && MathF.Abs(p.Z) <= 0.5f && p.Y == 0f));
        // Being inside the area is not enough, as a key fixed at the centre would pass that. Spots
        // near both edges on each axis show that the full width and depth are used.
        Assert.True(spots.Min(p => p.X) < -0.25f && spots.Max(p => p.X) > 0.25f);
        Assert.True(spots.Min(p => p.Z) < -0.35f && spots.Max(p => p.Z) > 0.35f);
    }

    [Fact]
    public void ABonusClothHidesADiamondUnderTheFirstVertexOfEachNeighbourhoodAndShowsTheCentreOne()
    {
        using TestGame game = Start(10, out _);
        Mesh template = ClothFixture.Grid(0.2f, 0.3f, 0.01f);
        Map map = ClothFixture.Lay(game, template);

        // The rule in its plainest form: vertices in index order, each kept unless a diamond lies within 0.07.
        List<Vector3> placed = [Vector3.Zero];
        List<int> expected = [-1];
        for (int i = 0; i < template.VertexCount; i++)
        {
            Vector3 v = template.Vertices[i];
            // The result depends on the order, since each diamond placed rules out later vertices
            // around it. A vertex at exactly the minimum distance is kept.
            if (placed.All(p => Vector3.Distance(p, v) >= Diamond.DISTANCE))
            {
                placed.Add(v);
                expected.Add(i);
            }
        }

        Diamond[] diamonds = map.GetDiamonds();
        Assert.Equal(expected, diamonds.Select(d => d.index));
        // The positions are those of the flat template, so the diamonds lie at height 0 beneath
        // the wrinkles.
        Assert.Equal(placed, diamonds.Select(d => d.Transform.Position));
        Mesh mesh = ClothFixture.MeshOf(map);
        Assert.All(diamonds, d => Assert.Same(mesh, d.mesh));
        Assert.All(diamonds, d => Assert.Same(game.Game, d.game));
        Assert.All(diamonds, d => Assert.Same(map.Transform, d.Transform.Parent));
        Assert.All(diamonds, d => Assert.Equal(d.index == -1, d.rend!.Enabled));

        // The centre diamond grows to twice its size.
        game.Step(TestGame.Frames(0.4f));
        Assert.Equal(new Vector3(2f), diamonds[0].Transform.LocalScale);
    }

    [Fact]
    public void HomeHoldsTheStarsAtThreeEveryFrame()
    {
        using TestGame game = Start(1, out _);
        BigStars stars = game.World.UIGame.bigStars!;
        // Reads the three objects anew at each call, so the same helper serves before and after a
        // step.
        bool[] Shown() => [stars.start1.ActiveSelf, stars.start2.ActiveSelf, stars.start3.ActiveSelf];

        stars.SetNbStars(1);
        // Checked before any frame runs, to show that SetNbStars did take effect and that the next
        // frame at Home is what overrides it.
        Assert.Equal([true, false, false], Shown());
        game.Step();
        Assert.Equal([true, true, true], Shown());

        game.Set(States.Playing);
        stars.SetNbStars(1);
        game.Step(10);
        Assert.Equal([true, false, false], Shown());
    }

    [Fact]
    public void LosingFliesTheWrinkledClothToTheCameraOnceAndWritesNoMessage()
    {
        using TestGame game = Start(1, out _);
        Map map = ClothFixture.Lay(game, ClothFixture.Small());
        game.Set(States.Playing);
        float[] wrinkled = ClothFixture.Heights(map);
        // Taken before the exit starts: the cloth should end 1.75 along Z from the camera.
        Vector3 target = game.World.Cam.cam.Transform.Position + new Vector3(0f, 0f, 1.75f);

        game.Set(States.Losing);
        game.Step();
        // After the first frame the cloth has not begun to turn; the flight fills the half second
        // that follows.
        Assert.Equal(Quaternion.Identity, map.Transform.Rotation);
        game.Step(TestGame.Frames(0.5f));

        AssertStandsAt(map, target);
        Assert.Equal(wrinkled, ClothFixture.Heights(map));
        Assert.Equal("", game.World.UIWinning.tMessage!.Content);

        // Moved away, it stays: the exit runs once.
        map.Transform.Position = Vector3.Zero;
        game.Step(TestGame.Frames(1f));
        Assert.Equal(Vector3.Zero, map.Transform.Position);
    }

    [Fact]
    public void WinningFlattensTheClothBeforeItTurnsAndSaysPerfect()
    {
        using TestGame game = Start(1, out _);
        Map map = ClothFixture.Lay(game, ClothFixture.Small());
        game.Set(States.Playing);
        Quaternion lying = map.Transform.Rotation;

        game.Set(States.WillWinning);
        game.Step();

        Mesh mesh = ClothFixture.MeshOf(map);
        // Flattening is complete after one frame, while the rotation is still the one it lay with,
        // so the cloth is smooth before the camera sees it upright.
        Assert.All(mesh.Vertices, v => Assert.Equal(0f, v.Y));
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(lying, map.Transform.Rotation);
        Assert.Equal("Perfect !!!", game.World.UIWinning.tMessage!.Content);

        game.Step();
        Assert.NotEqual(lying, map.Transform.Rotation);
        // One frame of the flight has been stepped just above, so one fewer is needed to fill the
        // half second.
        game.Step(TestGame.Frames(0.5f) - 1);
        AssertStandsAt(map, game.World.Cam.cam.Transform.Position + new Vector3(0f, 0f, 1.75f));
    }

    // The burn share S / (10 n − 4) over the 121 vertices of the small cloth: 1206 in the denominator.
    [Theory]
    [InlineData(0f, "Perfect !!!")]
    [InlineData(0.03f, "Very Good!")]
    [InlineData(0.07f, "Good")]
    [InlineData(0.12f, "Done")]
    [InlineData(0.2f, null)]
    public void TheWinMessageFollowsTheBurnShareAndTooMuchScorchLosesTheLevel(float share, string? message)
    {
        using TestGame game = Start(1, out _);
        Map map = ClothFixture.Lay(game, ClothFixture.Small());
        IReadOnlyList<Burn> burns = map.VertexBurns;
        Assert.Equal(121, burns.Count);
        foreach (Burn burn in burns)
        {
            // Spreads the share evenly: for 0.03 each burn lies 0.03 * 1206 / 121, or about 0.299,
            // above MIN_BURN. The 121 of them add up to 36.18, which is 0.03 of 1206.
            burn.burn = Burn.MIN_BURN + (share * 1206f / burns.Count);
        }

        game.Set(States.Playing);
        // No frame runs between writing the burns and this state, so the verdict in the next step
        // sees exactly the values set above.
        game.Set(States.WillWinning);
        game.Step();

        BigStars stars = game.World.UIGame.bigStars!;
        // A null message marks the case where the scorch is too great: the state goes from
        // WillWinning to Losing within the one frame, and the stars go out.
        if (message is null)
        {
            Assert.Equal(States.Losing, game.Game.state);
            Assert.Equal("", game.World.UIWinning.tMessage!.Content);
            Assert.False(stars.start1.ActiveSelf || stars.start2.ActiveSelf || stars.start3.ActiveSelf);
        }
        else
        {
            Assert.Equal(States.WillWinning, game.Game.state);
            Assert.Equal(message, game.World.UIWinning.tMessage!.Content);
        }
    }

    [Fact]
    public void EachHalfUnitOfPressedHeightAsksForALightPulse()
    {
        using TestGame game = Start(1, out RecordingHaptics haptics);
        Map map = ClothFixture.Lay(game, ClothFixture.Small());
        game.Set(States.Playing);
        float total = map.TotalY;
        // A precondition of the counts below: the first frame must press enough for one pulse but
        // not for two.
        Assert.InRange(total * 0.2f, 0.5f, 1f);

        // One frame presses a fifth of the cloth's height, between a half and a full unit: one pulse, the rest
        // carried over.
        ClothFixture.IronAt(game, 0f, 0f);
        game.Step();
        Assert.Equal([HapticType.LightImpact], haptics.Pulses);
        // Say the heights total 4.5: the first frame presses 0.9, which pays for one pulse of 0.5
        // and carries 0.4 over.
        Assert.Equal(total - map.TotalY - 0.5f, map.VibrateY, 4);

        // Lifted for a while, then one more frame whose pressed height and the carry-over pass a full unit: two
        // pulses asked for in the same frame, of which the haptics wrapper plays the first.
        ClothFixture.IronAt(game, 0f, 0f, y: 0.25f);
        game.Step(6);
        float carried = map.VibrateY;
        float before = map.TotalY;
        ClothFixture.IronAt(game, 0f, 0f);
        game.Step();
        float pressed = before - map.TotalY;
        // Continuing that example, the second frame presses a fifth of the remaining 3.6, or 0.72.
        // With the 0.4 carried that makes 1.12, enough for two pulses with 0.12 left.
        Assert.InRange(carried + pressed, 1f, 1.5f);
        Assert.Equal(carried + pressed - 1f, map.VibrateY, 4);
        Assert.Equal([HapticType.LightImpact, HapticType.LightImpact], haptics.Pulses);
    }

    [Fact]
    public void PressingFramesAllocateNothingOnceTheClothIsSetUp()
    {
        using TestGame game = Start(1, out RecordingHaptics haptics);
        Map map = ClothFixture.Lay(game, ClothFixture.Grid(0.38f, 0.8f, 0.01f));
        game.Set(States.Playing);
        // Kept outside the helper so that the second sweep goes on along the path where the first
        // one stopped.
        int frame = 0;
        void Sweep(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                float t = frame * 0.05f;
                // The two axes swing at different rates, so the iron wanders over the cloth
                // instead of retracing one line.
                ClothFixture.IronAt(game, 0.3f * MathF.Sin(t), 0.7f * MathF.Cos(0.37f * t));
                game.Step();
            }
        }

        // Warm-up frames, so that allocations made on first use fall before the measured stretch.
        Sweep(60);
        // The counter belongs to the calling thread: work on other threads neither disturbs the
        // figure nor shows up in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Whole frames are measured: a per-frame allocation anywhere in the playing scene shows here.
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 240 playing frames");
        Assert.Equal(States.Playing, game.Game.state);
        // Shows that the measured frames did real pressing and that the cloth was not finished,
        // which would have ended play.
        Assert.InRange(map.Percentage(), 0.2f, 0.99f);
        Assert.NotEmpty(haptics.Pulses);
    }

    /// <summary>
    /// Stores the level before the game starts and registers the haptics before the first frame, so
    /// both are in place when the scene begins to run. The caller must dispose the game.
    /// </summary>
    internal static TestGame Start(int level, out RecordingHaptics haptics, int seed = 1)
    {
        var game = new TestGame(seed: seed, before: store => store.SetInt("LEVEL1", level));
        haptics = new RecordingHaptics();
        game.Host.Scene.SetService<IHaptics>(haptics);
        game.Step();
        return game;
    }

    /// <summary>
    /// Recalculates on a clone, so the mesh under test keeps the normals it is being compared for.
    /// </summary>
    internal static Vector3[] FullNormals(Mesh mesh)
    {
        Mesh copy = mesh.Clone();
        copy.RecalculateNormals();
        return copy.Normals;
    }

    /// <summary>
    /// Adds in index order, since the total is compared with TotalY exactly and float sums depend
    /// on the order.
    /// </summary>
    private static float Sum(float[] heights)
    {
        float total = 0f;
        foreach (float h in heights)
        {
            if (h > 0f)
            {
                total += h;
            }
        }

        return total;
    }

    private static void AssertStandsAt(Map map, Vector3 position)
    {
        Assert.True(Vector3.Distance(position, map.Transform.Position) < 1e-4f, $"at {map.Transform.Position}, not {position}");
        // A quaternion and its negative describe the same rotation, hence the absolute value. The
        // limit of 0.99999 allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(Rotations.Euler(new Vector3(-90f, 0f, 0f)), map.Transform.Rotation)) > 0.99999f);
    }
}
