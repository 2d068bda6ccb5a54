using System.Numerics;

namespace Crease.Engine.Spatial;

/// <summary>
/// The local poses of a transform and of its ancestors, innermost first, taken at one moment, so that many points
/// go to world space without walking the hierarchy, and off the main thread.
/// </summary>
/// <remarks>
/// <see cref="TransformPoint"/> and <see cref="InverseTransformPoint"/> run the same operations in the same order
/// as <see cref="Transform.TransformPoint"/> and <see cref="Transform.InverseTransformPoint"/>, so they give the
/// same bits as long as the hierarchy has not moved since <see cref="Capture"/>. Capturing allocates only when the
/// hierarchy is deeper than any captured before.
/// </remarks>
public sealed class PoseChain
{
    private Vector3[] _position = new Vector3[4];
    private Vector3[] _scale = new Vector3[4];
    private Quaternion[] _rotation = new Quaternion[4];

    /// <summary>The number of levels kept.</summary>
    public int Levels { get; private set; }

    /// <summary>The transform's local-to-world matrix when it was captured (identity before the first capture).</summary>
    public Matrix4x4 Matrix { get; private set; } = Matrix4x4.Identity;

    /// <summary>
    /// Takes the poses of <paramref name="transform"/> and its ancestors. With <paramref name="skipRest"/>, levels
    /// at rest (no offset, turn or scale) are left out: a point then comes out the same up to the sign of a zero,
    /// which no distance sees, for less work.
    /// </summary>
    public void Capture(Transform transform, bool skipRest = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        int depth = 0;
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            depth++;
        }

        if (_position.Length < depth)
        {
            _position = new Vector3[depth];
            _scale = new Vector3[depth];
            _rotation = new Quaternion[depth];
        }

        int k = 0;
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            if (skipRest && t.LocalPosition == Vector3.Zero && t.LocalScale == Vector3.One && t.LocalRotation == Quaternion.Identity)
            {
                continue;
            }

            _position[k] = t.LocalPosition;
            _scale[k] = t.LocalScale;
            _rotation[k] = t.LocalRotation;
            k++;
        }

        Levels = k;
        Matrix = transform.LocalToWorldMatrix;
    }

    /// <summary>A copy of this chain, for a worker that must not see later captures.</summary>
    public PoseChain Clone()
    {
        var copy = new PoseChain
        {
            _position = (Vector3[])_position.Clone(),
            _scale = (Vector3[])_scale.Clone(),
            _rotation = (Quaternion[])_rotation.Clone(),
            Levels = Levels,
            Matrix = Matrix,
        };
        return copy;
    }

    /// <summary>A point from the captured transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        Vector3 p = point;
        for (int k = 0; k < Levels; k++)
        {
            p = _position[k] + Vector3.Transform(_scale[k] * p, _rotation[k]);
        }

        return p;
    }

    /// <summary>A point from world space to the captured transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        Vector3 p = point;
        for (int k = Levels - 1; k >= 0; k--)
        {
            Vector3 r = Vector3.Transform(p - _position[k], Quaternion.Inverse(_rotation[k]));
            Vector3 s = _scale[k];
            p = new Vector3(Div(r.X, s.X), Div(r.Y, s.Y), Div(r.Z, s.Z));
        }

        return p;
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
