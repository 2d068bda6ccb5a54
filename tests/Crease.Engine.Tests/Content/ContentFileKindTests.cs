/*
 * Runs series loading against a real temporary folder and checks both the refusals and the log.
 * Each test gets its own folder, resource loader and captured log, since xUnit builds a new
 * instance per test. The hostile cases plant one bad file and expect a content error naming
 * exactly that path, while the gap cases use small valid models and read the captured lines for
 * the warning.
 */
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Crease.Engine.Graphics;
using Crease.Engine.Tests.Storage;

namespace Crease.Engine.Tests.Content;

// Content files that are not what they seem: refused at once, never waited on, never read whole.
public sealed class ContentFileKindTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly Resources _resources;
    private readonly CaptureSink _log = new();
    private readonly IDisposable _scope;

    public ContentFileKindTests()
    {
        _resources = new Resources(_root.Path);
        GltfTemplate.Register(_resources);
        PngSpriteLoader.Register(_resources);
        _scope = Log.AddScopedSink(_log);
    }

    public void Dispose()
    {
        // The sink is detached from the shared log before the folder goes, so later tests do not
        // write into this instance's capture.
        _scope.Dispose();
        _root.Dispose();
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Kinds), MemberType = typeof(HostileFiles))]
    public void AModelInASeriesThatIsNotASmallRegularFileIsAContentError(string kind)
    {
        // A valid first model makes the series go on to the second file, where the bad one waits.
        Put("Maps/Map0.glb", TestGlb.Write(new GlbNode("cloth")));
        string file = _root["Maps/Map1.glb"];
        HostileFiles.Make(kind, file);

        // The exception is recorded inside the guarded call and handed back as a value, so the
        // type and path can be asserted afterwards.
        Exception? error = HostileFiles.WithinAMinute(() => Record.Exception(() => _resources.LoadSeries<SceneTemplate>("Maps/Map")));

        ContentException refused = Assert.IsType<ContentException>(error);
        Assert.Equal(file, refused.FilePath);
        Assert.Contains(kind == "sparse" ? "larger than the 256 MiB" : "not a regular file", refused.Reason, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Kinds), MemberType = typeof(HostileFiles))]
    public void APictureThatIsNotASmallRegularFileIsAContentErrorAlsoWhenReadAhead(string kind)
    {
        string file = _root["IronSprites/Iron0.png"];
        HostileFiles.Make(kind, file);

        // Prefetch and load share one delegate, so the test accepts the error from either call but
        // requires that it surfaces and names the file.
        Exception? error = HostileFiles.WithinAMinute(() => Record.Exception(() =>
        {
            _resources.Prefetch(typeof(Sprite), typeof(SceneTemplate));
            _resources.LoadSeries<Sprite>("IronSprites/Iron");
        }));

        ContentException refused = Assert.IsType<ContentException>(error);
        Assert.Equal(file, refused.FilePath);
        Assert.Contains(kind == "sparse" ? "larger than the 32 MiB" : "not a regular file", refused.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void AGapFollowedByMoreFilesIsOneWarningNamingTheMissingFileAndWhatIsLeftOut()
    {
        // Numbers 0 to 3 load and 4 is the gap, so 5, 6 and 12 are left out. The 12 also shows
        // that the list is in numeric order, since sorting by text would put it before 5.
        foreach (int n in (int[])[0, 1, 2, 3, 5, 6, 12])
        {
            Put($"Maps/Map{n}.glb", TestGlb.Write(new GlbNode("cloth" + n)));
        }

        // Names the series would never load are not what it leaves out.
        File.WriteAllBytes(_root["Maps/Map07.glb"], [1]);
        // This name has no number, the one above has a leading zero and the next has another
        // extension, so none may appear in the warning.
        File.WriteAllBytes(_root["Maps/Mapx.glb"], [1]);
        File.WriteAllBytes(_root["Maps/Map9.png"], [1]);

        SceneTemplate[] maps = _resources.LoadSeries<SceneTemplate>("Maps/Map");

        Assert.Equal(4, maps.Length);
        (LogLevel level, string message) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Equal("[Maps/Map] " + _root["Maps/Map4.glb"] + " is missing, so the series ends before it and leaves out Map5.glb, Map6.glb, Map12.glb", message);
    }

    [Fact]
    public void ASeriesWithoutAGapOrWithoutAFolderWarnsOfNothing()
    {
        Put("Maps/Map0.glb", TestGlb.Write(new GlbNode("cloth")));

        Assert.Single(_resources.LoadSeries<SceneTemplate>("Maps/Map"));
        // No test step creates this folder, and a missing folder must give an empty series without
        // a warning.
        Assert.Empty(_resources.LoadSeries<SceneTemplate>("Obstacles/Obstacle"));
        Assert.Empty(_log.Lines);
    }

    private void Put(string relative, byte[] bytes)
    {
        string path = _root[relative];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
