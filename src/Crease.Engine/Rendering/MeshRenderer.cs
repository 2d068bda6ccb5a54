namespace Crease.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object: sub-mesh <c>i</c> with material <c>i</c>.
/// Sub-meshes beyond the materials are not drawn; materials beyond the sub-meshes are ignored.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material[] _materials = [];
    private MeshFilter? _filter;

    /// <summary>
    /// One material per sub-mesh. Reading gives the renderer's own array (edit entries in place, or assign a new
    /// list); assigning stores a copy of the array (the materials themselves are not copied).
    /// </summary>
    public Material[] Materials
    {
        get => _materials;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material[])value.Clone();
        }
    }

    /// <summary>The first material, or null when there is none; assigning replaces the first (or adds it).</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_materials.Length == 0)
            {
                _materials = [value];
            }
            else
            {
                _materials[0] = value;
            }
        }
    }

    /// <summary>The filter on the same object, or null.</summary>
    public MeshFilter? MeshFilter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter;
        }
    }

    /// <summary>The mesh drawn (the filter's <see cref="MeshFilter.SharedMesh"/>), or null.</summary>
    public Mesh? Mesh => MeshFilter?.SharedMesh;

    /// <summary>The material of sub-mesh <paramref name="subMesh"/>, or null when it has none (and is not drawn).</summary>
    public Material? GetMaterial(int subMesh) => (uint)subMesh < (uint)_materials.Length ? _materials[subMesh] : null;
}
