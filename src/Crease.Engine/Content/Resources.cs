using System.Globalization;

namespace Crease.Engine.Content;

/// <summary>
/// Loads content by path under a content root, the way the game names it: "Maps/Map0" is the file
/// <c>root/Maps/Map0.glb</c> when <c>.glb</c> is the extension registered for the asked type.
/// </summary>
/// <remarks>
/// A loaded item is cached by type and path, so loading it again returns the same instance. A missing
/// file is not an error (the load gives null; a numbered series ends there); a present file that its loader
/// rejects raises <see cref="ContentException"/>. Use from the main thread only.
/// </remarks>
public sealed class Resources
{
    private readonly Dictionary<Type, Loader> _loaders = [];
    private readonly Dictionary<(Type Type, string Path), object> _cache = [];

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
    }

    /// <summary>The full file path that <paramref name="path"/> (without extension) names for <typeparamref name="T"/>.</summary>
    /// <exception cref="ArgumentException">The path is empty, rooted or leaves the content root.</exception>
    /// <exception cref="InvalidOperationException">No loader is registered for <typeparamref name="T"/>.</exception>
    public string FilePath<T>(string path)
        where T : class => Path.Combine(Root, Relative(path)) + LoaderOf(typeof(T)).Extension;

    /// <summary>Whether the file for <paramref name="path"/> exists, without loading it.</summary>
    public bool Exists<T>(string path)
        where T : class => File.Exists(FilePath<T>(path));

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
        if (!File.Exists(file))
        {
            return null;
        }

        object? item;
        try
        {
            item = loader.Load(file);
        }
        catch (ContentException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new ContentException(file, e.Message, e);
        }

        if (item is not T typed)
        {
            throw new ContentException(file, "its loader returned nothing");
        }

        _cache[(typeof(T), relative)] = typed;
        return typed;
    }

    /// <summary>
    /// The numbered series <paramref name="path"/>0, <paramref name="path"/>1, … up to the first missing number;
    /// items after a gap are never loaded. Empty when item 0 is missing.
    /// </summary>
    /// <exception cref="ContentException">An item of the series is present but cannot be loaded.</exception>
    public T[] LoadSeries<T>(string path)
        where T : class
    {
        var items = new List<T>();
        for (int n = 0; ; n++)
        {
            T? item = Load<T>(path + n.ToString(CultureInfo.InvariantCulture));
            if (item is null)
            {
                return [.. items];
            }

            items.Add(item);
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

    private sealed record Loader(string Extension, Func<string, object?> Load);
}
