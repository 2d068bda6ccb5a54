using System.Runtime.InteropServices;

namespace Crease.Desktop.Rendering;

/// <summary>
/// Draws triangles with 32-bit indices, which raylib's own element draw (16-bit only) cannot: glDrawElements
/// comes straight from the GL library, where every platform's GL exports it (it is GL 1.1).
/// </summary>
internal static unsafe class GlElements
{
    private const int GlTriangles = 0x0004;
    private const int GlUnsignedInt = 0x1405;

    private static delegate* unmanaged[Cdecl]<int, int, int, void*, void> _drawElements;
    private static bool _looked;

    /// <summary>True when 32-bit indices can be drawn here.</summary>
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                _drawElements = Find();
            }

            return _drawElements is not null;
        }
    }

    /// <summary>Draws <paramref name="count"/> 32-bit indices of the bound vertex array's element buffer.</summary>
    public static void DrawTriangles(int count)
    {
        if (Available)
        {
            _drawElements(GlTriangles, count, GlUnsignedInt, null);
        }
    }

    private static delegate* unmanaged[Cdecl]<int, int, int, void*, void> Find()
    {
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string candidate in candidates)
        {
            // The library stays loaded for the life of the process, as the GL context does.
            if (NativeLibrary.TryLoad(candidate, out IntPtr library) && NativeLibrary.TryGetExport(library, "glDrawElements", out IntPtr export))
            {
                return (delegate* unmanaged[Cdecl]<int, int, int, void*, void>)export;
            }
        }

        return null;
    }
}
