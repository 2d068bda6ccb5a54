using System.Buffers.Binary;
using Crease.Engine.Content;

namespace Crease.Engine.Audio;

/// <summary>
/// Reads WAV files (RIFF, integer PCM, 8 or 16 bits, mono or stereo) into a <see cref="SoundClip"/>; stereo is
/// mixed down to mono, 8-bit is widened. Anything else is refused with a <see cref="ContentException"/> that
/// says why, so a damaged sound stops start-up with one line instead of playing noise.
/// </summary>
public static class WavReader
{
    /// <summary>Registers ".wav" files as loadable <see cref="SoundClip"/>s in <paramref name="resources"/>.</summary>
    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(".wav", path => Decode(path, File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)));
    }

    /// <summary>Decodes the file at <paramref name="path"/>.</summary>
    /// <exception cref="ContentException">The file is not a WAV file this reader takes.</exception>
    public static SoundClip Read(string path) => Decode(path, File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Decodes <paramref name="wav"/>, the bytes of <paramref name="filePath"/> (named in errors), as a clip called <paramref name="name"/>.</summary>
    /// <exception cref="ContentException">The bytes are not a WAV file this reader takes.</exception>
    public static SoundClip Decode(string filePath, ReadOnlySpan<byte> wav, string name)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
        {
            throw new ContentException(filePath, "not a WAV file (no RIFF/WAVE header)");
        }

        int channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int at = 12;
        while (at + 8 <= wav.Length)
        {
            ReadOnlySpan<byte> id = wav.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav[(at + 4)..]);
            int body = at + 8;
            if (size > (uint)(wav.Length - body))
            {
                throw new ContentException(filePath, "a chunk runs past the end of the file");
            }

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    throw new ContentException(filePath, "the format chunk is too short");
                }

                int format = BinaryPrimitives.ReadUInt16LittleEndian(wav[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav[(body + 14)..]);
                if (format != 1)
                {
                    throw new ContentException(filePath, $"format {format} is not integer PCM");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = wav.Slice(body, (int)size);
                haveData = true;
            }

            // Chunks are padded to an even length.
            at = body + (int)size + (int)(size & 1);
        }

        if (channels == 0)
        {
            throw new ContentException(filePath, "no format chunk");
        }

        if (!haveData)
        {
            throw new ContentException(filePath, "no data chunk");
        }

        if (channels is not (1 or 2) || bits is not (8 or 16) || rate is < 4_000 or > 192_000)
        {
            throw new ContentException(filePath, $"{channels} channels of {bits} bits at {rate} Hz; mono or stereo, 8 or 16 bits, 4-192 kHz expected");
        }

        int frameBytes = channels * bits / 8;
        int frames = data.Length / frameBytes;
        if (frames == 0)
        {
            throw new ContentException(filePath, "the sound is empty");
        }

        var samples = new short[frames];
        for (int i = 0; i < frames; i++)
        {
            int sum = 0;
            for (int c = 0; c < channels; c++)
            {
                int o = (i * frameBytes) + (c * bits / 8);
                sum += bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(data[o..]) : (data[o] - 128) << 8;
            }

            samples[i] = (short)(sum / channels);
        }

        return new SoundClip(name, samples, rate);
    }
}
