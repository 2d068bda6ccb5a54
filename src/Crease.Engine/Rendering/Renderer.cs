namespace Crease.Engine.Rendering;

/// <summary>
/// A component that the renderer draws. Its <see cref="Component.Enabled"/> flag shows or hides it without
/// deactivating the object (the iron blinks this way, a diamond stays hidden until uncovered).
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>
    /// True when it is drawn: enabled, awake and on an object active in the hierarchy. (Not a test against the
    /// camera's view.)
    /// </summary>
    public bool Visible => IsActiveAndEnabled;

    /// <summary>The render layer of its object (<see cref="SceneObject.Layer"/>).</summary>
    public int Layer => SceneObject.Layer;
}
