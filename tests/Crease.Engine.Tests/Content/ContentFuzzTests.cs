/*
 * Feeds damaged GLB and PNG data to the parsers and accepts only success or the format's own
 * exception. Each fuzz test builds one valid file, parses it unchanged, then derives thousands of
 * variants from a seeded generator. Some variants are blind damage, while others keep the framing
 * or checksums valid so that the damage reaches deeper code. The remaining tests aim at single
 * known traps: impossible sizes, a preset dictionary and bad UTF-8.
 */
using System.Buffers.Binary;
using System.Numerics;
using Crease.Engine.Content;

namespace Crease.Engine.Tests.Content;

// Random and mutated bytes fed to the content readers: each either reads the file or refuses it with its own
// exception and a message; nothing else escapes. The seeds are fixed, so a failure names a case to replay.
public sealed class ContentFuzzTests
{
    /// <summary>
    /// Applies to each seed, so three seeds give 9000 variants per format.
    /// </summary>
    private const int Iterations = 3000;

    private static readonly Vector3[] _quad = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AMutatedGlbIsReadOrRefusedWithAContentException(int seed)
    {
        byte[] valid = TestGlb.Write(
            new GlbNode("Root") { Extras = """{"layer":3}""", Children = [new GlbNode("Q") { Mesh = new("Quad", _quad, null, null, [new([0, 1, 2, 0, 2, 3])]) }] });
        // Parsing the untouched file first proves the starting point is valid; otherwise every
        // variant could be refused for the same reason and the test would still pass.
        GltfTemplate.Parse(valid, "valid");
        // The length of the JSON chunk follows the 12-byte file header, and its data starts at
        // byte 20, after the chunk's own 8-byte header.
        int jsonLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(valid.AsSpan(12));
        var random = new Random(seed);
        for (int i = 0; i < Iterations; i++)
        {
            byte[] bytes = i % 4 == 3
                ? MutateRange(random, valid, 20, jsonLength) // inside the JSON chunk, so the framing still holds
                : Mutate(random, valid);
            // A null result means the variant was still readable, which is as acceptable as a
            // refusal.
            Exception? fault = Record(() => GltfTemplate.Parse(bytes, "fuzz.glb"));
            if (fault is ContentException content)
            {
                Assert.Equal("fuzz.glb", content.FilePath);
                Assert.False(string.IsNullOrWhiteSpace(content.Reason), Case(seed, i, bytes));
            }
            else if (fault is not null)
            {
                Assert.Fail(Case(seed, i, bytes) + ": " + fault);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AMutatedPngIsDecodedOrRefusedWithAPngFormatException(int seed)
    {
        var random = new Random(seed);
        byte[] rgba = new byte[6 * 5 * 4];
        random.NextBytes(rgba);
        byte[] valid = PngEncoder.Encode(6, 5, rgba);
        PngDecoder.Decode(valid);
        for (int i = 0; i < Iterations; i++)
        {
            // Of every four iterations, two take general damage, one a changed chunk and one a
            // random picture size. The order of calls on the generator decides each case, so
            // adding or moving one changes what a seed reproduces.
            byte[] bytes = (i % 4) switch
            {
                // A chunk changed and its checksum made right again, so the reader gets past the CRC check.
                2 => MutateChunk(random, valid),
                3 => WithHeader(valid, random.Next(), random.Next()),
                _ => Mutate(random, valid),
            };
            Exception? fault = Record(() => PngDecoder.Decode(bytes, "fuzz"));
            if (fault is PngFormatException png)
            {
                Assert.False(string.IsNullOrWhiteSpace(png.Message), Case(seed, i, bytes));
            }
            else if (fault is not null)
            {
                Assert.Fail(Case(seed, i, bytes) + ": " + fault);
            }
        }
    }

    /// <summary>
    /// The sizes cover zero on either side, the largest signed value, a negative number, and 65536
    /// x 65536, whose pixel count of 2^32 wraps to 0 in 32-bit arithmetic.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(65536, 65536)]
    [InlineData(-1, 4)]
    public void AHeaderClaimingAnImpossibleSizeIsRefused(int width, int height)
    {
        byte[] png = WithHeader(PngEncoder.Encode(2, 2, new byte[16]), width, height);
        Assert.Throws<PngFormatException>(() => PngDecoder.Decode(png, "huge"));
    }

    [Fact]
    public void ACompressedStreamAskingForAPresetDictionaryIsRefused()
    {
        byte[] png = PngEncoder.Encode(2, 2, new byte[16]);
        // IHDR takes 25 bytes: 4 for length, 4 for type, 13 of data and 4 for the checksum. That
        // puts the data at byte 41, and the assertion below confirms the type just before it.
        const int idat = 8 + 25 + 8; // after the signature and IHDR, the data of the first IDAT
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(png, idat - 4, 4));
        png[idat + 1] = 0xBB; // 0x78BB: a valid zlib header with the preset dictionary flag
        // Without a fresh checksum the file would be refused for its CRC, and the dictionary flag
        // would never be looked at.
        FixCrc(png, idat, (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(idat - 8)));
        Assert.Throws<PngFormatException>(() => PngDecoder.Decode(png, "dictionary"));
    }

    [Fact]
    public void AGlbWhoseJsonIsNotUtf8IsRefused()
    {
        byte[] glb = TestGlb.Write(new GlbNode("Root") { Extras = """{"layer":3}""" });
        // ASCII decoding gives one character per byte, so the position in the text is also the
        // position in the file.
        int at = System.Text.Encoding.ASCII.GetString(glb).IndexOf("layer", StringComparison.Ordinal);
        // 0x9E is a UTF-8 continuation byte with no lead byte before it, so the text is invalid
        // while the chunk lengths stay right.
        glb[at] = 0x9E;
        ContentException e = Assert.Throws<ContentException>(() => GltfTemplate.Parse(glb, "bad.glb"));
        Assert.Contains("UTF-8", e.Reason, StringComparison.Ordinal);
    }

    private static Exception? Record(Action read)
    {
        try
        {
            read();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>
    /// Only the first 64 bytes are printed to keep the message short; seed and iteration are enough
    /// to rebuild the whole variant.
    /// </summary>
    private static string Case(int seed, int iteration, byte[] bytes) =>
        $"seed {seed}, iteration {iteration} ({bytes.Length} bytes: {Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 64)))}...)";

    // Random bytes, a truncation, a few flipped bits, or an overwritten or duplicated run.
    private static byte[] Mutate(Random random, byte[] valid)
    {
        switch (random.Next(5))
        {
            case 0:
            {
                byte[] noise = new byte[random.Next(0, 300)];
                random.NextBytes(noise);
                return noise;
            }

            case 1:
                // The upper bound is exclusive, so the result is at least one byte shorter and may
                // be empty.
                return valid[..random.Next(0, valid.Length)];
            case 2:
            {
                byte[] bytes = (byte[])valid.Clone();
                for (int n = random.Next(1, 9); n > 0; n--)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }

                return bytes;
            }

            case 3:
                return MutateRange(random, valid, 0, valid.Length);
            default:
            {
                int at = random.Next(valid.Length);
                // The run stays within the file: at the last byte the bound becomes 1 + 1, which
                // allows only a length of 1.
                int length = random.Next(1, Math.Min(64, valid.Length - at) + 1);
                // The run from at appears twice. With ABCDE, at = 1 and length = 2, ABC is
                // followed by BCDE, giving ABCBCDE.
                return [.. valid[..(at + length)], .. valid[at..]];
            }
        }
    }

    /// <summary>
    /// Overwrites one to eight bytes without leaving the range from start to start + length. The
    /// range must hold at least one byte.
    /// </summary>
    private static byte[] MutateRange(Random random, byte[] valid, int start, int length)
    {
        byte[] bytes = (byte[])valid.Clone();
        int at = start + random.Next(length);
        int count = random.Next(1, Math.Min(8, start + length - at) + 1);
        random.NextBytes(bytes.AsSpan(at, count));
        return bytes;
    }

    private static byte[] MutateChunk(Random random, byte[] valid)
    {
        byte[] bytes = (byte[])valid.Clone();
        List<(int Data, int Length)> chunks = [];
        // Chunks start after the 8-byte signature, and each adds 12 bytes of length, type and
        // checksum to its data. The lengths are taken as they stand, so this works on a valid file
        // only.
        for (int at = 8; at + 12 <= bytes.Length;)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            chunks.Add((at + 8, length));
            at += 12 + length;
        }

        (int data, int chunkLength) = chunks[random.Next(chunks.Count)];
        // An empty chunk such as IEND has no data to change; writing at its data offset would hit
        // the checksum instead.
        if (chunkLength > 0)
        {
            for (int n = random.Next(1, 5); n > 0; n--)
            {
                bytes[data + random.Next(chunkLength)] = (byte)random.Next(256);
            }
        }

        FixCrc(bytes, data, chunkLength);
        return bytes;
    }

    private static byte[] WithHeader(byte[] valid, int width, int height)
    {
        byte[] bytes = (byte[])valid.Clone();
        const int data = 8 + 8; // IHDR is the first chunk
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(data), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(data + 4), height);
        FixCrc(bytes, data, 13);
        return bytes;
    }

    /// <summary>
    /// A PNG checksum covers the type and the data but not the length field, so hashing starts four
    /// bytes before the data. The result goes right after the data, big-endian.
    /// </summary>
    private static void FixCrc(byte[] bytes, int data, int length) =>
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(data + length), System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(data - 4, length + 4)));
}
