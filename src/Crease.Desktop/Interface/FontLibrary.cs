using System.Diagnostics;
using Crease.Engine.Diagnostics;
using Crease.Engine.Files;
using Raylib_cs;

namespace Crease.Desktop.Interface;

/// <summary>
/// The UI's two fonts, regular and bold: a system TrueType font found through fontconfig, rasterised once at
/// 96 px with mipmaps and trilinear filtering so that it scales down cleanly to any text size. Without
/// fontconfig or the file, raylib's built-in pixel font stands in (and a warning says so). The rasterising
/// (<see cref="Rasterise"/>) needs no window and runs on any thread; the constructor uploads the glyphs and
/// needs the window's thread.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    // The largest system font read: the widest families are a few tens of MiB.
    private const long MaxFontBytes = 64L << 20;

    /// <summary>The size the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;

    // As raylib's own TrueType loading pads its glyphs.
    private const int GlyphPadding = 4;

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    /// <summary>Uploads the faces that <paramref name="faces"/> holds (and takes them over).</summary>
    public FontLibrary(FontFaces faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        (Regular, _ownsRegular) = Upload(faces.TakeRegular());
        (Bold, _ownsBold) = Upload(faces.TakeBold());
        if (!_ownsBold && _ownsRegular)
        {
            Bold = Regular;
        }
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>Finds the two faces and rasterises their glyphs into atlas images, without a window.</summary>
    public static FontFaces Rasterise()
    {
        int[] codepoints = Codepoints();
        return new FontFaces(RasteriseFace(FindFile("sans"), codepoints), RasteriseFace(FindFile("sans:bold"), codepoints));
    }

    public void Dispose()
    {
        if (_ownsBold && Bold.Texture.Id != Regular.Texture.Id)
        {
            Raylib.UnloadFont(Bold);
        }

        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }
    }

    /// <summary>Printable ASCII, Latin-1 and the few typographic signs game texts use.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2019, 0x2018, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x2022, 0x20AC, 0x00D7, 0x2190, 0x2192, 0x2605, 0x2713]);
        return [.. list];
    }

    private static FontFaces.Face? RasteriseFace(string? file, int[] codepoints)
    {
        if (file is null)
        {
            return null;
        }

        byte[] data;
        try
        {
            data = RegularFile.ReadAllBytes(file, MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The font " + file + " cannot be read (" + e.Message + "); texts use raylib's pixel font.");
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            Log.Warning("The font " + file + " did not load; texts use raylib's pixel font.");
            return null;
        }

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);

        // The smaller sizes are made here too, so the window's thread only uploads them.
        Raylib.ImageMipmaps(&atlas);
        return new FontFaces.Face(glyphs, recs, codepoints.Length, atlas, Coverage(atlas));
    }

    // The alpha of every size of a grey-and-alpha atlas whose grey is white throughout (as raylib makes its
    // atlases), in raylib's order of the sizes; null for any other. Half the bytes to upload, with the same texels
    // once the GL reads it as white with this alpha.
    internal static byte* Coverage(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data is null)
        {
            return null;
        }

        long pixels = 0;
        int width = atlas.Width, height = atlas.Height;
        for (int level = 0; level < atlas.Mipmaps; level++)
        {
            pixels += (long)width * height;
            width = Math.Max(width / 2, 1);
            height = Math.Max(height / 2, 1);
        }

        byte* source = (byte*)atlas.Data;
        for (long i = 0; i < pixels; i++)
        {
            if (source[2 * i] != 255)
            {
                return null;
            }
        }

        byte* coverage = (byte*)Raylib.MemAlloc((uint)pixels);
        for (long i = 0; i < pixels; i++)
        {
            coverage[i] = source[(2 * i) + 1];
        }

        return coverage;
    }

    private static (Font Font, bool Owned) Upload(FontFaces.Face? face)
    {
        if (face is { } f)
        {
            Texture2D texture = CoverageTexture.Load(f.Coverage, f.Atlas) ?? Raylib.LoadTextureFromImage(f.Atlas);
            Raylib.UnloadImage(f.Atlas);
            Raylib.MemFree(f.Coverage);
            if (texture.Id != 0)
            {
                Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                var font = new Font
                {
                    BaseSize = BaseSize,
                    GlyphCount = f.Count,
                    GlyphPadding = GlyphPadding,
                    Texture = texture,
                    Recs = f.Recs,
                    Glyphs = f.Glyphs,
                };
                return (font, true);
            }

            Raylib.UnloadFontData(f.Glyphs, f.Count);
            Raylib.MemFree(f.Recs);
            Log.Warning("The font's glyphs could not be uploaded; texts use raylib's pixel font.");
        }

        return (Raylib.GetFontDefault(), false);
    }

    private static string? FindFile(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process? process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            string path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            if (process.ExitCode == 0 && path.Length > 0 && File.Exists(path))
            {
                return path;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("fc-match is not available (" + e.Message + "); texts use raylib's pixel font.");
            return null;
        }

        Log.Warning("fc-match found no font for \"" + pattern + "\"; texts use raylib's pixel font.");
        return null;
    }
}
