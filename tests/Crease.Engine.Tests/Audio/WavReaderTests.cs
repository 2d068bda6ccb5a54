/*
 * Round-trips WAV bytes through the reader and checks the clip that comes out. The private helpers
 * build the input: one turns samples into little-endian bytes, the other wraps bytes in a RIFF
 * container with chosen format, channels, bits and an optional extra chunk. Decoding is tested on
 * sound files and on a table of damaged ones, then once through resource loading from a temporary
 * folder. Because the container helper is independent of the engine's writer, it also serves as
 * the expected output for that writer.
 */
using System.Buffers.Binary;
using Crease.Engine.Audio;
using Crease.Engine.Content;

namespace Crease.Engine.Tests.Audio;

public sealed class WavReaderTests
{
    [Fact]
    public void MonoSixteenBitSamplesComeBackAsWrittenPastOtherChunks()
    {
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue, 0];
        // The extra chunk sits before the format chunk and has an odd length, so decoding succeeds
        // only if the reader skips unknown chunks and their pad byte.
        byte[] wav = Wav(1, 16, 22_050, Pcm16(samples), extraChunk: true);
        SoundClip clip = WavReader.Decode("a.wav", wav, "a");
        Assert.Equal(samples, clip.Samples.ToArray());
        Assert.Equal(22_050, clip.SampleRate);
        Assert.Equal(samples.Length / 22_050f, clip.Duration);
    }

    [Fact]
    public void TheWriterGivesTheFileTheReaderTakesBackSampleForSample()
    {
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue, 7];
        byte[] wav = WavWriter.Write(samples, 22_050);
        // Comparing whole files, header included, catches a mistake that the reader and the writer
        // share and a round trip alone would hide.
        Assert.Equal(Wav(1, 16, 22_050, Pcm16(samples)), wav);
        Assert.Equal(samples, WavReader.Decode("w.wav", wav, "w").Samples.ToArray());
    }

    [Fact]
    public void StereoIsMixedDownAndEightBitIsWidened()
    {
        SoundClip stereo = WavReader.Decode("s.wav", Wav(2, 16, 44_100, Pcm16([1000, 3000, -200, -400])), "s");
        // Each left and right pair becomes its average: (1000 + 3000) / 2 = 2000 and (-200 - 400)
        // / 2 = -300.
        Assert.Equal([2000, -300], stereo.Samples.ToArray());
        SoundClip narrow = WavReader.Decode("n.wav", Wav(1, 8, 8_000, [128, 255, 0]), "n");
        // Eight-bit samples are unsigned around 128, so 255 becomes 127 << 8 = 32512 and 0 becomes
        // -128 << 8 = -32768.
        Assert.Equal([0, 127 << 8, -128 << 8], narrow.Samples.ToArray());
    }

    /// <summary>
    /// Each row pairs bytes with a fragment the refusal must contain. The header built here is 44
    /// bytes, so cutting at 60 leaves 16 of the 100 declared data bytes, and cutting at 36 ends the
    /// file right after the format chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "empty", [], "not a WAV file" },
        { "ogg", "OggS\0\0\0\0\0\0\0\0\0\0"u8.ToArray(), "not a WAV file" },
        { "float", Wav(1, 32, 22_050, new byte[8], format: 3), "not integer PCM" },
        { "24-bit", Wav(1, 24, 22_050, new byte[6]), "24 bits" },
        { "six channels", Wav(6, 16, 22_050, new byte[12]), "6 channels" },
        { "no samples", Wav(1, 16, 22_050, []), "empty" },
        { "cut short", Wav(1, 16, 22_050, new byte[100])[..60], "past the end" },
        { "no data", Wav(1, 16, 22_050, new byte[4])[..36], "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ADamagedFileIsRefusedSayingWhy(string what, byte[] wav, string reason)
    {
        ContentException e = Assert.Throws<ContentException>(() => WavReader.Decode("Sounds/" + what + ".wav", wav, what));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("Cannot load Sounds/" + what + ".wav: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ResourcesLoadWavFilesAsClips()
    {
        string root = Directory.CreateTempSubdirectory("crease-wav").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Sounds"));
            File.WriteAllBytes(Path.Combine(root, "Sounds", "Tick.wav"), Wav(1, 16, 22_050, Pcm16([5, 6, 7])));
            var resources = new Resources(root);
            WavReader.Register(resources);
            // The path is given without an extension, and the clip takes the last part of it as
            // its name.
            SoundClip? clip = resources.Load<SoundClip>("Sounds/Tick");
            Assert.NotNull(clip);
            Assert.Equal(("Tick", 3), (clip.Name, clip.Samples.Length));
            Assert.Null(resources.Load<SoundClip>("Sounds/Missing"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static byte[] Pcm16(short[] samples)
    {
        byte[] bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        }

        return bytes;
    }

    private static byte[] Wav(int channels, int bits, int rate, byte[] data, int format = 1, bool extraChunk = false)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write("RIFF"u8);
        // The RIFF size is unknown until everything is written; zero holds its place and is
        // patched below.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // The declared length is 3 but four bytes follow, because RIFF pads odd chunks to an
            // even length without counting the pad.
            w.Write(3);
            w.Write("abc\0"u8);
        }

        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        byte[] bytes = s.ToArray();
        // The RIFF size leaves out the first eight bytes, the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
