using System.Numerics;
using Crease.ContentBuilder.Meshing;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Obstacles;

/// <summary>
/// The obstacles' bodies, each one mesh in its own frame: standing on y = 0 around the origin, its face towards
/// +z (the moving object's forward, which the game turns towards the iron or along the patrol), about 0.1
/// across. Toy-like and round, in bright colours, with big eyes so they read as cute rather than mean.
/// </summary>
internal static class ObstacleModels
{
    private static readonly MaterialDef EyeWhite = new("Eye.White", "#FFFFFF", Finish.Glossy);
    private static readonly MaterialDef Pupil = new("Eye.Pupil", "#1C1B2E", Finish.Glossy);
    private static readonly MaterialDef Blush = new("Blush", "#FF8FA8", Finish.Satin);

    /// <summary>A round hedgehog with a cream face and a back of chocolate spikes: it charges.</summary>
    public static MeshData Hedgehog()
    {
        var m = new MeshBuilder("Hedgehog");
        var body = new MaterialDef("Hedgehog.Body", "#A8683A", Finish.Satin);
        var spike = new MaterialDef("Hedgehog.Spike", "#5A331C", Finish.Satin);
        var tip = new MaterialDef("Hedgehog.Tip", "#F0D7B0", Finish.Satin);
        var face = new MaterialDef("Hedgehog.Face", "#FFE2BC", Finish.Satin);
        var nose = new MaterialDef("Hedgehog.Nose", "#2A1A14", Finish.Glossy);
        var centre = new Vector3(0, 0.034f, -0.004f);
        var radii = new Vector3(0.04f, 0.032f, 0.046f);
        Solids.Ellipsoid(m, centre, radii, Quaternion.Identity, body, 24, 12);

        // Spikes on the back and sides, in a golden-angle spiral over the body, leaning backwards.
        const int count = 90;
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int i = 0; i < count; i++)
        {
            float y = 1 - (2 * (i + 0.5f) / count);
            float r = MathF.Sqrt(1 - (y * y));
            var dir = new Vector3(r * MathF.Cos(golden * i), y, r * MathF.Sin(golden * i));
            if (dir.Z > 0.45f || dir.Y < -0.15f)
            {
                continue;
            }

            Vector3 basePoint = centre + (dir * radii * 0.86f);
            Vector3 lean = Vector3.Normalize(dir + new Vector3(0, 0.15f, -0.55f));
            float length = 0.022f + (0.006f * MathF.Sin(i * 1.7f));
            Solids.Cone(m, basePoint, basePoint + (lean * length), 0.0062f, 6, spike);
            Solids.Ellipsoid(m, basePoint + (lean * length * 0.93f), new Vector3(0.0016f), Quaternion.Identity, tip, 6, 3);
        }

        Solids.Ellipsoid(m, new Vector3(0, 0.03f, 0.034f), new Vector3(0.026f, 0.023f, 0.022f), Quaternion.Identity, face, 20, 10);
        Solids.Ellipsoid(m, new Vector3(0, 0.026f, 0.055f), new Vector3(0.011f, 0.009f, 0.012f), Quaternion.Identity, face, 14, 7);
        Solids.Ellipsoid(m, new Vector3(0, 0.029f, 0.067f), new Vector3(0.0055f, 0.0048f, 0.0045f), Quaternion.Identity, nose, 12, 6);
        Eyes(m, new Vector3(0.0125f, 0.041f, 0.047f), 0.0062f, new Vector3(0, 0, 1));
        Solids.Ellipsoid(m, new Vector3(0.02f, 0.026f, 0.046f), new Vector3(0.0055f, 0.0032f, 0.002f), Turn(0.55f), Blush, 10, 5);
        Solids.Ellipsoid(m, new Vector3(-0.02f, 0.026f, 0.046f), new Vector3(0.0055f, 0.0032f, 0.002f), Turn(-0.55f), Blush, 10, 5);
        foreach (float x in new[] { -0.022f, 0.022f })
        {
            foreach (float z in new[] { -0.022f, 0.024f })
            {
                Solids.Ellipsoid(m, new Vector3(x, 0.006f, z), new Vector3(0.008f, 0.006f, 0.01f), Quaternion.Identity, face, 10, 5);
            }
        }

        // Drawn a size up for the spikes' sake; shrunk to a toy's size.
        m.TransformAll(p => p * 0.82f);
        return m.Build(35);
    }

    /// <summary>A red crab with big claws raised and eyes on stalks: it charges.</summary>
    public static MeshData Crab()
    {
        var m = new MeshBuilder("Crab");
        var shell = new MaterialDef("Crab.Shell", "#FF5A3C", Finish.Glossy);
        var belly = new MaterialDef("Crab.Belly", "#FFB38A", Finish.Satin);
        var claw = new MaterialDef("Crab.Claw", "#E8402A", Finish.Glossy);
        Solids.Ellipsoid(m, new Vector3(0, 0.03f, 0), new Vector3(0.04f, 0.019f, 0.031f), Quaternion.Identity, shell, 24, 12);
        Solids.Ellipsoid(m, new Vector3(0, 0.024f, 0.004f), new Vector3(0.034f, 0.013f, 0.027f), Quaternion.Identity, belly, 20, 8);

        // Eyes on two stalks rising from the front of the shell.
        foreach (float x in new[] { -0.012f, 0.012f })
        {
            Solids.Cylinder(m, new Vector3(x, 0.042f, 0.016f), new Vector3(x * 6, 1, 0.25f), 0.0025f, 0.016f, 8, shell);
        }

        Eyes(m, new Vector3(0.0148f, 0.061f, 0.021f), 0.0085f, Vector3.Normalize(new Vector3(0.25f, 0.15f, 1)));
        Solids.Ellipsoid(m, new Vector3(0, 0.034f, 0.03f), new Vector3(0.007f, 0.0025f, 0.002f), Quaternion.Identity, Pupil, 10, 5);

        foreach (float side in new[] { -1f, 1f })
        {
            // A short arm up and forward to a big round pincer, its upper finger open.
            var shoulder = new Vector3(side * 0.03f, 0.03f, 0.018f);
            var pincer = new Vector3(side * 0.044f, 0.046f, 0.04f);
            Limb(m, shoulder, pincer, 0.005f, claw);
            Quaternion aim = Quaternion.CreateFromYawPitchRoll(side * 0.3f, -0.35f, 0);
            Solids.Ellipsoid(m, pincer, new Vector3(0.014f, 0.012f, 0.016f), aim, claw, 18, 9);
            Solids.Ellipsoid(m, pincer + Vector3.Transform(new Vector3(0, 0.008f, 0.016f), aim), new Vector3(0.008f, 0.0055f, 0.011f), aim * Quaternion.CreateFromYawPitchRoll(0, -0.5f, 0), claw, 12, 6);
            Solids.Ellipsoid(m, pincer + Vector3.Transform(new Vector3(0, -0.004f, 0.017f), aim), new Vector3(0.009f, 0.005f, 0.01f), aim, shell, 12, 6);

            // Three legs a side, bent down to the cloth.
            for (int leg = 0; leg < 3; leg++)
            {
                float z = 0.006f - (leg * 0.013f);
                var hip = new Vector3(side * 0.034f, 0.026f, z);
                var knee = new Vector3(side * 0.05f, 0.03f, z - 0.003f);
                var foot = new Vector3(side * 0.056f, 0.002f, z - 0.007f);
                Limb(m, hip, knee, 0.0034f, shell);
                Limb(m, knee, foot, 0.0028f, shell);
            }
        }

        return m.Build(35);
    }

    /// <summary>A fuzzy striped bee hovering on see-through wings: it follows the iron.</summary>
    public static MeshData Bee()
    {
        var m = new MeshBuilder("Bee");
        var yellow = new MaterialDef("Bee.Yellow", "#FFD23C", Finish.Satin);
        var black = new MaterialDef("Bee.Black", "#2B2233", Finish.Satin);
        var wing = new MaterialDef("Bee.Wing", "#DDF4FF", Finish.Glossy);
        var sting = new MaterialDef("Bee.Sting", "#3A3040", Finish.Glossy);
        const float height = 0.062f;
        var centre = new Vector3(0, height, -0.006f);
        var radii = new Vector3(0.028f, 0.026f, 0.036f);

        // A body along z with stripes by latitude: yellow front, then black, yellow, black towards the sting.
        Vector3 Body(float lon, float lat) =>
            centre + new Vector3(radii.X * MathF.Cos(lat) * MathF.Cos(lon), radii.Y * MathF.Cos(lat) * MathF.Sin(lon), radii.Z * MathF.Sin(lat));
        float[] lats = Sampling.With(Sampling.Even(-MathF.PI / 2, MathF.PI / 2, Detail.Steps(16, 8)), -0.75f, -0.35f, 0.05f, 0.42f);
        m.Surface(
            Body,
            Sampling.Even(0, 2 * MathF.PI, Detail.Steps(24, 10)),
            lats,
            (_, lat) => lat < -0.75f ? yellow : lat < -0.35f ? black : lat < 0.05f ? yellow : lat < 0.42f ? black : yellow,
            flip: false);
        Solids.Cone(m, centre + new Vector3(0, 0, -0.032f), centre + new Vector3(0, -0.002f, -0.05f), 0.006f, 10, sting);

        // Head and face at the front.
        var head = new Vector3(0, height + 0.006f, 0.038f);
        Solids.Ellipsoid(m, head, new Vector3(0.022f, 0.02f, 0.018f), Quaternion.Identity, black, 20, 10);
        Eyes(m, head + new Vector3(0.009f, 0.005f, 0.013f), 0.0068f, new Vector3(0.2f, 0, 1));
        Solids.Ellipsoid(m, head + new Vector3(0.014f, -0.006f, 0.012f), new Vector3(0.004f, 0.0025f, 0.0015f), Turn(0.7f), Blush, 8, 4);
        Solids.Ellipsoid(m, head + new Vector3(-0.014f, -0.006f, 0.012f), new Vector3(0.004f, 0.0025f, 0.0015f), Turn(-0.7f), Blush, 8, 4);
        foreach (float side in new[] { -1f, 1f })
        {
            var root = head + new Vector3(side * 0.007f, 0.017f, 0.004f);
            var mid = root + new Vector3(side * 0.006f, 0.014f, 0.006f);
            var end = mid + new Vector3(side * 0.007f, 0.004f, 0.007f);
            Solids.Tube(m, [root, mid, end], _ => new Vector2(0.0013f), _ => black, 6, sideAxis: Vector3.UnitX);
            Solids.Ellipsoid(m, end, new Vector3(0.0032f), Quaternion.Identity, black, 8, 4);

            // Wings: thin ovals raised over the back, splayed out to the sides.
            Quaternion tilt = Quaternion.CreateFromYawPitchRoll(side * -0.5f, 0, side * -0.55f);
            Solids.Ellipsoid(m, centre + new Vector3(side * 0.024f, 0.03f, -0.004f), new Vector3(0.022f, 0.0016f, 0.013f), tilt, wing, 16, 4);
            Solids.Ellipsoid(m, centre + new Vector3(side * 0.02f, 0.026f, -0.022f), new Vector3(0.014f, 0.0014f, 0.009f), tilt, wing, 14, 4);
        }

        return m.Build(35);
    }

    /// <summary>A chubby red toy car with headlight eyes and a smile on its grille: it follows the iron.</summary>
    public static MeshData ToyCar()
    {
        var m = new MeshBuilder("ToyCar");
        var paint = new MaterialDef("ToyCar.Paint", "#FF3D6E", Finish.Glossy);
        var roof = new MaterialDef("ToyCar.Roof", "#FFFFFF", Finish.Glossy);
        var glass = new MaterialDef("ToyCar.Glass", "#9EE7FF", Finish.Glossy);
        var tyre = new MaterialDef("ToyCar.Tyre", "#2C2A35", Finish.Satin);
        var hub = new MaterialDef("ToyCar.Hub", "#FFD23C", Finish.Metal);
        var bumper = new MaterialDef("ToyCar.Bumper", "#D9DCE6", Finish.Chrome);

        // A rounded body: a squashed ellipsoid over a box, with a bubble cabin on top.
        Solids.Box(m, new Vector3(0, 0.024f, 0), new Vector3(0.03f, 0.012f, 0.05f), Quaternion.Identity, paint);
        Solids.Ellipsoid(m, new Vector3(0, 0.033f, 0), new Vector3(0.0335f, 0.016f, 0.056f), Quaternion.Identity, paint, 28, 12);
        Solids.Ellipsoid(m, new Vector3(0, 0.047f, -0.008f), new Vector3(0.026f, 0.019f, 0.03f), Quaternion.Identity, glass, 24, 12);
        Solids.Ellipsoid(m, new Vector3(0, 0.06f, -0.01f), new Vector3(0.02f, 0.008f, 0.022f), Quaternion.Identity, roof, 20, 8);

        // Headlights as eyes, a smile on the grille, a bumper.
        Eyes(m, new Vector3(0.016f, 0.036f, 0.049f), 0.0085f, new Vector3(0, 0.15f, 1));
        Solids.Tube(
            m,
            Solids.Spline([new Vector3(-0.012f, 0.025f, 0.054f), new Vector3(0, 0.02f, 0.056f), new Vector3(0.012f, 0.025f, 0.054f)], 6),
            _ => new Vector2(0.0016f),
            _ => Pupil,
            6,
            sideAxis: Vector3.UnitZ);
        Solids.Box(m, new Vector3(0, 0.014f, 0.052f), new Vector3(0.03f, 0.004f, 0.004f), Quaternion.Identity, bumper);
        Solids.Box(m, new Vector3(0, 0.014f, -0.052f), new Vector3(0.03f, 0.004f, 0.004f), Quaternion.Identity, bumper);

        foreach (float x in new[] { -0.03f, 0.03f })
        {
            foreach (float z in new[] { -0.03f, 0.03f })
            {
                var axis = new Vector3(MathF.Sign(x), 0, 0);
                var inner = new Vector3(x - (0.006f * MathF.Sign(x)), 0.013f, z);
                Solids.Cylinder(m, inner, axis, 0.013f, 0.012f, 18, tyre);
                Solids.Cylinder(m, inner + (axis * 0.012f), axis, 0.006f, 0.0015f, 12, hub);
            }
        }

        return m.Build(35);
    }

    /// <summary>A grey wind-up mouse with pink ears, a curly tail and a silver key in its back: it patrols.</summary>
    public static MeshData WindUpMouse()
    {
        var m = new MeshBuilder("WindUpMouse");
        var fur = new MaterialDef("Mouse.Fur", "#B9B3C9", Finish.Satin);
        var pink = new MaterialDef("Mouse.Pink", "#FF9DBB", Finish.Satin);
        var metal = new MaterialDef("Mouse.Key", "#E8EBF2", Finish.Chrome);
        var centre = new Vector3(0, 0.028f, -0.006f);

        // A teardrop body: wide at the back, narrowing to a pointed snout.
        Vector3 Body(float lon, float lat)
        {
            float z = MathF.Sin(lat);
            float narrow = 1 - (0.55f * MathF.Max(0, z));
            return centre + new Vector3(0.03f * narrow * MathF.Cos(lat) * MathF.Cos(lon), 0.026f * narrow * MathF.Cos(lat) * MathF.Sin(lon), 0.045f * z);
        }

        m.Surface(Body, Sampling.Even(0, 2 * MathF.PI, Detail.Steps(24, 10)), Sampling.Even(-MathF.PI / 2, MathF.PI / 2, Detail.Steps(14, 7)), (_, _) => fur, flip: false);
        Solids.Ellipsoid(m, centre + new Vector3(0, 0, 0.046f), new Vector3(0.0052f), Quaternion.Identity, pink, 10, 5);
        Eyes(m, centre + new Vector3(0.0085f, 0.01f, 0.028f), 0.0052f, Vector3.Normalize(new Vector3(0.35f, 0.1f, 1)));
        foreach (float side in new[] { -1f, 1f })
        {
            Quaternion ear = Quaternion.CreateFromYawPitchRoll(side * 0.35f, -0.2f, side * -0.3f);
            Solids.Ellipsoid(m, centre + new Vector3(side * 0.016f, 0.026f, 0.012f), new Vector3(0.014f, 0.013f, 0.003f), ear, fur, 16, 6);
            Solids.Ellipsoid(m, centre + new Vector3(side * 0.016f, 0.026f, 0.0145f), new Vector3(0.0095f, 0.009f, 0.0015f), ear, pink, 12, 4);
            Solids.Ellipsoid(m, new Vector3(side * 0.013f, 0.004f, 0.02f), new Vector3(0.006f, 0.004f, 0.008f), Quaternion.Identity, pink, 8, 4);
            Solids.Ellipsoid(m, new Vector3(side * 0.016f, 0.004f, -0.026f), new Vector3(0.007f, 0.004f, 0.009f), Quaternion.Identity, pink, 8, 4);
        }

        Solids.Ellipsoid(m, centre + new Vector3(0.017f, -0.002f, 0.031f), new Vector3(0.004f, 0.0025f, 0.0015f), Turn(0.9f), Blush, 8, 4);
        Solids.Ellipsoid(m, centre + new Vector3(-0.017f, -0.002f, 0.031f), new Vector3(0.004f, 0.0025f, 0.0015f), Turn(-0.9f), Blush, 8, 4);

        // A tail curling up and to one side behind.
        List<Vector3> tail = Solids.Spline(
            [new Vector3(0, 0.014f, -0.048f), new Vector3(0.004f, 0.008f, -0.064f), new Vector3(0.018f, 0.016f, -0.074f), new Vector3(0.024f, 0.03f, -0.064f), new Vector3(0.014f, 0.034f, -0.056f)],
            5);
        Solids.Tube(m, tail, s => new Vector2(0.0026f * (1 - (0.5f * s))), _ => pink, 8, sideAxis: Vector3.UnitY);

        // The wind-up key: a stem out of the back and two loops.
        var stem = centre + new Vector3(0, 0.024f, -0.014f);
        Solids.Cylinder(m, stem, Vector3.UnitY, 0.0022f, 0.014f, 8, metal);
        foreach (float side in new[] { -1f, 1f })
        {
            Solids.Ellipsoid(m, stem + new Vector3(side * 0.009f, 0.018f, 0), new Vector3(0.009f, 0.007f, 0.0022f), Quaternion.Identity, metal, 14, 6);
        }

        return m.Build(35);
    }

    /// <summary>A little robot vacuum: a round puck with a glowing ring, LED eyes and spinning side brushes: it patrols.</summary>
    public static MeshData RobotVacuum()
    {
        var m = new MeshBuilder("RobotVacuum");
        var shell = new MaterialDef("Vacuum.Shell", "#F4F6FB", Finish.Glossy);
        var band = new MaterialDef("Vacuum.Band", "#4B5DFF", Finish.Satin);
        var dark = new MaterialDef("Vacuum.Dark", "#2E3142", Finish.Satin);
        var led = new MaterialDef("Vacuum.Led", "#3DF5D2", Finish.Glossy);
        var brush = new MaterialDef("Vacuum.Brush", "#FFB020", Finish.Satin);
        // Chunkier than a real one, so that it shows over the wrinkles.
        Solids.Cylinder(m, new Vector3(0, 0.003f, 0), Vector3.UnitY, 0.05f, 0.01f, 40, dark);
        Solids.Cylinder(m, new Vector3(0, 0.013f, 0), Vector3.UnitY, 0.052f, 0.014f, 40, band);
        Solids.Cylinder(m, new Vector3(0, 0.027f, 0), Vector3.UnitY, 0.05f, 0.012f, 40, shell, shell, 0.046f);
        Solids.Ellipsoid(m, new Vector3(0, 0.039f, 0), new Vector3(0.046f, 0.01f, 0.046f), Quaternion.Identity, shell, 32, 8);
        Solids.Cylinder(m, new Vector3(0, 0.045f, -0.01f), Vector3.UnitY, 0.013f, 0.008f, 20, dark, band);
        Solids.Ellipsoid(m, new Vector3(0, 0.054f, -0.01f), new Vector3(0.008f, 0.005f, 0.008f), Quaternion.Identity, led, 12, 5);

        // Two LED eyes and a smile on the front of the shell.
        foreach (float x in new[] { -0.013f, 0.013f })
        {
            Solids.Ellipsoid(m, new Vector3(x, 0.0455f, 0.03f), new Vector3(0.0065f, 0.0045f, 0.0075f), Quaternion.Identity, led, 12, 6);
        }

        Solids.Tube(
            m,
            Solids.Spline([new Vector3(-0.009f, 0.0485f, 0.02f), new Vector3(0, 0.0485f, 0.016f), new Vector3(0.009f, 0.0485f, 0.02f)], 6),
            _ => new Vector2(0.0013f),
            _ => led,
            6,
            sideAxis: Vector3.UnitY);

        // Side brushes under the front corners: three bristles each.
        foreach (float x in new[] { -0.034f, 0.034f })
        {
            var hubAt = new Vector3(x, 0.002f, 0.034f);
            Solids.Cylinder(m, hubAt, Vector3.UnitY, 0.004f, 0.003f, 10, dark);
            for (int k = 0; k < 3; k++)
            {
                float a = (2 * MathF.PI * k / 3) + (x > 0 ? 0.4f : 1.2f);
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                Solids.Tube(m, [hubAt + new Vector3(0, 0.0015f, 0), hubAt + (dir * 0.02f) + new Vector3(0, 0.0005f, 0)], s => new Vector2(0.0012f * (1 - (0.5f * s))), _ => brush, 6, sideAxis: Vector3.UnitY);
            }
        }

        return m.Build(35);
    }

    /// <summary>A yellow rubber duck with an orange beak and a perky tail: it patrols.</summary>
    public static MeshData RubberDuck()
    {
        var m = new MeshBuilder("RubberDuck");
        var yellow = new MaterialDef("Duck.Yellow", "#FFD500", Finish.Glossy);
        var beak = new MaterialDef("Duck.Beak", "#FF7A1A", Finish.Glossy);
        Solids.Ellipsoid(m, new Vector3(0, 0.026f, -0.006f), new Vector3(0.034f, 0.026f, 0.044f), Quaternion.Identity, yellow, 26, 12);
        Solids.Cone(m, new Vector3(0, 0.03f, -0.034f), new Vector3(0, 0.05f, -0.054f), 0.013f, 14, yellow);
        var head = new Vector3(0, 0.062f, 0.022f);
        Solids.Ellipsoid(m, head, new Vector3(0.024f, 0.023f, 0.022f), Quaternion.Identity, yellow, 22, 11);
        Solids.Ellipsoid(m, head + new Vector3(0, -0.004f, 0.022f), new Vector3(0.013f, 0.0045f, 0.012f), Quaternion.CreateFromYawPitchRoll(0, 0.12f, 0), beak, 16, 6);
        Solids.Ellipsoid(m, head + new Vector3(0, -0.009f, 0.019f), new Vector3(0.011f, 0.0035f, 0.01f), Quaternion.Identity, beak, 14, 5);
        Eyes(m, head + new Vector3(0.0105f, 0.007f, 0.016f), 0.0058f, Vector3.Normalize(new Vector3(0.45f, 0.1f, 1)));
        Solids.Ellipsoid(m, head + new Vector3(0.017f, -0.004f, 0.012f), new Vector3(0.0045f, 0.0028f, 0.0015f), Turn(0.9f), Blush, 8, 4);
        Solids.Ellipsoid(m, head + new Vector3(-0.017f, -0.004f, 0.012f), new Vector3(0.0045f, 0.0028f, 0.0015f), Turn(-0.9f), Blush, 8, 4);
        foreach (float side in new[] { -1f, 1f })
        {
            Quaternion fold = Quaternion.CreateFromYawPitchRoll(side * 0.15f, 0.25f, side * 0.35f);
            Solids.Ellipsoid(m, new Vector3(side * 0.031f, 0.032f, -0.01f), new Vector3(0.008f, 0.014f, 0.024f), fold, yellow, 14, 7);
        }

        return m.Build(35);
    }

    // A straight rod from a to b with round joints at both ends.
    private static void Limb(MeshBuilder m, Vector3 a, Vector3 b, float radius, MaterialDef material)
    {
        Solids.Cylinder(m, a, b - a, radius, Vector3.Distance(a, b), 10, material);
        Solids.Ellipsoid(m, a, new Vector3(radius), Quaternion.Identity, material, 10, 5);
        Solids.Ellipsoid(m, b, new Vector3(radius), Quaternion.Identity, material, 10, 5);
    }

    // Two eyes mirrored across x: a white eyeball, a dark pupil looking along `look` and a glint.
    private static void Eyes(MeshBuilder m, Vector3 right, float radius, Vector3 look)
    {
        var glint = new MaterialDef("Eye.Glint", "#FFFFFF", Finish.Glossy);
        foreach (float side in new[] { -1f, 1f })
        {
            var at = new Vector3(side * right.X, right.Y, right.Z);
            var dir = Vector3.Normalize(new Vector3(side * look.X, look.Y, look.Z));
            Solids.Ellipsoid(m, at, new Vector3(radius), Quaternion.Identity, EyeWhite, 14, 7);
            Vector3 pupil = at + (dir * radius * 0.62f);
            Solids.Ellipsoid(m, pupil, new Vector3(radius * 0.52f), Quaternion.Identity, Pupil, 12, 6);
            Solids.Ellipsoid(m, pupil + (dir * radius * 0.38f) + new Vector3(side * radius * 0.12f, radius * 0.2f, 0), new Vector3(radius * 0.17f), Quaternion.Identity, glint, 8, 4);
        }
    }

    // A small flat oval (a cheek) turned about y to lie on the side of a face.
    private static Quaternion Turn(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
}
