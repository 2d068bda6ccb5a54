/*
 * Tests PngDecoder against three sources: stored fixtures from another encoder, files put together
 * chunk by chunk with TestPng, and the output of PngEncoder. Decoded pixels are compared as RGBA
 * bytes, four per pixel, whatever the colour type of the file. TestPng lets a test choose colour
 * type, depth, filter per row and interlacing, and also build files that break the format, for
 * which the decoder must throw a PngFormatException that names the reason.
 */
using Crease.Engine.Content;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.Tests.Graphics;

public class PngDecoderTests
{
    /// <summary>
    /// Hands over only the names; the test looks up the file and its expected pixels by name.
    /// </summary>
    public static TheoryData<string> FixtureNames()
    {
        var data = new TheoryData<string>();
        foreach ((string name, _, _) in PngFixtures.All)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(FixtureNames))]
    public void Files_from_another_encoder_decode_to_the_pixels_it_reads_back(string name)
    {
        (_, string png, string rgba) = Array.Find(PngFixtures.All, f => f.Name == name);

        Texture2D texture = PngDecoder.Decode(Convert.FromBase64String(png), name);

        Assert.Equal(PngFixtures.Width, texture.Width);
        Assert.Equal(PngFixtures.Height, texture.Height);
        byte[] expected = Convert.FromBase64String(rgba);
        byte[] actual = texture.Pixels.ToArray();
        // 16-bit samples are rounded to 8 bits; allow the rounding to differ by one.
        int tolerance = name.Contains("16", StringComparison.Ordinal) ? 1 : 0;
        // The message turns the byte index into a pixel position: four bytes per pixel, then
        // remainder and quotient by the width.
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Math.Abs(expected[i] - actual[i]) <= tolerance, $"{name}: byte {i} (pixel {i / 4 % PngFixtures.Width}, {i / 4 / PngFixtures.Width}) is {actual[i]}, expected {expected[i]}");
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(8, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void Palettes_of_every_depth_take_their_alphas_from_tRNS_through_every_filter(int depth, bool interlace)
    {
        // With a width of 13, rows of 1, 2 and 4 bits per sample take 13, 26 and 52 bits. None of
        // these fills whole bytes, so the padding at the end of a row is covered too.
        const int w = 13, h = 11;
        int colours = 1 << depth;
        byte[] palette = new byte[colours * 3];
        for (int i = 0; i < palette.Length; i++)
        {
            // The cast keeps the low byte, so values wrap: entries 0 to 4 are 11, 78, 145, 212 and
            // 23. Neighbouring channels differ, which exposes mixed-up channels.
            palette[i] = (byte)((i * 67) + 11);
        }

        // Fewer alphas than colours: the rest are opaque.
        byte[] alphas = new byte[Math.Max(1, colours / 2)];
        for (int i = 0; i < alphas.Length; i++)
        {
            alphas[i] = (byte)(i * 37);
        }

        int[] samples = new int[w * h];
        for (int i = 0; i < samples.Length; i++)
        {
            // The remainder keeps each index inside the palette, and adding the row number shifts
            // the pattern from row to row.
            samples[i] = ((i * 7) + (i / w)) % colours;
        }

        // Colour type 3 is the palette type. Taking the row number modulo 5 uses the filter types
        // 0 to 4 in turn.
        byte[] file = TestPng.Build(w, h, 3, depth, samples, interlace, row => row % 5, palette, alphas);
        Texture2D t = PngDecoder.Decode(file);

        for (int i = 0; i < samples.Length; i++)
        {
            int k = samples[i];
            Assert.Equal(palette[k * 3], t.Pixels[i * 4]);
            Assert.Equal(palette[(k * 3) + 2], t.Pixels[(i * 4) + 2]);
            // An index beyond the alpha table counts as opaque. At depth 2 there are four colours
            // and two alphas, so colours 2 and 3 must give 255.
            Assert.Equal(k < alphas.Length ? alphas[k] : 255, t.Pixels[(i * 4) + 3]);
        }
    }

    /// <summary>
    /// Interlacing splits an image into seven passes, and small sizes leave some of them empty: a 1
    /// by 1 image has pixels in the first pass only. Empty passes take no bytes, not even a filter
    /// byte, so a decoder that expects them loses its place.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(8, 1)]
    [InlineData(1, 9)]
    [InlineData(9, 9)]
    [InlineData(17, 5)]
    public void Interlaced_images_of_any_size_put_every_pixel_back_in_place(int w, int h)
    {
        int[] samples = new int[w * h * 4];
        for (int i = 0; i < samples.Length; i++)
        {
            // The product wraps at 32 bits and the shift keeps its top byte, so samples are
            // scattered over 0 to 255: i = 1 gives 158 and i = 2 gives 60. Pixels in the wrong
            // place are then very likely to differ.
            samples[i] = (int)(((uint)i * 2654435761u) >> 24);
        }

        Texture2D interlaced = PngDecoder.Decode(TestPng.Build(w, h, 6, 8, samples, interlace: true, filterOfRow: row => (row * 3) % 5));
        Texture2D plain = PngDecoder.Decode(TestPng.Build(w, h, 6, 8, samples));

        // The plain image is checked against the samples first, so it can serve as the reference
        // for the interlaced one.
        Assert.Equal(samples.Select(s => (byte)s).ToArray(), plain.Pixels.ToArray());
        Assert.Equal(plain.Pixels.ToArray(), interlaced.Pixels.ToArray());
    }

    [Fact]
    public void Sixteen_bit_grey_with_alpha_and_colour_keys_compare_whole_samples()
    {
        // Grey 16-bit with a tRNS key of 0x1234: 0x1234 is transparent, 0x12FF (same high byte) is not.
        int[] grey = [0x1234, 0x12FF, 0xFFFF, 0x0000];
        Texture2D t = PngDecoder.Decode(TestPng.Build(4, 1, 0, 16, grey, transparency: [0x12, 0x34]));
        // Samples are rounded, not cut to their high byte: 0x12FF is 4863, and 4863 / 257 is about
        // 18.9, which gives 0x13. The key is compared before this reduction.
        Assert.Equal(new byte[] { 0x12, 0x12, 0x12, 0, 0x13, 0x13, 0x13, 255, 255, 255, 255, 255, 0, 0, 0, 255 }, t.Pixels.ToArray());

        int[] ga = [0x8000, 0xFFFF, 0x0101, 0x7F7F];
        // Colour type 4 is grey with alpha. Filter 4 predicts from the pixel to the left, which is
        // four bytes back at two 16-bit samples per pixel.
        Texture2D g = PngDecoder.Decode(TestPng.Build(2, 1, 4, 16, ga, filterOfRow: _ => 4));
        Assert.Equal(new byte[] { 128, 128, 128, 255, 1, 1, 1, 127 }, g.Pixels.ToArray());
    }

    [Fact]
    public void The_encoder_round_trips_exactly_and_gives_the_same_bytes_for_the_same_pixels()
    {
        var t = new Texture2D(37, 23, "gradient");
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // Red and green run over the full range from 0 to 1, and alpha takes the values 0,
                // 0.5 and 1. Colours under fully transparent pixels must therefore survive the
                // round trip as well.
                t.SetPixel(x, y, new Color(x / 36f, y / 22f, ((x * y) % 7) / 6f, ((x + y) % 3) / 2f));
            }
        }

        byte[] png = PngEncoder.Encode(t);
        Texture2D back = PngDecoder.Decode(png);

        Assert.Equal(t.Pixels.ToArray(), back.Pixels.ToArray());
        Assert.Equal(png, PngEncoder.Encode(t));
    }

    /// <summary>
    /// Pairs each damaged file, as a hex string, with a part of the message it must cause. Most
    /// cases start from valid parts and break one thing, so the expected reason is the first one
    /// the decoder can meet.
    /// </summary>
    public static TheoryData<string, string> Damaged()
    {
        byte[] good = TestPng.Build(4, 3, 6, 8, new int[4 * 3 * 4]);
        // The valid image data holds 51 bytes before compression: three rows of one filter byte
        // and 4 × 4 sample bytes.
        byte[] idat = TestPng.Compress(TestPng.Raw(4, 3, 6, 8, new int[48], false, _ => 0));
        // Header takes the depth before the colour type, while Build and Raw take the colour type
        // first.
        byte[] header = TestPng.Header(4, 3, 8, 6);
        // Offsets into the good file: the signature fills bytes 0 to 7 and IHDR 8 to 32, so byte
        // 40 is the last letter of the IDAT type and byte 45 lies in its data. IEND takes the last
        // 12 bytes; cutting off 5 leaves 7, one short of the 8 bytes of length and type.
        var data = new TheoryData<string, string>
        {
            { Hex([]), "bad signature" },
            { Hex([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]), "bad signature" },
            { Hex(good[..8]), "missing IEND" },
            { Hex(good[..20]), "truncated chunk IHDR" },
            { Hex(good[..^12]), "missing IEND" },
            { Hex(good[..^5]), "truncated chunk header" },
            { Hex(Flip(good, 45)), "CRC mismatch in chunk IDAT" },
            { Hex(Flip(good, 40)), "malformed chunk type" },
            { Hex(TestPng.File([("IDAT", idat), ("IHDR", header), ("IEND", [])])), "missing IHDR (the first chunk is IDAT)" },
            { Hex(TestPng.File([("IHDR", header), ("IEND", [])])), "no image data" },
            { Hex(TestPng.File([("IHDR", header), ("IDAT", TestPng.Compress(new byte[20])), ("IEND", [])])), "image data is short (20 of 51 bytes)" },
            { Hex(TestPng.File([("IHDR", header), ("IDAT", [0x78, 0x9C, 0xFF, 0xFF, 0xFF, 0x00]), ("IEND", [])])), "corrupt compressed image data" },
            { Hex(TestPng.File([("IHDR", header), ("IDAT", TestPng.Compress([9, .. new byte[50]])), ("IEND", [])])), "unknown row filter 9" },
            { Hex(TestPng.File([("IHDR", TestPng.Header(4, 3, 4, 2)), ("IDAT", idat), ("IEND", [])])), "bit depth 4 is not allowed with colour type 2" },
            { Hex(TestPng.File([("IHDR", TestPng.Header(0, 3, 8, 6)), ("IDAT", idat), ("IEND", [])])), "is empty" },
            { Hex(TestPng.File([("IHDR", TestPng.Header(60000, 60000, 8, 6)), ("IDAT", idat), ("IEND", [])])), "too large" },
            { Hex(TestPng.File([("IHDR", header[..12]), ("IDAT", idat), ("IEND", [])])), "IHDR has 12 bytes" },
            { Hex(TestPng.File([("IHDR", TestPng.Header(2, 1, 8, 3)), ("IDAT", TestPng.Compress([0, 0, 0])), ("IEND", [])])), "without PLTE" },
            { Hex(TestPng.File([("IHDR", TestPng.Header(2, 1, 8, 3)), ("PLTE", [1, 2, 3]), ("IDAT", TestPng.Compress([0, 0, 1])), ("IEND", [])])), "palette index 1 is outside the palette of 1 colours" },
            { Hex(TestPng.File([("IHDR", header), ("QUUX", [1]), ("IDAT", idat), ("IEND", [])])), "unsupported critical chunk QUUX" },
            { Hex(TestPng.File([("IHDR", header), ("IDAT", idat[..5]), ("tEXt", [65]), ("IDAT", idat[5..]), ("IEND", [])])), "IDAT chunks are not consecutive" },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_files_are_refused_with_the_reason(string hex, string reason)
    {
        PngFormatException e = Assert.Throws<PngFormatException>(() => PngDecoder.Decode(Convert.FromHexString(hex)));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A lower-case first letter marks a chunk as ancillary, so zzZz is skipped, whereas the
    /// critical QUUX above is refused. The compressed stream is cut after three bytes and has to be
    /// joined before it is unpacked. The two rows use filters 1 and 2.
    /// </summary>
    [Fact]
    public void Unknown_ancillary_chunks_and_split_image_data_are_read()
    {
        byte[] raw = TestPng.Raw(2, 2, 2, 8, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], false, r => r == 0 ? 1 : 2);
        byte[] idat = TestPng.Compress(raw);
        byte[] file = TestPng.File([("IHDR", TestPng.Header(2, 2, 8, 2)), ("gAMA", [0, 0, 177, 143]), ("IDAT", idat[..3]), ("IDAT", idat[3..]), ("zzZz", [9]), ("IEND", [])]);

        Texture2D t = PngDecoder.Decode(file);

        // RGB has no alpha, so 255 is added to each pixel, and the gAMA chunk leaves the sample
        // values as they are.
        Assert.Equal(new byte[] { 1, 2, 3, 255, 4, 5, 6, 255, 7, 8, 9, 255, 10, 11, 12, 255 }, t.Pixels.ToArray());
    }

    /// <summary>
    /// Works on a copy, because the good file is used again for other cases.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[index] ^= 0x40;
        return copy;
    }

    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);
}
