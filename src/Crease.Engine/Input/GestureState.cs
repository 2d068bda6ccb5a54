namespace Crease.Engine.Input;

/// <summary>The states a gesture goes through: waiting, then began, changed any number of times, ended.</summary>
public enum GestureState
{
    /// <summary>No gesture is under way (also before the first one).</summary>
    Possible,

    /// <summary>The gesture has just been recognised.</summary>
    Began,

    /// <summary>The gesture is under way and the pointer moved ("executing").</summary>
    Changed,

    /// <summary>The pointer was released or the press was cancelled.</summary>
    Ended,
}
