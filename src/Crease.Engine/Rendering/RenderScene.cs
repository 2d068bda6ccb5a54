using System.Runtime.InteropServices;
using Crease.Engine.Particles;

namespace Crease.Engine.Rendering;

/// <summary>
/// What the renderer draws this frame, gathered from a scene: the visible mesh renderers and the particle systems
/// with live particles, in scene order (depth first from the roots, components in the order they were added),
/// the camera (the first active and enabled <see cref="Rendering.Camera"/>) and the light (the first active and
/// enabled <see cref="Rendering.Light"/>). <see cref="Collect"/> refills the same lists each frame, so after the
/// first frames it allocates nothing.
/// </summary>
public sealed class RenderScene
{
    private readonly List<MeshRenderer> _meshRenderers = [];
    private readonly List<ParticleSystem> _particleSystems = [];

    /// <summary>Creates the gatherer of <paramref name="scene"/>.</summary>
    public RenderScene(Scene scene)
    {
        Scene = scene ?? throw new ArgumentNullException(nameof(scene));
    }

    /// <summary>The scene gathered from.</summary>
    public Scene Scene { get; }

    /// <summary>Visible mesh renderers whose filter holds a mesh, in scene order.</summary>
    public ReadOnlySpan<MeshRenderer> MeshRenderers => CollectionsMarshal.AsSpan(_meshRenderers);

    /// <summary>Active and enabled particle systems with at least one live particle, in scene order.</summary>
    public ReadOnlySpan<ParticleSystem> ParticleSystems => CollectionsMarshal.AsSpan(_particleSystems);

    /// <summary>The camera to draw with, or null when no camera is active (the renderer then clears the frame only).</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The scene's light, or null when none is active.</summary>
    public Light? Light { get; private set; }

    /// <summary>Gathers the current state of the scene; call once per frame before drawing.</summary>
    public void Collect()
    {
        _meshRenderers.Clear();
        _particleSystems.Clear();
        Camera = null;
        Light = null;
        IReadOnlyList<SceneObject> roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Visit(roots[i]);
        }
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            switch (c)
            {
                case MeshRenderer renderer when renderer.Mesh is not null:
                    _meshRenderers.Add(renderer);
                    break;
                case ParticleSystem particles when particles.ParticleCount > 0:
                    _particleSystems.Add(particles);
                    break;
                case Camera camera:
                    Camera ??= camera;
                    break;
                case Light light:
                    Light ??= light;
                    break;
            }
        }

        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i).SceneObject);
        }
    }
}
