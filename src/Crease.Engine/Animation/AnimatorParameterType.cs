namespace Crease.Engine.Animation;

/// <summary>The kinds of parameter an <see cref="Animator"/> keeps.</summary>
public enum AnimatorParameterType
{
    /// <summary>A flag that stays as it was set.</summary>
    Bool,

    /// <summary>A flag that stays set until a transition that waits for it is taken (or it is reset).</summary>
    Trigger,
}
