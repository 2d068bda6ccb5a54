using Crease.Engine;

namespace Quazel.GameUtils;

/// <summary>
/// A platform service that works inside the game's scene, as the desktop's stand-in ad SDK does with its video
/// overlay. The composition root attaches it once the game is built, so what it draws lies above every screen;
/// a service without this interface lives outside the scene.
/// </summary>
public interface ISceneAttachable
{
    /// <summary>Joins <paramref name="scene"/>; called once, after the game's objects are built.</summary>
    void Attach(Scene scene);
}
