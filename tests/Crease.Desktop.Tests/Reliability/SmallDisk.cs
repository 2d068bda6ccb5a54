using System.Diagnostics;

namespace Crease.Desktop.Tests.Reliability;

// A tmpfs of a few hundred kilobytes mounted on a folder, which the test fills to the last byte and frees again.
// Mounting needs Linux and the right to mount (root, as on CI); SmallDiskFact skips where that is not given.
internal sealed class SmallDisk : IDisposable
{
    private readonly string _fill;

    private SmallDisk(string folder)
    {
        Folder = folder;
        _fill = Path.Combine(folder, "fill");
    }

    public string Folder { get; }

    /// <summary>Why no small disk can be mounted here, or null when one can.</summary>
    public static string? Unavailable { get; } = Probe();

    public static SmallDisk Mount(string folder, int kilobytes)
    {
        Directory.CreateDirectory(folder);
        (int code, string error) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
        if (code != 0)
        {
            throw new InvalidOperationException($"mounting a tmpfs on {folder} failed: {error}");
        }

        return new SmallDisk(folder);
    }

    /// <summary>Takes every free byte of the disk.</summary>
    public void Fill()
    {
        using var stream = new FileStream(_fill, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 1);
        byte[] block = new byte[16 * 1024];
        for (int size = block.Length; size >= 1; size /= 2)
        {
            while (TryWrite(stream, block.AsSpan(0, size)))
            {
            }
        }
    }

    public void Free() => File.Delete(_fill);

    public void Dispose()
    {
        if (Run("umount", Folder).Code != 0)
        {
            // Something still holds a file on it (a killed child not reaped yet): detach it all the same.
            Run("umount", "-l", Folder);
        }
    }

    private static bool TryWrite(FileStream stream, ReadOnlySpan<byte> bytes)
    {
        try
        {
            stream.Write(bytes);
            stream.Flush();
            return true;
        }
        catch (IOException)
        {
            // What did not fit may still sit in the stream's buffer; bufferSize 1 keeps it from being retried on close.
            return false;
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a small full disk is made with a tmpfs mount, which needs Linux";
        }

        string folder = Directory.CreateTempSubdirectory("crease-disk-probe-").FullName;
        try
        {
            (int code, string error) = Run("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", folder);
            if (code != 0)
            {
                return "mounting a tmpfs is not allowed here (it needs root or CAP_SYS_ADMIN): " + error.Trim();
            }

            Run("umount", folder);
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "mount cannot be run: " + e.Message;
        }
        finally
        {
            Directory.Delete(folder);
        }
    }

    private static (int Code, string Error) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        output.GetAwaiter().GetResult();
        return (process.ExitCode, error);
    }
}
