namespace Crease.ContentBuilder.Sounds;

/// <summary>
/// The few building blocks every sound of the set is made of, so that they share one soft palette: mallet and
/// bell tones (sines with gently decaying overtones, no harsh partials), filtered noise from a seeded generator,
/// glides, and edges that fade to exact silence.
/// </summary>
internal sealed class Synth(int sampleRate)
{
    public int Rate { get; } = sampleRate;

    public float[] Silence(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    /// <summary>The frequency of a note given in semitones from A4 (440 Hz).</summary>
    public static float Note(float semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>
    /// A soft mallet (marimba-like) note added into <paramref name="into"/> at <paramref name="at"/> seconds: the
    /// fundamental with a quiet, quickly dying fourth partial for the strike and a short rise so it does not click.
    /// </summary>
    public void Mallet(float[] into, float at, float hz, float seconds, float level, float decay = 7f)
    {
        int start = (int)(at * Rate);
        int count = Math.Min((int)(seconds * Rate), into.Length - start);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float rise = MathF.Min(1f, t / 0.004f);
            float body = MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-decay * t);
            float strike = 0.22f * MathF.Sin(2f * MathF.PI * hz * 4f * t) * MathF.Exp(-decay * 5f * t);
            float octave = 0.12f * MathF.Sin(2f * MathF.PI * hz * 2f * t) * MathF.Exp(-decay * 2f * t);
            into[start + i] += level * rise * (body + strike + octave) * Tail(i, count);
        }
    }

    /// <summary>A small bell (glockenspiel-like): bright but round, its overtones harmonic and soon gone.</summary>
    public void Bell(float[] into, float at, float hz, float seconds, float level, float decay = 5f)
    {
        int start = (int)(at * Rate);
        int count = Math.Min((int)(seconds * Rate), into.Length - start);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float rise = MathF.Min(1f, t / 0.002f);
            float w = MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-decay * t)
                + (0.35f * MathF.Sin(2f * MathF.PI * hz * 2f * t) * MathF.Exp(-decay * 2.2f * t))
                + (0.12f * MathF.Sin(2f * MathF.PI * hz * 3f * t) * MathF.Exp(-decay * 4f * t));
            into[start + i] += level * rise * w * Tail(i, count);
        }
    }

    /// <summary>A sine gliding from one pitch to another (exponentially), with a soft rise and an exponential fall.</summary>
    public void Glide(float[] into, float at, float fromHz, float toHz, float seconds, float level, float decay, float rise = 0.004f)
    {
        int start = (int)(at * Rate);
        int count = Math.Min((int)(seconds * Rate), into.Length - start);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float progress = i / (float)Math.Max(1, count - 1);
            float hz = fromHz * MathF.Pow(toHz / fromHz, progress);
            phase += 2 * Math.PI * hz / Rate;
            float w = (float)(Math.Sin(phase) + (0.15 * Math.Sin(2 * phase)));
            into[start + i] += level * MathF.Min(1f, t / rise) * MathF.Exp(-decay * t) * w * Tail(i, count);
        }
    }

    /// <summary>Seeded white noise in [-1, 1]: the same sequence on every build.</summary>
    public static float[] Noise(int count, uint seed)
    {
        var noise = new float[count];
        uint x = seed == 0 ? 0x9E3779B9u : seed;
        for (int i = 0; i < count; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            noise[i] = (x / (float)uint.MaxValue * 2f) - 1f;
        }

        return noise;
    }

    /// <summary>One-pole low-pass at <paramref name="hz"/>, in place; twice for a gentler slope.</summary>
    public void LowPass(float[] s, float hz, int passes = 2)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * hz / Rate);
        for (int p = 0; p < passes; p++)
        {
            float y = 0f;
            for (int i = 0; i < s.Length; i++)
            {
                y += a * (s[i] - y);
                s[i] = y;
            }
        }
    }

    /// <summary>One-pole high-pass at <paramref name="hz"/>, in place.</summary>
    public void HighPass(float[] s, float hz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * hz / Rate);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += a * (s[i] - y);
            s[i] -= y;
        }
    }

    /// <summary>Multiplies by an envelope: a linear rise over <paramref name="attack"/>, then an exponential fall.</summary>
    public void Envelope(float[] s, float attack, float decay, float startAt = 0f)
    {
        int start = (int)(startAt * Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (i - start) / (float)Rate;
            s[i] *= t < 0 ? 0f : MathF.Min(1f, t / attack) * MathF.Exp(-decay * MathF.Max(0f, t - attack));
        }
    }

    /// <summary>Adds <paramref name="source"/> times <paramref name="level"/> into <paramref name="into"/> from <paramref name="at"/> seconds.</summary>
    public void Mix(float[] into, float[] source, float at, float level)
    {
        int start = (int)(at * Rate);
        for (int i = 0; i < source.Length && start + i < into.Length; i++)
        {
            into[start + i] += level * source[i];
        }
    }

    /// <summary>Scales to the given peak, then fades both ends (<paramref name="fadeIn"/>, <paramref name="fadeOut"/> seconds) to exact silence.</summary>
    public float[] Finish(float[] s, float peak, float fadeIn = 0.002f, float fadeOut = 0.02f)
    {
        float max = 0f;
        foreach (float x in s)
        {
            max = MathF.Max(max, MathF.Abs(x));
        }

        float gain = max > 0f ? peak / max : 0f;
        int inCount = Math.Max(1, (int)(fadeIn * Rate));
        int outCount = Math.Max(1, (int)(fadeOut * Rate));
        for (int i = 0; i < s.Length; i++)
        {
            float edge = MathF.Min(MathF.Min(1f, i / (float)inCount), MathF.Min(1f, (s.Length - 1 - i) / (float)outCount));
            s[i] *= gain * SmoothStep(edge);
        }

        return s;
    }

    /// <summary>
    /// Makes <paramref name="s"/> loop without a seam: its last <paramref name="overlap"/> seconds are blended
    /// (at equal power) into its start and cut off, so the end runs on into the beginning.
    /// </summary>
    public float[] Seamless(float[] s, float overlap)
    {
        int m = (int)(overlap * Rate);
        int n = s.Length - m;
        var loop = new float[n];
        Array.Copy(s, loop, n);
        for (int i = 0; i < m; i++)
        {
            float w = i / (float)m;
            loop[i] = (s[i] * MathF.Sqrt(w)) + (s[n + i] * MathF.Sqrt(1f - w));
        }

        return loop;
    }

    /// <summary>Scales to the given peak without touching the ends (for loops).</summary>
    public static float[] Level(float[] s, float peak)
    {
        float max = 0f;
        foreach (float x in s)
        {
            max = MathF.Max(max, MathF.Abs(x));
        }

        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= max > 0f ? peak / max : 0f;
        }

        return s;
    }

    private static float SmoothStep(float x) => x * x * (3f - (2f * x));

    // The last 15 % of a voice fades to nothing, so voices end quietly even when cut short.
    private static float Tail(int i, int count) => MathF.Min(1f, (count - 1 - i) / (count * 0.15f));
}
