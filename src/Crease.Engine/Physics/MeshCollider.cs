using System.Numerics;
using Crease.Engine.Rendering;

namespace Crease.Engine.Physics;

/// <summary>
/// A collider shaped by a mesh. Overlaps are tested on the convex hull of <see cref="Points"/>: the vertices of
/// <see cref="Mesh"/>, or of the mesh of the <see cref="MeshFilter"/> on the same object when none is set
/// (the iron gives every part of its model a convex trigger this way), unless points are set explicitly.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[]? _points;

    /// <summary>The mesh whose vertices shape the collider; null to use the object's <see cref="MeshFilter"/>.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// Whether the collider stands for its mesh's convex hull. Overlaps are only ever tested on the hull; the
    /// flag is kept so that content and game code can say what they mean.
    /// </summary>
    public bool Convex { get; set; }

    /// <summary>
    /// The point cloud, in the object's local space, whose convex hull the collider is: the explicit points
    /// when set, else the vertices of <see cref="Mesh"/> or of the object's filter mesh; empty when there is none.
    /// </summary>
    public ReadOnlySpan<Vector3> Points
    {
        get
        {
            if (_points is not null)
            {
                return _points;
            }

            Mesh? mesh = Mesh ?? GetComponent<MeshFilter>()?.SharedMesh;
            return mesh is null ? [] : mesh.Vertices;
        }
    }

    /// <summary>Shapes the collider by a copy of <paramref name="points"/> instead of a mesh (content sets a reduced hull this way).</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points) => _points = points.ToArray();

    /// <summary>Goes back to shaping the collider by its mesh.</summary>
    public void ClearPoints() => _points = null;

    // What the points come from (the explicit copy or a mesh) and its version: the contact system rebuilds
    // the hull only when either changes.
    internal object? GetPointsSource(out int version)
    {
        if (_points is not null)
        {
            version = 0;
            return _points;
        }

        Mesh? mesh = Mesh ?? GetComponent<MeshFilter>()?.SharedMesh;
        version = mesh?.PositionsVersion ?? 0;
        return mesh;
    }
}
