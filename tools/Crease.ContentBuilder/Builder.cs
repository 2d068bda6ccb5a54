/*
 * Turns the cloths, irons, templates, obstacles, screen pictures and sounds that the factories
 * make in code into content files, or passes control to the checker. Run reads the options,
 * creates one Output and hands it to each build step in turn; Output takes the bytes by relative
 * path and keeps the written and unchanged counts printed at the end. Each step also logs a line
 * per file it builds here, and the cloth, iron, template and obstacle steps draw preview sheets
 * when a folder is given. BuildCloths must stay ahead of the template and obstacle steps, because
 * it creates the preview folder they write into.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Crease.ContentBuilder.Checking;
using Crease.ContentBuilder.Cloth;
using Crease.ContentBuilder.Imaging;
using Crease.ContentBuilder.Irons;
using Crease.ContentBuilder.Meshing;
using Crease.ContentBuilder.Obstacles;
using Crease.ContentBuilder.Props;
using Crease.ContentBuilder.Scene;
using Crease.ContentBuilder.Screens;
using Crease.ContentBuilder.Sounds;

namespace Crease.ContentBuilder;

/// <summary>The command line: build everything into assets/Resources, check it (--check), or draw previews (--preview DIR).</summary>
internal static class Builder
{
    /// <summary>
    /// The result is the process's exit code: the checker's own 0 or 1 with --check, otherwise 0
    /// once each step has returned.
    /// </summary>
    public static int Run(string[] args)
    {
        string root = RepoPaths.Root();
        string resources = RepoPaths.Resources(root);
        // Checking wins over the other options: nothing is built, and --preview and --write are
        // ignored.
        if (args.Contains("--check"))
        {
            return ContentChecker.Run(resources);
        }

        string? preview = Option(args, "--preview");
        // Previews alone are a dry run. No arguments gives write = true, "--preview out" gives
        // false, and "--preview out --write" gives true. A --preview with no value after it counts
        // as absent, so that run writes.
        bool write = preview is null || args.Contains("--write");
        var output = new Output(resources, write);
        BuildCloths(output, preview);
        BuildIrons(output, preview);
        BuildWindowIcon(output);
        BuildTemplates(output, preview);
        BuildObstacles(output, preview);
        ScreenArtBuilder.Build(output);
        BuildSounds(output);
        Console.WriteLine($"{output.Written} written, {output.Unchanged} unchanged{(write ? "" : " (dry run)")}");
        return 0;
    }

    /// <summary>
    /// Returns the argument right after the first occurrence of the name, or null when the name is
    /// missing or stands last. For ["--preview", "out"] the index is 0 and the result is "out".
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Three-quarter view of an iron: from the front left and above, tip to the right (the iron's own frame has its tip at -x).</summary>
    public static readonly Vector3 IronView = new(-0.80f, 0.62f, -0.78f);

    /// <summary>Where the window's icon is written, under the content root.</summary>
    public const string WindowIconPath = "Window/Icon.png";

    // The window's icon: the first skin's iron in its three-quarter view, filling the square.
    private static void BuildWindowIcon(Output output)
    {
        // Uses the full model, without TriangleBudget, since only the picture is kept.
        RgbaImage icon = SpriteRenderer.Render(IronFactory.Build("Icon", IronSkins.All[0]), IronView, size: 128, supersample: 4, fill: 0.96f);
        output.Put(WindowIconPath, icon.ToPng());
    }

    /// <summary>
    /// Works in two passes: the slow rendering and fitting run in parallel into arrays, then one
    /// thread writes and logs the results.
    /// </summary>
    private static void BuildIrons(Output output, string? preview)
    {
        // The skin's index ties everything together: skin i becomes model Iron{i}.glb and sprite
        // Iron{i}.png, so reordering the skins renumbers the files.
        int count = IronSkins.All.Count;
        var irons = new SceneNode[count];
        var sprites = new RgbaImage[count];
        var scales = new float[count];

        // The picture is drawn from the full model; the game gets the model within its triangle budget.
        Parallel.For(0, count, i =>
        {
            // An iteration touches just slot i of the arrays, so the parallel loop needs no lock.
            // Fit receives a factory instead of a finished node and also returns the detail scale
            // logged below.
            sprites[i] = SpriteRenderer.Render(IronFactory.Build($"Iron{i}", IronSkins.All[i]), IronView);
            (irons[i], scales[i]) = TriangleBudget.Fit(() => IronFactory.Build($"Iron{i}", IronSkins.All[i]), TriangleBudget.Count);
        });
        // Kept out of the parallel loop so that Output is used by one thread and the log lines
        // come in index order.
        for (int i = 0; i < count; i++)
        {
            SceneNode iron = irons[i];
            output.Put($"Irons/Iron{i}.glb", GlbWriter.Write(iron));
            output.Put($"IronSprites/Iron{i}.png", sprites[i].ToPng());
            // Sums over the whole node tree; a node without a mesh, such as a grouping root, adds
            // 0.
            int vertices = iron.Flatten().Sum(n => n.Mesh?.Positions.Length ?? 0);
            Console.WriteLine($"{$"Irons/Iron{i}.glb",-24} {IronSkins.All[i].Name,-12} {iron.Children.Count} parts ({string.Join(", ", iron.Children.Select(c => c.Name))}), {vertices} vertices, {TriangleBudget.Count(iron)} triangles (detail {scales[i]:0.00})");
        }

        if (preview is not null)
        {
            // Does nothing if the folder already exists, so it is harmless after BuildCloths has
            // made it.
            Directory.CreateDirectory(preview);
            File.WriteAllBytes(Path.Combine(preview, "irons.png"), Previews.Sheet(sprites, 6, new Vector4(0.93f, 0.9f, 0.86f, 1)).ToPng());
            // Renders the budget-fitted models from the same view and on the same sheet layout as
            // irons.png, so that the loss of detail can be compared side by side.
            RgbaImage[] inGame = irons.Select(iron => SpriteRenderer.Render(iron, IronView)).ToArray();
            File.WriteAllBytes(Path.Combine(preview, "irons_in_game.png"), Previews.Sheet(inGame, 6, new Vector4(0.93f, 0.9f, 0.86f, 1)).ToPng());
        }
    }

    private static void BuildTemplates(Output output, string? preview)
    {
        var pictures = new List<RgbaImage>();
        foreach ((string name, SceneNode node) in new[] { ("Key", PropFactory.Key()), ("Diamond", PropFactory.Diamond()), ("Table", PropFactory.Table()) })
        {
            output.Put($"Templates/{name}.glb", GlbWriter.Write(node));
            int vertices = node.Flatten().Sum(n => n.Mesh?.Positions.Length ?? 0);
            Console.WriteLine($"{$"Templates/{name}.glb",-24} {vertices} vertices");
            // The table gets no picture of its own on the sheet; it appears as the ground in
            // ScenePreview.
            if (name != "Table")
            {
                pictures.Add(SpriteRenderer.Render(node, new Vector3(0.35f, 0.5f, -1f)));
            }
        }

        if (preview is not null)
        {
            // Relies on the folder existing already, as this method does not create it.
            File.WriteAllBytes(Path.Combine(preview, "templates.png"), Previews.Sheet(pictures, 2, new Vector4(0.86f, 0.66f, 0.45f, 1)).ToPng());
            File.WriteAllBytes(Path.Combine(preview, "scene.png"), ScenePreview().ToPng());
        }
    }

    private static void BuildObstacles(Output output, string? preview)
    {
        var pictures = new List<RgbaImage>();
        // This list supplies the count and the kinds. The models written come from fresh calls to
        // All() inside the fit, so All() has to return the same obstacles in the same order on
        // each call.
        IReadOnlyList<(string Kind, SceneNode Node)> obstacles = ObstacleFactory.All();
        for (int i = 0; i < obstacles.Count; i++)
        {
            // A for loop has a single i that changes as it runs; the copy gives the lambda below a
            // value that stays fixed.
            int index = i;
            string kind = obstacles[i].Kind;
            (SceneNode node, float scale) = TriangleBudget.Fit(() => ObstacleFactory.All()[index].Node, n => TriangleBudget.Count(n.Children[0]));
            output.Put($"Obstacles/Obstacle{i}.glb", GlbWriter.Write(node));
            // The order of children matters here: child 0 is the moving object, whose triangles
            // alone are held to the budget, and child 1, where present, holds the route's points.
            SceneNode mover = node.Children[0];
            int points = node.Children.Count > 1 ? node.Children[1].Children.Count : 0;
            // Measured on the raw mesh positions, so the size logged leaves out any transform on
            // the node.
            Vector3 min = mover.Mesh!.Positions.Aggregate(Vector3.Min), max = mover.Mesh.Positions.Aggregate(Vector3.Max);
            Console.WriteLine($"{$"Obstacles/Obstacle{i}.glb",-24} {kind,-16} {mover.Name,-12} {mover.Mesh.Positions.Length,5} vertices, {mover.Mesh.TriangleCount,5} triangles (detail {scale:0.00}), {max.X - min.X:0.000} x {max.Y - min.Y:0.000} x {max.Z - min.Z:0.000}{(points > 0 ? $", {points} points" : "")}");
            if (preview is not null)
            {
                // Wrapping the mesh in a new node drops the mover's own transform, so its starting
                // place does not affect the picture.
                pictures.Add(SpriteRenderer.Render(new SceneNode(mover.Name) { Mesh = mover.Mesh }, new Vector3(0.7f, 0.6f, 1f)));
            }
        }

        // The line is stored with the templates, outside the numbered obstacle series that the
        // checker counts.
        SceneNode line = ObstacleFactory.Line();
        output.Put("Templates/ObstacleLine.glb", GlbWriter.Write(line));
        Console.WriteLine($"{"Templates/ObstacleLine.glb",-24} {line.Mesh!.Positions.Length} vertices");
        if (preview is not null)
        {
            File.WriteAllBytes(Path.Combine(preview, "obstacles.png"), Previews.Sheet(pictures, 4, new Vector4(0.93f, 0.9f, 0.86f, 1)).ToPng());
        }
    }

    private static void BuildSounds(Output output)
    {
        foreach ((string name, bool loop, int rate, float[] samples) in SoundSet.All())
        {
            output.Put($"Sounds/{name}.wav", WavWriter.Write(samples, rate));
            // The largest absolute sample, so a swing to -0.9 counts as 0.90. Max throws on an
            // empty sequence, so a sound needs at least one sample.
            float peak = samples.Max(MathF.Abs);
            // Length in seconds is samples over rate: 22050 samples at 44100 Hz give 0.500 s.
            Console.WriteLine($"{$"Sounds/{name}.wav",-24} {samples.Length / (float)rate,5:0.000} s at {rate} Hz, peak {peak:0.00}{(loop ? ", loop" : "")}");
        }
    }

    /// <summary>
    /// Collects meshes with their world matrices in one list and draws them together, to judge
    /// sizes and colours side by side.
    /// </summary>
    private static RgbaImage ScenePreview()
    {
        var items = new List<(MeshData, Matrix4x4)>();
        void Add(SceneNode node, Matrix4x4 at)
        {
            // Flattens a node tree under the given placement; nodes without a mesh are skipped,
            // though their transforms still reach their children through the world matrix.
            foreach ((SceneNode n, Matrix4x4 world) in node.WithWorld(at))
            {
                if (n.Mesh is not null)
                {
                    items.Add((n.Mesh, world));
                }
            }
        }

        Add(PropFactory.Table(), Matrix4x4.Identity);
        // Index 1 is the second authored cloth, the one written as Level2.glb.
        Add(new SceneNode("Cloth") { Mesh = ClothMesher.Build(ClothCatalogue.Authored[1](), out _) }, Matrix4x4.Identity);
        Add(PropFactory.Key(), Matrix4x4.CreateTranslation(0.22f, 0, 0.25f));
        Add(PropFactory.Diamond(), Matrix4x4.CreateTranslation(-0.2f, 0, 0.1f));
        Add(PropFactory.Diamond(), Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 0, 0));
        // System.Numerics applies the factors from left to right: scale, turn, then move. The 0.17
        // long iron becomes 0.255 long, and the quarter turn takes its tip from -x to +z.
        Add(IronFactory.Build("Iron0", IronSkins.All[0]), Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.1f, 0, -0.45f));
        return Previews.Scene(items, 540, 960);
    }

    private static void BuildCloths(Output output, string? preview)
    {
        var previews = new List<(string Label, MeshData Mesh)>();
        // Builds, writes and logs one cloth, and keeps its mesh so that the previews need not mesh
        // it a second time.
        void One(string path, ClothDesign design)
        {
            MeshData mesh = ClothMesher.Build(design, out ClothStats stats);
            var node = new SceneNode(design.Name)
            {
                Mesh = mesh,
                Extras = new JsonObject { ["title"] = design.Title },
            };
            output.Put(path, GlbWriter.Write(node));
            Console.WriteLine($"{path,-24} {design.Title,-22} {stats.Vertices,6} vertices, {stats.BorderPoints,5} on borders, triangles {string.Join("/", stats.TrianglesPerSubMesh)}, {stats.Straddling} across a colour edge");
            previews.Add(($"{path}", mesh));
        }

        // Authored levels are numbered from 1 and the pool from 0; ContentChecker starts counting
        // each series at the same numbers.
        for (int i = 0; i < ClothCatalogue.Authored.Count; i++)
        {
            One($"Authored/Level{i + 1}.glb", ClothCatalogue.Authored[i]());
        }

        for (int i = 0; i < ClothCatalogue.Pool.Count; i++)
        {
            One($"Maps/Map{i}.glb", ClothCatalogue.Pool[i]());
        }

        if (preview is not null)
        {
            // The first step to need the preview folder, so it is created here for the later ones
            // too.
            Directory.CreateDirectory(preview);
            File.WriteAllBytes(Path.Combine(preview, "cloths.png"), Previews.ClothSheet(previews).ToPng());
            foreach ((string label, MeshData mesh) in previews)
            {
                // Flattens the path into a file name, so no subfolder is needed:
                // "Authored/Level1.glb" ends up as wire_Authored_Level1.png.
                string name = label.Replace('/', '_').Replace(".glb", "", StringComparison.Ordinal);
                File.WriteAllBytes(Path.Combine(preview, $"wire_{name}.png"), Previews.ClothWire(mesh).ToPng());
            }
        }
    }
}
