using System.Numerics;
using Crease.Engine.Tweening;

namespace Crease.Engine.Animation;

/// <summary>
/// Ready-made clips for the usual interface animations: pulses of scale or alpha, a wobbling shake, fades,
/// punches, stars popping in one by one, and poses that an idle state settles into. Each animates the
/// animator's object, or the descendant named by <c>path</c> ("Lid", "Box/Lid"). Pulses and shakes are
/// relative to the object's scale or rotation when the state is entered and end each loop exactly there.
/// </summary>
public static class Clips
{
    /// <summary>
    /// A scale pulse: from the scale at entry up to <paramref name="scale"/> times it and back, over
    /// <paramref name="period"/> seconds, <paramref name="loops"/> times (−1: endless).
    /// </summary>
    public static AnimationClip Pulse(string name, float scale = 1.15f, float period = 0.6f, int loops = -1, string? path = null) =>
        new ClipBuilder(name)
            .LocalScale(path, (0f, 1f), (period * 0.5f, scale), (period, 1f)).Relative().WithEase(Ease.InOutSine)
            .Loop(loops)
            .Build();

    /// <summary>
    /// An alpha pulse (a glow that blinks): from <paramref name="low"/> up to <paramref name="high"/> and back
    /// over <paramref name="period"/> seconds, <paramref name="loops"/> times (−1: endless).
    /// </summary>
    public static AnimationClip Glow(string name, float low = 0.2f, float high = 1f, float period = 0.6f, int loops = -1, string? path = null) =>
        new ClipBuilder(name)
            .Alpha(path, (0f, low), (period * 0.5f, high), (period, low)).WithEase(Ease.InOutSine)
            .Loop(loops)
            .Build();

    /// <summary>
    /// A shake as a rotation wobble: <paramref name="swings"/> swings to alternate sides, the first of
    /// <paramref name="angle"/> degrees, each smaller, back to the rotation at entry after
    /// <paramref name="duration"/> seconds; then <paramref name="rest"/> seconds still, and again
    /// <paramref name="loops"/> times (−1: endless). The wobble turns about <paramref name="axis"/> (default:
    /// the object's z axis, which faces the viewer for a UI element).
    /// </summary>
    public static AnimationClip Shake(string name, float angle = 10f, float duration = 0.5f, int swings = 4, float rest = 0f, int loops = -1, Vector3? axis = null, string? path = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(swings, 1);
        Vector3 a = axis ?? Vector3.UnitZ;
        (float, Vector3)[] keys = new (float, Vector3)[swings + (rest > 0f ? 3 : 2)];
        keys[0] = (0f, Vector3.Zero);
        for (int i = 1; i <= swings; i++)
        {
            float size = angle * (1f - ((i - 1f) / swings));
            keys[i] = (duration * i / (swings + 1f), a * ((i & 1) == 1 ? size : -size));
        }

        keys[swings + 1] = (duration, Vector3.Zero);
        if (rest > 0f)
        {
            keys[swings + 2] = (duration + rest, Vector3.Zero);
        }

        return new ClipBuilder(name)
            .LocalEulerAngles(path, keys).Relative().WithEase(Ease.InOutSine)
            .Loop(loops)
            .Build();
    }

    /// <summary>A fade of the alpha from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds, once.</summary>
    public static AnimationClip Fade(string name, float from, float to, float duration, string? path = null, Ease ease = Ease.Linear) =>
        new ClipBuilder(name).Alpha(path, (0f, from), (duration, to)).WithEase(ease).Build();

    /// <summary>An elastic punch of the scale by <paramref name="punch"/> that springs back (see <see cref="TransformTweens.PunchScale"/>).</summary>
    public static AnimationClip PunchScale(string name, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, string? path = null) =>
        new(name, root => Resolve(root, path, name).Transform.PunchScale(punch, duration, vibrato, elasticity)) { Length = duration };

    /// <summary>An elastic punch of the local position by <paramref name="punch"/> that springs back (see <see cref="TransformTweens.PunchPosition"/>).</summary>
    public static AnimationClip PunchPosition(string name, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, string? path = null) =>
        new(name, root => Resolve(root, path, name).Transform.PunchPosition(punch, duration, vibrato, elasticity)) { Length = duration };

    /// <summary>
    /// Objects popping in one by one: each of <paramref name="paths"/> (none: the object itself) stays at scale
    /// 0 until its turn, <paramref name="stagger"/> seconds after the one before, then grows past
    /// <paramref name="size"/> and settles on it within <paramref name="duration"/> seconds. Played once.
    /// </summary>
    public static AnimationClip PopIn(string name, float duration = 0.35f, float stagger = 0f, float size = 1f, params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ClipBuilder builder = new(name);
        string?[] targets = paths.Length == 0 ? [null] : [.. paths];
        for (int i = 0; i < targets.Length; i++)
        {
            float start = i * stagger;
            builder.LocalScale(targets[i], (0f, 0f), (start, 0f), (start + (duration * 0.7f), size * 1.2f), (start + duration, size)).WithEase(Ease.OutQuad);
        }

        return builder.Build();
    }

    /// <summary>
    /// A pose: blends, over <paramref name="duration"/> seconds (0: at once), from wherever the object is to the
    /// values given; the ones left null are not touched. Give it to the state an animator comes back to, so
    /// that whatever the last clip left behind settles.
    /// </summary>
    public static AnimationClip Pose(string name, float duration = 0f, string? path = null, Vector3? localPosition = null, Vector3? localScale = null, Vector3? localEulerAngles = null, float? alpha = null)
    {
        ClipBuilder builder = new(name);
        if (localPosition is { } p)
        {
            PoseTrack(builder.LocalPosition(path, Keys(duration, p)), duration);
        }

        if (localScale is { } s)
        {
            PoseTrack(builder.LocalScale(path, Keys(duration, s)), duration);
        }

        if (localEulerAngles is { } e)
        {
            PoseTrack(builder.LocalEulerAngles(path, Keys(duration, e)), duration);
        }

        if (alpha is { } a)
        {
            PoseTrack(builder.Alpha(path, duration > 0f ? [(0f, a), (duration, a)] : [(0f, a)]), duration);
        }

        return builder.Build();
    }

    // The object at path below root ("a/b"; null or "" is root itself).
    internal static SceneObject Resolve(SceneObject root, string? path, string clipName)
    {
        if (string.IsNullOrEmpty(path))
        {
            return root;
        }

        Transform t = root.Transform;
        foreach (string part in path.Split('/'))
        {
            t = t.Find(part) ?? throw new InvalidOperationException($"Clip '{clipName}': '{root.Name}' has no '{path}' below it.");
        }

        return t.SceneObject;
    }

    private static (float, Vector3)[] Keys(float duration, Vector3 value) => duration > 0f ? [(0f, value), (duration, value)] : [(0f, value)];

    private static void PoseTrack(ClipBuilder builder, float duration)
    {
        if (duration > 0f)
        {
            builder.FromCurrent().WithEase(Ease.OutQuad);
        }
    }
}
