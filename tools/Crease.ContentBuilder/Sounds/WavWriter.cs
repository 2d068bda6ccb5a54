using System.Buffers.Binary;

namespace Crease.ContentBuilder.Sounds;

/// <summary>Writes samples in [-1, 1] as a WAV file: RIFF, integer PCM, mono, 16 bits, no other chunk.</summary>
internal static class WavWriter
{
    public static byte[] Write(float[] samples, int sampleRate)
    {
        const int header = 44;
        int dataBytes = samples.Length * 2;
        byte[] wav = new byte[header + dataBytes];
        Span<byte> s = wav;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], header - 8 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float x = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(header + (2 * i))..], (short)MathF.Round(x * short.MaxValue));
        }

        return wav;
    }
}
