namespace Crease.Engine.Timing;

/// <summary>
/// What a sequence yields. <c>yield return Wait.Seconds(0.5f)</c> resumes after half a second of game time;
/// <c>yield return Wait.NextFrame</c> (or <c>null</c>) resumes in the next frame; a yielded
/// <see cref="System.Collections.IEnumerator"/> runs as a nested sequence; an <see cref="IWaitCondition"/>
/// resumes once it completes. Every wait, even of 0 seconds, resumes in a later frame than the one that yielded.
/// </summary>
public abstract class Wait
{
    private Wait()
    {
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame { get; } = new Frame();

    /// <summary>Resume after <paramref name="seconds"/> of scaled game time (at the earliest in the next frame).</summary>
    public static Wait Seconds(float seconds) => new Timed(seconds, scaled: true);

    /// <summary>Resume after <paramref name="seconds"/> of unscaled time (ignores the time scale).</summary>
    public static Wait UnscaledSeconds(float seconds) => new Timed(seconds, scaled: false);

    /// <summary>Resume in the first later frame in which <paramref name="condition"/> answers true.</summary>
    public static Wait Until(Func<bool> condition) => new Condition(condition ?? throw new ArgumentNullException(nameof(condition)));

    internal sealed class Frame : Wait
    {
    }

    internal sealed class Timed(float seconds, bool scaled) : Wait
    {
        public float Duration { get; } = seconds;

        public bool Scaled { get; } = scaled;
    }

    internal sealed class Condition(Func<bool> predicate) : Wait
    {
        public Func<bool> Predicate { get; } = predicate;
    }
}
