/*
 * Reads the built content back from disk and tests it against fixed limits, for the builder's
 * --check option. Run first counts each numbered series, then sends each file to the method for
 * its type, and last compares the screen pictures with freshly painted ones. One CheckReport
 * travels through all these calls; a failed requirement is recorded there and checking goes on, so
 * a single run can list many problems. A method returns early just where its later steps would
 * have nothing to read. Root, Geometry, Bounds and Full are the shared helpers for loading,
 * measuring and building paths.
 */
using System.Numerics;
using Crease.ContentBuilder.Screens;
using Crease.Engine.Content;
using SharpGLTF.Schema2;

namespace Crease.ContentBuilder.Checking;

/// <summary>
/// Reloads every generated file with SharpGLTF (and the PNG decoder) and checks it against what the game
/// needs: complete numbered series, cloths flat in y = 0 inside the iron's reach and within the vertex
/// budget, irons made of named parts with trigger colliders, sprites of the right size, and the screens'
/// pictures and their slices as the builder paints them.
/// </summary>
internal static class ContentChecker
{
    /// <summary>
    /// Inclusive upper limit on the vertices of one cloth, counted once for the position accessor
    /// its sub-meshes share.
    /// </summary>
    public const int ClothVertexBudget = 20000;
    /// <summary>
    /// Half the allowed width: x may run from -0.38 to 0.38, limits included. Cloth vertices and
    /// patrol points are both held to it.
    /// </summary>
    public const float LimitH = 0.38f;
    /// <summary>
    /// The matching half length along z, from -0.8 to 0.8.
    /// </summary>
    public const float LimitV = 0.8f;
    /// <summary>
    /// An exact count, unlike the minimums for levels, maps and obstacles: adding a skin to the
    /// builder means raising this number too.
    /// </summary>
    public const int SkinCount = 23;

    /// <summary>
    /// Returns the exit code from CheckReport.Finish: 0 when no requirement failed, otherwise 1.
    /// </summary>
    public static int Run(string resources)
    {
        var report = new CheckReport();
        // Authored levels start at 1 and the other series at 0, matching the numbers the builder
        // gives them. The counts returned here bound the loops below.
        int authored = Series(report, resources, "Authored/Level", 1);
        int maps = Series(report, resources, "Maps/Map", 0);
        report.Require(authored >= 10, "Authored", $"{authored} authored levels, 10 expected");
        report.Require(maps >= 8, "Maps", $"{maps} cloths in the pool, at least 8 expected");
        for (int i = 1; i <= authored; i++)
        {
            Cloth(report, resources, $"Authored/Level{i}.glb");
        }

        for (int i = 0; i < maps; i++)
        {
            Cloth(report, resources, $"Maps/Map{i}.glb");
        }

        int irons = Series(report, resources, "Irons/Iron", 0);
        int sprites = Series(report, resources, "IronSprites/Iron", 0, ".png");
        // Both counts must match, so a missing model or a missing sprite fails even when the other
        // series is complete.
        report.Require(irons == SkinCount && sprites == SkinCount, "Irons", $"{irons} iron models and {sprites} sprites, {SkinCount} of each expected");
        for (int i = 0; i < irons; i++)
        {
            Iron(report, resources, $"Irons/Iron{i}.glb");
        }

        for (int i = 0; i < sprites; i++)
        {
            Sprite(report, resources, $"IronSprites/Iron{i}.png");
        }

        // The templates have fixed names instead of numbers, so their methods check that the file
        // is present through Root.
        Key(report, resources, "Templates/Key.glb");
        Diamond(report, resources, "Templates/Diamond.glb");
        Table(report, resources, "Templates/Table.glb");
        int obstacles = Series(report, resources, "Obstacles/Obstacle", 0);
        report.Require(obstacles >= 6, "Obstacles", $"{obstacles} obstacles, at least 6 expected (two of each kind)");
        var kinds = new List<string>();
        for (int i = 0; i < obstacles; i++)
        {
            // A kind is added for each file, even an empty one for a file that fails early, so the
            // position in the list stays equal to the obstacle's number.
            kinds.Add(Obstacle(report, resources, $"Obstacles/Obstacle{i}.glb"));
        }

        // Levels 11, 21 and 31 get obstacles 0, 1 and 2: each brings a new kind.
        report.Require(kinds.Count >= 3 && kinds[0] == "ObstacleCharge" && kinds[1] == "ObstacleFollow" && kinds[2] == "ObstaclePolygone", "Obstacles", "the series opens with a charging, a following and a patrolling obstacle");
        // The opening three already supply one of each kind, so this asks for at least one more of
        // each further on.
        foreach (string kind in new[] { "ObstacleCharge", "ObstacleFollow", "ObstaclePolygone" })
        {
            report.Require(kinds.Count(k => k == kind) >= 2, "Obstacles", $"at least two of the kind {kind}");
        }

        ObstacleLine(report, resources, "Templates/ObstacleLine.glb");
        // Paint produces the expected pictures in memory, so the comparison follows the current
        // builder code and not a stored copy.
        ScreenArt(report, resources, ScreenArtBuilder.Paint());
        return report.Finish();
    }

    /// <summary>
    /// Checks Screens/ against what the builder paints (<paramref name="painted"/>): each picture present, readable
    /// and with the painted pixels, Slices.json as the builder writes it, and no picture the builder does not paint.
    /// </summary>
    internal static void ScreenArt(CheckReport report, string resources, (IReadOnlyList<(string Path, Crease.Engine.Graphics.Texture2D Texture)> Pictures, byte[] Slices, int Sliceable) painted)
    {
        // Full paths of the pictures the builder paints, used at the end to tell leftovers from
        // expected files.
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string name, Crease.Engine.Graphics.Texture2D expected) in painted.Pictures)
        {
            string path = $"{ScreenArtBuilder.Folder}/{name}.png";
            string file = Full(resources, path);
            // Recorded before the file is tested, so a picture that proves unreadable is not
            // reported a second time as a leftover.
            known.Add(file);
            if (!report.Require(File.Exists(file), path, "present (run the content builder)"))
            {
                continue;
            }

            Crease.Engine.Graphics.Texture2D png;
            try
            {
                // Damaged or inaccessible files become report entries and the loop goes on;
                // exceptions of other types still end the run.
                png = PngDecoder.DecodeFile(file);
            }
            catch (Exception e) when (e is PngFormatException or IOException or UnauthorizedAccessException)
            {
                report.Fail(path, "readable as a picture: " + e.Message);
                continue;
            }

            // Size is compared as well as pixels, because a 2 x 8 and a 4 x 4 picture both hold 16
            // pixels and could match as plain sequences.
            bool same = png.Width == expected.Width && png.Height == expected.Height && png.Pixels.SequenceEqual(expected.Pixels);
            report.Require(same, path, $"the pixels the content builder paints ({expected.Width} x {expected.Height}): stale, run the builder");
        }

        string slices = Full(resources, ScreenArtBuilder.SlicesFile);
        if (report.Require(File.Exists(slices), ScreenArtBuilder.SlicesFile, "present (run the content builder)"))
        {
            try
            {
                // Compared byte for byte, so even a change of white space or key order counts as
                // stale.
                report.Require(File.ReadAllBytes(slices).AsSpan().SequenceEqual(painted.Slices), ScreenArtBuilder.SlicesFile, "the nine-slice borders the content builder writes: stale, run the builder");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                report.Fail(ScreenArtBuilder.SlicesFile, "readable: " + e.Message);
            }
        }

        string folder = Full(resources, ScreenArtBuilder.Folder);
        if (Directory.Exists(folder))
        {
            // Sorted, because the file system promises no order and the report should read the
            // same on each run.
            foreach (string file in Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // Turned back into the form with forward slashes that the other report lines use.
                string path = Path.GetRelativePath(resources, file).Replace(Path.DirectorySeparatorChar, '/');
                // The lookup is an exact string match. It works because both sides start from the
                // same resources path and use the platform's separator, which Full puts in.
                report.Require(known.Contains(file), path, "a picture the content builder paints (left over, the game never reads it)");
            }
        }

        report.Line(ScreenArtBuilder.Folder, $"{painted.Pictures.Count} pictures, {painted.Sliceable} sliceable");
    }

    /// <summary>
    /// Counts the files numbered without a break from first, and reports numbered files after the
    /// first gap. With Map0, Map1 and Map3 present, n stops at 2, the result is 2 and Map3 is
    /// reported. With Level1 to Level10 and first = 1, n stops at 11 and the result is 10.
    /// </summary>
    private static int Series(CheckReport report, string resources, string prefix, int first, string extension = ".glb")
    {
        int n = first;
        while (File.Exists(Full(resources, $"{prefix}{n}{extension}")))
        {
            n++;
        }

        // The appended 0 only completes a file name so that the folder can be split off; that file
        // need not exist.
        string folder = Path.GetDirectoryName(Full(resources, prefix + "0"))!;
        if (Directory.Exists(folder))
        {
            string stem = Path.GetFileName(prefix);
            foreach (string file in Directory.GetFiles(folder, $"{stem}*{extension}"))
            {
                string digits = Path.GetFileNameWithoutExtension(file)[stem.Length..];
                // Names whose remainder is not a whole number are passed over, so a file such as
                // MapOld.glb does not count as part of the series.
                if (int.TryParse(digits, out int k) && k >= n)
                {
                    report.Fail(prefix, $"{Path.GetFileName(file)} lies beyond a gap in the series and would never be loaded");
                }
            }
        }

        return n - first;
    }

    /// <summary>
    /// Checks one cloth: its node layout, the shared vertex data, the bounds, and then each
    /// triangle.
    /// </summary>
    private static void Cloth(CheckReport report, string resources, string path)
    {
        ModelRoot model = ModelRoot.Load(Full(resources, path));
        var roots = model.DefaultScene.VisualChildren.ToList();
        // The rest reads roots[0] and its mesh, so a different layout ends the check here.
        if (!report.Require(roots.Count == 1 && roots[0].Mesh is not null && !roots[0].VisualChildren.Any(), path, "one root node holding the cloth mesh"))
        {
            return;
        }

        Node node = roots[0];
        // With an identity matrix the raw mesh positions are also world positions, which the
        // bounds below depend on.
        report.Require(node.LocalMatrix.IsIdentity, path, "the cloth node has no transform");
        Mesh mesh = node.Mesh;
        int subMeshes = mesh.Primitives.Count;
        report.Require(subMeshes is 2 or 3, path, $"{subMeshes} sub-meshes, 2 or 3 expected");
        Accessor position = mesh.Primitives[0].GetVertexAccessor("POSITION");
        Accessor? normal = mesh.Primitives[0].GetVertexAccessor("NORMAL");
        // Compares the accessors themselves, not their contents. Sharing is what lets the first
        // sub-mesh's positions serve for the indices of all the others.
        bool shared = mesh.Primitives.All(p => p.GetVertexAccessor("POSITION") == position && p.GetVertexAccessor("NORMAL") == normal);
        report.Require(shared && normal is not null, path, "every sub-mesh shares one POSITION and one NORMAL accessor");
        var positions = position.AsVector3Array().ToArray();
        (Vector3 min, Vector3 max) = Bounds(positions);
        report.Require(positions.Length <= ClothVertexBudget, path, $"{positions.Length} vertices, budget {ClothVertexBudget}");
        report.Require(min.X >= -LimitH && max.X <= LimitH && min.Z >= -LimitV && max.Z <= LimitV, path, $"inside x ±{LimitH}, z ±{LimitV}");
        // Compared without tolerance: even a tiny height on one vertex fails.
        report.Require(min.Y == 0 && max.Y == 0, path, "flat in y = 0");
        if (normal is not null)
        {
            report.Require(normal.AsVector3Array().All(n => n == Vector3.UnitY), path, "normals (0, 1, 0)");
        }

        // Gathers facts across all sub-meshes: the vertices some triangle uses, and the triangles
        // met so far.
        var used = new bool[positions.Length];
        var seen = new HashSet<(int, int, int)>();
        // Flags are gathered over the loop and reported once after it, so a bad cloth gives one
        // line per rule and not one per triangle.
        bool indicesOk = true, upward = true, unique = true, coloured = true;
        foreach (MeshPrimitive prim in mesh.Primitives)
        {
            coloured &= prim.Material is not null && prim.Material.FindChannel("BaseColor") is not null;
            foreach ((int a, int b, int c) in prim.GetTriangleIndices())
            {
                // A triangle with an index out of range is noted and skipped, since looking up its
                // positions would throw.
                if (a >= positions.Length || b >= positions.Length || c >= positions.Length)
                {
                    indicesOk = false;
                    continue;
                }

                used[a] = used[b] = used[c] = true;
                // The cross product points up for the right winding: a = (0,0,0), b = (0,0,1), c =
                // (1,0,0) gives y = 1. Swapping b and c gives -1, and a triangle without area
                // gives 0; both fail.
                upward &= Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).Y > 0;
                // Sorting makes the key independent of the starting corner and winding: (5, 2, 9)
                // and (9, 5, 2) both become (2, 5, 9). A repeat is caught within one sub-mesh as
                // well as between two.
                int[] key = [a, b, c];
                Array.Sort(key);
                unique &= seen.Add((key[0], key[1], key[2]));
            }
        }

        report.Require(indicesOk, path, "indices within the vertex set");
        report.Require(upward, path, "every triangle faces up");
        report.Require(unique, path, "each triangle belongs to exactly one sub-mesh");
        report.Require(used.All(u => u), path, "every vertex belongs to a triangle");
        report.Require(coloured, path, "every sub-mesh has a material colour");
        // The triangle figure is the number of distinct triangles with valid indices, so it falls
        // short of the file's total when those checks fail.
        report.Line(path, $"{positions.Length,6} vertices, {seen.Count,6} triangles, {subMeshes} sub-meshes, x [{min.X:0.000}, {max.X:0.000}] z [{min.Z:0.000}, {max.Z:0.000}]");
    }

    /// <summary>
    /// Checks the root, then each part, then the soleplate's shape, and last the bounds of the
    /// whole iron.
    /// </summary>
    private static void Iron(CheckReport report, string resources, string path)
    {
        ModelRoot model = ModelRoot.Load(Full(resources, path));
        var roots = model.DefaultScene.VisualChildren.ToList();
        if (!report.Require(roots.Count == 1, path, "one root node"))
        {
            return;
        }

        Node root = roots[0];
        report.Require(root.Mesh is null, path, "the root carries no mesh (its parts do)");
        report.Require(root.Extras?["tag"]?.GetValue<string>() == "Player", path, "root tagged \"Player\"");
        var parts = root.VisualChildren.ToList();
        var names = parts.Select(p => p.Name).ToList();
        report.Require(names.Contains("Soleplate") && names.Contains("Body") && names.Contains("Handle"), path, "parts Soleplate, Body and Handle");
        // Duplicates would also make the soleplate lookup below ambiguous, as it takes the first
        // match.
        report.Require(names.Distinct().Count() == names.Count, path, "part names unique");
        int vertices = 0;
        var all = new List<Vector3>();
        foreach (Node part in parts)
        {
            // A missing collider or a missing key gives false here and not an exception, so an
            // incomplete part is reported by name.
            bool trigger = part.Extras?["collider"] is { } c && c["kind"]?.GetValue<string>() == "mesh" && c["convex"]?.GetValue<bool>() == true && c["trigger"]?.GetValue<bool>() == true;
            report.Require(part.Mesh is not null && trigger && !part.VisualChildren.Any(), path, $"part {part.Name}: a mesh with a convex trigger collider, no children");
            if (part.Mesh is null)
            {
                continue;
            }

            // Sub-meshes of a part may share a position accessor; the set makes sure its vertices
            // are counted once.
            var accessors = new HashSet<Accessor>();
            foreach (MeshPrimitive prim in part.Mesh.Primitives)
            {
                Accessor acc = prim.GetVertexAccessor("POSITION");
                // Moved by the part's world matrix, so that the parts' bounds can be joined into
                // one size for the iron.
                Vector3[] pos = acc.AsVector3Array().Select(p => Vector3.Transform(p, part.WorldMatrix)).ToArray();
                if (accessors.Add(acc))
                {
                    vertices += pos.Length;
                    all.AddRange(pos);
                }

                // Each sub-mesh is tested against its own accessor, since an iron's sub-meshes are
                // not required to share one.
                report.Require(prim.GetIndices().All(i => i < pos.Length), path, $"part {part.Name}: indices within its vertex set");
            }
        }

        Node? sole = parts.FirstOrDefault(p => p.Name == "Soleplate");
        if (sole?.Mesh is not null)
        {
            // Read in the part's own coordinates, without its world matrix, and with shared
            // accessors taken once.
            var pos = sole.Mesh.Primitives.Select(p => p.GetVertexAccessor("POSITION")).Distinct().SelectMany(a => a.AsVector3Array()).ToArray();
            (Vector3 min, Vector3 max) = Bounds(pos);
            report.Require(MathF.Abs(min.Y) < 1e-5f, path, "the soleplate rests on y = 0");
            // Length and width may each differ from the target by less than 0.002, so a length of
            // 0.171 passes and 0.173 fails.
            report.Require(MathF.Abs(max.X - min.X - 0.17f) < 0.002f && MathF.Abs(max.Z - min.Z - 0.104f) < 0.002f, path, "soleplate 0.17 long (x) and 0.104 wide (z)");
            // The greatest distance from the centre line among vertices within 0.01 of the tip's
            // end, so it is a half width. The heel is measured the same way at the +x end, where
            // 0.052 would be the full half of 0.104.
            float tipWidth = pos.Where(p => p.X < min.X + 0.01f).Max(p => MathF.Abs(p.Z));
            float heelWidth = pos.Where(p => p.X > max.X - 0.01f).Max(p => MathF.Abs(p.Z));
            report.Require(tipWidth < 0.02f && heelWidth > 0.035f, path, "the pointed tip towards -x (turned to the player's forward by the game)");
        }

        (Vector3 lo, Vector3 hi) = Bounds(all);
        // Allows for rounding in the transformed positions, down to just above -0.00001.
        report.Require(lo.Y > -1e-5f, path, "nothing below the soleplate");
        report.Line(path, $"{vertices,6} vertices, {parts.Count} parts ({string.Join(", ", names)}), size {hi.X - lo.X:0.000} x {hi.Y - lo.Y:0.000} x {hi.Z - lo.Z:0.000}");
    }

    /// <summary>
    /// Checks one iron picture by its alpha channel: clear corners and a sensible share of solid
    /// pixels.
    /// </summary>
    private static void Sprite(CheckReport report, string resources, string path)
    {
        Crease.Engine.Graphics.Texture2D png = Crease.Engine.Content.PngDecoder.DecodeFile(Full(resources, path));
        (int w, int h, byte[] rgba) = (png.Width, png.Height, png.Pixels.ToArray());
        // Anything of another size stops here, so the loop and the corner offsets below work on a
        // full 256 x 256 picture.
        if (!report.Require(w == 256 && h == 256, path, "256 x 256"))
        {
            return;
        }

        int opaque = 0;
        // Alpha is the fourth byte of each pixel, hence the start at 3 and the step of 4. Only
        // fully opaque pixels count, so softened edges add nothing.
        for (int i = 3; i < rgba.Length; i += 4)
        {
            opaque += rgba[i] == 255 ? 1 : 0;
        }

        // The alpha bytes of the four corner pixels. With w = h = 256 they lie at 3, 1023, 262143
        // and 261123.
        bool cornersClear = rgba[3] == 0 && rgba[(w * 4) - 1] == 0 && rgba[rgba.Length - 1] == 0 && rgba[((h - 1) * w * 4) + 3] == 0;
        float share = opaque / (float)(w * h);
        report.Require(cornersClear, path, "transparent background");
        // Of 65536 pixels, between 6554 and 52428 must be opaque, which rejects both an almost
        // empty picture and an overfilled one.
        report.Require(share > 0.1f && share < 0.8f, path, $"the iron fills {share:P0} of the picture");
        report.Line(path, $"{w} x {h}, {share:P0} opaque");
    }

    /// <summary>
    /// Checks the key's trigger box, its effect child and its height.
    /// </summary>
    private static void Key(CheckReport report, string resources, string path)
    {
        Node? root = Root(report, resources, path);
        if (root is null)
        {
            return;
        }

        var collider = root.Extras?["collider"];
        report.Require(collider?["kind"]?.GetValue<string>() == "box" && collider?["trigger"]?.GetValue<bool>() == true, path, "a trigger box collider on the root");
        FxChild(report, path, root);
        (Vector3 min, Vector3 max, int vertices, int subs) = Geometry(root);
        // The height must lie strictly between 0.07 and 0.1, and no vertex may go below y = 0, the
        // plane of the cloth.
        report.Require(max.Y - min.Y is > 0.07f and < 0.1f && min.Y >= 0, path, "about 0.08 tall, standing on the cloth");
        report.Line(path, $"{vertices,6} vertices, {subs} sub-meshes, size {max.X - min.X:0.000} x {max.Y - min.Y:0.000} x {max.Z - min.Z:0.000}");
    }

    private static void Diamond(CheckReport report, string resources, string path)
    {
        Node? root = Root(report, resources, path);
        if (root is null)
        {
            return;
        }

        FxChild(report, path, root);
        (Vector3 min, Vector3 max, int vertices, int subs) = Geometry(root);
        // At least one direct child must carry a mesh; a mesh on the root alone does not pass.
        report.Require(root.VisualChildren.Any(c => c.Mesh is not null), path, "the gem's renderer on a child");
        report.Require(max.X - min.X is > 0.035f and < 0.045f && min.Y >= 0, path, "about 0.04 across, resting on the cloth");
        report.Line(path, $"{vertices,6} vertices, {subs} sub-meshes, size {max.X - min.X:0.000} x {max.Y - min.Y:0.000} x {max.Z - min.Z:0.000}");
    }

    private static void Table(CheckReport report, string resources, string path)
    {
        Node? root = Root(report, resources, path);
        if (root is null)
        {
            return;
        }

        (Vector3 min, Vector3 max, int vertices, int subs) = Geometry(root);
        // Both ends of the y range are tested, which proves the table flat as well as at the right
        // height, 0.01 below the cloths' y = 0.
        report.Require(MathF.Abs(min.Y + 0.01f) < 1e-6f && MathF.Abs(max.Y + 0.01f) < 1e-6f, path, "flat at y = -0.01, under the cloth");
        // The area is not symmetric: it must reach at least 4 towards +z but just 2 in the other
        // directions.
        report.Require(min.X <= -2 && max.X >= 2 && min.Z <= -2 && max.Z >= 4, path, "much larger than the play area");
        report.Require(subs >= 2, path, "wood tones as sub-meshes");
        report.Line(path, $"{vertices,6} vertices, {subs} sub-meshes, x [{min.X:0.0}, {max.X:0.0}] z [{min.Z:0.0}, {max.Z:0.0}]");
    }

    // The root names the kind and its moving object (a direct child with the mesh, tagged "Obstacle", with a convex
    // trigger); a patrol's "Points" child holds at least two points, each scaled to its marker's width.
    private static string Obstacle(CheckReport report, string resources, string path)
    {
        // The result is the kind that Run collects: an empty string if the file has no single
        // root, otherwise what the root names, even when later checks fail.
        Node? root = Root(report, resources, path);
        if (root is null)
        {
            return "";
        }

        var component = root.Extras?["component"];
        string kind = component?["type"]?.GetValue<string>() ?? "";
        string moverName = component?["obstacle"]?.GetValue<string>() ?? "";
        report.Require(kind is "ObstacleCharge" or "ObstacleFollow" or "ObstaclePolygone", path, "the root's component names an obstacle kind");
        Node? mover = root.VisualChildren.FirstOrDefault(c => c.Name == moverName);
        // The measurements below need the mover's mesh, so the check ends here without one, but
        // still hands back the kind.
        if (!report.Require(mover?.Mesh is not null, path, "the component's moving object is a direct child with a mesh"))
        {
            return kind;
        }

        var collider = mover!.Extras?["collider"];
        report.Require(mover.Extras?["tag"]?.GetValue<string>() == "Obstacle", path, "the moving object is tagged \"Obstacle\"");
        report.Require(collider?["kind"]?.GetValue<string>() == "mesh" && collider?["convex"]?.GetValue<bool>() == true && collider?["trigger"]?.GetValue<bool>() == true, path, "the moving object has a convex trigger collider");
        (Vector3 min, Vector3 max, int vertices, int subs) = Geometry(mover);
        Vector3 local = mover.LocalMatrix.Translation;
        // The wider of the x and z extents; height plays no part. A mover 0.09 by 0.11 counts as
        // 0.110 and passes.
        float across = MathF.Max(max.X - min.X, max.Z - min.Z);
        report.Require(across is >= 0.08f and <= 0.125f, path, $"about 0.08 to 0.12 across ({across:0.000})");
        Node? points = root.VisualChildren.FirstOrDefault(c => c.Name == "Points");
        string route = "";
        if (kind == "ObstaclePolygone")
        {
            // A missing child becomes an empty list, so it fails the count below and does not
            // throw. The two All tests hold for an empty list, which leaves one report line for
            // that case.
            var list = points?.VisualChildren.ToList() ?? [];
            report.Require(list.Count >= 2, path, "a \"Points\" child with at least two points");
            report.Require(list.All(p => p.LocalTransform.Scale.X > 0), path, "every point has a marker width (its x scale)");
            // Uses world positions, so an offset on the root or on the Points node is included.
            // The limits are those of the cloths.
            report.Require(list.All(p => MathF.Abs(p.WorldMatrix.Translation.X) <= LimitH && MathF.Abs(p.WorldMatrix.Translation.Z) <= LimitV), path, "the points lie inside the iron's area");
            route = $", {list.Count} points";
        }
        else
        {
            // A route on another kind is an error too, so adding a kind with points means changing
            // this branch.
            report.Require(points is null, path, "no \"Points\" child (only patrols have one)");
        }

        report.Line(path, $"{kind,-16} {moverName,-12} {vertices,5} vertices, {subs} sub-meshes, {across:0.000} across, from ({local.X:0.00}, {local.Z:0.00}){route}");
        return kind;
    }

    private static void ObstacleLine(CheckReport report, string resources, string path)
    {
        Node? root = Root(report, resources, path);
        if (root is null)
        {
            return;
        }

        // Laid along its y axis, x up: one piece spans 0.3 along y and stands above the wrinkles along x.
        (Vector3 min, Vector3 max, int vertices, int subs) = Geometry(root);
        report.Require(max.Y - min.Y is > 0.2f and <= 0.3f, path, "0.3 or a little less along its y axis");
        // Tests the lowest x, so the whole piece has to clear 0.05 and not just its centre.
        report.Require(min.X > 0.05f, path, "lifted along its x axis over the wrinkles");
        report.Line(path, $"{vertices,6} vertices, {subs} sub-meshes, y [{min.Y:0.000}, {max.Y:0.000}], x [{min.X:0.000}, {max.X:0.000}]");
    }

    /// <summary>
    /// Loads a file and returns its single root node. On null the reason is already in the report,
    /// so callers simply stop. Cloth and Iron load their files directly, as Series has already
    /// found them.
    /// </summary>
    private static Node? Root(CheckReport report, string resources, string path)
    {
        if (!report.Require(File.Exists(Full(resources, path)), path, "present"))
        {
            return null;
        }

        var roots = ModelRoot.Load(Full(resources, path)).DefaultScene.VisualChildren.ToList();
        return report.Require(roots.Count == 1, path, "one root node") ? roots[0] : null;
    }

    /// <summary>
    /// Passes only if the child exists and its "active" value is false. A missing child, or one
    /// without that value, yields null, which does not equal false, and so fails.
    /// </summary>
    private static void FxChild(CheckReport report, string path, Node root)
    {
        Node? fx = root.VisualChildren.FirstOrDefault(c => c.Name == "FX");
        report.Require(fx?.Extras?["active"]?.GetValue<bool>() == false, path, "an inactive \"FX\" child for the pick-up effect");
    }

    /// <summary>
    /// Measures a node and all its descendants in world coordinates, counting inactive ones such as
    /// FX as well.
    /// </summary>
    private static (Vector3 Min, Vector3 Max, int Vertices, int SubMeshes) Geometry(Node root)
    {
        var all = new List<Vector3>();
        int subs = 0;
        foreach (Node n in Node.Flatten(root))
        {
            if (n.Mesh is null)
            {
                continue;
            }

            var accessors = new HashSet<Accessor>();
            foreach (MeshPrimitive p in n.Mesh.Primitives)
            {
                // Sub-meshes are counted one by one, but vertices once per accessor in a mesh:
                // three sub-meshes sharing 100 positions give 3 and 100.
                subs++;
                Accessor a = p.GetVertexAccessor("POSITION");
                if (accessors.Add(a))
                {
                    all.AddRange(a.AsVector3Array().Select(v => Vector3.Transform(v, n.WorldMatrix)));
                }
            }
        }

        (Vector3 min, Vector3 max) = Bounds(all);
        return (min, max, all.Count, subs);
    }

    /// <summary>
    /// Starts from the far ends of the float range so that the first point replaces both. With no
    /// points those start values come back, with min above max.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(IReadOnlyCollection<Vector3> points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Vector3 p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>
    /// Paths are passed around with forward slashes, as the report prints them, and become platform
    /// paths only here.
    /// </summary>
    private static string Full(string resources, string relative) => Path.Combine(resources, relative.Replace('/', Path.DirectorySeparatorChar));
}
