using Crease.Engine;
using Crease.Engine.Physics;
using Crease.Engine.Rendering;

namespace Quazel;

/// <summary>
/// The component on the iron's model. Every part with a mesh becomes a convex trigger, so that obstacles and
/// keys touching any part reach the player; the root carries the tag the key looks for.
/// </summary>
public class Iron : Component
{
    private const string TAG = "Player";

    /// <summary>Puts every part of the model that has a mesh renderer on <paramref name="newLayer"/>.</summary>
    public void ChangeLayer(Layer newLayer)
    {
        MeshRenderer[] renderers = GetComponentsInChildren<MeshRenderer>();
        for (int i = 0; i < renderers.Length; i++)
        {
            renderers[i].SceneObject.Layer = (int)newLayer;
        }
    }

    protected override void Awake()
    {
        MeshRenderer[] renderers = GetComponentsInChildren<MeshRenderer>();
        for (int i = 0; i < renderers.Length; i++)
        {
            SceneObject part = renderers[i].SceneObject;

            // Content may already give a part its hull collider; one per part is enough.
            MeshCollider collider = part.GetComponent<MeshCollider>() ?? part.AddComponent<MeshCollider>();
            collider.Convex = true;
            collider.IsTrigger = true;
        }

        // The parts of one iron never report touching each other.
        if (SceneObject.GetComponent<TriggerBody>() is null)
        {
            SceneObject.AddComponent<TriggerBody>();
        }

        SceneObject.Tag = TAG;
    }
}
