using System.Numerics;
using System.Text.Json.Nodes;

namespace Crease.ContentBuilder.Scene;

/// <summary>A node of a template: name, local pose, optional mesh, extras (tag, collider, component settings) and children.</summary>
internal sealed class SceneNode(string name)
{
    public string Name { get; } = name;

    public Vector3 Translation { get; set; } = Vector3.Zero;

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public MeshData? Mesh { get; set; }

    public JsonObject? Extras { get; set; }

    public List<SceneNode> Children { get; } = [];

    public SceneNode Add(SceneNode child)
    {
        Children.Add(child);
        return child;
    }

    /// <summary>This node and its descendants, depth first, parents before children.</summary>
    public IEnumerable<SceneNode> Flatten()
    {
        yield return this;
        foreach (SceneNode c in Children)
        {
            foreach (SceneNode d in c.Flatten())
            {
                yield return d;
            }
        }
    }

    /// <summary>World matrices of this node and its descendants (System.Numerics row-vector convention).</summary>
    public IEnumerable<(SceneNode Node, Matrix4x4 World)> WithWorld(Matrix4x4 parent)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Translation);
        Matrix4x4 world = local * parent;
        yield return (this, world);
        foreach (SceneNode c in Children)
        {
            foreach ((SceneNode, Matrix4x4) d in c.WithWorld(world))
            {
                yield return d;
            }
        }
    }
}
