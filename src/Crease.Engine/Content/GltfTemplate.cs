using System.Text.Json;
using Crease.Engine.Files;
using Crease.Engine.Physics;
using Crease.Engine.Rendering;

namespace Crease.Engine.Content;

/// <summary>
/// A template read from a binary glTF (.glb): cloths, obstacles and irons. The file is read and checked once, at
/// load; every build then makes a fresh tree of objects from that description.
/// </summary>
/// <remarks>
/// <para>
/// What a build makes: one object per node, with the node's name, children in order and local translation,
/// rotation and scale; for a node with a mesh, a <see cref="MeshFilter"/> and a <see cref="MeshRenderer"/> with
/// one new <see cref="Material"/> per sub-mesh (one glTF primitive each; its base colour, converted from glTF's
/// linear value to the display colour); from the node's <c>extras</c> object, its tag (<c>"tag"</c>), render
/// layer (<c>"layer"</c>, 0 to 31), own active flag (<c>"active"</c>, default true) and colliders
/// (<c>"collider"</c>, one object or an array: <c>{"kind": "mesh|box|sphere|capsule", "trigger": true,
/// "convex": true, "center": [x, y, z], "size": [x, y, z], "radius": r, "height": h, "axis": "x|y|z"}</c>,
/// every field but the kind optional; absent dimensions fit the node's mesh). A material's <c>extras</c> may
/// hold its display colour (<c>"color": "#RRGGBB"</c>, used instead of the converted base colour) and its
/// shading (<c>"shading": "lit|cloth|highlight|unlit"</c>; default lit, or unlit for a glTF unlit material).
/// Other node <c>extras</c> keys (the builder's <c>"component"</c>, which names an effect to attach) go to the
/// readers given at load, keyed by name, after the node's subtree is built; keys without a reader are ignored.
/// </para>
/// <para>
/// Numbers are read as they are written, with no change of axes: the content builder (see its README) writes
/// every position, rotation and normal in the engine's frame (+x right, +y up, +z forward, away from the
/// camera) with front faces counter-clockwise by the right-hand rule, that is wound so that
/// <c>cross(b − a, c − a)</c> points out of the face, which is the engine's rule too. A model from another tool
/// therefore keeps its faces facing out but shows mirrored front to back (its +z becomes the engine's forward).
/// </para>
/// <para>
/// Meshes are shared: every build's filter holds the template's read-only mesh (<see cref="Mesh.IsReadOnly"/>).
/// Code that edits a mesh (the cloth) takes <see cref="MeshFilter.Mesh"/>, which swaps in an editable copy.
/// Materials are never shared between builds.
/// </para>
/// </remarks>
public sealed class GltfTemplate : SceneTemplate
{
    /// <summary>The largest .glb read: room for a mesh of <see cref="MaxVertices"/> vertices with its attributes and indices.</summary>
    public const long MaxFileBytes = 256L << 20;

    /// <summary>
    /// The most vertices one mesh may have: a bound against absurd files, far above any cloth (the renderer draws
    /// meshes over 65,536 vertices with 32-bit indices).
    /// </summary>
    public const int MaxVertices = 1 << 20;

    private readonly GltfModel _model;
    private readonly Dictionary<string, Action<SceneObject, JsonElement>> _readers;

    private GltfTemplate(string name, string source, GltfModel model, IReadOnlyDictionary<string, Action<SceneObject, JsonElement>>? readers)
        : base(name)
    {
        Source = source;
        _model = model;
        _readers = readers is null ? [] : new Dictionary<string, Action<SceneObject, JsonElement>>(readers, StringComparer.Ordinal);
        Mesh[] meshes = new Mesh[model.Meshes.Count];
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i] = model.Meshes[i].Mesh;
        }

        Meshes = meshes;
    }

    /// <summary>The file (or the name given to <see cref="Parse"/>) the template was read from.</summary>
    public string Source { get; }

    /// <summary>The template's meshes, read-only, in the order the file lists them.</summary>
    public IReadOnlyList<Mesh> Meshes { get; }

    /// <summary>
    /// Makes ".glb" files loadable from <paramref name="resources"/> as <see cref="SceneTemplate"/>, with
    /// <paramref name="extrasReaders"/> for the node <c>extras</c> keys the engine does not handle itself.
    /// </summary>
    public static void Register(Resources resources, IReadOnlyDictionary<string, Action<SceneObject, JsonElement>>? extrasReaders = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Dictionary<string, Action<SceneObject, JsonElement>>? readers = extrasReaders is null ? null : new(extrasReaders, StringComparer.Ordinal);
        resources.Register<SceneTemplate>(".glb", path => Load(path, readers));
    }

    /// <summary>Reads the .glb at <paramref name="path"/>.</summary>
    /// <exception cref="ContentException">The file cannot be read, is truncated or malformed, or holds what a build cannot make.</exception>
    public static GltfTemplate Load(string path, IReadOnlyDictionary<string, Action<SceneObject, JsonElement>>? extrasReaders = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, e.Message, e);
        }

        return new GltfTemplate(Path.GetFileNameWithoutExtension(path), path, GltfReader.Read(bytes, path), extrasReaders);
    }

    /// <summary>Reads a .glb held in memory; <paramref name="name"/> names the template and its errors.</summary>
    /// <exception cref="ContentException">The bytes are truncated or malformed, or hold what a build cannot make.</exception>
    public static GltfTemplate Parse(ReadOnlySpan<byte> glb, string name, IReadOnlyDictionary<string, Action<SceneObject, JsonElement>>? extrasReaders = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new GltfTemplate(name, name, GltfReader.Read(glb, name), extrasReaders);
    }

    /// <inheritdoc/>
    protected internal override SceneObject Build(Scene scene, Transform? parent)
    {
        IReadOnlyList<int> roots = _model.Roots;
        if (roots.Count == 1)
        {
            return BuildNode(scene, parent, roots[0]);
        }

        SceneObject root = scene.CreateObject(Name, parent);
        for (int i = 0; i < roots.Count; i++)
        {
            BuildNode(scene, root.Transform, roots[i]);
        }

        return root;
    }

    private SceneObject BuildNode(Scene scene, Transform? parent, int index)
    {
        GltfModel.Node node = _model.Nodes[index];
        SceneObject obj = scene.CreateObject(node.Name, parent, node.Active);
        obj.Transform.LocalPosition = node.Translation;
        obj.Transform.LocalRotation = node.Rotation;
        obj.Transform.LocalScale = node.Scale;
        if (node.Tag is not null)
        {
            obj.Tag = node.Tag;
        }

        if (node.Layer is int layer)
        {
            obj.Layer = layer;
        }

        Mesh? mesh = null;
        if (node.Mesh >= 0)
        {
            GltfModel.MeshPart part = _model.Meshes[node.Mesh];
            mesh = part.Mesh;
            obj.AddComponent(new MeshFilter { SharedMesh = mesh });
            Material[] materials = new Material[part.Materials.Count];
            for (int i = 0; i < materials.Length; i++)
            {
                GltfModel.MaterialDef m = part.Materials[i];
                materials[i] = new Material(m.Name, m.Color, m.Shading);
            }

            obj.AddComponent(new MeshRenderer { Materials = materials });
        }

        foreach (GltfModel.ColliderDef c in node.Colliders)
        {
            obj.AddComponent(MakeCollider(c, mesh));
        }

        foreach (int child in node.Children)
        {
            BuildNode(scene, obj.Transform, child);
        }

        foreach (KeyValuePair<string, JsonElement> extra in node.Extras)
        {
            if (_readers.TryGetValue(extra.Key, out Action<SceneObject, JsonElement>? reader))
            {
                reader(obj, extra.Value);
            }
        }

        return obj;
    }

    private static Collider MakeCollider(GltfModel.ColliderDef c, Mesh? mesh)
    {
        Collider collider = c.Kind switch
        {
            GltfModel.ColliderKind.Box => new BoxCollider { Center = c.Center, Size = c.Size },
            GltfModel.ColliderKind.Sphere => new SphereCollider { Center = c.Center, Radius = c.Radius },
            GltfModel.ColliderKind.Capsule => new CapsuleCollider { Center = c.Center, Radius = c.Radius, Height = c.Height, Direction = c.Direction },
            _ => new MeshCollider { Mesh = mesh, Convex = c.Convex },
        };
        collider.IsTrigger = c.Trigger;
        return collider;
    }
}
