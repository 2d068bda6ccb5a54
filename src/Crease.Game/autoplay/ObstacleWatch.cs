using System.Numerics;
using Crease.Engine;

namespace Quazel;

/// <summary>
/// The built-in player's eye on the level's obstacle: where it and the iron stand on the table at this frame and
/// the last, whether the obstacle, going on as it went, comes within reach of the iron soon (a lifted iron cannot
/// be hit), and how long the finger has stayed up for it.
/// </summary>
internal sealed class ObstacleWatch(GameWorld world)
{
    // An obstacle whose centre comes this near the iron's within the next LookAheadFrames frames, at the pace of
    // the last frame, is about to touch it: the iron is lifted, which takes 0.125 s during which a hit still counts.
    private const float Danger = 0.3f;
    private const int LookAheadFrames = 12;

    // A lifted iron cannot move, so an obstacle resting beside it (a dash stopped at the table's bound) would keep
    // it up for ever: after this many frames the finger goes down anyway.
    private const int MaxWaitFrames = 120;

    private SceneObject? _hazard;
    private Vector2 _hazardAt;
    private Vector2 _hazardWas;
    private Vector2 _ironAt;
    private Vector2 _ironWas;
    private int _waitFrames;
    private bool _braving;

    /// <summary>Takes this frame's places of the obstacle and the iron.</summary>
    public void Look()
    {
        SceneObject? mover = world.Game.obstacle?.obstacle;
        if (mover is null || mover.IsDestroyPending || !mover.ActiveInHierarchy)
        {
            _hazard = null;
            return;
        }

        Vector3 at = mover.Transform.Position;
        Vector3 iron = world.Player.Transform.Position;
        var hazardAt = new Vector2(at.X, at.Z);
        var ironAt = new Vector2(iron.X, iron.Z);
        bool seen = ReferenceEquals(mover, _hazard);
        _hazard = mover;
        _hazardWas = seen ? _hazardAt : hazardAt;
        _ironWas = seen ? _ironAt : ironAt;
        _hazardAt = hazardAt;
        _ironAt = ironAt;
    }

    /// <summary>
    /// True while the finger stays up for an obstacle near the iron, at most MaxWaitFrames frames in a row; then
    /// the iron goes down and keeps ironing until the obstacle has moved off.
    /// </summary>
    public bool Wait()
    {
        if (!Near())
        {
            _waitFrames = 0;
            _braving = false;
            return false;
        }

        if (_braving)
        {
            return false;
        }

        if (++_waitFrames <= MaxWaitFrames)
        {
            return true;
        }

        _waitFrames = 0;
        _braving = true;
        return false;
    }

    /// <summary>Whether a stroke lifts the iron for the obstacle: it is near and the iron has not already waited its longest for it.</summary>
    public bool Lifts()
    {
        if (!Near())
        {
            _braving = false;
            return false;
        }

        return !_braving;
    }

    // Whether the obstacle, going on as it went over the last frame, comes within reach of the iron soon.
    private bool Near()
    {
        if (_hazard is null)
        {
            return false;
        }

        Vector2 offset = _hazardAt - _ironAt;
        Vector2 closing = (_hazardAt - _hazardWas) - (_ironAt - _ironWas);
        float speed = closing.LengthSquared();
        float t = speed < 1e-12f ? 0f : Math.Clamp(-Vector2.Dot(offset, closing) / speed, 0f, LookAheadFrames);
        float reach = Autoplay.IronGlows(world) ? Danger * 1.5f : Danger;
        return (offset + (closing * t)).LengthSquared() < reach * reach;
    }
}
