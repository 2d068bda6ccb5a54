namespace Crease.Engine.Animation;

/// <summary>What an <see cref="AnimatorCondition"/> asks of its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool is true.</summary>
    If,

    /// <summary>The bool is false.</summary>
    IfNot,

    /// <summary>The trigger is set; taking the transition resets it.</summary>
    Trigger,
}
