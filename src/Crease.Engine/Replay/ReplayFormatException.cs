namespace Crease.Engine.Replay;

/// <summary>A recording that cannot be played: not one at all, cut short, or damaged. The message is one line.</summary>
public sealed class ReplayFormatException : Exception
{
    /// <summary>A refusal saying why in <paramref name="message"/>.</summary>
    public ReplayFormatException(string message)
        : base(message)
    {
    }

    /// <summary>A refusal caused by <paramref name="inner"/>.</summary>
    public ReplayFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
