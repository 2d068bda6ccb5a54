namespace Crease.Engine.Physics;

/// <summary>Entry point to a scene's trigger contacts.</summary>
public static class Triggers
{
    /// <summary>The contact system of <paramref name="scene"/>, added to the scene on first use (colliders add it when enabled).</summary>
    public static TriggerSystem For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<TriggerSystem>() ?? scene.AddSystem(new TriggerSystem(scene));
    }
}
