/*
 * Checks the shipped models, pictures and templates against the measurements that the game depends
 * on. The member-data methods build the theory cases, either by probing the content folder for
 * numbered files or by counting up to the fixed number of skins. Each test then loads from the one
 * shared resource set, and the tests on models instantiate the template into a scene of their own
 * and read its meshes, materials, colliders and child objects. No game is run here, so a failure
 * points at an asset or at a constant that no longer agrees with it.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Graphics;
using Crease.Engine.Physics;
using Crease.Engine.Rendering;
using Quazel;

namespace Crease.Game.Tests.Content;

// The shipped content, loaded the way the catalogue loads it, against what the game relies on.
public sealed class ContentSeriesTests
{
    /// <summary>
    /// The models and the pictures must both number exactly this many, so a new skin needs an
    /// Irons/Iron and an IronSprites/Iron entry as well as a new value here.
    /// </summary>
    private const int Skins = 23;
    /// <summary>
    /// Half extents about the origin: a cloth vertex may have x from -0.38 to 0.38 and z from -0.8
    /// to 0.8. The table is measured against twice these values.
    /// </summary>
    private const float LimitH = 0.38f;
    private const float LimitV = 0.8f;
    /// <summary>
    /// Radius in the xz plane, compared after ModelScale is applied, so an unscaled soleplate point
    /// has to stay within 0.15 / 1.5 = 0.1 of the origin.
    /// </summary>
    private const float DistanceIron = 0.15f;
    private const float ModelScale = 1.5f;

    private static readonly Resources Content = GameContent.Open(TestPaths.ContentRoot);

    public static TheoryData<string> Cloths()
    {
        var paths = new TheoryData<string>();
        // Probing stops at the first missing number, so with Level1, Level2 and Level4 on disk
        // only the first two become cases. Authored levels count from 1, maps from 0.
        for (int i = 1; File.Exists(Path.Combine(TestPaths.ContentRoot, "Authored", $"Level{i}.glb")); i++)
        {
            paths.Add($"Authored/Level{i}");
        }

        for (int i = 0; File.Exists(Path.Combine(TestPaths.ContentRoot, "Maps", $"Map{i}.glb")); i++)
        {
            paths.Add($"Maps/Map{i}");
        }

        return paths;
    }

    public static TheoryData<int> SkinNumbers()
    {
        var skins = new TheoryData<int>();
        // Counted rather than probed, so a missing iron makes its case fail instead of silently
        // dropping out.
        for (int i = 0; i < Skins; i++)
        {
            skins.Add(i);
        }

        return skins;
    }

    public static TheoryData<string> DrawnModels()
    {
        var paths = new TheoryData<string>();
        for (int i = 0; i < Skins; i++)
        {
            paths.Add($"Irons/Iron{i}");
        }

        for (int i = 0; File.Exists(Path.Combine(TestPaths.ContentRoot, "Obstacles", $"Obstacle{i}.glb")); i++)
        {
            paths.Add($"Obstacles/Obstacle{i}");
        }

        return paths;
    }

    // The software renderer pays per triangle: an iron or an obstacle covers a few percent of the screen.
    [Theory]
    [MemberData(nameof(DrawnModels))]
    public void An_iron_or_an_obstacle_model_has_at_most_2500_triangles(string path)
    {
        SceneObject model = new Scene().Instantiate(Content.Load<SceneTemplate>(path)!);

        int triangles = 0;
        // Inactive children count too, so a part that starts hidden still uses up the budget.
        foreach (MeshFilter filter in model.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            // A patrol's point pins are markers on the path, not the model.
            if (filter.Transform.Parent?.SceneObject.Name == "Points")
            {
                continue;
            }

            Mesh mesh = filter.SharedMesh!;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                // Three indices make one triangle, and the sum runs over all sub-meshes of all
                // counted filters: 7500 indices in total are the 2500 allowed.
                triangles += mesh.GetTriangles(s).Length / 3;
            }
        }

        // Both ends are inclusive, and the lower one also rejects a model with too little
        // geometry.
        Assert.InRange(triangles, 500, 2500);
    }

    [Fact]
    public void The_numbered_series_hold_the_authored_levels_a_pool_and_one_model_and_picture_per_skin()
    {
        // The ten levels are named outright because the probing in Cloths would merely yield fewer
        // cases if one were missing.
        for (int level = 1; level <= 10; level++)
        {
            Assert.NotNull(Content.Load<SceneTemplate>($"Authored/Level{level}"));
        }

        Assert.True(Content.LoadSeries<SceneTemplate>("Maps/Map").Length >= 8);
        Assert.Equal(Skins, Content.LoadSeries<SceneTemplate>("Irons/Iron").Length);
        Assert.Equal(Skins, Content.LoadSeries<Sprite>("IronSprites/Iron").Length);
    }

    [Theory]
    [MemberData(nameof(Cloths))]
    public void A_cloth_is_one_flat_mesh_inside_the_iron_reach_within_the_vertex_budget(string path)
    {
        SceneObject cloth = new Scene().Instantiate(Content.Load<SceneTemplate>(path)!);

        Mesh mesh = cloth.GetComponent<MeshFilter>()!.SharedMesh!;
        MeshRenderer renderer = cloth.GetComponent<MeshRenderer>()!;
        Assert.Equal(0, cloth.Transform.ChildCount);
        Assert.InRange(mesh.SubMeshCount, 2, 3);
        // Sub-meshes and materials pair up one to one.
        Assert.Equal(mesh.SubMeshCount, renderer.Materials.Length);
        Assert.InRange(mesh.VertexCount, 1000, 20000);
        Assert.All(mesh.Vertices, v =>
        {
            Assert.Equal(0f, v.Y);
            Assert.InRange(v.X, -LimitH, LimitH);
            Assert.InRange(v.Z, -LimitV, LimitV);
        });

        // Marks each vertex that a triangle refers to; one left unmarked is a stray point that
        // belongs to no surface, and fails the last assertion.
        var used = new bool[mesh.VertexCount];
        var seen = new HashSet<(int, int, int)>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> tris = mesh.GetTriangles(s);
            Assert.False(tris.IsEmpty);
            for (int t = 0; t < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                Vector3[] v = mesh.Vertices;
                // The winding decides the side: a (0,0,0), b (0,0,1), c (1,0,0) give a cross
                // product of (0,1,0), facing up, while swapping b and c gives y = -1. A triangle
                // without area gives 0 and fails as well.
                Assert.True(Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y > 0, $"triangle {t / 3} of sub-mesh {s} faces down");
                int[] key = [a, b, c];
                Array.Sort(key);
                // Sorting makes the key independent of the starting corner and winding: (5,2,9)
                // and (9,5,2) both become (2,5,9). The set spans all sub-meshes, so a repeat
                // inside one sub-mesh is caught too.
                Assert.True(seen.Add((key[0], key[1], key[2])), $"triangle {t / 3} of sub-mesh {s} is also in another sub-mesh");
                used[a] = used[b] = used[c] = true;
            }
        }

        Assert.DoesNotContain(false, used);
    }

    [Theory]
    [MemberData(nameof(SkinNumbers))]
    public void An_iron_is_direct_child_parts_with_convex_triggers_whose_soleplate_leads_and_lies_under_the_press_radius(int skin)
    {
        SceneObject iron = new Scene().Instantiate(Content.Load<SceneTemplate>($"Irons/Iron{skin}")!);

        Assert.Null(iron.GetComponent<MeshRenderer>());
        var names = new List<string>();
        for (int k = 0; k < iron.Transform.ChildCount; k++)
        {
            SceneObject part = iron.Transform.GetChild(k).SceneObject;
            names.Add(part.Name);
            Assert.NotNull(part.GetComponent<MeshRenderer>());
            MeshCollider collider = part.GetComponent<MeshCollider>()!;
            Assert.True(collider.Convex && collider.IsTrigger, $"{part.Name} has no convex trigger");
            // A key takes the iron when the parent of the collider it meets is tagged "Player".
            Assert.Equal(0, part.Transform.ChildCount);
        }

        Assert.Contains("Soleplate", names);
        Assert.Contains("Body", names);
        Assert.Contains("Handle", names);

        // Placed as the player places it: turned by (0, 90, 0) and scaled by 1.5, the player facing +z.
        Quaternion turn = Rotations.Euler(0, 90, 0);
        Mesh sole = iron.Transform.Find("Soleplate")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Vector3[] placed = sole.Vertices.Select(v => Vector3.Transform(v, turn) * ModelScale).ToArray();
        float front = placed.Max(p => p.Z), back = placed.Min(p => p.Z);
        // Compares half-widths in a strip 0.015 deep at each end along z. A tip of 0.02 against a
        // heel of 0.08 passes, as 0.02 < 0.04; the same plate turned back to front would fail.
        float tipWidth = placed.Where(p => p.Z > front - 0.015f).Max(p => MathF.Abs(p.X));
        float heelWidth = placed.Where(p => p.Z < back + 0.015f).Max(p => MathF.Abs(p.X));
        Assert.True(tipWidth < heelWidth / 2, $"the tip is not in front: {tipWidth} wide at the front, {heelWidth} at the back");
        // The turn is about y only, so heights are just scaled, and the lowest soleplate point
        // must rest at 0 to five decimals.
        Assert.Equal(0f, placed.Min(p => p.Y), 5);
        Assert.All(placed, p => Assert.True(new Vector2(p.X, p.Z).Length() < DistanceIron, $"soleplate point {p} is beyond the press radius"));
    }

    [Fact]
    public void Iron_pictures_are_square_with_a_transparent_background()
    {
        // An empty series would pass this loop untested; the test of the numbered series is what
        // pins the count.
        foreach (Sprite sprite in Content.LoadSeries<Sprite>("IronSprites/Iron"))
        {
            Assert.Equal(256f, sprite.Width);
            Assert.Equal(256f, sprite.Height);
            // Two opposite corners stand for the background and the centre pixel for the iron,
            // which must be opaque.
            Assert.Equal(0f, sprite.Texture.GetPixel(0, 0).a);
            Assert.Equal(0f, sprite.Texture.GetPixel(255, 255).a);
            Assert.Equal(1f, sprite.Texture.GetPixel(128, 128).a, 3);
        }
    }

    [Fact]
    public void The_key_stands_on_the_cloth_with_a_trigger_that_reaches_down_to_it_and_a_hidden_effect()
    {
        SceneObject key = new Scene().Instantiate(Content.Load<SceneTemplate>("Templates/Key")!);

        Assert.Equal("Key", key.Tag);
        BoxCollider box = key.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        // Centre minus half the height is the box's lower face: a centre at 0.05 with a height of
        // 0.1 puts it at 0.
        Assert.True(box.Center.Y - (box.Size.Y / 2) <= 0.001f, "the lowered iron (at height 0) could pass under the key's trigger");
        Assert.False(key.Transform.Find("FX")!.SceneObject.ActiveSelf);
        Bounds bounds = key.GetComponentInChildren<MeshFilter>()!.SharedMesh!.Bounds;
        Assert.InRange(bounds.Size.Y, 0.06f, 0.1f);
    }

    [Fact]
    public void The_diamond_has_a_renderer_below_its_root_and_a_hidden_effect()
    {
        SceneObject diamond = new Scene().Instantiate(Content.Load<SceneTemplate>("Templates/Diamond")!);

        Assert.NotNull(diamond.GetComponentInChildren<MeshRenderer>());
        Assert.False(diamond.Transform.Find("FX")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_table_lies_just_under_the_cloth_and_beyond_the_play_area()
    {
        SceneObject table = new Scene().Instantiate(Content.Load<SceneTemplate>("Templates/Table")!);

        Mesh mesh = table.GetComponent<MeshFilter>()!.SharedMesh!;
        // Cloth vertices lie at exactly 0, so this leaves a gap of 0.01 and keeps the two surfaces
        // out of one plane.
        Assert.All(mesh.Vertices, v => Assert.Equal(-0.01f, v.Y));
        Bounds bounds = mesh.Bounds;
        // In numbers, the table must reach past 0.76 on both sides in x and past 1.6 in z.
        Assert.True(bounds.Min.X < -2 * LimitH && bounds.Max.X > 2 * LimitH && bounds.Min.Z < -2 * LimitV && bounds.Max.Z > 2 * LimitV);

        // It fills the screen, so it takes the flat shading, whose per-pixel work is the least; that needs all its
        // normals alike.
        Assert.All(table.GetComponent<MeshRenderer>()!.Materials, m => Assert.Equal(ShadingKind.LitFlat, m.Shading));
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}
