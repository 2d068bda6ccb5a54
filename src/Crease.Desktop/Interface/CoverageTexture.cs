using System.Runtime.InteropServices;
using Raylib_cs;

namespace Crease.Desktop.Interface;

/// <summary>
/// A font atlas uploaded as its alpha alone, one byte a texel, that the GL reads back as white with that alpha:
/// the same texels as the grey-and-alpha atlas whose grey is white throughout, for half the bytes (the software
/// renderer uploads about a byte a nanosecond, and the two atlases were 15 ms of the window's start).
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2DTarget = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int SwizzleG = 0x8E43;
    private const int SwizzleB = 0x8E44;
    private const int SwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;

    private static delegate* unmanaged[Cdecl]<int, uint, void> _bind;
    private static delegate* unmanaged[Cdecl]<int, int, int, void> _parameter;
    private static bool _looked;

    /// <summary>False makes every atlas go up whole, as before (for comparing the two).</summary>
    internal static bool Enabled { get; set; } = true;

    /// <summary>Atlases uploaded as their coverage since the process started.</summary>
    internal static int Loaded { get; private set; }

    /// <summary>
    /// The texture of <paramref name="coverage"/> (the alpha of <paramref name="atlas"/>'s sizes, see
    /// <see cref="FontLibrary.Coverage"/>), or null where there is none or this GL cannot swizzle (before 3.3):
    /// the caller then uploads the atlas itself.
    /// </summary>
    public static Texture2D? Load(byte* coverage, Image atlas)
    {
        if (!Enabled || coverage is null || Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43) || !Find())
        {
            return null;
        }

        uint id = Rlgl.LoadTexture(coverage, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, atlas.Mipmaps);
        if (id == 0)
        {
            return null;
        }

        _bind(Texture2DTarget, id);
        _parameter(Texture2DTarget, SwizzleR, One);
        _parameter(Texture2DTarget, SwizzleG, One);
        _parameter(Texture2DTarget, SwizzleB, One);
        _parameter(Texture2DTarget, SwizzleA, Red);
        _bind(Texture2DTarget, 0);
        Loaded++;
        return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Mipmaps, Format = PixelFormat.UncompressedGrayscale };
    }

    private static bool Find()
    {
        if (!_looked)
        {
            _looked = true;
            string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so"];
            foreach (string candidate in candidates)
            {
                // The library stays loaded for the life of the process, as the GL context does.
                if (NativeLibrary.TryLoad(candidate, out IntPtr library)
                    && NativeLibrary.TryGetExport(library, "glBindTexture", out IntPtr bind)
                    && NativeLibrary.TryGetExport(library, "glTexParameteri", out IntPtr parameter))
                {
                    _bind = (delegate* unmanaged[Cdecl]<int, uint, void>)bind;
                    _parameter = (delegate* unmanaged[Cdecl]<int, int, int, void>)parameter;
                    break;
                }
            }
        }

        return _bind is not null;
    }
}
