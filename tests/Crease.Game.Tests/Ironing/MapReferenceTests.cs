/*
 * Plays one scripted iron path over a cloth in the game and over PlainCloth, and compares the two
 * after each frame. Path yields the iron's position, the boost and the frame time; the test puts
 * them on the player, steps the scene and then calls Press with the same player and the scene's
 * clock. PlainCloth starts from copies of the laid cloth and carries its own vertices, burns and
 * vibration from frame to frame, so one missed frame would spoil all later ones. The dirty ranges
 * are taken each frame, which also clears them for the next.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;
using Crease.Engine.Timing;
using Quazel;
using Quazel.GameUtils;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Ironing;

// The map presses only what the iron can reach; the plain loop below presses every vertex of the cloth in
// index order, exactly as the rules read. Fed the same iron path, both must agree to the last bit.
[Collection(ScorchSwitch.Name)]
public sealed class MapReferenceTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PressingAgreesWithThePlainLoopOverEveryVertex(bool scorching)
    {
        // The switch is static and outlives the test, so the finally block turns it off even when
        // an assertion fails. The shared collection keeps xUnit from running its other tests at
        // the same time.
        Burn.BURN_ACTIVE = scorching;
        try
        {
            using TestGame game = MapTests.Start(1, out RecordingHaptics haptics);

            // About 20,000 vertices, laid slightly off, turned, tilted and stretched so that the reach is
            // measured in world space and a vertex's height moves it sideways.
            Mesh template = ClothFixture.Grid(0.38f, 0.8f, 0.008f);
            // The grid takes half sizes: 0.76 / 0.008 + 1 = 96 by 1.6 / 0.008 + 1 = 201 vertices,
            // 19,296 in all.
            Assert.InRange(template.VertexCount, 19_000, 20_000);
            Map map = ClothFixture.Lay(game, template, new Vector3(0.03f, 0f, -0.02f), Rotations.Euler(new Vector3(4f, 10f, 0f)), new Vector3(1.05f, 1f, 0.95f));
            game.Set(States.Playing);
            Mesh mesh = ClothFixture.MeshOf(map);
            Player player = game.World.Player;
            // Made before the first pressing step, because the plain cloth takes its starting
            // total from these vertices.
            var plain = new PlainCloth(game.Game, mesh.Vertices, map.originalColors);
            // Clears what laying the cloth marked as changed; otherwise the first frame would
            // report it along with the pressing.
            foreach (MeshBuffer buffer in Enum.GetValues<MeshBuffer>())
            {
                mesh.TakeDirtyRange(buffer);
            }

            int frame = 0;
            foreach ((Vector3 iron, bool boost, float time) in Path())
            {
                player.Transform.Position = iron;
                player.boost = boost;
                game.Host.Scene.Step(time);
                // The time comes from the clock after the step, not from the path, so both sides
                // press with the time the scene counted.
                Clock clock = game.Host.Scene.Clock;
                plain.Press(map.Transform, player, clock.DeltaTime, clock.Time);
                string at = $"frame {frame++}, iron at {iron}";

                AssertSame(plain.Vertices, mesh.Vertices, "positions", at);
                AssertSame(MapTests.FullNormals(mesh), mesh.Normals, "normals", at);
                AssertSame(plain.Colors, mesh.Colors, "colours", at);
                Assert.True(plain.Burns.Select(b => b.burn).SequenceEqual(map.VertexBurns.Select(b => b.burn)), "burns differ at " + at);
                Assert.Equal(plain.TotalY, map.TotalY);
                Assert.Equal(plain.Percentage, map.Percentage());
                Assert.Equal(plain.VibrateY, map.VibrateY);
                Assert.Equal(plain.PulsesPlayed, haptics.Count(HapticType.LightImpact));

                // Only what changed is marked for upload.
                Assert.Equal(plain.ChangedPositions, mesh.TakeDirtyRange(MeshBuffer.Positions));
                Assert.Equal(plain.ChangedColors, mesh.TakeDirtyRange(MeshBuffer.Colors));
                DirtyRange normals = mesh.TakeDirtyRange(MeshBuffer.Normals);
                // A height change alters normals, so the two ranges must be empty together. The
                // normals may reach further, since a moved vertex also changes its neighbours'
                // normals, which lie about a row away in index order.
                Assert.Equal(plain.ChangedPositions.IsEmpty, normals.IsEmpty);
                Assert.True(normals.IsEmpty || normals.Count < plain.ChangedPositions.Count + 400, $"normals {normals} for positions {plain.ChangedPositions} at {at}");
            }

            // The path did what it is meant to: pressed, snapped, pulsed and (switched on) scorched, without
            // finishing the cloth.
            Assert.Equal(States.Playing, game.Game.state);
            Assert.InRange(map.Percentage(), 0.2f, 0.95f);
            Assert.Contains(mesh.Vertices, v => v.Y == 0f);
            Assert.True(haptics.Count(HapticType.LightImpact) > 3);
            // With the switch off no vertex may burn fully or partly; with it on the path must
            // produce both, so that full and partial scorch colours are compared.
            Assert.Equal(scorching, plain.Burns.Any(b => b.burn >= Burn.MAX_BURN));
            Assert.Equal(scorching, plain.Burns.Any(b => b.burn > Burn.MIN_BURN && b.burn < Burn.MAX_BURN));
        }
        finally
        {
            Burn.BURN_ACTIVE = false;
        }
    }

    // Landing, a sweep in rows, a rest under the boost, long frames, and the edges and outside of the cloth.
    private static IEnumerable<(Vector3 Iron, bool Boost, float Time)> Path()
    {
        float frame = HeadlessHost.FrameStep;
        foreach (float y in new[] { 0.25f, 0.2f, 0.15f, 0.1f, 0.05f, 0.02f })
        {
            yield return (new Vector3(0f, y, -0.5f), false, frame);
        }

        // Eight rows from z = -0.7 to 0.7, each crossing x from -0.45 to 0.45, the odd ones
        // backwards so that the iron never jumps across the cloth. Row 3 runs at double frame
        // time.
        for (int row = 0; row < 8; row++)
        {
            float z = -0.7f + (row * 0.2f);
            for (int step = 0; step <= 10; step++)
            {
                float x = -0.45f + (step * 0.09f);
                yield return (new Vector3(row % 2 == 0 ? x : -x, 0f, z), false, row == 3 ? 2f * frame : frame);
            }
        }

        for (int i = 0; i < 30; i++)
        {
            // Twenty boosted frames flatten the cloth at once and let scorching build up; ten more
            // go on without the boost.
            yield return (new Vector3(0.1f, 0f, 0.1f), i < 20, frame);
        }

        // In frames this long a press can exceed the vertex's whole height, which exercises the
        // snap to 0.
        yield return (new Vector3(-0.2f, 0f, 0.35f), false, 0.2f);
        yield return (new Vector3(0.25f, 0f, -0.25f), false, 1f);
        yield return (new Vector3(0.4f, 0f, 0.79f), false, frame);
        yield return (new Vector3(0.7f, 0f, 1.2f), true, frame);
        yield return (new Vector3(-0.3f, 0.12f, 0.5f), false, frame);
    }

    private static void AssertSame<T>(T[] expected, T[] actual, string what, string at)
        where T : IEquatable<T>
    {
        // Lengths are compared first so that the loop can index both arrays; Equals then allows no
        // tolerance, and the first differing vertex is reported.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            if (!expected[i].Equals(actual[i]))
            {
                Assert.Fail($"{what} differ at vertex {i}, {at}: expected {expected[i]}, got {actual[i]}");
            }
        }
    }

    // The pressing step read literally: a copy of the unpainted colours and of the vertices every frame, every
    // vertex transformed and tested, painted, and the whole mesh written back.
    private sealed class PlainCloth
    {
        private readonly Color[] _original;
        private readonly float _startTotal;
        /// <summary>
        /// Scene time up to which further pulses are dropped, moved on by each pulse played.
        /// </summary>
        private float _pulseTime;

        public PlainCloth(Quazel.Game game, Vector3[] vertices, Color[] originalColors)
        {
            Vertices = (Vector3[])vertices.Clone();
            _original = (Color[])originalColors.Clone();
            Colors = (Color[])_original.Clone();
            Burns = new Burn[vertices.Length];
            for (int i = 0; i < Burns.Length; i++)
            {
                // Each burn knows its own vertex index, because Paint is handed the whole colour
                // array.
                Burns[i] = new Burn { game = game, i = i };
            }

            // Reads Vertices through TotalY, so it has to follow the clone above.
            _startTotal = TotalY;
        }

        public Vector3[] Vertices { get; private set; }

        public Color[] Colors { get; private set; }

        public Burn[] Burns { get; }

        /// <summary>
        /// Pressed height not yet turned into a pulse; it carries over between vertices and frames.
        /// </summary>
        public float VibrateY { get; private set; }

        public int PulsesPlayed { get; private set; }

        public DirtyRange ChangedPositions { get; private set; }

        public DirtyRange ChangedColors { get; private set; }

        public float TotalY
        {
            get
            {
                // Added in index order, because float rounding depends on the order and the test
                // compares totals exactly. Heights below 0 do not count.
                float total = 0f;
                foreach (Vector3 v in Vertices)
                {
                    if (v.Y > 0f)
                    {
                        total += v.Y;
                    }
                }

                return total;
            }
        }

        /// <summary>
        /// The last 0.5% counts as done. From a start of 100, a total of 100 gives 0, 50.25 gives
        /// 0.5 and 0.5 gives 1; a total of 0 goes slightly above 1. The start must be above 0, or
        /// this divides 0 by 0.
        /// </summary>
        public float Percentage => 1f - ((TotalY - (0.005f * _startTotal)) / (_startTotal - (0.005f * _startTotal)));

        public void Press(Transform cloth, Player player, float deltaTime, float time)
        {
            // Painting starts from the unpainted colours each frame, so scorch marks do not stack;
            // what lasts is kept in Burns.
            Color[] colors = (Color[])_original.Clone();
            Vector3[] vertices = (Vector3[])Vertices.Clone();
            ChangedPositions = DirtyRange.Empty;
            for (int i = 0; i < vertices.Length; i++)
            {
                Vector3 v = vertices[i];
                Vector3 w = cloth.TransformPoint(v);
                if (player.IsPointInIron(w))
                {
                    // The factor 60 makes the force a share per frame of 1/60 s: a height of 0.03
                    // under a force of 0.1 loses 0.003 in such a frame.
                    float d = v.Y * player.Force() * deltaTime * 60f;
                    float h = player.boost ? 0f : v.Y - d;
                    if (h < 0.01f * 0.5f)
                    {
                        // Adding h makes d the whole height removed. From 0.0055, d = 0.00055
                        // leaves 0.00495, which snaps to 0 with d = 0.0055. An overshoot works
                        // too: from 0.01, d = 0.015 leaves -0.005, and d becomes 0.01. Under the
                        // boost h is already 0 and d stays as it was.
                        d += h;
                        h = 0f;
                    }

                    Vector3 ver = v with { Y = h };
                    vertices[i] = ver;
                    // A vertex that is already flat stays at 0 and is not marked, even under the
                    // iron.
                    if (ver.Y != v.Y)
                    {
                        ChangedPositions = ChangedPositions.Union(i, i + 1);
                    }

                    if (ver.Y <= 0f)
                    {
                        // Heat grows with time and with nearness; the floor of 0.001 prevents a
                        // division by zero right under the iron. The distance is measured from v,
                        // the cloth-space position before this press.
                        Burns[i].Touch(deltaTime / MathF.Max(player.Distance(v), 0.001f) * 0.15f);
                    }

                    VibrateY += d;
                    if (VibrateY > 0.5f)
                    {
                        // Subtracting keeps the remainder: 0.48 + 0.03 = 0.51 leaves 0.01. Several
                        // vertices can cross the threshold in one frame, but the time check then
                        // lets only the first play.
                        VibrateY -= 0.5f;

                        // The haptics wrapper drops a pulse asked for within 0.05 s of the last one played.
                        if (time > _pulseTime)
                        {
                            _pulseTime = time + 0.05f;
                            PulsesPlayed++;
                        }
                    }
                }

                // Runs for vertices outside the iron too, since their earlier marks were wiped
                // with the fresh colour copy.
                Burns[i].Paint(colors);
            }

            ChangedColors = DirtyRange.Empty;
            for (int i = 0; i < colors.Length; i++)
            {
                // Compared with the previous frame's colours, so this must run before Colors is
                // replaced below.
                if (colors[i] != Colors[i])
                {
                    ChangedColors = ChangedColors.Union(i, i + 1);
                }
            }

            Vertices = vertices;
            Colors = colors;
        }
    }
}
