namespace Crease.Engine.Input;

/// <summary>One key going down (<see cref="Down"/> true) or up.</summary>
public readonly record struct KeyEvent(Key Key, bool Down);
