using System.Runtime.InteropServices;

namespace Crease.Desktop.Platform;

/// <summary>
/// Waits until the GPU (on a software renderer: the rasteriser threads) has drawn everything issued. Only the
/// frame statistics use it, so that a frame's measured work includes its drawing and not just its recording.
/// </summary>
internal static unsafe class GlFinish
{
    private static delegate* unmanaged[Cdecl]<void> _finish;
    private static bool _looked;

    /// <summary>Calls glFinish when the GL library offers it; otherwise does nothing.</summary>
    public static void Wait()
    {
        if (!_looked)
        {
            _looked = true;
            _finish = Find();
        }

        if (_finish is not null)
        {
            _finish();
        }
    }

    private static delegate* unmanaged[Cdecl]<void> Find()
    {
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string candidate in candidates)
        {
            // The library stays loaded for the life of the process, as the GL context does.
            if (NativeLibrary.TryLoad(candidate, out IntPtr library) && NativeLibrary.TryGetExport(library, "glFinish", out IntPtr export))
            {
                return (delegate* unmanaged[Cdecl]<void>)export;
            }
        }

        return null;
    }
}
