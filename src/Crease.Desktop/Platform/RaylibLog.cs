using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Crease.Engine.Diagnostics;
using Raylib_cs;

namespace Crease.Desktop.Platform;

/// <summary>
/// Sends raylib's own trace lines into the engine log instead of the console. raylib hands a printf format and
/// a va_list; the C library's vsnprintf renders them into a stack buffer. Only warnings and errors are let
/// through: raylib's information lines (GL extensions, texture ids) would bury the game's own lines.
/// </summary>
internal static unsafe class RaylibLog
{
    private const int BufferSize = 1024;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> _vsnprintf;
    private static IntPtr _libc;
    private static int _installs;

    /// <summary>
    /// Installs the callback; call before InitWindow (or InitAudioDevice) so that its first lines are caught too.
    /// Installs nest: the log goes back to raylib only at the last matching <see cref="Uninstall"/>.
    /// </summary>
    public static void Install(TraceLogLevel level = TraceLogLevel.Warning)
    {
        if (_installs++ > 0)
        {
            return;
        }

        if (_vsnprintf is null)
        {
            _vsnprintf = FindVsnprintf(out _libc);
        }

        Raylib.SetTraceLogLevel(level);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Hands raylib's log back to its own printing and drops the C library handle (at the last uninstall).</summary>
    public static void Uninstall()
    {
        if (_installs == 0 || --_installs > 0)
        {
            return;
        }

        Raylib.SetTraceLogCallback(null);
        _vsnprintf = null;
        if (_libc != IntPtr.Zero)
        {
            NativeLibrary.Free(_libc);
            _libc = IntPtr.Zero;
        }
    }

    /// <summary>
    /// Set while a window opens: called with raylib's line when GLFW could not make the window's OpenGL context.
    /// raylib goes on without a window after that and dies in native code, so the callee ends the process.
    /// </summary>
    public static Action<string>? ContextFailed { get; set; }

    /// <summary>Whether a raylib line is GLFW's report that no OpenGL context of the kind asked for can be made.</summary>
    internal static bool IsContextFailure(string line) =>
        line.StartsWith("GLFW: Error: 65542 ", StringComparison.Ordinal) // no OpenGL at all
        || line.StartsWith("GLFW: Error: 65543 ", StringComparison.Ordinal) // no context of the version asked for
        || line.StartsWith("GLFW: Error: 65545 ", StringComparison.Ordinal); // no pixel format that fits

    /// <summary>The engine log's level for a raylib level, or null for lines that are dropped.</summary>
    internal static LogLevel? Map(int raylibLevel) => (TraceLogLevel)raylibLevel switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        TraceLogLevel.Info => LogLevel.Info,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            LogLevel? mapped = Map(level);
            if (mapped is null || format is null)
            {
                return;
            }

            string text;
            if (_vsnprintf is not null)
            {
                byte* buffer = stackalloc byte[BufferSize];
                int written = _vsnprintf(buffer, BufferSize, format, args);
                int length = written < 0 ? 0 : Math.Min(written, BufferSize - 1);
                text = Encoding.UTF8.GetString(buffer, length);
            }
            else
            {
                text = new string(format);
            }

            text = text.TrimEnd();
            Log.Write(mapped.Value, "raylib: " + text);
            if (ContextFailed is { } failed && IsContextFailure(text))
            {
                failed(text);
            }
        }
        catch (Exception)
        {
            // An exception must never unwind into native code.
        }
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindVsnprintf(out IntPtr library)
    {
        string[] candidates = OperatingSystem.IsWindows() ? ["ucrtbase.dll", "msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["/usr/lib/libSystem.B.dylib"]
            : ["libc.so.6", "libc.so"];
        foreach (string candidate in candidates)
        {
            if (!NativeLibrary.TryLoad(candidate, out library))
            {
                continue;
            }

            if (NativeLibrary.TryGetExport(library, "vsnprintf", out IntPtr export)
                || NativeLibrary.TryGetExport(library, "_vsnprintf", out export))
            {
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)export;
            }

            NativeLibrary.Free(library);
        }

        library = IntPtr.Zero;
        return null;
    }
}
