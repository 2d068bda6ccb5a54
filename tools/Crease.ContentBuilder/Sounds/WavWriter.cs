namespace Crease.ContentBuilder.Sounds;

/// <summary>Writes samples in [-1, 1] as a 16-bit WAV file through the engine's writer.</summary>
internal static class WavWriter
{
    public static byte[] Write(float[] samples, int sampleRate)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        return Crease.Engine.Audio.WavWriter.Write(pcm, sampleRate);
    }
}
