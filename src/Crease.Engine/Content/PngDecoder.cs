using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Crease.Engine.Files;
using Crease.Engine.Graphics;

namespace Crease.Engine.Content;

/// <summary>
/// Reads PNG files into <see cref="Texture2D"/> (8-bit RGBA, rows from the top): every colour type (grey,
/// grey with alpha, RGB, RGBA, palette), every bit depth (1, 2, 4, 8, 16; 16-bit samples are rounded to 8),
/// transparency from tRNS (palette alphas or a colour key), all five row filters, and Adam7 interlacing.
/// </summary>
/// <remarks>
/// The file is checked as it is read: signature, chunk lengths, every chunk's CRC, IHDR first and valid,
/// PLTE where a palette image needs it, image data present and long enough, IEND present. Any fault raises a
/// <see cref="PngFormatException"/> naming it. Gamma, colour profiles and text chunks are ignored.
/// </remarks>
public static class PngDecoder
{
    /// <summary>The most pixels a decoded image may have (guards memory against a damaged header).</summary>
    public const long MaxPixels = 1L << 26;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    // Adam7 passes: first column, first row, column step, row step.
    private static readonly int[] PassX = [0, 4, 0, 2, 0, 1, 0];
    private static readonly int[] PassY = [0, 0, 4, 0, 2, 0, 1];
    private static readonly int[] PassDx = [8, 8, 4, 4, 2, 2, 1];
    private static readonly int[] PassDy = [8, 8, 8, 4, 4, 2, 2];

    /// <summary>The largest PNG file read: a sprite of the game is far smaller.</summary>
    public const long MaxFileBytes = 32L << 20;

    /// <summary>Decodes the PNG file at <paramref name="path"/>, a regular file of at most <see cref="MaxFileBytes"/>; the texture is named after the file.</summary>
    /// <exception cref="PngFormatException">The file is not a PNG this decoder reads.</exception>
    /// <exception cref="IOException">The file cannot be read, is not a regular file or is too large.</exception>
    public static Texture2D DecodeFile(string path) => Decode(RegularFile.ReadAllBytes(path, MaxFileBytes), Path.GetFileNameWithoutExtension(path));

    /// <summary>Decodes a whole PNG file held in memory.</summary>
    /// <exception cref="PngFormatException">The bytes are not a PNG this decoder reads.</exception>
    public static Texture2D Decode(ReadOnlySpan<byte> file, string name = "")
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
        {
            throw new PngFormatException("not a PNG file (bad signature)");
        }

        Header header = default;
        bool seenHeader = false;
        bool seenEnd = false;
        bool seenData = false;
        bool dataEnded = false;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var data = new MemoryStream();

        int pos = Signature.Length;
        while (!seenEnd)
        {
            if (file.Length - pos < 12)
            {
                throw new PngFormatException(pos == file.Length ? "missing IEND (the file ends without it)" : "truncated chunk header");
            }

            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[pos..]);
            ReadOnlySpan<byte> typeBytes = file.Slice(pos + 4, 4);
            string type = TypeName(typeBytes);
            if (length > int.MaxValue || length > (uint)(file.Length - pos - 12))
            {
                throw new PngFormatException($"truncated chunk {type} (its {length} bytes run past the end of the file)");
            }

            ReadOnlySpan<byte> body = file.Slice(pos + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + (int)length)..]);
            if (PngCrc.Compute(typeBytes, body) != stored)
            {
                throw new PngFormatException($"CRC mismatch in chunk {type}");
            }

            pos += 12 + (int)length;
            if (!seenHeader && type != "IHDR")
            {
                throw new PngFormatException($"missing IHDR (the first chunk is {type})");
            }

            if (seenData && type != "IDAT")
            {
                dataEnded = true;
            }

            switch (type)
            {
                case "IHDR":
                    if (seenHeader)
                    {
                        throw new PngFormatException("a second IHDR chunk");
                    }

                    header = ReadHeader(body);
                    seenHeader = true;
                    break;
                case "PLTE":
                    if (seenData)
                    {
                        throw new PngFormatException("PLTE after the image data");
                    }

                    if (length == 0 || length % 3 != 0 || length / 3 > 256 || length / 3 > (1 << header.Depth) && header.ColorType == 3)
                    {
                        throw new PngFormatException($"PLTE of {length} bytes is not a valid palette");
                    }

                    palette = body.ToArray();
                    break;
                case "tRNS":
                    if (seenData)
                    {
                        throw new PngFormatException("tRNS after the image data");
                    }

                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    if (dataEnded)
                    {
                        throw new PngFormatException("IDAT chunks are not consecutive");
                    }

                    seenData = true;
                    data.Write(body);
                    break;
                case "IEND":
                    seenEnd = true;
                    break;
                default:
                    if ((typeBytes[0] & 0x20) == 0)
                    {
                        throw new PngFormatException($"unsupported critical chunk {type}");
                    }

                    break;
            }
        }

        if (!seenData)
        {
            throw new PngFormatException("no image data (IDAT)");
        }

        if (header.ColorType == 3 && palette is null)
        {
            throw new PngFormatException("a palette image without PLTE");
        }

        CheckTransparency(header, palette, transparency);
        byte[] raw = Inflate(data, RawSize(header));
        var texture = new Texture2D(header.Width, header.Height, name);
        Reconstruct(header, raw, palette, transparency, texture.Pixels);
        texture.MarkChanged();
        return texture;
    }

    private static string TypeName(ReadOnlySpan<byte> type)
    {
        foreach (byte b in type)
        {
            if (!((b >= 'A' && b <= 'Z') || (b >= 'a' && b <= 'z')))
            {
                throw new PngFormatException("malformed chunk type");
            }
        }

        return Encoding.ASCII.GetString(type);
    }

    private static Header ReadHeader(ReadOnlySpan<byte> body)
    {
        if (body.Length != 13)
        {
            throw new PngFormatException($"IHDR has {body.Length} bytes instead of 13");
        }

        uint width = BinaryPrimitives.ReadUInt32BigEndian(body);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        byte depth = body[8], colorType = body[9], compression = body[10], filter = body[11], interlace = body[12];
        if (width == 0 || height == 0)
        {
            throw new PngFormatException($"image size {width} x {height} is empty");
        }

        if (width > Texture2D.MaxSide || height > Texture2D.MaxSide || (long)width * height > MaxPixels)
        {
            throw new PngFormatException($"image size {width} x {height} is too large");
        }

        int channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new PngFormatException($"unknown colour type {colorType}"),
        };
        bool depthOk = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (!depthOk)
        {
            throw new PngFormatException($"bit depth {depth} is not allowed with colour type {colorType}");
        }

        if (compression != 0 || filter != 0)
        {
            throw new PngFormatException("unknown compression or filter method");
        }

        if (interlace > 1)
        {
            throw new PngFormatException($"unknown interlace method {interlace}");
        }

        return new Header((int)width, (int)height, depth, colorType, channels, interlace == 1);
    }

    private static void CheckTransparency(in Header h, byte[]? palette, byte[]? trns)
    {
        if (trns is null)
        {
            return;
        }

        bool ok = h.ColorType switch
        {
            0 => trns.Length == 2,
            2 => trns.Length == 6,
            3 => palette is not null && trns.Length <= palette.Length / 3,
            _ => false,
        };
        if (!ok)
        {
            throw new PngFormatException($"tRNS of {trns.Length} bytes does not fit colour type {h.ColorType}");
        }
    }

    private static long RawSize(in Header h)
    {
        if (!h.Interlaced)
        {
            return (long)h.Height * (1 + Stride(h, h.Width));
        }

        long size = 0;
        for (int p = 0; p < 7; p++)
        {
            (int w, int rows) = PassSize(h, p);
            if (w > 0 && rows > 0)
            {
                size += (long)rows * (1 + Stride(h, w));
            }
        }

        return size;
    }

    private static byte[] Inflate(MemoryStream compressed, long size)
    {
        var raw = new byte[size];
        compressed.Position = 0;
        int read = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // zlib reports some damage (a preset dictionary, say) as a ZLibException, an IOException.
            throw new PngFormatException("corrupt compressed image data", e);
        }

        if (read < raw.Length)
        {
            throw new PngFormatException($"image data is short ({read} of {raw.Length} bytes)");
        }

        return raw;
    }

    private static int Stride(in Header h, int width) => (int)((((long)width * h.Channels * h.Depth) + 7) / 8);

    private static (int Width, int Rows) PassSize(in Header h, int pass) =>
        ((h.Width - PassX[pass] + PassDx[pass] - 1) / PassDx[pass], (h.Height - PassY[pass] + PassDy[pass] - 1) / PassDy[pass]);

    private static void Reconstruct(in Header h, byte[] raw, byte[]? palette, byte[]? trns, Span<byte> rgba)
    {
        int bpp = Math.Max(1, h.Channels * h.Depth / 8);
        int offset = 0;
        int passes = h.Interlaced ? 7 : 1;
        for (int p = 0; p < passes; p++)
        {
            (int w, int rows) = h.Interlaced ? PassSize(h, p) : (h.Width, h.Height);
            if (w == 0 || rows == 0)
            {
                continue;
            }

            int x0 = h.Interlaced ? PassX[p] : 0, y0 = h.Interlaced ? PassY[p] : 0;
            int dx = h.Interlaced ? PassDx[p] : 1, dy = h.Interlaced ? PassDy[p] : 1;
            int stride = Stride(h, w);
            Span<byte> previous = new byte[stride];
            for (int r = 0; r < rows; r++)
            {
                byte filter = raw[offset];
                Span<byte> row = raw.AsSpan(offset + 1, stride);
                Unfilter(filter, row, previous, bpp);
                WriteRow(h, row, w, palette, trns, rgba, y0 + (r * dy), x0, dx);
                row.CopyTo(previous);
                offset += 1 + stride;
            }
        }
    }

    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> up, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (int i = bpp; i < row.Length; i++)
                {
                    row[i] += row[i - bpp];
                }

                break;
            case 2:
                for (int i = 0; i < row.Length; i++)
                {
                    row[i] += up[i];
                }

                break;
            case 3:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= bpp ? row[i - bpp] : 0;
                    row[i] += (byte)((left + up[i]) >> 1);
                }

                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0;
                    int b = up[i];
                    int c = i >= bpp ? up[i - bpp] : 0;
                    row[i] += Paeth(a, b, c);
                }

                break;
            default:
                throw new PngFormatException($"unknown row filter {filter}");
        }
    }

    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    private static void WriteRow(in Header h, ReadOnlySpan<byte> row, int width, byte[]? palette, byte[]? trns, Span<byte> rgba, int y, int x0, int dx)
    {
        int maxSample = (1 << h.Depth) - 1;
        for (int i = 0; i < width; i++)
        {
            int o = ((y * h.Width) + x0 + (i * dx)) * 4;
            byte r, g, b, a = 255;
            switch (h.ColorType)
            {
                case 0:
                {
                    int v = Sample(row, i, h.Depth);
                    r = g = b = h.Depth == 16 ? To8(v) : (byte)(v * 255 / maxSample);
                    if (trns is not null && v == BinaryPrimitives.ReadUInt16BigEndian(trns))
                    {
                        a = 0;
                    }

                    break;
                }

                case 2:
                {
                    int vr = Sample(row, i * 3, h.Depth), vg = Sample(row, (i * 3) + 1, h.Depth), vb = Sample(row, (i * 3) + 2, h.Depth);
                    r = Scale(vr, h.Depth);
                    g = Scale(vg, h.Depth);
                    b = Scale(vb, h.Depth);
                    if (trns is not null
                        && vr == BinaryPrimitives.ReadUInt16BigEndian(trns)
                        && vg == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2))
                        && vb == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4)))
                    {
                        a = 0;
                    }

                    break;
                }

                case 3:
                {
                    int index = Sample(row, i, h.Depth);
                    if (index * 3 >= palette!.Length)
                    {
                        throw new PngFormatException($"palette index {index} is outside the palette of {palette.Length / 3} colours");
                    }

                    r = palette[index * 3];
                    g = palette[(index * 3) + 1];
                    b = palette[(index * 3) + 2];
                    if (trns is not null && index < trns.Length)
                    {
                        a = trns[index];
                    }

                    break;
                }

                case 4:
                    r = g = b = Scale(Sample(row, i * 2, h.Depth), h.Depth);
                    a = Scale(Sample(row, (i * 2) + 1, h.Depth), h.Depth);
                    break;
                default:
                    r = Scale(Sample(row, i * 4, h.Depth), h.Depth);
                    g = Scale(Sample(row, (i * 4) + 1, h.Depth), h.Depth);
                    b = Scale(Sample(row, (i * 4) + 2, h.Depth), h.Depth);
                    a = Scale(Sample(row, (i * 4) + 3, h.Depth), h.Depth);
                    break;
            }

            rgba[o] = r;
            rgba[o + 1] = g;
            rgba[o + 2] = b;
            rgba[o + 3] = a;
        }
    }

    // The n-th sample of a row at the given bit depth (samples below 8 bits are packed from the high bits).
    private static int Sample(ReadOnlySpan<byte> row, int n, int depth)
    {
        switch (depth)
        {
            case 8:
                return row[n];
            case 16:
                return (row[n * 2] << 8) | row[(n * 2) + 1];
            default:
                int bit = n * depth;
                return (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
        }
    }

    private static byte Scale(int v, int depth) => depth == 16 ? To8(v) : (byte)v;

    private static byte To8(int v16) => (byte)((v16 + 128) / 257);

    private readonly record struct Header(int Width, int Height, int Depth, int ColorType, int Channels, bool Interlaced);
}
