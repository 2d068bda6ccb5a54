namespace Crease.Engine;

/// <summary>The points of a frame at which scene systems run (see <see cref="ISceneSystem"/>).</summary>
public enum FrameStage
{
    /// <summary>After <c>Start</c>: trigger contacts that began since the last frame are delivered.</summary>
    Contacts,

    /// <summary>Pointer events feed the UI, then the gesture recognisers.</summary>
    Input,

    /// <summary>After timed calls and sequences: tweens advance and run their completions.</summary>
    Tweens,
}
