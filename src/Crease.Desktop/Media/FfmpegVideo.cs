using Crease.Engine.Media;
using Crease.Engine.Net;

namespace Crease.Desktop.Media;

/// <summary>
/// The desktop's video: players that decode clips with ffmpeg (Debian's package) in a separate process, each
/// frame scaled into a fixed <see cref="Width"/> × <see cref="Height"/> picture. Where ffmpeg is not installed
/// every player is unavailable and says why. Given a web client and a cache folder, a player fetches its clip
/// once, through the web client (capped at <see cref="MaxClipBytes"/>), and loops it from a copy in the folder;
/// without, it streams the clip from its address at every play. Disposing it stops every player's process and
/// removes the copies.
/// </summary>
internal sealed class FfmpegVideo : IDisposable
{
    public const int Width = 360;
    public const int Height = 360;

    /// <summary>The largest clip a player keeps a copy of: a promoted clip is a few seconds of small video.</summary>
    public const int MaxClipBytes = 32 * 1024 * 1024;

    /// <summary>The longest a clip's fetch may take, from its start to its last byte.</summary>
    public static readonly TimeSpan ClipFetchTimeout = TimeSpan.FromSeconds(60);

    /// <summary>The folder of the data folder that holds the copies.</summary>
    public const string CacheFolderName = "video-cache";

    /// <summary>The names of the copies in the cache folder.</summary>
    public const string CopyPattern = "clip-*.video";

    /// <summary>How long a clip's decoder may send nothing before it is given up.</summary>
    public static readonly TimeSpan DefaultReadTimeout = TimeSpan.FromSeconds(10);

    private readonly List<FfmpegVideoPlayer> _players = [];
    private readonly TimeProvider _time;
    private readonly TimeSpan _readTimeout;
    private readonly WebClient? _web;
    private readonly string? _cacheFolder;
    private readonly int _maxClipBytes;
    private int _created;

    public FfmpegVideo(
        string? ffmpegPath,
        TimeProvider? time = null,
        TimeSpan? readTimeout = null,
        WebClient? web = null,
        string? cacheFolder = null,
        int maxClipBytes = MaxClipBytes)
    {
        _maxClipBytes = maxClipBytes;
        FfmpegPath = ffmpegPath;
        _time = time ?? TimeProvider.System;
        _readTimeout = readTimeout ?? DefaultReadTimeout;
        Unavailable = ffmpegPath is null ? "ffmpeg was not found on the PATH (Debian's package ffmpeg plays the clip)" : null;
        if (web is not null && cacheFolder is not null)
        {
            _web = web;
            _cacheFolder = Path.GetFullPath(cacheFolder);

            // Copies left by a run that was killed: nothing reads them again.
            RemoveCopies();
        }
    }

    /// <summary>The folder of the players' copies, or null when they stream.</summary>
    public string? CacheFolder => _cacheFolder;

    /// <summary>The ffmpeg executable, or null when there is none.</summary>
    public string? FfmpegPath { get; }

    /// <summary>Null when clips can be played; otherwise why not.</summary>
    public string? Unavailable { get; }

    /// <summary>The video of this machine: ffmpeg found on <paramref name="path"/> (the PATH variable's text).</summary>
    public static FfmpegVideo Find(string? path, string name = "ffmpeg", WebClient? web = null, string? cacheFolder = null) =>
        new(Locate(path, name), web: web, cacheFolder: cacheFolder);

    /// <summary>The executable <paramref name="name"/> in a directory of <paramref name="path"/>, or null; a name with a directory is taken as it is.</summary>
    public static string? Locate(string? path, string name)
    {
        if (name.Contains(Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return IsExecutable(name) ? Path.GetFullPath(name) : null;
        }

        foreach (string directory in (path ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(directory))
            {
                continue;
            }

            string candidate = Path.Combine(directory, OperatingSystem.IsWindows() && !Path.HasExtension(name) ? name + ".exe" : name);
            if (IsExecutable(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>A new player; it is stopped when this video is disposed.</summary>
    public IVideoPlayer Create()
    {
        string? copy = _cacheFolder is null ? null : Path.Combine(_cacheFolder, CopyPattern.Replace("*", (++_created).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        var player = new FfmpegVideoPlayer(FfmpegPath, Unavailable, Width, Height, _time, _readTimeout, _web, copy, _maxClipBytes);
        _players.Add(player);
        return player;
    }

    public void Dispose()
    {
        foreach (FfmpegVideoPlayer player in _players)
        {
            player.Dispose();
        }

        _players.Clear();
        RemoveCopies();
    }

    private void RemoveCopies()
    {
        if (_cacheFolder is null || !Directory.Exists(_cacheFolder))
        {
            return;
        }

        foreach (string file in Directory.EnumerateFiles(_cacheFolder, CopyPattern))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start.
            }
        }
    }

    private static bool IsExecutable(string file)
    {
        if (!File.Exists(file))
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        UnixFileMode mode = File.GetUnixFileMode(file);
        return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }
}
