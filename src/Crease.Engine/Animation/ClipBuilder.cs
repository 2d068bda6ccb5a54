using System.Numerics;
using Crease.Engine.Tweening;

namespace Crease.Engine.Animation;

/// <summary>
/// Builds a keyframe <see cref="AnimationClip"/>: tracks of local position, anchored position, local scale,
/// local Euler angles or alpha, each on the animator's object or on a descendant named by a path
/// ("Lid", "Box/Lid"; null or "" for the object itself). Keys are (seconds, value) pairs at non-decreasing
/// times; a track holds its first value before its first key and its last after its last; each segment is
/// eased (linear unless <see cref="WithEase"/> says otherwise). The clip is as long as its latest key and
/// plays once unless <see cref="Loop"/> says otherwise:
/// <code>
/// AnimationClip open = new ClipBuilder("gift-open")
///     .LocalPosition("Lid", (0f, Vector3.Zero), (0.3f, new Vector3(0f, 180f, 0f))).WithEase(Ease.OutQuad)
///     .LocalEulerAngles("Lid", (0f, Vector3.Zero), (0.3f, new Vector3(0f, 0f, -35f)))
///     .Alpha("Lid", (0.3f, 1f), (0.55f, 0f))
///     .Build();
/// </code>
/// Tracks are bound when the clip starts: a missing path or a property the object lacks (alpha without a
/// graphic or canvas group, anchored position without a rectangle transform) throws then, naming the clip.
/// Alpha goes to the object's <see cref="UI.CanvasGroup"/> when it has one, else to its <see cref="UI.Graphic"/>.
/// </summary>
public sealed class ClipBuilder
{
    private readonly List<ClipTrack> _tracks = [];
    private int _loops = 1;
    private LoopType _loopType = LoopType.Restart;

    /// <summary>Starts a clip named <paramref name="name"/>.</summary>
    public ClipBuilder(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Seconds of one pass: the time of the latest key so far.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            foreach (ClipTrack t in _tracks)
            {
                length = MathF.Max(length, t.Length);
            }

            return length;
        }
    }

    /// <summary>Adds a track of the local position.</summary>
    public ClipBuilder LocalPosition(string? path, params (float Time, Vector3 Value)[] keys) => Add(ClipProperty.LocalPosition, path, keys);

    /// <summary>Adds a track of a UI element's anchored position.</summary>
    public ClipBuilder AnchoredPosition(string? path, params (float Time, Vector2 Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        (float, Vector3)[] wide = new (float, Vector3)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            wide[i] = (keys[i].Time, new Vector3(keys[i].Value, 0f));
        }

        return Add(ClipProperty.AnchoredPosition, path, wide);
    }

    /// <summary>Adds a track of the local scale.</summary>
    public ClipBuilder LocalScale(string? path, params (float Time, Vector3 Value)[] keys) => Add(ClipProperty.LocalScale, path, keys);

    /// <summary>Adds a track of the local scale, uniform on all three axes.</summary>
    public ClipBuilder LocalScale(string? path, params (float Time, float Value)[] keys) => Add(ClipProperty.LocalScale, path, Widen(keys, uniform: true));

    /// <summary>
    /// Adds a track of the local Euler angles in degrees, interpolated angle by angle (so 0 to 360 is a whole
    /// turn; a wobble of ±10 degrees stays a wobble).
    /// </summary>
    public ClipBuilder LocalEulerAngles(string? path, params (float Time, Vector3 Value)[] keys) => Add(ClipProperty.LocalEulerAngles, path, keys);

    /// <summary>Adds a track of the alpha of the object's canvas group or graphic.</summary>
    public ClipBuilder Alpha(string? path, params (float Time, float Value)[] keys) => Add(ClipProperty.Alpha, path, Widen(keys, uniform: false));

    /// <summary>Eases every segment of the last track added with <paramref name="ease"/>.</summary>
    public ClipBuilder WithEase(Ease ease)
    {
        Last().Ease = ease;
        return this;
    }

    /// <summary>
    /// Makes the last track's values offsets from the value the property has when the clip starts (for a
    /// scale: factors of it; for angles: turns about the object's own axes from its rotation then).
    /// </summary>
    public ClipBuilder Relative()
    {
        ClipTrack t = Last();
        if (t.FromCurrent)
        {
            throw new InvalidOperationException("A track is either relative or blends from the current value, not both.");
        }

        t.Relative = true;
        return this;
    }

    /// <summary>
    /// Makes the last track's first key take the value the property has when the clip starts, so the clip
    /// blends from wherever the object is (angles go the short way to the second key).
    /// </summary>
    public ClipBuilder FromCurrent()
    {
        ClipTrack t = Last();
        if (t.Relative)
        {
            throw new InvalidOperationException("A track is either relative or blends from the current value, not both.");
        }

        t.FromCurrent = true;
        return this;
    }

    /// <summary>Plays the clip <paramref name="loops"/> times (−1: endless), restarting or back and forth.</summary>
    public ClipBuilder Loop(int loops = -1, LoopType loopType = LoopType.Restart)
    {
        if (loops < -1 || loops == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are a count of at least 1, or -1 for endless.");
        }

        _loops = loops;
        _loopType = loopType;
        return this;
    }

    /// <summary>The clip as built so far; later changes to the builder do not affect it.</summary>
    public AnimationClip Build()
    {
        ClipTrack[] tracks = new ClipTrack[_tracks.Count];
        for (int i = 0; i < tracks.Length; i++)
        {
            tracks[i] = _tracks[i].Copy();
        }

        string name = Name;
        float length = Length;
        int loops = _loops;
        LoopType loopType = _loopType;
        return new AnimationClip(name, (SceneObject root) => tracks.Length == 0 ? null : KeyframePlayback.Start(name, root, tracks, length, loops, loopType))
        {
            Length = length,
        };
    }

    private static (float, Vector3)[] Widen((float Time, float Value)[] keys, bool uniform)
    {
        ArgumentNullException.ThrowIfNull(keys);
        (float, Vector3)[] wide = new (float, Vector3)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float v = keys[i].Value;
            wide[i] = (keys[i].Time, uniform ? new Vector3(v) : new Vector3(v, 0f, 0f));
        }

        return wide;
    }

    private ClipBuilder Add(ClipProperty property, string? path, (float Time, Vector3 Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException($"A track of clip '{Name}' needs at least one key.", nameof(keys));
        }

        float[] times = new float[keys.Length];
        Vector3[] values = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float t = keys[i].Time;
            if (!float.IsFinite(t) || t < 0f || (i > 0 && t < times[i - 1]))
            {
                throw new ArgumentException($"Keys of clip '{Name}' are at 0 or more seconds, in order; key {i} is at {t}.", nameof(keys));
            }

            times[i] = t;
            values[i] = keys[i].Value;
        }

        _tracks.Add(new ClipTrack(property, path, times, values));
        return this;
    }

    private ClipTrack Last() => _tracks.Count > 0 ? _tracks[^1] : throw new InvalidOperationException("Add a track first.");
}
