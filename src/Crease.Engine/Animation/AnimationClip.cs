using Crease.Engine.Tweening;

namespace Crease.Engine.Animation;

/// <summary>
/// An animation an <see cref="AnimatorState"/> plays: a factory that builds and starts a tween on the
/// animator's object each time the state is entered. Write one by hand
/// (<c>new AnimationClip("Punch", o =&gt; o.Transform.PunchScale(new Vector3(0.2f), 0.4f))</c>), with a
/// <see cref="ClipBuilder"/> from keyframes, or take one of <see cref="Clips"/>. The animator kills the tween
/// when the state is left.
/// </summary>
public sealed class AnimationClip
{
    private readonly Func<SceneObject, Tween?> _play;
    private readonly Func<SceneObject, KeyframePlayback?>? _keyframes;

    /// <summary>A clip named <paramref name="name"/> whose tween <paramref name="play"/> builds on the object it is given.</summary>
    public AnimationClip(string name, Func<SceneObject, Tween?> play)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(play);
        Name = name;
        _play = play;
    }

    // A keyframe clip: its plays can be replayed (see KeyframePlayback.Replay).
    internal AnimationClip(string name, Func<SceneObject, KeyframePlayback?> keyframes)
        : this(name, root => keyframes(root)?.Tween)
    {
        _keyframes = keyframes;
    }

    /// <summary>The clip's name (for messages).</summary>
    public string Name { get; }

    /// <summary>Seconds of one pass of a keyframe clip (its last key); 0 for a hand-written clip, whose tween says.</summary>
    public float Length { get; init; }

    /// <summary>Builds and starts the clip's tween on <paramref name="target"/>; null when the clip animates nothing.</summary>
    public Tween? Play(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return _play(target);
    }

    /// <inheritdoc/>
    public override string ToString() => Name;

    // A keyframe clip's play, which can be played again without building anything; null for other clips.
    internal bool HasKeyframes => _keyframes is not null;

    internal KeyframePlayback? StartKeyframes(SceneObject target) => _keyframes!(target);
}
