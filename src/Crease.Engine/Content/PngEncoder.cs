using System.Buffers.Binary;
using System.IO.Compression;
using Crease.Engine.Graphics;

namespace Crease.Engine.Content;

/// <summary>
/// Writes 8-bit RGBA PNG files (screenshots of UI tests, sprites drawn by tools): each row takes the filter
/// that makes it smallest, then zlib compression; no metadata, so the same pixels give the same bytes.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The PNG file of <paramref name="texture"/>.</summary>
    public static byte[] Encode(Texture2D texture, CompressionLevel level = CompressionLevel.Optimal)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Encode(texture.Width, texture.Height, texture.Pixels, level);
    }

    /// <summary>The PNG file of <paramref name="rgba"/>: <paramref name="width"/> × <paramref name="height"/> pixels, 4 bytes each, rows from the top.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, CompressionLevel level = CompressionLevel.Optimal)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"An image of {width} x {height} pixels has no pixels.");
        }

        int stride = width * 4;
        if (rgba.Length != (long)stride * height)
        {
            throw new ArgumentException($"Expected {(long)stride * height} bytes of RGBA for {width} x {height}, got {rgba.Length}.", nameof(rgba));
        }

        var raw = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = rgba.Slice(y * stride, stride);
            ReadOnlySpan<byte> up = y > 0 ? rgba.Slice((y - 1) * stride, stride) : default;
            Span<byte> target = raw.AsSpan((y * (stride + 1)) + 1, stride);
            long bestScore = long.MaxValue;
            for (byte type = 0; type <= 4; type++)
            {
                long score = Filter(type, row, up, candidate);
                if (score < bestScore)
                {
                    bestScore = score;
                    raw[y * (stride + 1)] = type;
                    candidate.CopyTo(target);
                }
            }
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        WriteChunk(png, "IHDR"u8, ihdr);
        using (var compressed = new MemoryStream())
        {
            using (var z = new ZLibStream(compressed, level, leaveOpen: true))
            {
                z.Write(raw);
            }

            WriteChunk(png, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }

        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    /// <summary>Writes the PNG file of <paramref name="texture"/> to <paramref name="path"/>, creating its folder.</summary>
    public static void Save(Texture2D texture, string path)
    {
        ArgumentNullException.ThrowIfNull(texture);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, Encode(texture));
    }

    // Filters one row into output and scores it (sum of the bytes read as signed values, the usual heuristic).
    private static long Filter(byte type, ReadOnlySpan<byte> row, ReadOnlySpan<byte> up, Span<byte> output)
    {
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= 4 ? row[i - 4] : 0;
            int b = up.IsEmpty ? 0 : up[i];
            int c = i >= 4 && !up.IsEmpty ? up[i - 4] : 0;
            int predicted = type switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            byte f = (byte)(row[i] - predicted);
            output[i] = f;
            score += f < 128 ? f : 256 - f;
        }

        return score;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream stream, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);
        stream.Write(type);
        stream.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, PngCrc.Compute(type, data));
        stream.Write(word);
    }
}
