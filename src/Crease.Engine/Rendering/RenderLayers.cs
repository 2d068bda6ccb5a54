namespace Crease.Engine.Rendering;

/// <summary>
/// The render layers the game uses. A layer is <see cref="SceneObject.Layer"/>, an integer from 0 to 31; the
/// renderer draws objects on <see cref="HighLight"/> highlighted (the iron during its boost).
/// </summary>
public static class RenderLayers
{
    /// <summary>The layer of every object that was given none.</summary>
    public const int Default = 0;

    /// <summary>Objects drawn with the highlight look.</summary>
    public const int HighLight = 9;

    /// <summary>The number of layers: valid layers are 0 to <c>Count - 1</c>.</summary>
    public const int Count = 32;
}
