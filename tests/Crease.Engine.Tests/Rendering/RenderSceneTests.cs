/*
 * Checks what a RenderScene gathers for drawing and how a mesh renderer answers for its materials,
 * visibility and layer. Collect refills the gathered lists and picks the camera and light from the
 * scene's current state, so a test must call it again after changing the scene. Drawable builds
 * the objects to be gathered, each a child carrying a mesh filter and a renderer.
 */
using System.Numerics;
using Crease.Engine.Mathematics;
using Crease.Engine.Particles;
using Crease.Engine.Rendering;

namespace Crease.Engine.Tests.Rendering;

public class RenderSceneTests
{
    [Fact]
    public void It_lists_what_is_drawn_in_scene_order_and_the_first_active_camera_and_light()
    {
        Scene scene = new();
        Mesh mesh = MeshTests.Grid(2, out _);
        SceneObject table = scene.CreateObject("table");
        SceneObject iron = scene.CreateObject("iron");
        // Blade and handle are created before cloth but hang under iron, which comes after table.
        // The expected order below thus follows the hierarchy, not the order of creation.
        MeshRenderer blade = Drawable(scene, "blade", iron, mesh);
        MeshRenderer handle = Drawable(scene, "handle", iron, mesh);
        MeshRenderer cloth = Drawable(scene, "cloth", table, mesh);
        MeshRenderer hidden = Drawable(scene, "hidden", table, mesh);
        hidden.Enabled = false;
        // The shelf is inactive, so the enabled renderer beneath it must be left out as well.
        SceneObject shelf = scene.CreateObject("shelf", table.Transform, active: false);
        Drawable(scene, "boxed", shelf, mesh);
        // A renderer without a mesh filter has nothing to draw and must be skipped.
        scene.CreateObject("empty").AddComponent<MeshRenderer>();
        Camera off = scene.CreateObject("camera off").AddComponent<Camera>();
        off.Enabled = false;
        Camera main = scene.CreateObject("camera").AddComponent<Camera>();
        scene.CreateObject("camera 2").AddComponent<Camera>();
        Light sun = scene.CreateObject("sun").AddComponent<Light>();
        ParticleSystem steam = iron.AddComponent(new ParticleSystem { EmissionRate = 0f });
        // This system neither plays nor has particles, so it isn't listed. Steam emits nothing by
        // itself and is listed once Emit gives it three particles.
        iron.AddComponent(new ParticleSystem { PlayOnAwake = false });
        steam.Emit(3);

        RenderScene gathered = new(scene);
        gathered.Collect();

        Assert.Equal([cloth, blade, handle], gathered.MeshRenderers.ToArray());
        Assert.Equal([steam], gathered.ParticleSystems.ToArray());
        Assert.Same(main, gathered.Camera);
        Assert.Same(sun, gathered.Light);

        iron.SetActive(false);
        // The camera used so far goes away; after the step the next enabled one in scene order
        // must take over.
        main.SceneObject.Destroy();
        scene.Step(1f / 60f);
        gathered.Collect();

        Assert.Equal([cloth], gathered.MeshRenderers.ToArray());
        Assert.Empty(gathered.ParticleSystems.ToArray());
        Assert.Equal("camera 2", gathered.Camera!.SceneObject.Name);
    }

    [Fact]
    public void Gathering_every_frame_allocates_nothing()
    {
        Scene scene = new();
        Mesh mesh = MeshTests.Grid(2, out _);
        for (int i = 0; i < 20; i++)
        {
            SceneObject parent = scene.CreateObject("p" + i);
            Drawable(scene, "c" + i, parent, mesh);
            parent.AddComponent(new ParticleSystem { StartLifetime = 100f }).Emit(1);
        }

        scene.CreateObject("camera").AddComponent<Camera>();
        RenderScene gathered = new(scene);
        // The first gathering may grow the lists; later ones must reuse that storage.
        gathered.Collect();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 30; frame++)
        {
            gathered.Collect();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a hollow pass: gathering nothing would allocate nothing either.
        Assert.Equal(20, gathered.MeshRenderers.Length);
        Assert.Equal(20, gathered.ParticleSystems.Length);
    }

    [Fact]
    public void A_renderer_draws_sub_mesh_i_with_material_i_and_is_shown_or_hidden_by_its_enabled_flag()
    {
        Scene scene = new();
        MeshRenderer renderer = Drawable(scene, "cube", scene.CreateObject("root"), MeshTests.Grid(2, out _));
        Material red = new("red", new Color(1, 0, 0));
        renderer.Materials = [red];
        Material[] list = [red, red.Clone()];
        renderer.Materials = list;
        // Changing the caller's array after the assignment must not reach the renderer, which
        // therefore has to keep a list of its own.
        list[0] = new Material("other", Color.Black);

        Assert.Same(red, renderer.GetMaterial(0));
        Assert.NotSame(red, renderer.GetMaterial(1));
        // Index 2 is past the two materials and gives null, not an exception.
        Assert.Null(renderer.GetMaterial(2));
        Assert.True(renderer.Visible);
        renderer.Enabled = false;
        Assert.False(renderer.Visible);
        renderer.Enabled = true;
        renderer.SceneObject.Layer = RenderLayers.HighLight;
        Assert.Equal(9, renderer.Layer);
        Assert.Equal(new Color(1, 0, 0), renderer.GetMaterial(1)!.Color);
    }

    /// <summary>
    /// The mesh is shared between callers, while each renderer gets a new material.
    /// </summary>
    private static MeshRenderer Drawable(Scene scene, string name, SceneObject parent, Mesh mesh)
    {
        SceneObject obj = scene.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = Vector3.UnitX;
        obj.AddComponent(new MeshFilter { SharedMesh = mesh });
        return obj.AddComponent(new MeshRenderer { Materials = [new Material("m", Color.White)] });
    }
}
