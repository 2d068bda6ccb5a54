namespace Crease.Engine.Animation;

/// <summary>One condition of an <see cref="AnimatorTransition"/>: a parameter, by hash, and what it must be.</summary>
/// <param name="Mode">Bool true, bool false, or trigger set.</param>
/// <param name="ParameterHash">The parameter's identifier (<see cref="Animator.StringToHash"/>).</param>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, int ParameterHash);
