using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.ExceptionServices;
using Crease.Engine.Diagnostics;
using Crease.Engine.Files;

namespace Crease.Engine.Content;

/// <summary>
/// Loads content by path under a content root, the way the game names it: "Maps/Map0" is the file
/// <c>root/Maps/Map0.glb</c> when <c>.glb</c> is the extension registered for the asked type.
/// </summary>
/// <remarks>
/// A loaded item is cached by type and path, so loading it again returns the same instance. A missing
/// file is not an error (the load gives null; a numbered series ends there); a present file that its loader
/// rejects raises <see cref="ContentException"/>. Use from the main thread only: the loaders themselves may run
/// on worker threads (<see cref="LoadSeries{T}"/>, <see cref="Prefetch(Type[])"/>), but only the calling thread touches
/// the cache, and every result is handed over in the order a one-by-one load would give it.
/// </remarks>
public sealed class Resources
{
    private readonly Dictionary<Type, Loader> _loaders = [];
    private readonly Dictionary<(Type Type, string Path), object> _cache = [];

    // Outcomes of files read ahead by Prefetch, taken (and then cached or raised) by the first Load that asks.
    private readonly Dictionary<(Type Type, string Path), Outcome> _prefetched = [];

    /// <summary>Creates a loader over <paramref name="root"/>; the folder need not exist yet.</summary>
    public Resources(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    /// <summary>The full path of the content root.</summary>
    public string Root { get; }

    /// <summary>
    /// Makes files with <paramref name="extension"/> (with or without its dot) loadable as <typeparamref name="T"/>,
    /// through <paramref name="loader"/>, which is given the file's full path. Registering a type again replaces its
    /// loader and forgets what was cached for it.
    /// </summary>
    public void Register<T>(string extension, Func<string, T> loader)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        ArgumentNullException.ThrowIfNull(loader);
        string normalised = extension.StartsWith('.') ? extension : "." + extension;
        if (normalised.Length < 2 || normalised.IndexOfAny(['/', '\\']) >= 0)
        {
            throw new ArgumentException($"Not a file extension: \"{extension}\".", nameof(extension));
        }

        _loaders[typeof(T)] = new Loader(normalised, path => loader(path));
        List<(Type, string)> stale = [];
        foreach ((Type Type, string Path) key in _cache.Keys)
        {
            if (key.Type == typeof(T))
            {
                stale.Add(key);
            }
        }

        foreach ((Type, string) key in stale)
        {
            _cache.Remove(key);
        }

        stale.Clear();
        foreach ((Type Type, string Path) key in _prefetched.Keys)
        {
            if (key.Type == typeof(T))
            {
                stale.Add(key);
            }
        }

        foreach ((Type, string) key in stale)
        {
            _prefetched.Remove(key);
        }
    }

    /// <summary>
    /// Reads every file under the content root with the extension of each of <paramref name="types"/>, in
    /// parallel, so that the loads asked for later find them ready: start-up reads the whole folder at once
    /// rather than file after file. Nothing is raised here: a file its loader rejects raises its
    /// <see cref="ContentException"/> at the first <see cref="Load{T}"/> of it, as it would have without this call,
    /// and a file never asked for is never reported.
    /// </summary>
    /// <exception cref="InvalidOperationException">No loader is registered for one of <paramref name="types"/>.</exception>
    public void Prefetch(params Type[] types) => Prefetch(-1, types);

    /// <summary>
    /// As <see cref="Prefetch(Type[])"/>, on at most <paramref name="readers"/> threads at once (-1: as many as the
    /// machine has), the largest files first, so that a few readers leave cores to what runs beside them.
    /// </summary>
    /// <exception cref="InvalidOperationException">No loader is registered for one of <paramref name="types"/>.</exception>
    public void Prefetch(int readers, params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        List<(Type Type, string Relative, string File, Loader Loader)> work = [];
        foreach (Type type in types)
        {
            Loader loader = LoaderOf(type);
            if (!Directory.Exists(Root))
            {
                continue;
            }

            foreach (string file in Directory.EnumerateFiles(Root, "*" + loader.Extension, SearchOption.AllDirectories))
            {
                // The pattern also matches longer extensions on some platforms ("*.glb" finds "a.glbx").
                if (!file.EndsWith(loader.Extension, StringComparison.Ordinal))
                {
                    continue;
                }

                string relative = Path.GetRelativePath(Root, file);
                relative = relative[..^loader.Extension.Length];
                if (!_cache.ContainsKey((type, relative)) && !_prefetched.ContainsKey((type, relative)))
                {
                    work.Add((type, relative, file, loader));
                }
            }
        }

        var outcomes = new Outcome[work.Count];
        int[] order = [.. Enumerable.Range(0, work.Count).OrderByDescending(i => SizeOf(work[i].File))];
        Parallel.ForEach(
            Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = readers },
            i => outcomes[i] = Run(work[i].Loader, work[i].File));
        for (int i = 0; i < work.Count; i++)
        {
            _prefetched[(work[i].Type, work[i].Relative)] = outcomes[i];
        }
    }

    private static long SizeOf(string file)
    {
        try
        {
            return new FileInfo(file).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The items of <typeparamref name="T"/> that <see cref="Prefetch(Type[])"/> read and no <see cref="Load{T}"/> has
    /// taken yet (files that failed are left out). Not safe while another thread loads.
    /// </summary>
    public List<T> Prefetched<T>()
        where T : class
    {
        var items = new List<T>();
        foreach (KeyValuePair<(Type Type, string Path), Outcome> pair in _prefetched)
        {
            if (pair.Key.Type == typeof(T) && pair.Value.Item is T item)
            {
                items.Add(item);
            }
        }

        return items;
    }

    /// <summary>The full file path that <paramref name="path"/> (without extension) names for <typeparamref name="T"/>.</summary>
    /// <exception cref="ArgumentException">The path is empty, rooted or leaves the content root.</exception>
    /// <exception cref="InvalidOperationException">No loader is registered for <typeparamref name="T"/>.</exception>
    public string FilePath<T>(string path)
        where T : class => Path.Combine(Root, Relative(path)) + LoaderOf(typeof(T)).Extension;

    /// <summary>Whether a loader is registered for <typeparamref name="T"/>.</summary>
    public bool CanLoad<T>()
        where T : class => _loaders.ContainsKey(typeof(T));

    /// <summary>Whether the file for <paramref name="path"/> exists, without loading it.</summary>
    public bool Exists<T>(string path)
        where T : class => Present(FilePath<T>(path));

    /// <summary>The item at <paramref name="path"/> (no extension), from the cache or loaded now; null when the file is missing.</summary>
    /// <exception cref="ContentException">The file is present but cannot be loaded.</exception>
    public T? Load<T>(string path)
        where T : class
    {
        string relative = Relative(path);
        if (_cache.TryGetValue((typeof(T), relative), out object? cached))
        {
            return (T)cached;
        }

        Loader loader = LoaderOf(typeof(T));
        string file = Path.Combine(Root, relative) + loader.Extension;
        if (!Present(file))
        {
            return null;
        }

        if (!_prefetched.Remove((typeof(T), relative), out Outcome outcome))
        {
            outcome = Run(loader, file);
        }

        return Take<T>(relative, file, outcome);
    }

    /// <summary>
    /// The numbered series <paramref name="path"/>0, <paramref name="path"/>1, … up to the first missing number;
    /// items after a gap are never loaded. Empty when item 0 is missing. Files numbered after a gap get one
    /// warning naming the missing file and what is left out, since a file dropped into the folder would otherwise
    /// go unseen.
    /// </summary>
    /// <exception cref="ContentException">An item of the series is present but cannot be loaded.</exception>
    public T[] LoadSeries<T>(string path)
        where T : class
    {
        // The files are found in order up to the first gap, the ones not yet loaded are parsed in parallel,
        // and the results are then taken in order: the cache, the items and the first error are those of a
        // load one after the other.
        Loader loader = LoaderOf(typeof(T));
        List<(string Relative, string File)> members = [];
        for (int n = 0; ; n++)
        {
            string relative = Relative(path + n.ToString(CultureInfo.InvariantCulture));
            if (!_cache.ContainsKey((typeof(T), relative)))
            {
                string file = Path.Combine(Root, relative) + loader.Extension;
                if (!Present(file))
                {
                    break;
                }
            }

            members.Add((relative, Path.Combine(Root, relative) + loader.Extension));
        }

        WarnOfFilesAfterTheGap(path, members.Count, loader.Extension);

        var outcomes = new Outcome?[members.Count];
        List<int> pending = [];
        for (int i = 0; i < members.Count; i++)
        {
            (Type, string) key = (typeof(T), members[i].Relative);
            if (_cache.ContainsKey(key))
            {
                continue;
            }

            if (_prefetched.Remove(key, out Outcome ready))
            {
                outcomes[i] = ready;
            }
            else
            {
                pending.Add(i);
            }
        }

        Parallel.For(0, pending.Count, j => outcomes[pending[j]] = Run(loader, members[pending[j]].File));
        var items = new T[members.Count];
        for (int i = 0; i < members.Count; i++)
        {
            items[i] = _cache.TryGetValue((typeof(T), members[i].Relative), out object? cached)
                ? (T)cached
                : Take<T>(members[i].Relative, members[i].File, outcomes[i]!.Value);
        }

        return items;
    }

    private void WarnOfFilesAfterTheGap(string path, int gap, string extension)
    {
        string relative = Relative(path);
        string folder = Path.GetDirectoryName(Path.Combine(Root, relative)) ?? Root;
        string stem = Path.GetFileName(relative);
        if (!Directory.Exists(folder))
        {
            return;
        }

        List<int> after = [];
        try
        {
            foreach (string entry in Directory.EnumerateFileSystemEntries(folder, stem + "*" + extension))
            {
                string name = Path.GetFileName(entry);
                if (!name.StartsWith(stem, StringComparison.Ordinal) || !name.EndsWith(extension, StringComparison.Ordinal))
                {
                    continue;
                }

                // Only the names the series would load: decimal, no leading zero.
                string digits = name[stem.Length..^extension.Length];
                if (digits.Length is > 0 and < 10 && (digits == "0" || digits[0] != '0') && digits.All(char.IsAsciiDigit)
                    && int.Parse(digits, CultureInfo.InvariantCulture) is int n && n > gap)
                {
                    after.Add(n);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        if (after.Count == 0)
        {
            return;
        }

        after.Sort();
        const int Named = 10;
        string leftOut = string.Join(", ", after.Take(Named).Select(n => stem + n.ToString(CultureInfo.InvariantCulture) + extension));
        if (after.Count > Named)
        {
            leftOut += " and " + (after.Count - Named).ToString(CultureInfo.InvariantCulture) + " more";
        }

        string missing = Path.Combine(Root, Relative(path + gap.ToString(CultureInfo.InvariantCulture))) + extension;
        Log.Warning("[" + path + "] " + missing + " is missing, so the series ends before it and leaves out " + leftOut);
    }

    // Something is at the path: a file, or what stands in its place (a directory, a pipe), which its loader then refuses.
    private static bool Present(string file)
    {
        try
        {
            return RegularFile.KindOf(file) != FileKind.Missing;
        }
        catch (IOException)
        {
            return true;
        }
    }

    // Runs a loader, keeping what it gives or throws; safe on any thread (it touches no state of this object).
    private static Outcome Run(Loader loader, string file)
    {
        try
        {
            return new Outcome(loader.Load(file), null);
        }
        catch (Exception e)
        {
            return new Outcome(null, ExceptionDispatchInfo.Capture(e));
        }
    }

    private static string Relative(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string[] parts = path.Split(['/', '\\']);
        if (Path.IsPathRooted(path) || Array.Exists(parts, part => part is "" or "." or ".."))
        {
            throw new ArgumentException($"A content path is relative to the content root, with no empty, \".\" or \"..\" part: \"{path}\".", nameof(path));
        }

        return Path.Combine(parts);
    }

    private Loader LoaderOf(Type type) =>
        _loaders.TryGetValue(type, out Loader? loader)
            ? loader
            : throw new InvalidOperationException($"No content loader is registered for {type.Name}.");

    // Caches a loaded item, or raises its failure as ContentException naming the file.
    private T Take<T>(string relative, string file, Outcome outcome)
        where T : class
    {
        if (outcome.Error is { } error)
        {
            if (error.SourceException is ContentException)
            {
                error.Throw();
            }

            throw new ContentException(file, error.SourceException.Message, error.SourceException);
        }

        if (outcome.Item is not T typed)
        {
            throw new ContentException(file, "its loader returned nothing");
        }

        _cache[(typeof(T), relative)] = typed;
        return typed;
    }

    private sealed record Loader(string Extension, Func<string, object?> Load);

    private readonly record struct Outcome(object? Item, ExceptionDispatchInfo? Error);
}
