namespace Crease.Engine;

/// <summary>
/// A subsystem that the scene runs at fixed points of every frame (contacts, input, tweens) and tells when
/// objects go away, so that it can drop what belonged to them. Systems run in the order they were added.
/// </summary>
public interface ISceneSystem
{
    /// <summary>Runs the system's work for <paramref name="stage"/>; called once per frame per stage.</summary>
    void Run(FrameStage stage);

    /// <summary>Called when <paramref name="sceneObject"/> is removed from the scene at the end of a frame.</summary>
    void OnObjectDestroyed(SceneObject sceneObject);
}
