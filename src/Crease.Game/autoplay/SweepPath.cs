using System.Numerics;
using Crease.Engine.Rendering;

namespace Quazel;

/// <summary>
/// The built-in player's first pass over a cloth: lanes across it, each from end to end of the cloth within the
/// lane, run back and forth so the iron snakes over the whole cloth, and a point a little ahead of the iron along
/// them for the finger to head for.
/// </summary>
internal sealed class SweepPath
{
    // How far ahead of the iron the finger keeps it heading: the iron's speed grows with its lead.
    public const float Lead = 0.2f;

    // Lanes of the sweep, across the cloth, and how far from the cloth's ends they turn.
    private const float LaneSpacing = 0.15f;
    private const float LaneInset = 0.07f;
    private const float LaneEndInset = 0.05f;

    private const int MaxLanes = 32;

    // The iron is kept this far inside the area it can reach.
    private const float EdgeMargin = 0.01f;

    private readonly Vector2[] _path = new Vector2[(MaxLanes * 2) + 1];
    private int _pathCount;
    private int _segment;

    /// <summary>True once the iron has come to the end of the sweep (or the cloth had nothing to sweep).</summary>
    public bool Swept { get; private set; }

    /// <summary>The nearest point to <paramref name="point"/> (on the table) that the iron can reach.</summary>
    public static Vector2 Reachable(Vector2 point) => new(
        Math.Clamp(point.X, -Player.LIMIT_H + EdgeMargin, Player.LIMIT_H - EdgeMargin),
        Math.Clamp(point.Y, -Player.LIMIT_V + EdgeMargin, Player.LIMIT_V - EdgeMargin));

    /// <summary>Plans the lanes over <paramref name="mesh"/>, the cloth of <paramref name="map"/>, from where the iron stands.</summary>
    public void Plan(Map map, Mesh? mesh, Vector3 start)
    {
        Swept = false;
        _segment = 0;
        _pathCount = 0;
        if (mesh is null || mesh.VertexCount == 0)
        {
            Swept = true;
            return;
        }

        Matrix4x4 toWorld = map.Transform.LocalToWorldMatrix;
        Vector3[] vertices = mesh.Vertices;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < vertices.Length; i++)
        {
            float x = Vector3.Transform(vertices[i], toWorld).X;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
        }

        // From where the iron stands to the first lane, then lane after lane.
        _path[_pathCount++] = Reachable(new Vector2(start.X, start.Z));
        float first = minX + LaneInset;
        float last = maxX - LaneInset;
        int lanes = last <= first ? 1 : Math.Min(MaxLanes, (int)MathF.Ceiling((last - first) / LaneSpacing) + 1);
        float spacing = lanes == 1 ? 0f : (last - first) / (lanes - 1);
        for (int lane = 0; lane < lanes; lane++)
        {
            float x = lanes == 1 ? (minX + maxX) * 0.5f : first + (lane * spacing);
            float half = MathF.Max(spacing, LaneSpacing) * 0.5f;
            float minZ = float.MaxValue, maxZ = float.MinValue;
            for (int i = 0; i < vertices.Length; i++)
            {
                Vector3 w = Vector3.Transform(vertices[i], toWorld);
                if (MathF.Abs(w.X - x) <= half)
                {
                    minZ = MathF.Min(minZ, w.Z);
                    maxZ = MathF.Max(maxZ, w.Z);
                }
            }

            if (minZ > maxZ)
            {
                continue;
            }

            float from = minZ + LaneEndInset, to = maxZ - LaneEndInset;
            if (from > to)
            {
                from = to = (minZ + maxZ) * 0.5f;
            }

            // Every other lane runs back, so the iron snakes across the cloth.
            bool up = ((_pathCount - 1) / 2) % 2 == 0;
            _path[_pathCount++] = Reachable(new Vector2(x, up ? from : to));
            _path[_pathCount++] = Reachable(new Vector2(x, up ? to : from));
        }
    }

    /// <summary>The point <see cref="Lead"/> ahead of the iron along the sweep; marks the sweep done at its end.</summary>
    public Vector2 Follow(Vector2 iron)
    {
        if (_pathCount < 2)
        {
            Swept = true;
            return iron;
        }

        // The iron cuts corners: it follows whichever of this stretch and the next lies nearer.
        while (_segment + 2 < _pathCount && SegmentDistance(iron, _segment + 1) <= SegmentDistance(iron, _segment))
        {
            _segment++;
        }

        Vector2 a = _path[_segment], b = _path[_segment + 1];
        float length = Vector2.Distance(a, b);
        float t = Along(iron, a, b);
        if (_segment + 2 >= _pathCount && (t >= 1f || Vector2.Distance(iron, b) < Lead * 0.5f))
        {
            Swept = true;
            return b;
        }

        // Walk Lead along the path from the iron's place on it, round the next corners if need be.
        float ahead = Lead + (length * t);
        for (int s = _segment; s + 1 < _pathCount; s++)
        {
            Vector2 c = _path[s], d = _path[s + 1];
            float l = Vector2.Distance(c, d);
            if (ahead <= l && l > 1e-6f)
            {
                return c + ((d - c) * (ahead / l));
            }

            ahead -= l;
        }

        return _path[_pathCount - 1];
    }

    // Where along the stretch from a to b the point nearest to p lies, from 0 to 1.
    private static float Along(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        return lengthSquared < 1e-12f ? 1f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
    }

    private float SegmentDistance(Vector2 p, int segment)
    {
        Vector2 a = _path[segment], b = _path[segment + 1];
        return Vector2.Distance(p, a + ((b - a) * Along(p, a, b)));
    }
}
