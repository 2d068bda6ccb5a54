namespace Crease.Desktop;

/// <summary>
/// One game per data folder: an exclusive lock on DIR/.lock held for the run. The lock belongs to the open
/// file, so the system lets go of it when the process ends however it ends (even killed), and a lock file
/// left behind never blocks the next start.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    // What opening a file already locked by another process reports: EWOULDBLOCK on Linux and macOS,
    // a sharing or lock violation on Windows.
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
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (Array.IndexOf(_heldElsewhere, e.HResult) >= 0)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
