namespace Crease.Engine.Timing;

/// <summary>
/// Something a sequence can yield to wait on (a tween, an external operation). The sequence resumes in the
/// first frame, after the one that yielded, in which <see cref="IsComplete"/> is true.
/// </summary>
public interface IWaitCondition
{
    /// <summary>True once the awaited thing has finished.</summary>
    bool IsComplete { get; }
}
