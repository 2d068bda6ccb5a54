using System.Numerics;
using System.Text.Json.Nodes;
using Crease.ContentBuilder.Meshing;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Props;

/// <summary>The templates placed in a level: the key, the diamond and the table under the cloth.</summary>
internal static class PropFactory
{
    private static readonly MaterialDef Gold = new("Key.Gold", "#FFC93C", Finish.Metal);
    private static readonly MaterialDef DarkGold = new("Key.DarkGold", "#E39B17", Finish.Metal);

    /// <summary>
    /// A cartoon key standing on its tip (0.08 tall, its flat faces towards the camera), so that it shows
    /// above the wrinkles; its trigger box reaches down to the cloth for the lowered iron to touch.
    /// </summary>
    public static SceneNode Key()
    {
        var m = new MeshBuilder("Key");
        const float ringY = 0.064f, ringR = 0.0158f, tubeR = 0.0046f, tubeZ = 0.0056f;
        m.Surface(
            (a, b) => new Vector3((ringR + (tubeR * MathF.Cos(b))) * MathF.Cos(a), ringY + ((ringR + (tubeR * MathF.Cos(b))) * MathF.Sin(a)), tubeZ * MathF.Sin(b)),
            Sampling.Even(0, 2 * MathF.PI, 48),
            Sampling.Even(0, 2 * MathF.PI, 20),
            (_, _) => Gold,
            flip: false);
        Solids.Ellipsoid(m, new Vector3(0, 0.064f, 0), new Vector3(0.0062f, 0.0062f, 0.0036f), Quaternion.Identity, new("Key.Gem", "#4FD8FF", Finish.Glossy), 16, 8);
        Solids.Cylinder(m, new Vector3(0, 0.011f, 0), Vector3.UnitY, 0.0052f, 0.038f, 18, Gold);
        Solids.Cylinder(m, new Vector3(0, 0.041f, 0), Vector3.UnitY, 0.0082f, 0.0068f, 20, DarkGold);
        Solids.Ellipsoid(m, new Vector3(0, 0.011f, 0), new Vector3(0.0054f), Quaternion.Identity, Gold, 16, 8);
        Solids.Box(m, new Vector3(0.0105f, 0.0155f, 0), new Vector3(0.0075f, 0.0045f, 0.0034f), Quaternion.Identity, DarkGold);
        Solids.Box(m, new Vector3(0.0085f, 0.0275f, 0), new Vector3(0.0055f, 0.0035f, 0.0034f), Quaternion.Identity, DarkGold);
        MeshData mesh = m.Build(40);
        var root = new SceneNode("Key")
        {
            Extras = new JsonObject
            {
                ["tag"] = "Key",
                ["collider"] = new JsonObject
                {
                    ["kind"] = "box",
                    ["trigger"] = true,
                    ["center"] = new JsonArray(0.004, 0.045, 0.0),
                    ["size"] = new JsonArray(0.05, 0.09, 0.03),
                },
            },
        };
        root.Add(new SceneNode("Model") { Mesh = mesh });
        root.Add(Effect("sparkle", "#FFD54A"));
        return root;
    }

    /// <summary>A faceted gem about 0.04 across, standing on its point on the cloth.</summary>
    public static SceneNode Diamond()
    {
        var table = new MaterialDef("Diamond.Table", "#E8FFFF", Finish.Glossy);
        var crown = new MaterialDef("Diamond.Crown", "#7FEFFF", Finish.Glossy);
        var pavilion = new MaterialDef("Diamond.Pavilion", "#2FC4EA", Finish.Glossy);
        var m = new MeshBuilder("Diamond");
        const int sides = 8;
        const float girdleY = 0.021f, girdleR = 0.02f, tableY = 0.033f, tableR = 0.0105f, tipY = 0.002f;
        var apex = new Vector3(0, tipY, 0);
        var top = new Vector3(0, tableY, 0);
        Vector3 Girdle(int i) => Around(i * MathF.PI / sides, girdleR, girdleY);
        Vector3 Table(int i) => Around(((2 * i) + 1) * MathF.PI / sides, tableR, tableY);
        var centre = new Vector3(0, girdleY, 0);
        void Facet(Vector3 a, Vector3 b, Vector3 c, MaterialDef material)
        {
            // The gem is convex: every facet faces away from its centre.
            bool outward = Vector3.Dot(Vector3.Cross(b - a, c - a), ((a + b + c) / 3) - centre) > 0;
            m.Triangle(a, outward ? b : c, outward ? c : b, material);
        }

        for (int i = 0; i < sides; i++)
        {
            Vector3 g0 = Girdle(2 * i), g1 = Girdle((2 * i) + 1), g2 = Girdle((2 * i) + 2);
            Vector3 t0 = Table(i - 1 < 0 ? sides - 1 : i - 1), t1 = Table(i);
            // Crown: a kite from each girdle corner up to the table, and a star facet between.
            Facet(g0, t1, t0, crown);
            Facet(g0, g1, t1, crown);
            Facet(g1, g2, t1, i % 2 == 0 ? crown : table);
            Facet(top, t0, t1, table);
            Facet(apex, g1, g0, pavilion);
            Facet(apex, g2, g1, i % 2 == 0 ? pavilion : crown);
        }

        MeshData mesh = m.Build(1);
        var root = new SceneNode("Diamond") { Extras = new JsonObject { ["tag"] = "Diamond" } };
        root.Add(new SceneNode("Model") { Mesh = mesh });
        root.Add(Effect("burst", "#7FEFFF"));
        return root;
    }

    /// <summary>
    /// The wooden table top under the cloth, just below it (y = -0.01) and far larger than the view: planks
    /// along z, in two tones, with darker grain streaks and joints.
    /// </summary>
    public static SceneNode Table()
    {
        // The table fills the screen: its flat shading costs a fraction of the per-pixel light, with the same look.
        var wood = new MaterialDef("Table.Wood", "#E0AA72", Finish.Satin) { Shading = "lit-flat" };
        var woodAlt = new MaterialDef("Table.WoodAlt", "#D39A5F", Finish.Satin) { Shading = "lit-flat" };
        var grain = new MaterialDef("Table.Grain", "#B8804C", Finish.Satin) { Shading = "lit-flat" };
        const float y = -0.01f, x0 = -4, x1 = 4, z0 = -4, z1 = 8, plank = 0.25f, joint = 0.006f;
        var m = new MeshBuilder("Table");
        var random = new Random(2024);
        void Rect(float ax, float az, float bx, float bz, MaterialDef material) =>
            m.Quad(new Vector3(ax, y, az), new Vector3(ax, y, bz), new Vector3(bx, y, bz), new Vector3(bx, y, az), material);

        int planks = (int)MathF.Round((x1 - x0) / plank);
        for (int p = 0; p < planks; p++)
        {
            float left = x0 + (p * plank), right = left + plank;
            MaterialDef tone = p % 2 == 0 ? wood : woodAlt;
            Rect(left, z0, left + joint, z1, grain);
            var cuts = new List<float> { left + joint, right };
            for (int k = 0; k < 5; k++)
            {
                float cx = left + joint + 0.02f + ((plank - joint - 0.04f) * (float)random.NextDouble());
                float w = 0.003f + (0.008f * (float)random.NextDouble());
                if (cuts.TrueForAll(c => MathF.Abs(c - cx) > w + 0.004f))
                {
                    cuts.Add(cx - (w / 2));
                    cuts.Add(cx + (w / 2));
                }
            }

            cuts.Sort();
            for (int c = 0; c + 1 < cuts.Count; c++)
            {
                float a = cuts[c], b = cuts[c + 1];
                bool streak = c % 2 == 1;
                if (!streak)
                {
                    Rect(a, z0, b, z1, tone);
                    continue;
                }

                // A streak shows in a few runs along the plank; between them the plank's own tone.
                float z = z0;
                bool on = random.NextDouble() < 0.5;
                while (z < z1)
                {
                    float run = MathF.Min(z1, z + 0.4f + (2.2f * (float)random.NextDouble()));
                    Rect(a, z, b, run, on ? grain : tone);
                    z = run;
                    on = !on;
                }
            }
        }

        MeshData mesh = m.Build(1);
        return new SceneNode("Table") { Mesh = mesh };
    }

    private static Vector3 Around(float angle, float radius, float y) => new(radius * MathF.Cos(angle), y, radius * MathF.Sin(angle));

    /// <summary>The pick-up effect: an inactive child that the game switches on when the item is taken.</summary>
    private static SceneNode Effect(string preset, string colour) => new("FX")
    {
        Extras = new JsonObject
        {
            ["active"] = false,
            ["component"] = new JsonObject { ["type"] = "ParticleSystem", ["preset"] = preset, ["color"] = colour },
        },
    };
}
