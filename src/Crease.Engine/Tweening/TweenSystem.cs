using Crease.Engine.Mathematics;

namespace Crease.Engine.Tweening;

/// <summary>
/// Advances a scene's tweens at the frame's tween stage (after timed calls and sequences, before
/// <c>LateUpdate</c>), each by the clock's scaled frame time, or its unscaled one for tweens marked
/// <see cref="TweenSettings.SetUpdate{T}"/>. A tween created during a frame, also inside a tween's callback,
/// first advances in the next frame. Tweens end without completion when their owner is destroyed. Get the
/// system of a scene with <see cref="Tweens.For"/>.
/// </summary>
public sealed class TweenSystem : ISceneSystem
{
    // Shakes draw from the scene's random source when it has one; otherwise from this fixed seed, so runs repeat.
    private const int FallbackSeed = 0x7EE2;

    private readonly List<Tween> _tweens = [];
    private RandomSource? _fallbackRandom;
    private bool _dirty;

    internal TweenSystem(Scene scene)
    {
        Scene = scene;
    }

    /// <summary>The scene whose tweens this system advances.</summary>
    public Scene Scene { get; }

    /// <summary>Number of active tweens (a sequence counts once, with the tweens inside it).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                if (IsTopLevel(_tweens[i]))
                {
                    n++;
                }
            }

            return n;
        }
    }

    // The random source of shakes.
    internal RandomSource Random => Scene.GetService<RandomSource>() ?? (_fallbackRandom ??= new RandomSource(FallbackSeed));

    /// <summary>
    /// Kills every active tween whose target is <paramref name="target"/> (see <see cref="Tween.Kill"/>);
    /// with <paramref name="complete"/> each first jumps to its end and runs its completion. Returns how many
    /// were killed. Safe inside tween callbacks; tweens that those callbacks start are not affected.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (IsTopLevel(t) && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Kills every active tween of the scene, without completion unless <paramref name="complete"/>.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (IsTopLevel(t))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Pauses every active tween of <paramref name="target"/>; returns how many.</summary>
    public int Pause(object target) => SetPaused(target, paused: true);

    /// <summary>Resumes every active tween of <paramref name="target"/> where it was paused; returns how many.</summary>
    public int Play(object target) => SetPaused(target, paused: false);

    /// <summary>True when <paramref name="target"/> has an active tween (a playing one, with <paramref name="onlyPlaying"/>).</summary>
    public bool IsTweening(object target, bool onlyPlaying = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (IsTopLevel(t) && ReferenceEquals(t.Target, target) && (!onlyPlaying || !t.IsPaused))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Number of active tweens of <paramref name="target"/>, paused ones included.</summary>
    public int Count(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (IsTopLevel(t) && ReferenceEquals(t.Target, target))
            {
                n++;
            }
        }

        return n;
    }

    /// <inheritdoc/>
    public void Run(FrameStage stage)
    {
        if (stage != FrameStage.Tweens)
        {
            return;
        }

        Compact();
        long frame = Scene.Clock.FrameCount;
        float scaled = Scene.Clock.DeltaTime;
        float unscaled = Scene.Clock.UnscaledDeltaTime;
        Action<Exception>? handler = Scene.ExceptionHandler;

        // Tweens added by callbacks land past this count, and would be skipped by their frame anyway.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (!IsTopLevel(t) || t.IsPaused || t.CreatedFrame >= frame)
            {
                continue;
            }

            float step = t.IsUnscaled ? unscaled : scaled;
            if (handler is null)
            {
                t.Advance(step);
                continue;
            }

            try
            {
                t.Advance(step);
            }
            catch (Exception e)
            {
                // A faulty callback ends its own tween, not the frame.
                t.Deactivate();
                handler(e);
            }
        }

        Compact();
    }

    /// <inheritdoc/>
    public void OnObjectDestroyed(SceneObject sceneObject)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (IsTopLevel(t) && t.DependsOn(sceneObject))
            {
                t.Deactivate();
            }
        }
    }

    internal void Add(Tween tween)
    {
        tween.Attach(this, Scene.Clock.FrameCount);
        if (tween.Owner.IsDestroyed)
        {
            // Nothing of a removed object animates; the tween is over before it begins.
            tween.Deactivate();
            return;
        }

        tween.Listed = true;
        _tweens.Add(tween);
    }

    internal void MarkDirty() => _dirty = true;

    private static bool IsTopLevel(Tween t) => t.Parent is null && t.IsActive;

    private int SetPaused(object target, bool paused)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (IsTopLevel(t) && ReferenceEquals(t.Target, target))
            {
                if (paused)
                {
                    t.Pause();
                }
                else
                {
                    t.Play();
                }

                n++;
            }
        }

        return n;
    }

    // Drops ended and nested tweens in place, keeping the order of the rest.
    private void Compact()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (IsTopLevel(t))
            {
                _tweens[kept++] = t;
            }
            else
            {
                t.Listed = false;
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
