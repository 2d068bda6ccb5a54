namespace Crease.ContentBuilder.Meshing;

/// <summary>Parameter lists for surfaces: even steps, steps crowded at the ends, and extra cuts where a colour changes.</summary>
internal static class Sampling
{
    public static float[] Even(float from, float to, int steps)
    {
        var v = new float[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            v[i] = from + ((to - from) * i / steps);
        }

        return v;
    }

    /// <summary>Denser near both ends (cosine spacing), for outlines that curve most at their ends.</summary>
    public static float[] Ends(float from, float to, int steps)
    {
        var v = new float[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = (1 - MathF.Cos(MathF.PI * i / steps)) / 2;
            v[i] = from + ((to - from) * t);
        }

        return v;
    }

    /// <summary>Adds cut values (inside the range) so that colour edges fall on grid lines.</summary>
    public static float[] With(float[] values, params float[] cuts)
    {
        var all = new List<float>(values);
        foreach (float c in cuts)
        {
            if (c > values[0] && c < values[^1])
            {
                all.Add(c);
            }
        }

        all.Sort();
        var result = new List<float>();
        foreach (float v in all)
        {
            if (result.Count == 0 || v - result[^1] > 1e-5f)
            {
                result.Add(v);
            }
        }

        return result.ToArray();
    }
}
