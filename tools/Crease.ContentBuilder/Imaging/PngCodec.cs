/*
 * Converts between RGBA bytes and PNG files. Encode filters each row, compresses all rows as one
 * zlib stream and wraps it in three chunks. Decode walks the chunks, joins the IDAT data, inflates
 * it and undoes the filters. Both sides work on rows made of one filter byte plus width * 4 pixel
 * bytes and both use Predict, so a change to either affects writing and reading together.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Crease.ContentBuilder.Imaging;

/// <summary>
/// Writes 8-bit RGBA PNGs (adaptive row filters, zlib) and reads back the ones it wrote, for the check mode.
/// No metadata chunks, so the same pixels always give the same bytes.
/// </summary>
internal static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        // One extra byte per row holds the filter type: a 2 by 3 image needs (8 + 1) * 3 = 27
        // bytes.
        var raw = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            long bestScore = long.MaxValue;
            byte bestType = 0;
            // Tries the five filters and keeps the row with the smallest sum of residuals, a cheap
            // estimate of how well it will compress.
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    byte x = rgba[(y * stride) + i];
                    // The neighbours are the same channel of the pixel to the left (4 bytes back),
                    // above, and above left. Outside the image they count as 0, which Decode
                    // repeats exactly.
                    byte a = i >= 4 ? rgba[(y * stride) + i - 4] : (byte)0;
                    byte b = y > 0 ? rgba[((y - 1) * stride) + i] : (byte)0;
                    byte c = i >= 4 && y > 0 ? rgba[((y - 1) * stride) + i - 4] : (byte)0;
                    // The difference wraps modulo 256, and the decoder's sum wraps back: 5
                    // predicted as 10 is stored as 251, and 251 + 10 gives 5 again.
                    byte f = (byte)(x - Predict(type, a, b, c));
                    candidate[i] = f;
                    // Scores the residual as a signed distance from zero, so 251 costs 5 rather
                    // than 251.
                    score += f < 128 ? f : 256 - f;
                }

                // A tie keeps the lower filter type, so the choice depends on the pixels alone.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    Array.Copy(candidate, best, stride);
                }
            }

            raw[y * (stride + 1)] = bestType;
            Array.Copy(best, 0, raw, (y * (stride + 1)) + 1, stride);
        }

        byte[] compressed;
        using (var ms = new MemoryStream())
        {
            // The inner using must end before ToArray, because disposing the stream writes the
            // last compressed data and the checksum. leaveOpen keeps the memory stream readable
            // afterwards.
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                z.Write(raw);
            }

            compressed = ms.ToArray();
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth 8 and colour type 6, which is RGBA. The last three header bytes stay 0:
        // standard compression, standard filtering, no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", compressed);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Decodes an 8-bit RGBA, non-interlaced PNG, checking every chunk's CRC.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        if (!file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG");
        }

        int pos = 8, width = 0, height = 0;
        using var idat = new MemoryStream();
        while (pos < file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + len));
            // The CRC covers the type and the data but not the length, matching WriteChunk.
            if (Crc32.Compute(file.AsSpan(pos + 4, 4), data) != crc)
            {
                throw new InvalidDataException($"bad CRC in chunk {type}");
            }

            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit RGBA, non-interlaced");
                }
            }
            else if (type == "IDAT")
            {
                // A PNG may split its compressed stream over several IDAT chunks, so they are
                // joined before inflating.
                idat.Write(data);
            }

            // Length, type and CRC take 4 bytes each on top of the data.
            pos += 12 + len;
            if (type == "IEND")
            {
                break;
            }
        }

        int stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // Throws when the stream holds fewer bytes than the header's size calls for.
            z.ReadExactly(raw);
        }

        var rgba = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte type = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from pixels already restored, so rows must be decoded top to
                // bottom and bytes left to right.
                byte a = i >= 4 ? rgba[(y * stride) + i - 4] : (byte)0;
                byte b = y > 0 ? rgba[((y - 1) * stride) + i] : (byte)0;
                byte c = i >= 4 && y > 0 ? rgba[((y - 1) * stride) + i - 4] : (byte)0;
                rgba[(y * stride) + i] = (byte)(raw[(y * (stride + 1)) + 1 + i] + Predict(type, a, b, c));
            }
        }

        return (width, height, rgba);
    }

    /// <summary>
    /// The average is computed as int, so 255 + 255 does not wrap before halving. Encode passes
    /// only types 0 to 4; another value can come only from a decoded file.
    /// </summary>
    private static byte Predict(byte type, byte a, byte b, byte c) => type switch
    {
        0 => 0,
        1 => a,
        2 => b,
        3 => (byte)((a + b) / 2),
        4 => Paeth(a, b, c),
        _ => throw new InvalidDataException("unknown PNG filter"),
    };

    private static byte Paeth(byte a, byte b, byte c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins. The tie order
        // is part of the PNG format.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        // The type must be four ASCII characters to fill the rest of head, which is read again
        // below for the CRC.
        Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(head[4..], data));
        s.Write(crc);
    }
}
