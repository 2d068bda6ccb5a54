using System.Numerics;

namespace Crease.Engine.Tweening;

/// <summary>
/// Tweens started from a transform, Nez style: <c>transform.MoveTo(p, 0.5f).SetEase(Ease.InCubic)</c>. Their
/// target is the transform (stop them with <see cref="KillTweens"/> or <see cref="Tweens.Kill"/>) and their
/// owner its object, so they end with it. World moves and rotations go through the world pose, local ones
/// through the local pose; rotations turn the shortest way. Shakes and punches work on the local position or
/// scale and end exactly where they started.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves to world position <paramref name="end"/>.</summary>
    public static Tweener<Vector3> MoveTo(this Transform transform, Vector3 end, float duration) =>
        Create(transform, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, end, duration);

    /// <summary>Moves the world x coordinate to <paramref name="end"/>.</summary>
    public static Tweener<float> MoveX(this Transform transform, float end, float duration) =>
        Create(transform, static o => ((Transform)o).Position.X, static (o, v) => SetWorld((Transform)o, 0, v), end, duration);

    /// <summary>Moves the world height to <paramref name="end"/>.</summary>
    public static Tweener<float> MoveY(this Transform transform, float end, float duration) =>
        Create(transform, static o => ((Transform)o).Position.Y, static (o, v) => SetWorld((Transform)o, 1, v), end, duration);

    /// <summary>Moves the world z coordinate to <paramref name="end"/>.</summary>
    public static Tweener<float> MoveZ(this Transform transform, float end, float duration) =>
        Create(transform, static o => ((Transform)o).Position.Z, static (o, v) => SetWorld((Transform)o, 2, v), end, duration);

    /// <summary>Moves to local position <paramref name="end"/>.</summary>
    public static Tweener<Vector3> LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        Create(transform, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, end, duration);

    /// <summary>Moves the local x coordinate to <paramref name="end"/>.</summary>
    public static Tweener<float> LocalMoveX(this Transform transform, float end, float duration) =>
        Create(transform, static o => ((Transform)o).LocalPosition.X, static (o, v) => SetLocal((Transform)o, 0, v), end, duration);

    /// <summary>Moves the local y coordinate to <paramref name="end"/>.</summary>
    public static Tweener<float> LocalMoveY(this Transform transform, float end, float duration) =>
        Create(transform, static o => ((Transform)o).LocalPosition.Y, static (o, v) => SetLocal((Transform)o, 1, v), end, duration);

    /// <summary>Moves the local z coordinate to <paramref name="end"/>.</summary>
    public static Tweener<float> LocalMoveZ(this Transform transform, float end, float duration) =>
        Create(transform, static o => ((Transform)o).LocalPosition.Z, static (o, v) => SetLocal((Transform)o, 2, v), end, duration);

    /// <summary>Turns to world rotation <paramref name="end"/>, the shortest way.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform transform, Quaternion end, float duration) =>
        Create(transform, static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v, end, duration);

    /// <summary>Turns to the world rotation with Euler angles <paramref name="eulerDegrees"/>, the shortest way.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.RotateTo(Rotations.Euler(eulerDegrees), duration);

    /// <summary>Turns to local rotation <paramref name="end"/>, the shortest way.</summary>
    public static Tweener<Quaternion> LocalRotateTo(this Transform transform, Quaternion end, float duration) =>
        Create(transform, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v, end, duration);

    /// <summary>Turns to the local rotation with Euler angles <paramref name="eulerDegrees"/>, the shortest way.</summary>
    public static Tweener<Quaternion> LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.LocalRotateTo(Rotations.Euler(eulerDegrees), duration);

    /// <summary>
    /// Turns to face <paramref name="worldPoint"/> (forward axis towards it, up towards +y), the shortest way.
    /// The facing is worked out now, from the current position; a point at the position keeps the rotation.
    /// </summary>
    public static Tweener<Quaternion> RotateToFace(this Transform transform, Vector3 worldPoint, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Vector3 direction = worldPoint - transform.Position;
        Quaternion end = direction.LengthSquared() < 1e-12f ? transform.Rotation : Rotations.LookRotation(direction, Vector3.UnitY);
        return transform.RotateTo(end, duration);
    }

    /// <summary>Scales to local scale <paramref name="end"/>.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Create(transform, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration);

    /// <summary>Scales to the uniform local scale <paramref name="end"/>.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, float end, float duration) =>
        transform.ScaleTo(new Vector3(end), duration);

    /// <summary>
    /// Shakes the local position for <paramref name="duration"/> seconds: <paramref name="vibrato"/> moves a
    /// second, up to <paramref name="strength"/> units away, each roughly opposite the previous one, turned
    /// by up to <paramref name="randomness"/> degrees (0 to 180). With <paramref name="fadeOut"/> the moves
    /// shrink and slow down towards the end; with <paramref name="snapping"/> the offsets are whole units.
    /// The object ends exactly where it started. The random draws come from the scene's
    /// <see cref="Mathematics.RandomSource"/> service when it has one, else from a fixed seed.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        transform.ShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local position with a strength per axis (see the uniform overload).</summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Register(OffsetTween.Shake(transform, scale: false, duration, strength, vibrato, randomness, snapping, fadeOut, RandomOf(transform)));
    }

    /// <summary>Shakes the local scale, as <see cref="ShakePosition(Transform, float, float, int, float, bool, bool)"/> shakes the position.</summary>
    public static Tween ShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        transform.ShakeScale(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local scale with a strength per axis.</summary>
    public static Tween ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Register(OffsetTween.Shake(transform, scale: true, duration, strength, vibrato, randomness, snapping, fadeOut, RandomOf(transform)));
    }

    /// <summary>
    /// Punches the local position towards <paramref name="punch"/> (an offset) and springs back: it swings
    /// <paramref name="vibrato"/> times a second around the start, each swing smaller, the backward swings
    /// scaled by <paramref name="elasticity"/> (0: none, 1: as far as the forward ones), and ends exactly at
    /// the start.
    /// </summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Register(OffsetTween.Punch(transform, scale: false, punch, duration, vibrato, elasticity));
    }

    /// <summary>Punches the local scale by <paramref name="punch"/> and springs back, as <see cref="PunchPosition"/> does.</summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Register(OffsetTween.Punch(transform, scale: true, punch, duration, vibrato, elasticity));
    }

    /// <summary>Kills the tweens whose target is this transform (see <see cref="Tweens.Kill"/>); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweens.Kill(transform, complete);

    /// <summary>Pauses the tweens whose target is this transform; returns how many.</summary>
    public static int PauseTweens(this Transform transform) => Tweens.Pause(transform);

    /// <summary>Resumes the paused tweens whose target is this transform; returns how many.</summary>
    public static int PlayTweens(this Transform transform) => Tweens.Play(transform);

    private static Tweener<T> Create<T>(Transform transform, Func<object, T> get, Action<object, T> set, T end, float duration)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Register(new Tweener<T>(transform, transform.SceneObject, transform, get, set, end, duration));
    }

    private static Mathematics.RandomSource RandomOf(Transform transform) => Tweens.For(transform.SceneObject.Scene).Random;

    private static void SetWorld(Transform t, int axis, float value)
    {
        Vector3 p = t.Position;
        p[axis] = value;
        t.Position = p;
    }

    private static void SetLocal(Transform t, int axis, float value)
    {
        Vector3 p = t.LocalPosition;
        p[axis] = value;
        t.LocalPosition = p;
    }
}
