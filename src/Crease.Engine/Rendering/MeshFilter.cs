namespace Crease.Engine.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    /// <summary>
    /// The mesh as assigned, possibly shared with other filters (every copy of a content template shares its
    /// template's read-only mesh). Read it to look; assign it to share a mesh on purpose.
    /// </summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>
    /// The mesh to edit: when the assigned mesh is read-only (a template's), the first read replaces it with an
    /// editable <see cref="Rendering.Mesh.Clone"/> owned by this filter, so edits never reach the template.
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (_mesh is { IsReadOnly: true })
            {
                _mesh = _mesh.Clone();
            }

            return _mesh;
        }

        set => _mesh = value;
    }
}
