/*
 * Checks what StartupContent.Check says about numbered series of content files: an empty map or
 * iron series throws, too few pictures give a warning, and the shipped content gives neither.
 * Write lays out empty files in a temporary folder, GameContent opens it, and a CaptureSink
 * catches the log.
 */
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Quazel;

namespace Crease.Desktop.Tests;

public sealed class StartupContentTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crease-series-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("Maps/Map0.glb", "Maps/Map")]
    [InlineData("Irons/Iron0.glb", "Irons/Iron")]
    public void AnEmptyRequiredSeriesNamesItsFirstFile(string missing, string series)
    {
        Write("Maps/Map0.glb", "Irons/Iron0.glb", "IronSprites/Iron0.png");
        // The set is complete before this, so the deleted file is the only thing that can be
        // complained of.
        File.Delete(Path.Combine(_folder, missing));
        ContentException e = Assert.Throws<ContentException>(() => StartupContent.Check(GameContent.Open(_folder)));
        Assert.Equal(Path.Combine(_folder, missing), e.FilePath);
        Assert.Contains("\"" + series + "\" is empty", e.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void FewerPicturesThanIronsIsOneWarningNamingTheFirstMissing()
    {
        // The series ends at the first gap: Iron2.png after the gap does not count.
        Write("Maps/Map0.glb", "Irons/Iron0.glb", "Irons/Iron1.glb", "Irons/Iron2.glb", "IronSprites/Iron0.png", "IronSprites/Iron2.png");
        var log = new CaptureSink();
        using (Log.AddScopedSink(log))
        {
            StartupContent.Check(GameContent.Open(_folder));
        }

        (LogLevel level, string message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        // Iron0 to Iron2 make 3 irons, but the pictures stop after Iron0.png, so 1 is counted and
        // Iron1.png is named.
        Assert.Equal("[IronSprites/Iron] : 1 pictures for 3 irons; the skins from " + Path.Combine(_folder, "IronSprites", "Iron1.png") + " on have none", message);
    }

    [Fact]
    public void TheShippedContentPassesSilently()
    {
        var log = new CaptureSink();
        using (Log.AddScopedSink(log))
        {
            // The assets beside the test build, not the temporary folder.
            StartupContent.Check(GameContent.Open(Path.Combine(AppContext.BaseDirectory, "assets", "Resources")));
        }

        Assert.Empty(log.Lines);
    }

    // Only the names are looked at: the files are not loaded.
    private void Write(params string[] files)
    {
        foreach (string file in files)
        {
            string path = Path.Combine(_folder, file);
            // The series lie in subfolders; creating one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "");
        }
    }
}
