using System.Numerics;
using Crease.Engine;
using Crease.Engine.Rendering;

namespace Quazel;

/// <summary>
/// What the built-in player still sees to do on a cloth once it is swept: the visible key or diamond nearest the
/// iron, else the nearest spot that still stands above the flat cloth. A spot the iron stays on too long without
/// flattening it is given up, so one stubborn vertex cannot hold the player for ever.
/// </summary>
internal sealed class ClothWork
{
    // Frames spent on one wrinkled spot before it is left for the others.
    private const int SpotFrames = 180;

    private bool[] _givenUp = [];
    private int _spot = -1;
    private int _spotFrames;

    /// <summary>Starts over on the cloth whose mesh is <paramref name="mesh"/>.</summary>
    public void Reset(Mesh? mesh)
    {
        _spot = -1;
        _givenUp = mesh is null || mesh.VertexCount == 0 ? [] : new bool[mesh.VertexCount];
    }

    /// <summary>The cloth's mesh as it lies now, or null.</summary>
    public static Mesh? ClothMesh(Map map) => map.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;

    /// <summary>Work left: a spot that still looks wrinkled, or something lying on the cloth to pick up.</summary>
    public bool Any(Map map) => Pickup(map, Vector2.Zero) is not null || Wrinkled(map, Vector2.Zero) >= 0;

    /// <summary>Where on the table the iron should go next from <paramref name="iron"/>; false when nothing is left.</summary>
    public bool Target(Map map, Vector2 iron, out Vector2 target)
    {
        Transform? pickup = Pickup(map, iron);
        if (pickup is not null)
        {
            Vector3 at = pickup.Position;
            target = new Vector2(at.X, at.Z);
            return true;
        }

        Mesh mesh = ClothMesh(map)!;
        if (_spot >= 0 && (mesh.Vertices[_spot].Y <= 0f || ++_spotFrames > SpotFrames))
        {
            if (mesh.Vertices[_spot].Y > 0f)
            {
                _givenUp[_spot] = true;
            }

            _spot = -1;
        }

        if (_spot < 0)
        {
            _spot = Wrinkled(map, iron);
            _spotFrames = 0;
            if (_spot < 0)
            {
                target = Vector2.Zero;
                return false;
            }
        }

        Vector3 w = map.Transform.TransformPoint(mesh.Vertices[_spot]);
        target = new Vector2(w.X, w.Z);
        return true;
    }

    // The visible key or diamond on the cloth nearest to near (on the table), or null: diamonds that showed up
    // behind the iron are gathered one after the other.
    private static Transform? Pickup(Map map, Vector2 near)
    {
        Transform cloth = map.Transform;
        Transform? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < cloth.ChildCount; i++)
        {
            Transform child = cloth.GetChild(i);
            SceneObject obj = child.SceneObject;
            if (!obj.ActiveInHierarchy || obj.IsDestroyPending || (obj.Tag != "Key" && obj.Tag != "Diamond"))
            {
                continue;
            }

            if (obj.GetComponentInChildren<MeshRenderer>() is { Visible: true })
            {
                Vector3 at = child.Position;
                float d = Vector2.DistanceSquared(new Vector2(at.X, at.Z), near);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = child;
                }
            }
        }

        return best;
    }

    // The vertex nearest to near (on the table) that still stands above the flat cloth, or −1.
    private int Wrinkled(Map map, Vector2 near)
    {
        Mesh? mesh = ClothMesh(map);
        if (mesh is null || _givenUp.Length != mesh.VertexCount)
        {
            return -1;
        }

        Matrix4x4 toWorld = map.Transform.LocalToWorldMatrix;
        Vector3[] vertices = mesh.Vertices;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < vertices.Length; i++)
        {
            if (vertices[i].Y <= 0f || _givenUp[i])
            {
                continue;
            }

            Vector3 w = Vector3.Transform(vertices[i], toWorld);
            float d = Vector2.DistanceSquared(new Vector2(w.X, w.Z), near);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }
}
