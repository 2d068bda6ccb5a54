using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Crease.Engine.Files;
using Crease.Engine.Graphics;
using StbImageSharp;

namespace Crease.Engine.Content;

/// <summary>
/// Reads PNG files into <see cref="Texture2D"/> (8-bit RGBA, rows from the top): every colour type (grey,
/// grey with alpha, RGB, RGBA, palette), every bit depth (1, 2, 4, 8, 16; 16-bit samples are rounded to 8),
/// transparency from tRNS (palette alphas or a colour key), all five row filters, and Adam7 interlacing.
/// </summary>
/// <remarks>
/// The chunk layout is checked first: signature, chunk lengths, every chunk's CRC, IHDR first and valid,
/// PLTE where a palette image needs it, image data present, IEND present. The pixels are then read by
/// stb_image (StbImageSharp); a fault it finds in the image data is named again from the data (short,
/// corrupt, an unknown row filter). Any fault raises a <see cref="PngFormatException"/> naming it. Gamma,
/// colour profiles and text chunks are ignored.
/// </remarks>
public static class PngDecoder
{
    /// <summary>The most pixels a decoded image may have (guards memory against a damaged header).</summary>
    public const long MaxPixels = 1L << 26;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    // Adam7 passes: first column, first row, column step, row step.
    private static readonly int[] PassX = [0, 4, 0, 2, 0, 1, 0];
    private static readonly int[] PassY = [0, 0, 4, 0, 2, 0, 1];
    /// <summary>
    /// Sample i of a row in pass p lands in column PassX[p] + i * PassDx[p]: in the pass at index
    /// 5, sample 3 goes to column 1 + 3 * 2 = 7. The four arrays share the pass index and must be
    /// changed together.
    /// </summary>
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
            if (Crc(typeBytes, body) != stored)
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
        var texture = new Texture2D(header.Width, header.Height, name);
        if (header.ColorType == 3)
        {
            ReadPalette(header, data, palette!, transparency, texture.Pixels);
        }
        else
        {
            Read(header, file, data, texture.Pixels, ColorComponents.RedGreenBlueAlpha);
        }

        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Accepts only ASCII letters, so the name can go into error messages as plain text. It is
    /// called before the length and CRC checks because their messages quote it.
    /// </summary>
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

        // The sides are multiplied as long because the product of two 32-bit values can overflow
        // an int. This limit also keeps later int arithmetic in range: 2^26 pixels at 4 output
        // bytes each is 2^28.
        if (width > Texture2D.MaxSide || height > Texture2D.MaxSide || (long)width * height > MaxPixels)
        {
            throw new PngFormatException($"image size {width} x {height} is too large");
        }

        // Samples per pixel. A palette image has one, the index, although it yields three colours.
        // An unknown type is thrown out here, so the default arm of the next switch stands for
        // types 2, 4 and 6 only.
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

        // Grey needs one 16-bit key and RGB needs three, whatever the bit depth. A palette image
        // may give fewer alphas than colours, and the remaining colours stay opaque. Types 4 and 6
        // carry their own alpha, so a tRNS chunk is refused.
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

    /// <summary>
    /// The exact number of bytes expected after inflation, filter bytes included. An interlaced
    /// image is the sum of its passes, each with its own row width; a pass without pixels has no
    /// rows and no filter bytes, and Reconstruct skips it likewise.
    /// </summary>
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
        // The stream was just written and stands at its end, so it must be rewound before reading.
        compressed.Position = 0;
        int read = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            while (read < raw.Length)
            {
                // One read may return fewer bytes than asked for, hence the loop. A zero means the
                // stream has ended, and the length check below then reports the shortfall.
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

    /// <summary>
    /// Bytes in a row of the given width, rounded up to a whole byte: 9 pixels of 1 bit give (9 +
    /// 7) / 8 = 2. The product is taken as long because it counts bits.
    /// </summary>
    private static int Stride(in Header h, int width) => (int)((((long)width * h.Channels * h.Depth) + 7) / 8);

    /// <summary>
    /// Counts the columns and rows a pass touches, rounding up. For the pass at index 1 (start
    /// column 4, step 8), a width of 5 gives (5 - 4 + 7) / 8 = 1 and a width of 4 gives 0. Since
    /// the sides are at least 1, the numerators never go negative.
    /// </summary>
    private static (int Width, int Rows) PassSize(in Header h, int pass) =>
        ((h.Width - PassX[pass] + PassDx[pass] - 1) / PassDx[pass], (h.Height - PassY[pass] + PassDy[pass] - 1) / PassDy[pass]);

    // Hands the checked file to stb_image; 16-bit samples are read whole so that they round to 8 bits.
    private static unsafe void Read(in Header h, ReadOnlySpan<byte> file, MemoryStream data, Span<byte> output, ColorComponents components)
    {
        fixed (byte* bytes = file)
        {
            using var stream = new UnmanagedMemoryStream(bytes, file.Length);
            try
            {
                if (h.Depth != 16)
                {
                    ImageResult.FromStream(stream, components).Data.CopyTo(output);
                    return;
                }

                int width, height, channels;
                ushort* samples = StbImage.stbi__load_and_postprocess_16bit(new StbImage.stbi__context(stream), &width, &height, &channels, (int)components);
                if (samples is null)
                {
                    throw new InvalidOperationException(StbImage.stbi__g_failure_reason);
                }

                for (int i = 0; i < output.Length; i++)
                {
                    output[i] = (byte)((samples[i] + 128) / 257);
                }

                // What the library's own free does with what it allocated.
                Marshal.FreeHGlobal((IntPtr)samples);
            }
            catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException)
            {
                throw Diagnose(h, data, e);
            }
        }
    }

    // stb_image reads an index outside the palette as black: it reads the indices as grey, and we look them up.
    private static void ReadPalette(in Header h, MemoryStream data, byte[] palette, byte[]? trns, Span<byte> rgba)
    {
        using var grey = new MemoryStream();
        grey.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, h.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], h.Height);
        ihdr[8] = (byte)h.Depth;
        ihdr[12] = (byte)(h.Interlaced ? 1 : 0);
        WriteChunk(grey, "IHDR"u8, ihdr);
        WriteChunk(grey, "IDAT"u8, data.GetBuffer().AsSpan(0, (int)data.Length));
        WriteChunk(grey, "IEND"u8, []);

        var indices = new byte[h.Width * h.Height];
        Read(h, grey.GetBuffer().AsSpan(0, (int)grey.Length), data, indices, ColorComponents.Grey);
        int scale = 255 / ((1 << h.Depth) - 1);
        int colours = palette.Length / 3;
        for (int i = 0; i < indices.Length; i++)
        {
            int index = indices[i] / scale;
            if (index >= colours)
            {
                throw new PngFormatException($"palette index {index} is outside the palette of {colours} colours");
            }

            rgba[i * 4] = palette[index * 3];
            rgba[(i * 4) + 1] = palette[(index * 3) + 1];
            rgba[(i * 4) + 2] = palette[(index * 3) + 2];
            rgba[(i * 4) + 3] = trns is not null && index < trns.Length ? trns[index] : (byte)255;
        }
    }

    private static void WriteChunk(Stream stream, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);
        stream.Write(type);
        stream.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(type, data));
        stream.Write(word);
    }

    // The CRC a chunk carries, over its type and data.
    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        return crc.GetCurrentHashAsUInt32();
    }

    // The library words its failures its own way; re-read the image data to name the fault as the file's.
    private static PngFormatException Diagnose(in Header h, MemoryStream data, Exception failure)
    {
        byte[] raw = Inflate(data, RawSize(h));
        int offset = 0;
        for (int p = 0; p < (h.Interlaced ? 7 : 1); p++)
        {
            (int w, int rows) = h.Interlaced ? PassSize(h, p) : (h.Width, h.Height);
            for (int r = 0; w > 0 && r < rows; r++)
            {
                if (raw[offset] > 4)
                {
                    return new PngFormatException($"unknown row filter {raw[offset]}", failure);
                }

                offset += 1 + Stride(h, w);
            }
        }

        return new PngFormatException($"damaged image data ({failure.Message})", failure);
    }

    /// <summary>
    /// Depth counts bits per sample, not per pixel; a pixel takes Channels * Depth bits.
    /// </summary>
    private readonly record struct Header(int Width, int Height, int Depth, int ColorType, int Channels, bool Interlaced);
}
