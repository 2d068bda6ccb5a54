using System.Buffers.Binary;

namespace Crease.Engine.Audio;

/// <summary>
/// Writes 16-bit mono samples as a WAV file (RIFF, integer PCM, no other chunk): the form the content builder
/// stores sounds in and <see cref="WavReader"/> reads, and the one a player that streams from memory is given.
/// </summary>
public static class WavWriter
{
    private const int HeaderBytes = 44;

    /// <summary>The WAV file of <paramref name="samples"/> at <paramref name="sampleRate"/> samples a second.</summary>
    public static byte[] Write(ReadOnlySpan<short> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        int dataBytes = samples.Length * 2;
        byte[] wav = new byte[HeaderBytes + dataBytes];
        Span<byte> s = wav;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], HeaderBytes - 8 + dataBytes);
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
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderBytes + (2 * i))..], samples[i]);
        }

        return wav;
    }
}
