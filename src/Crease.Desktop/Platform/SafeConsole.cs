using System.Runtime.InteropServices;
using System.Text;

namespace Crease.Desktop.Platform;

/// <summary>
/// The console as the game writes to it: a standard output or error that is closed, or on a full device
/// (<c>--stats &gt; /dev/full</c>), loses what is written to it and never stops the game.
/// </summary>
internal static partial class SafeConsole
{
    private const int O_RDWR = 2;

    /// <summary>
    /// Puts /dev/null where standard input, output or error is closed, before anything else opens a file: the
    /// system gives a new file the lowest free number, and a log or store file opened as number 2 would receive
    /// everything written to standard error.
    /// </summary>
    public static void FillClosedStandardStreams()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        for (int i = 0; i < 3; i++)
        {
            int fd = Open("/dev/null", O_RDWR);
            if (fd < 0)
            {
                return;
            }

            if (fd > 2)
            {
                _ = Close(fd);
                return;
            }
        }
    }

    /// <summary>A writer over <paramref name="open"/>'s writer (itself unavailable when the stream is closed) that swallows every failure.</summary>
    public static TextWriter Over(Func<TextWriter> open)
    {
        TextWriter inner;
        try
        {
            inner = open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            inner = TextWriter.Null;
        }

        return TextWriter.Synchronized(new Forgiving(inner));
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    // After the first failure nothing more is tried: a full device stays full for this run.
    private sealed class Forgiving(TextWriter inner) : TextWriter
    {
        private bool _failed;

        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value) => Try(() => inner.Write(value));

        public override void Write(string? value) => Try(() => inner.Write(value));

        public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));

        public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

        public override void WriteLine() => Try(inner.WriteLine);

        public override void Flush() => Try(inner.Flush);

        private void Try(Action write)
        {
            if (_failed)
            {
                return;
            }

            try
            {
                write();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                _failed = true;
            }
        }
    }
}
