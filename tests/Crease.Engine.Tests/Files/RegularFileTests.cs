/*
 * Checks that RegularFile reads regular files up to a given size, and how it names or refuses
 * anything else found at a path. HostileFiles.Make puts the awkward things there, chosen by a kind
 * string. xUnit builds a new instance of the class for each test case, so each has its own
 * TempFolder, which Dispose releases.
 */
using Crease.Engine.Files;
using Crease.Engine.Tests.Storage;

namespace Crease.Engine.Tests.Files;

public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(HostileFiles.Kinds), MemberType = typeof(HostileFiles))]
    public void WhatIsNotASmallRegularFileIsRefusedAtOnce(string kind)
    {
        string path = _folder["thing"];
        HostileFiles.Make(kind, path);

        // Record.Exception turns the throw into a return value, so it can be handed back through
        // WithinAMinute. If nothing is thrown the value is null and the IsType check fails.
        Exception error = HostileFiles.WithinAMinute(() => Record.Exception(() => RegularFile.ReadAllBytes(path, 4096)));

        FileRefusedException refused = Assert.IsType<FileRefusedException>(error);
        // The default arm is the oversized case: the cap of 4096 is worded as 4 KiB, and
        // 2147483648 is 2 to the power 31, one more than an int can hold.
        string expected = kind switch
        {
            "fifo" => "not a regular file but a named pipe",
            "zero-link" => "not a regular file but a character device",
            "directory" => "not a regular file but a directory",
            _ => "larger than the 4 KiB a file of its kind may have (2147483648 bytes or more)",
        };
        Assert.Equal(expected, refused.Message);
    }

    [Theory]
    [InlineData("fifo", FileKind.Fifo)]
    [InlineData("zero-link", FileKind.CharacterDevice)]
    [InlineData("sparse", FileKind.Regular)]
    [InlineData("directory", FileKind.Directory)]
    public void TheKindIsTheOneBehindTheLink(string kind, FileKind expected)
    {
        string path = _folder["thing"];
        HostileFiles.Make(kind, path);

        Assert.Equal(expected, RegularFile.KindOf(path));
        // The sparse file counts as regular however large it is: KindOf doesn't judge size, only
        // the cap given to ReadAllBytes does.
        if (expected != FileKind.Regular)
        {
            Assert.Throws<FileRefusedException>(() => RegularFile.EnsureRegularOrMissing(path));
        }
    }

    [Fact]
    public void AFileUpToItsCapIsReadWholeAndOneByteMoreIsRefused()
    {
        string path = _folder["file"];
        File.WriteAllBytes(path, [1, 2, 3, 4]);
        Assert.Equal([1, 2, 3, 4], RegularFile.ReadAllBytes(path, 4));

        // The cap is inclusive, so four bytes pass with 4 and fail with 3. A cap this small is
        // worded in bytes, not KiB.
        FileRefusedException refused = Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes(path, 3));
        Assert.Equal("larger than the 3 bytes a file of its kind may have (4 bytes or more)", refused.Message);
    }

    [Fact]
    public void AMissingFileIsNotFoundAndMissingIsAllowedWhereAFileWillBeMade()
    {
        string path = _folder["none"];
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(path));
        // A path whose parent folder doesn't exist is also reported as Missing rather than raising
        // an error.
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(_folder["none/below"]));
        // Passes by not throwing.
        RegularFile.EnsureRegularOrMissing(path);
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(path, 10));
    }

    [Fact]
    public void TextSkipsAByteOrderMark()
    {
        string path = _folder["text"];
        // EF BB BF is the UTF-8 byte order mark; the returned text has to start at the brace after
        // it.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal("{}", RegularFile.ReadAllText(path, 100));
    }
}
