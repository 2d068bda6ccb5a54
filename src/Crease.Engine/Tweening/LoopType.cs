namespace Crease.Engine.Tweening;

/// <summary>How a looping tween plays its loops after the first (see <see cref="TweenSettings.SetLoops{T}"/>).</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start to the end again.</summary>
    Restart,

    /// <summary>Back and forth: odd loops play forward, even loops backward (the ease mirrored in time).</summary>
    Yoyo,
}
