using System.Numerics;
using Crease.ContentBuilder.Meshing;

namespace Crease.ContentBuilder.Irons;

/// <summary>
/// The shape of an iron, in its own frame: tip towards +z, resting on y = 0, the origin at the middle of the
/// soleplate (the point that presses the cloth). The soleplate is 0.17 long and 0.104 wide.
/// </summary>
internal sealed class IronGeometry(IronStyle style)
{
    public const float Length = 0.17f;
    public const float Width = 0.104f;
    public const float SoleThickness = 0.011f;
    private const float CornerRadius = 0.014f;
    private const float BodyInset = 0.006f;
    private const float BodyEnd = 0.955f;

    public IronStyle Style { get; } = style;

    public static float ZAt(float u) => (-Length / 2) + (u * Length);

    /// <summary>Half-width of the soleplate at fraction u of its length (0 = heel, 1 = tip).</summary>
    public float SoleHalfWidth(float u) => Profile(u, 1, Width / 2);

    public float BodyHalfWidth(float u) => Profile(u, BodyEnd, (Width / 2) - BodyInset);

    public float BodyHeight(float u)
    {
        float s = Math.Clamp(u / BodyEnd, 0, 1);
        float smooth = s * s * (3 - (2 * s));
        float h = Style.BackHeight + ((Style.FrontHeight - Style.BackHeight) * smooth);
        float taper = MathF.Sqrt(Math.Clamp(Taper(u, BodyEnd), 0, 1));
        float back = u < 0.08f ? 0.84f + (0.16f * MathF.Sqrt(1 - MathF.Pow((0.08f - u) / 0.08f, 2))) : 1;
        return h * taper * back;
    }

    /// <summary>The shell over the soleplate: u along the length (0 = heel), v around the arch (0 = right side, π = left side).</summary>
    public Vector3 Body(float u, float v)
    {
        u = Math.Clamp(u, 0, BodyEnd);
        float e = 2 / Style.Roundness;
        float c = MathF.Cos(v), s = MathF.Max(0, MathF.Sin(v));
        float x = BodyHalfWidth(u) * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), e);
        float y = SoleThickness + (BodyHeight(u) * MathF.Pow(s, e));
        return new Vector3(x, y, ZAt(u));
    }

    public ParamSurface BodySurface => new(Body, outwardIsVxU: true);

    /// <summary>The height of the top of the shell at depth z (for placing the handle, dial and cord).</summary>
    public float TopAt(float z) => SoleThickness + BodyHeight((z + (Length / 2)) / Length);

    public static float BodyEndFraction => BodyEnd;

    /// <summary>Control points of the handle's centre line, in the x = 0 plane.</summary>
    public List<Vector3> HandlePath()
    {
        float rearZ = -0.052f, frontZ = 0.046f;
        Vector3 P(float z, float y) => new(0, y, z);
        List<Vector3> control = Style.HandleShape switch
        {
            HandleShape.Sloped =>
            [
                P(rearZ, TopAt(rearZ) - 0.008f), P(rearZ - 0.004f, 0.092f), P(rearZ + 0.012f, 0.112f),
                P(0.0f, 0.110f), P(0.034f, 0.092f), P(0.056f, TopAt(0.056f) + 0.006f), P(0.064f, TopAt(0.064f) - 0.005f),
            ],
            HandleShape.Loop =>
            [
                P(rearZ + 0.004f, TopAt(rearZ + 0.004f) - 0.008f), P(rearZ - 0.006f, 0.090f), P(rearZ + 0.010f, 0.122f),
                P(0.0f, 0.128f), P(0.028f, 0.110f), P(0.034f, 0.080f), P(0.036f, TopAt(0.036f) - 0.006f),
            ],
            _ =>
            [
                P(rearZ, TopAt(rearZ) - 0.008f), P(rearZ - 0.005f, 0.098f), P(rearZ + 0.014f, 0.116f),
                P(0.0f, 0.117f), P(0.032f, 0.112f), P(frontZ, 0.092f), P(frontZ + 0.002f, TopAt(frontZ) - 0.006f),
            ],
        };
        return Solids.Spline(control, 8);
    }

    private float Profile(float u, float end, float halfWidth)
    {
        float w = halfWidth * Taper(u, end);
        float d = u * Length;
        if (d < CornerRadius)
        {
            float k = CornerRadius - d;
            w = MathF.Min(w, halfWidth - CornerRadius + MathF.Sqrt(MathF.Max(0, (CornerRadius * CornerRadius) - (k * k))));
        }

        return MathF.Max(0, w);
    }

    private float Taper(float u, float end)
    {
        if (u <= Style.TipStart)
        {
            return 1;
        }

        float t = Math.Clamp((u - Style.TipStart) / (end - Style.TipStart), 0, 1);
        return 1 - MathF.Pow(t, Style.TipPower);
    }
}
