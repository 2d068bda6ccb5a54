using System.Diagnostics;
using Crease.Engine.Diagnostics;
using Raylib_cs;

namespace Crease.Desktop.Interface;

/// <summary>
/// The UI's two fonts, regular and bold: a system TrueType font found through fontconfig, rasterised once at
/// 96 px with mipmaps and trilinear filtering so that it scales down cleanly to any text size. Without
/// fontconfig or the file, raylib's built-in pixel font stands in (and a warning says so).
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>The size the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public FontLibrary()
    {
        int[] codepoints = Codepoints();
        (Regular, _ownsRegular) = Load(FindFile("sans"), codepoints);
        (Bold, _ownsBold) = Load(FindFile("sans:bold"), codepoints);
        if (!_ownsBold && _ownsRegular)
        {
            Bold = Regular;
        }
    }

    public Font Regular { get; }

    public Font Bold { get; }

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

    private static (Font Font, bool Owned) Load(string? file, int[] codepoints)
    {
        if (file is not null)
        {
            Font font = Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.BaseSize == BaseSize)
            {
                Texture2D texture = font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                font.Texture = texture;
                return (font, true);
            }

            Log.Warning("The font " + file + " did not load; texts use raylib's pixel font.");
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
