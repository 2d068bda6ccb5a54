using Crease.Engine.Graphics;

namespace Crease.Engine.Media;

/// <summary>
/// A video player in the scene: the platform's <see cref="IVideoPlayer"/> given in <see cref="Backend"/>,
/// advanced once per frame in real time while its object is active (a hidden player decodes nothing) and
/// released with its object. Without a backend it is a player that can play nothing.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>What <see cref="Unavailable"/> says when the platform gave no decoder.</summary>
    public const string NoBackend = "this platform plays no video";

    private readonly Texture2D _blank = new(1, 1, "no video");
    private IVideoPlayer? _backend;
    private string _url = "";
    private bool _isLooping = true;

    /// <summary>The platform's decoder; owned (disposed) by this component. Set when the scene is built.</summary>
    public IVideoPlayer? Backend
    {
        get => _backend;
        set
        {
            _backend = value;
            if (value is not null)
            {
                value.IsLooping = _isLooping;
                if (_url.Length > 0)
                {
                    value.Url = _url;
                }
            }
        }
    }

    /// <summary>Null when clips can be played; otherwise why not (see <see cref="IVideoPlayer.Unavailable"/>).</summary>
    public string? Unavailable => _backend is null ? NoBackend : _backend.Unavailable;

    /// <summary>The clip's address; setting another one stops the current clip.</summary>
    public string Url
    {
        get => _url;
        set
        {
            _url = value ?? "";
            if (_backend is not null)
            {
                _backend.Url = _url;
            }
        }
    }

    /// <summary>Whether the clip starts again when it ends; true unless set otherwise.</summary>
    public bool IsLooping
    {
        get => _isLooping;
        set
        {
            _isLooping = value;
            if (_backend is not null)
            {
                _backend.IsLooping = value;
            }
        }
    }

    /// <summary>True once the clip is open and its first frame is ready.</summary>
    public bool IsPrepared => _backend is { IsPrepared: true };

    /// <summary>True while the clip plays.</summary>
    public bool IsPlaying => _backend is { IsPlaying: true };

    /// <summary>Why the current clip failed, or null.</summary>
    public string? Error => _backend?.Error;

    /// <summary>The current frame; a 1 × 1 transparent texture when there is no backend.</summary>
    public Texture2D Texture => _backend?.Texture ?? _blank;

    /// <summary>Starts opening the clip in the background.</summary>
    public void Prepare() => _backend?.Prepare();

    /// <summary>Plays the clip (preparing it first when needed).</summary>
    public void Play() => _backend?.Play();

    /// <summary>Stops and releases the clip.</summary>
    public void Stop() => _backend?.Stop();

    /// <inheritdoc />
    protected internal override void Update() => _backend?.Update(Time.UnscaledDeltaTime);

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        _backend?.Dispose();
        _backend = null;
    }
}
