using System.Text.Json.Nodes;
using Crease.ContentBuilder.Checking;
using Crease.ContentBuilder.Cloth;
using Crease.ContentBuilder.Imaging;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder;

/// <summary>The command line: build everything into assets/Resources, check it (--check), or draw previews (--preview DIR).</summary>
internal static class Builder
{
    public static int Run(string[] args)
    {
        string root = RepoPaths.Root();
        string resources = RepoPaths.Resources(root);
        if (args.Contains("--check"))
        {
            return ContentChecker.Run(resources);
        }

        string? preview = Option(args, "--preview");
        bool write = preview is null || args.Contains("--write");
        var output = new Output(resources, write);
        BuildCloths(output, preview);
        Console.WriteLine($"{output.Written} written, {output.Unchanged} unchanged{(write ? "" : " (dry run)")}");
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static void BuildCloths(Output output, string? preview)
    {
        var previews = new List<(string Label, MeshData Mesh)>();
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
            Directory.CreateDirectory(preview);
            File.WriteAllBytes(Path.Combine(preview, "cloths.png"), Previews.ClothSheet(previews).ToPng());
            foreach ((string label, MeshData mesh) in previews)
            {
                string name = label.Replace('/', '_').Replace(".glb", "", StringComparison.Ordinal);
                File.WriteAllBytes(Path.Combine(preview, $"wire_{name}.png"), Previews.ClothWire(mesh).ToPng());
            }
        }
    }
}
