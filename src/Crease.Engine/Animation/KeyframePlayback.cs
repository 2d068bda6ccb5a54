using System.Numerics;
using Crease.Engine.Mathematics;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Crease.Engine.Animation;

// One play of a keyframe clip: its tracks bound to the objects they animate, with the values those had when
// the clip started. The clip's tween animates the clip time; every advance applies the tracks at that time.
// A play can be replayed on the same objects and tween, so that a state entered again and again allocates
// nothing.
internal sealed class KeyframePlayback
{
    private readonly Bound[] _tracks;
    private readonly SceneObject _root;
    private readonly float _length;
    private Tweener<float> _tween = null!;
    private float _time;

    private KeyframePlayback(string clipName, SceneObject root, ClipTrack[] tracks, float length)
    {
        _root = root;
        _length = length;
        _tracks = new Bound[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            _tracks[i] = new Bound(clipName, root, tracks[i]);
        }
    }

    public Tween Tween => _tween;

    public static KeyframePlayback Start(string clipName, SceneObject root, ClipTrack[] tracks, float length, int loops, LoopType loopType)
    {
        KeyframePlayback playback = new(clipName, root, tracks, length);

        // From(0) shows the first keys at once, in the frame the state is entered.
        playback._tween = Tween.To(null, root, playback.GetTime, playback.SetTime, length, length)
            .SetEase(Ease.Linear)
            .SetLoops(loops, loopType)
            .From(0f);
        return playback;
    }

    /// <summary>
    /// Plays again from the start, from the values the tracks' objects have now, on the same tween (its loops,
    /// target and ease kept); false, and nothing done, when an object it animates is gone or has moved out from
    /// under the root, for a new play to bind again.
    /// </summary>
    public bool Replay()
    {
        if (_root.IsDestroyed)
        {
            return false;
        }

        for (int i = 0; i < _tracks.Length; i++)
        {
            if (!_tracks[i].IsBelow(_root))
            {
                return false;
            }
        }

        for (int i = 0; i < _tracks.Length; i++)
        {
            _tracks[i].Rebase();
        }

        _tween.Restart(_length, _length).From(0f);
        return _tween.IsActive;
    }

    private float GetTime() => _time;

    private void SetTime(float time)
    {
        _time = time;
        for (int i = 0; i < _tracks.Length; i++)
        {
            _tracks[i].Apply(time);
        }
    }

    private sealed class Bound
    {
        private readonly ClipTrack _track;
        private readonly Transform _transform;
        private readonly RectTransform? _rect;
        private readonly CanvasGroup? _group;
        private readonly Graphic? _graphic;
        private readonly Vector3[] _values;
        private Vector3 _base;
        private Quaternion _baseRotation;

        public Bound(string clipName, SceneObject root, ClipTrack track)
        {
            _track = track;
            SceneObject target = Clips.Resolve(root, track.Path, clipName);
            _transform = target.Transform;
            switch (track.Property)
            {
                case ClipProperty.AnchoredPosition:
                    _rect = _transform as RectTransform
                        ?? throw new InvalidOperationException($"Clip '{clipName}': '{target.Name}' has no rectangle transform to move.");
                    break;
                case ClipProperty.Alpha:
                    _group = target.GetComponent<CanvasGroup>();
                    _graphic = _group is null ? target.GetComponent<Graphic>() : null;
                    if (_group is null && _graphic is null)
                    {
                        throw new InvalidOperationException($"Clip '{clipName}': '{target.Name}' has no graphic or canvas group to fade.");
                    }

                    break;
            }

            _values = track.FromCurrent ? (Vector3[])track.Values.Clone() : track.Values;
            Rebase();
        }

        public bool IsBelow(SceneObject root) =>
            !_transform.SceneObject.IsDestroyed && (ReferenceEquals(_transform, root.Transform) || _transform.IsChildOf(root.Transform));

        // The values the track starts from and is relative to: the object's now.
        public void Rebase()
        {
            _base = Read();
            _baseRotation = _transform.LocalRotation;
            if (_track.FromCurrent)
            {
                _values[0] = _track.Property == ClipProperty.LocalEulerAngles ? Unwrap(_base, _track.Values[_values.Length > 1 ? 1 : 0]) : _base;
            }
        }

        public void Apply(float time)
        {
            Vector3 v = ClipTrack.Evaluate(_track.Times, _values, _track.Ease, time);
            bool relative = _track.Relative;
            switch (_track.Property)
            {
                case ClipProperty.LocalPosition:
                    _transform.LocalPosition = relative ? _base + v : v;
                    break;
                case ClipProperty.AnchoredPosition:
                    _rect!.AnchoredPosition = relative ? new Vector2(_base.X + v.X, _base.Y + v.Y) : new Vector2(v.X, v.Y);
                    break;
                case ClipProperty.LocalScale:
                    _transform.LocalScale = relative ? _base * v : v;
                    break;
                case ClipProperty.LocalEulerAngles:
                    // Offsets turn about the object's own axes, from where it was.
                    _transform.LocalRotation = relative ? _baseRotation * Rotations.Euler(v) : Rotations.Euler(v);
                    break;
                default:
                    float alpha = relative ? _base.X + v.X : v.X;
                    if (_group is not null)
                    {
                        _group.Alpha = alpha;
                    }
                    else
                    {
                        _graphic!.Alpha = alpha;
                    }

                    break;
            }
        }

        // The angles of current, each within half a turn of target, so a blend goes the short way.
        private static Vector3 Unwrap(Vector3 current, Vector3 target) => new(
            target.X - Mathf.DeltaAngle(current.X, target.X),
            target.Y - Mathf.DeltaAngle(current.Y, target.Y),
            target.Z - Mathf.DeltaAngle(current.Z, target.Z));

        private Vector3 Read() => _track.Property switch
        {
            ClipProperty.LocalPosition => _transform.LocalPosition,
            ClipProperty.AnchoredPosition => new Vector3(_rect!.AnchoredPosition, 0f),
            ClipProperty.LocalScale => _transform.LocalScale,
            ClipProperty.LocalEulerAngles => _transform.LocalEulerAngles,
            _ => new Vector3(_group?.Alpha ?? _graphic!.Alpha, 0f, 0f),
        };
    }
}
