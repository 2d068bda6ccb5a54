using System.Runtime.InteropServices;
using Crease.Engine.Files;

namespace Crease.Desktop;

/// <summary>
/// One game per data folder: an exclusive lock on DIR/.lock held for the run. The lock belongs to the open
/// file, so the system lets go of it when the process ends however it ends (even killed), and a lock file
/// left behind never blocks the next start.
/// </summary>
/// <remarks>
/// On Unix the lock is the system's own flock, taken here: .NET's lock for an unshared file can be switched off
/// (DOTNET_SYSTEM_IO_DISABLEFILELOCKING), and two copies would then share one folder. .NET's, when on, is the
/// same flock, so copies with and without the switch still exclude each other.
/// </remarks>
internal sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;
    private const int EINTR = 4;

    // What a lock already held by another process reports: EWOULDBLOCK on Linux and macOS, a sharing or lock
    // violation on Windows.
    private static readonly int[] _heldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock, or returns null when another process holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be created or opened for another reason.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public static DataFolderLock? TryTake(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            RegularFile.EnsureRegularOrMissing(path);
        }
        catch (FileRefusedException e)
        {
            throw new IOException(path + " is " + e.Message, e);
        }

        FileStream file;
        try
        {
            // FileShare.None is a share lock on Windows (and, unless switched off, a flock on Unix).
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (Array.IndexOf(_heldElsewhere, e.HResult) >= 0)
        {
            return null;
        }

        if (OperatingSystem.IsWindows())
        {
            return new DataFolderLock(file);
        }

        int result;
        int errno;
        do
        {
            result = Flock(file.SafeFileHandle, LOCK_EX | LOCK_NB);
            errno = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        while (result != 0 && errno == EINTR);

        if (result == 0)
        {
            return new DataFolderLock(file);
        }

        file.Dispose();
        if (Array.IndexOf(_heldElsewhere, errno) >= 0)
        {
            return null;
        }

        throw new IOException("Cannot lock " + path + ": " + Marshal.GetPInvokeErrorMessage(errno));
    }

    public void Dispose() => _file.Dispose();

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeHandle fd, int operation);
}
