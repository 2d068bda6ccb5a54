using Crease.Engine.Media;

namespace Crease.Desktop.Media;

/// <summary>
/// The desktop's video: players that decode clips with ffmpeg (Debian's package) in a separate process, each
/// frame scaled into a fixed <see cref="Width"/> × <see cref="Height"/> picture. Where ffmpeg is not installed
/// every player is unavailable and says why. Disposing it stops every player's process.
/// </summary>
internal sealed class FfmpegVideo : IDisposable
{
    public const int Width = 360;
    public const int Height = 360;

    /// <summary>How long a clip's decoder may send nothing before it is given up.</summary>
    public static readonly TimeSpan DefaultReadTimeout = TimeSpan.FromSeconds(10);

    private readonly List<FfmpegVideoPlayer> _players = [];
    private readonly TimeProvider _time;
    private readonly TimeSpan _readTimeout;

    public FfmpegVideo(string? ffmpegPath, TimeProvider? time = null, TimeSpan? readTimeout = null)
    {
        FfmpegPath = ffmpegPath;
        _time = time ?? TimeProvider.System;
        _readTimeout = readTimeout ?? DefaultReadTimeout;
        Unavailable = ffmpegPath is null ? "ffmpeg was not found on the PATH (Debian's package ffmpeg plays the clip)" : null;
    }

    /// <summary>The ffmpeg executable, or null when there is none.</summary>
    public string? FfmpegPath { get; }

    /// <summary>Null when clips can be played; otherwise why not.</summary>
    public string? Unavailable { get; }

    /// <summary>The video of this machine: ffmpeg found on <paramref name="path"/> (the PATH variable's text).</summary>
    public static FfmpegVideo Find(string? path, string name = "ffmpeg") => new(Locate(path, name));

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
        var player = new FfmpegVideoPlayer(FfmpegPath, Unavailable, Width, Height, _time, _readTimeout);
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
