namespace Crease.Engine.Animation;

/// <summary>A parameter declared by an <see cref="AnimatorController"/>.</summary>
/// <param name="Name">The parameter's name.</param>
/// <param name="Hash">Its identifier, <see cref="Animator.StringToHash"/> of the name.</param>
/// <param name="Type">Bool or trigger.</param>
/// <param name="DefaultValue">A bool's value before anything sets it (false for triggers).</param>
public readonly record struct AnimatorParameter(string Name, int Hash, AnimatorParameterType Type, bool DefaultValue);
