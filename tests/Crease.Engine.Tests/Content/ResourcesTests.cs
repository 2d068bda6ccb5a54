/*
 * Tests how Resources maps a type and an extensionless path to a file, caches what the loader
 * returns and reports failures. The constructor registers a small text loader that counts its runs
 * in _loads and rejects the text "broken", so a test can tell a cached answer from a fresh read
 * and provoke an error at will. Tests write files into a temporary content root, then call Load,
 * LoadSeries or Prefetch and compare instances, errors and the count. xUnit makes a new instance
 * for each test, so the count starts at zero.
 */
using Crease.Engine.Content;
using Crease.Engine.Tests.Storage;

namespace Crease.Engine.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly Resources _resources;
    /// <summary>
    /// Counts runs of the loader registered in the constructor, including those that throw. Loaders
    /// that a test registers later do not add to it.
    /// </summary>
    private int _loads;

    public ResourcesTests()
    {
        _resources = new Resources(_root.Path);
        // The extension may be given with or without its dot: this call omits it, later ones write
        // ".txt" or ".md". The asset type is inferred from what the loader returns.
        _resources.Register("txt", path =>
        {
            // Series and prefetches run the loader on several threads at once.
            Interlocked.Increment(ref _loads);
            string text = File.ReadAllText(path);
            return text == "broken" ? throw new FormatException("bad header") : new TextAsset(text);
        });
    }

    public void Dispose() => _root.Dispose();

    [Fact]
    public void A_path_without_extension_names_the_file_of_the_registered_type_and_loads_once()
    {
        Write("Maps/Map0.txt", "cloth");

        TextAsset? first = _resources.Load<TextAsset>("Maps/Map0");
        TextAsset? again = _resources.Load<TextAsset>("Maps/Map0");

        Assert.Equal("cloth", first?.Text);
        Assert.Same(first, again);
        Assert.Equal(1, _loads);
        Assert.Equal(Path.Combine(_root.Path, "Maps", "Map0.txt"), _resources.FilePath<TextAsset>("Maps/Map0"));
        Assert.True(_resources.Exists<TextAsset>("Maps/Map0"));
    }

    /// <summary>
    /// The file that exists has another extension than the one registered for TextAsset, so for
    /// this type it counts as missing.
    /// </summary>
    [Fact]
    public void A_missing_file_loads_as_null_and_does_not_exist()
    {
        Write("Maps/Map0.glb", "another type's file");

        Assert.Null(_resources.Load<TextAsset>("Maps/Map0"));
        Assert.False(_resources.Exists<TextAsset>("Maps/Map0"));
    }

    [Fact]
    public void A_series_ends_at_the_first_missing_number()
    {
        Write("Maps/Map0.txt", "a");
        Write("Maps/Map1.txt", "b");
        Write("Maps/Map3.txt", "d");
        Write("Maps/Map10.txt", "k");

        Assert.Equal(["a", "b"], _resources.LoadSeries<TextAsset>("Maps/Map").Select(t => t.Text));
        Assert.Empty(_resources.LoadSeries<TextAsset>("Irons/Iron"));
        // Map2 is absent, so the series stops after two files. Map3 and Map10 are not even read,
        // or the count would be higher.
        Assert.Equal(2, _loads);
    }

    [Fact]
    public void A_present_file_its_loader_rejects_raises_a_content_error_naming_file_and_reason()
    {
        Write("Maps/Map0.txt", "ok");
        Write("Maps/Map1.txt", "broken");
        string file = Path.Combine(_root.Path, "Maps", "Map1.txt");

        ContentException error = Assert.Throws<ContentException>(() => _resources.LoadSeries<TextAsset>("Maps/Map"));

        Assert.Equal(file, error.FilePath);
        Assert.Equal($"Cannot load {file}: bad header", error.Message);
        Assert.IsType<FormatException>(error.InnerException);
    }

    [Fact]
    public void A_series_parsed_in_parallel_keeps_its_order_its_cache_and_its_first_error()
    {
        for (int n = 0; n < 40; n++)
        {
            Write($"Maps/Map{n}.txt", n is 17 or 31 ? "broken" : "m" + n);
        }

        // Loaded ahead of the series, so that the checks below can tell whether the series reuses
        // a cached item or replaces it.
        TextAsset? early = _resources.Load<TextAsset>("Maps/Map5");
        ContentException error = Assert.Throws<ContentException>(() => _resources.LoadSeries<TextAsset>("Maps/Map"));

        // The first bad file in series order, whichever thread failed first; those before it are cached.
        Assert.Equal(Path.Combine(_root.Path, "Maps", "Map17.txt"), error.FilePath);
        // Taken after the failure because the number of files past Map17 that other threads had
        // reached is not fixed. From here only a change in the count matters: items 5 and 16 must
        // come from the cache.
        int loads = _loads;
        Assert.Same(early, _resources.Load<TextAsset>("Maps/Map5"));
        Assert.Equal("m16", _resources.Load<TextAsset>("Maps/Map16")?.Text);
        Assert.Equal(loads, _loads);

        Write("Maps/Map17.txt", "m17");
        Write("Maps/Map31.txt", "m31");
        // The failed call leaves no lasting error: once both files are mended, the same series
        // loads in full.
        TextAsset[] series = _resources.LoadSeries<TextAsset>("Maps/Map");

        Assert.Equal(Enumerable.Range(0, 40).Select(n => "m" + n), series.Select(t => t.Text));
        Assert.Same(early, series[5]);
        // TextAsset is a record, so Distinct compares texts: 40 different ones mean no item is
        // repeated.
        Assert.Equal(40, series.Distinct().Count());
    }

    [Fact]
    public void A_prefetched_file_is_loaded_once_and_its_error_waits_for_the_load_that_asks_for_it()
    {
        Write("Maps/Map0.txt", "a");
        Write("Maps/Map1.txt", "broken");
        Write("Irons/Iron0.txt", "broken");
        Write("Templates/Table.txt", "t");
        Write("Templates/Table.md", "not this type");

        _resources.Prefetch(typeof(TextAsset));

        // The four .txt files are read, the two broken ones included, and Table.md is left alone.
        // Prefetch itself does not throw.
        Assert.Equal(4, _loads);
        Assert.Equal("t", _resources.Load<TextAsset>("Templates/Table")?.Text);
        ContentException error = Assert.Throws<ContentException>(() => _resources.LoadSeries<TextAsset>("Maps/Map"));
        Assert.Equal(Path.Combine(_root.Path, "Maps", "Map1.txt"), error.FilePath);
        Assert.Equal($"Cannot load {error.FilePath}: bad header", error.Message);
        Assert.IsType<FormatException>(error.InnerException);
        Assert.Equal("a", _resources.Load<TextAsset>("Maps/Map0")?.Text);
        // Still four: both the good items and the stored failure of Map1 were served without
        // running the loader again.
        Assert.Equal(4, _loads);

        // A file removed since is missing, as without the prefetch; a loader registered again reads afresh.
        File.Delete(_root["Irons/Iron0.txt"]);
        Assert.Null(_resources.Load<TextAsset>("Irons/Iron0"));
        // Prefetching again with the old loader comes first so that its "bad header" failure for
        // Map1 would show up below if registering did not discard it.
        _resources.Prefetch(typeof(TextAsset));
        _resources.Register(".txt", path => new TextAsset("new:" + File.ReadAllText(path)));
        Assert.Equal("new:broken", _resources.Load<TextAsset>("Maps/Map1")?.Text);
    }

    [Fact]
    public void The_prefetched_items_are_those_read_well_and_not_yet_taken_and_are_the_ones_a_load_gives()
    {
        Write("Maps/Map0.txt", "a");
        Write("Maps/Map1.txt", "broken");
        Write("Templates/Table.txt", "t");

        Assert.Empty(_resources.Prefetched<TextAsset>());
        _resources.Prefetch(typeof(TextAsset));
        List<TextAsset> read = _resources.Prefetched<TextAsset>();

        // Sorted before comparing, since the order of the prefetched items is not part of the
        // contract.
        Assert.Equal(["a", "t"], read.Select(t => t.Text).Order());
        TextAsset table = Assert.Single(read, t => t.Text == "t");
        Assert.Same(table, _resources.Load<TextAsset>("Templates/Table"));
        // Loading Table took it out of the list, and Map1 was never in it because its loader
        // threw.
        Assert.Equal("a", Assert.Single(_resources.Prefetched<TextAsset>()).Text);
        Assert.Equal(3, _loads);
    }

    /// <summary>
    /// A missing file gives null, but a loader that returns null for a present file is an error.
    /// The type argument is spelled out because it cannot be inferred from null.
    /// </summary>
    [Fact]
    public void A_loader_that_returns_nothing_is_a_content_error()
    {
        _resources.Register<TextAsset>(".txt", _ => null!);
        Write("A.txt", "x");

        ContentException error = Assert.Throws<ContentException>(() => _resources.Load<TextAsset>("A"));

        Assert.Contains("A.txt", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The same path "A" first names A.txt and then A.md, so both the extension and the cached item
    /// must go. The asset handed out earlier stays usable.
    /// </summary>
    [Fact]
    public void Registering_a_type_again_replaces_its_loader_and_forgets_its_cache()
    {
        Write("A.txt", "text");
        Write("A.md", "markdown");
        TextAsset? before = _resources.Load<TextAsset>("A");

        _resources.Register(".md", path => new TextAsset("md:" + File.ReadAllText(path)));

        Assert.Equal("text", before?.Text);
        Assert.Equal("md:markdown", _resources.Load<TextAsset>("A")?.Text);
    }

    /// <summary>
    /// The second path goes down one folder and up two, ending above the root. The doubled slash
    /// would not leave the root but is refused as well. ThrowsAny also accepts subclasses of
    /// ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Maps/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Maps//Map0")]
    [InlineData("")]
    public void Paths_that_leave_the_content_root_are_refused(string path)
    {
        Assert.ThrowsAny<ArgumentException>(() => _resources.Load<TextAsset>(path));
    }

    /// <summary>
    /// No file is written here: an unregistered type throws, where a missing file of a registered
    /// type would give null.
    /// </summary>
    [Fact]
    public void A_type_without_a_loader_is_a_programming_error()
    {
        Assert.Throws<InvalidOperationException>(() => _resources.Load<string>("Maps/Map0"));
    }

    private void Write(string relative, string text)
    {
        string path = _root[relative];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Records compare by value, so the tests use Assert.Same where they mean the same cached
    /// instance.
    /// </summary>
    private sealed record TextAsset(string Text);
}
