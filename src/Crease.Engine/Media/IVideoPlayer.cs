using Crease.Engine.Graphics;

namespace Crease.Engine.Media;

/// <summary>
/// A platform's video decoder as the engine drives it: a clip is given by address, prepared (opened and its
/// first frame decoded, in the background), then played into <see cref="Texture"/>, RGBA rows from the top.
/// The platform implements it; <see cref="VideoPlayer"/> puts it in a scene. Every member is called from the
/// main thread and returns at once: decoding never holds up a frame.
/// </summary>
public interface IVideoPlayer : IDisposable
{
    /// <summary>
    /// Null when this player can play clips; otherwise, in words for the log, why it cannot (a decoder missing
    /// on this machine). An unavailable player never becomes prepared.
    /// </summary>
    string? Unavailable { get; }

    /// <summary>The clip's address. Setting another one stops and releases the current clip.</summary>
    string Url { get; set; }

    /// <summary>Whether the clip starts again from its beginning when it ends.</summary>
    bool IsLooping { get; set; }

    /// <summary>True once the clip is open and its first frame is ready to be shown.</summary>
    bool IsPrepared { get; }

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/> (or the end of a clip that does not loop).</summary>
    bool IsPlaying { get; }

    /// <summary>Why the current clip could not be opened or decoded, or null.</summary>
    string? Error { get; }

    /// <summary>The picture: the latest frame shown, transparent black before the first.</summary>
    Texture2D Texture { get; }

    /// <summary>Starts opening the clip of <see cref="Url"/> in the background; does nothing when it is already under way.</summary>
    void Prepare();

    /// <summary>Plays the clip, preparing it first when needed; frames appear once it is prepared.</summary>
    void Play();

    /// <summary>Stops playing and releases the clip; <see cref="Prepare"/> or <see cref="Play"/> opens it again.</summary>
    void Stop();

    /// <summary>
    /// Advances playback by <paramref name="elapsed"/> seconds of real time and copies the frame then due into
    /// <see cref="Texture"/>. Called once per frame; allocates nothing while a clip plays.
    /// </summary>
    void Update(float elapsed);
}
