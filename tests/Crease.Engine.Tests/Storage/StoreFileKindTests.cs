/*
 * Crosses each of the four database files with each of four hostile kinds, sixteen cases in all,
 * and opens the store over a fresh folder holding just that one planted file. The open must fail
 * with a DataFolderException whose whole message is compared, so rewording it in the store breaks
 * these tests.
 */
using Crease.Engine.Storage;

namespace Crease.Engine.Tests.Storage;

// The store's own files replaced by a pipe, a device, a directory or a sparse giant: the store refuses to open
// at once, names the file and leaves it as it is.
public sealed class StoreFileKindTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (string file in (string[])["prefs.db", "prefs.db-wal", "prefs.db-shm", "prefs.db-journal"])
        {
            foreach (string kind in (string[])["fifo", "zero-link", "sparse", "directory"])
            {
                cases.Add(file, kind);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStoreFileThatIsNotASmallRegularFileStopsTheOpenNamingIt(string file, string kind)
    {
        string path = _folder[file];
        HostileFiles.Make(kind, path);

        // Opening a named pipe can block until its other end is opened, so the attempt runs
        // through WithinAMinute.
        Exception? error = HostileFiles.WithinAMinute(() => Record.Exception(() => new SqliteKeyValueStore(_folder.Path).Dispose()));

        DataFolderException refused = Assert.IsType<DataFolderException>(error);
        // The default arm is the sparse case: 2147483648 bytes is 2 GiB, against a limit of 64
        // MiB.
        string problem = kind switch
        {
            "fifo" => "not a regular file but a named pipe",
            "zero-link" => "not a regular file but a character device",
            "directory" => "not a regular file but a directory",
            _ => "larger than the 64 MiB a store may have (2147483648 bytes)",
        };
        Assert.Equal($"The key-value store's file {path} is {problem}; it is left as it is and the game does not start.", refused.Message);
        // File.Exists is false for a directory, so that kind needs its own check.
        Assert.True(kind == "directory" ? Directory.Exists(path) : File.Exists(path), "the file was moved or removed");
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }
}
