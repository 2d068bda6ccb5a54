/*
 * Turns arrays of samples into PNG bytes for tests. Build runs the whole path: Raw packs and
 * filters the rows, Compress wraps them in a zlib stream, and File writes the signature followed
 * by the chunks that Chunk frames with a length and a CRC. Raw, Header, Compress, File and Chunk
 * can also be called alone, so a test can alter the bytes between two steps. Arguments are not
 * validated, which lets broken files through as well.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Crease.Engine.Tests.Graphics;

// Writes PNG files sample by sample with chosen row filters and interlacing, and lets a test tamper with the
// chunks, so that decoding paths the ImageMagick fixtures do not reach (sub-byte palettes, each filter on its
// own, Adam7 with empty passes) and damaged files can be checked.
internal static class TestPng
{
    /// <summary>
    /// The four Adam7 tables are read with the same pass index: first column, first row, column
    /// step, row step. Pixel (5, 2) belongs to index 5, which starts at (1, 0) and steps by 2 both
    /// ways: i = 2, r = 1.
    /// </summary>
    private static readonly int[] PassX = [0, 4, 0, 2, 0, 1, 0];
    private static readonly int[] PassY = [0, 0, 4, 0, 2, 0, 1];
    private static readonly int[] PassDx = [8, 8, 4, 4, 2, 2, 1];
    private static readonly int[] PassDy = [8, 8, 8, 4, 4, 2, 2];

    /// <summary>
    /// A palette image (3) has one index per pixel; any type not listed counts as four channels.
    /// </summary>
    public static int Channels(int colorType) => colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    // samples: width * height * channels values at the bit depth, rows from the top.
    public static byte[] Raw(int width, int height, int colorType, int depth, int[] samples, bool interlace, Func<int, int> filterOfRow)
    {
        int channels = Channels(colorType);
        var raw = new MemoryStream();
        // Counts rows over all passes, so filterOfRow receives the number of the row in the
        // stream, not its y in an interlaced image.
        int row = 0;
        int passes = interlace ? 7 : 1;
        for (int p = 0; p < passes; p++)
        {
            int x0 = interlace ? PassX[p] : 0, y0 = interlace ? PassY[p] : 0, dx = interlace ? PassDx[p] : 1, dy = interlace ? PassDy[p] : 1;
            // Division rounds up. In the pass starting at column 4 with step 8, width 5 gives (5 -
            // 4 + 7) / 8 = 1 and width 4 gives 0.
            int w = (width - x0 + dx - 1) / dx, h = (height - y0 + dy - 1) / dy;
            // An empty pass writes nothing, not even filter bytes, as PNG requires.
            if (w <= 0 || h <= 0)
            {
                continue;
            }

            // Rows are padded to whole bytes: five 2-bit samples take 10 bits, so 2 bytes.
            int stride = ((w * channels * depth) + 7) / 8;
            // Starts at zero again for each pass, because a pass's first row has no row above it.
            var previous = new byte[stride];
            for (int r = 0; r < h; r++)
            {
                var line = new byte[stride];
                for (int i = 0; i < w; i++)
                {
                    int x = x0 + (i * dx), y = y0 + (r * dy);
                    for (int c = 0; c < channels; c++)
                    {
                        Put(line, (i * channels) + c, depth, samples[(((y * width) + x) * channels) + c]);
                    }
                }

                int filter = filterOfRow(row++);
                raw.WriteByte((byte)filter);
                // The filter distance is in whole bytes and at least 1: 4-bit grey gives 0, raised
                // to 1, while 16-bit RGB gives 6.
                raw.Write(Filter(filter, line, previous, Math.Max(1, channels * depth / 8)));
                // Keeps the unfiltered row, since a decoder predicts from rows it has already
                // restored.
                previous = line;
            }
        }

        return raw.ToArray();
    }

    public static byte[] Build(int width, int height, int colorType, int depth, int[] samples, bool interlace = false, Func<int, int>? filterOfRow = null, byte[]? palette = null, byte[]? transparency = null)
    {
        byte[] raw = Raw(width, height, colorType, depth, samples, interlace, filterOfRow ?? (_ => 0));
        var chunks = new List<(string, byte[])> { ("IHDR", Header(width, height, depth, colorType, interlace)) };
        // PNG wants PLTE before tRNS and both before IDAT, so the order of these steps matters.
        if (palette is not null)
        {
            chunks.Add(("PLTE", palette));
        }

        if (transparency is not null)
        {
            chunks.Add(("tRNS", transparency));
        }

        chunks.Add(("IDAT", Compress(raw)));
        chunks.Add(("IEND", []));
        return File(chunks);
    }

    public static byte[] Header(int width, int height, int depth, int colorType, bool interlace = false)
    {
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines.
        var h = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(h, width);
        BinaryPrimitives.WriteInt32BigEndian(h.AsSpan(4), height);
        h[8] = (byte)depth;
        h[9] = (byte)colorType;
        h[12] = (byte)(interlace ? 1 : 0);
        return h;
    }

    public static byte[] Compress(byte[] raw)
    {
        var ms = new MemoryStream();
        // The stream must be disposed before ms is read, as that writes the last block and the
        // checksum.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }

        return ms.ToArray();
    }

    public static byte[] File(IEnumerable<(string Type, byte[] Data)> chunks)
    {
        var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach ((string type, byte[] data) in chunks)
        {
            ms.Write(Chunk(type, data));
        }

        return ms.ToArray();
    }

    public static byte[] Chunk(string type, byte[] data)
    {
        // The 12 extra bytes are length, type and CRC. The length counts the data alone, while the
        // CRC covers type and data. The type must be four ASCII characters, since data goes to
        // offset 8 regardless.
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(chunk.AsSpan(4, 4 + data.Length)));
        return chunk;
    }

    // Bit-by-bit CRC-32, written differently from the decoder's table on purpose.
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // The negated low bit is a mask of all ones or all zeros, so the polynomial is
                // applied only when a 1 is shifted out.
                crc = (crc >> 1) ^ (0xEDB88320 & (uint)-(int)(crc & 1));
            }
        }

        return ~crc;
    }

    /// <summary>
    /// n counts samples, not bytes. Below 8 bits the first sample takes the high bits: n = 5 at
    /// depth 2 is bit 10, so byte 1 shifted left by 4. That case ORs, so the line must start zeroed
    /// and the value must fit the depth.
    /// </summary>
    private static void Put(byte[] line, int n, int depth, int value)
    {
        switch (depth)
        {
            case 8:
                line[n] = (byte)value;
                break;
            case 16:
                line[n * 2] = (byte)(value >> 8);
                line[(n * 2) + 1] = (byte)value;
                break;
            default:
                int bit = n * depth;
                line[bit / 8] |= (byte)(value << (8 - depth - (bit % 8)));
                break;
        }
    }

    private static byte[] Filter(int type, byte[] line, byte[] up, int bpp)
    {
        var output = new byte[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            // Left, above and upper left, taken from unfiltered bytes, with 0 beyond the left
            // edge.
            int a = i >= bpp ? line[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            int predictor = type switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            // The cast wraps modulo 256, so 5 - 10 is stored as 251 and the decoder's addition
            // wraps back to 5.
            output[i] = (byte)(line[i] - predictor);
        }

        return output;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, so c wins. A decoder must break ties in the same order.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return a;
        }

        return pb <= pc ? b : c;
    }
}
