using System.Runtime.InteropServices;

namespace Crease.TestSupport.Files;

/// <summary>
/// What a careless desktop or a hostile user can leave where the game expects one of its files: a named pipe,
/// /dev/zero behind a link, a sparse file of gigabytes, a directory. Each is made at <c>path</c>.
/// </summary>
public static class HostileFiles
{
    /// <summary>The kinds, by the name a test case shows.</summary>
    public static readonly TheoryData<string> Kinds = new() { "fifo", "zero-link", "sparse", "directory" };

    /// <summary>The kinds that must be refused even where they stand for a file read whole (the sparse file only by size).</summary>
    public static void Make(string kind, string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        switch (kind)
        {
            case "fifo":
                if (MakeFifo(path, 0x1B6) != 0)
                {
                    throw new IOException("mkfifo " + path + " failed: " + Marshal.GetLastPInvokeErrorMessage());
                }

                break;
            case "zero-link":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "sparse":
                using (var file = new FileStream(path, FileMode.Create, FileAccess.Write))
                {
                    file.SetLength(2L << 30);
                }

                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentException("No such kind: " + kind, nameof(kind));
        }
    }

    /// <summary>Runs <paramref name="read"/> on another thread and fails the test, rather than hanging it, when it never ends.</summary>
    public static T WithinAMinute<T>(Func<T> read)
    {
        Task<T> task = Task.Run(read);
        if (Task.WhenAny(task, Task.Delay(TimeSpan.FromMinutes(1))).GetAwaiter().GetResult() != task)
        {
            throw new TimeoutException("The read never ended (it waits on the file).");
        }

        return task.GetAwaiter().GetResult();
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
