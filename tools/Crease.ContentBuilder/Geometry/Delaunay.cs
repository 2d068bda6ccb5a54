/*
 * Builds a triangulation point by point, starting from one huge triangle. Insert finds the
 * triangle holding the new point with Locate, removes the connected triangles whose circumcircle
 * contains it, and fills the hole with a fan around it. Triangles live in flat lists: triangle t
 * has its corners at _v[3t + k], counter-clockwise, and _n[3t + k] is the neighbour across the
 * edge opposite corner k, or -1. The marks, lists and maps are scratch space reused by each
 * Insert, so an instance must not be used from several threads at once.
 */
namespace Crease.ContentBuilder.Geometry;

/// <summary>
/// Incremental Delaunay triangulation (Bowyer-Watson) on integer coordinates with exact predicates, so that
/// the co-circular points of a regular grid can never leave it inconsistent, and every run gives the same
/// triangles.
/// </summary>
internal sealed class Delaunay
{
    /// <summary>
    /// With coordinates inside this range differences stay within 2^27, so Orient stays within 2^55
    /// and fits a long. The products in InCircle reach about 2^110 and need Int128.
    /// </summary>
    private const long Far = 1L << 26;
    private readonly List<long> _x = [];
    private readonly List<long> _z = [];
    private readonly List<int> _v = [];
    private readonly List<int> _n = [];
    private readonly List<bool> _alive = [];
    private readonly Stack<int> _free = new();
    private readonly List<int> _mark = [];
    private readonly List<int> _bad = [];
    private readonly Stack<int> _stack = new();
    private readonly List<(int U, int V, int Outside, int Slot)> _rim = [];
    private int[] _startOf = new int[16];
    private int[] _endOf = new int[16];
    private int _stamp;
    private int _last;

    public Delaunay()
    {
        AddPoint(-Far, -Far);
        AddPoint(Far, -Far);
        AddPoint(0, Far);
        NewTriangle(0, 1, 2, -1, -1, -1);
    }

    /// <summary>Number of points, the three far points of the enclosing triangle included (they come first).</summary>
    public int PointCount => _x.Count;

    /// <summary>Inserts a point and returns its index; points must be distinct and well inside the far triangle.</summary>
    public int Insert(long x, long z)
    {
        int p = AddPoint(x, z);
        int t = Locate(x, z);
        // A fresh stamp makes all earlier marks stale without clearing them. A mark equal to the
        // stamp means the triangle is to be removed, and its negative means it was tested and
        // stays. Stamps start at 1, so the 0 of a new triangle matches neither.
        _stamp++;
        _bad.Clear();
        _rim.Clear();
        _bad.Add(t);
        _mark[t] = _stamp;
        _stack.Push(t);
        while (_stack.Count > 0)
        {
            int c = _stack.Pop();
            for (int k = 0; k < 3; k++)
            {
                int n = _n[(3 * c) + k];
                if (n < 0 || _mark[n] == _stamp || _mark[n] == -_stamp)
                {
                    continue;
                }

                if (InCircle(n, x, z))
                {
                    _mark[n] = _stamp;
                    _bad.Add(n);
                    _stack.Push(n);
                }
                else
                {
                    _mark[n] = -_stamp;
                }
            }
        }

        foreach (int c in _bad)
        {
            for (int k = 0; k < 3; k++)
            {
                int n = _n[(3 * c) + k];
                // An edge whose far side stays belongs to the rim of the hole. Its ends are stored
                // in counter-clockwise order, along with the slot through which the outside
                // triangle points back here, so that the slot can be redirected later.
                if (n < 0 || _mark[n] != _stamp)
                {
                    int slot = -1;
                    if (n >= 0)
                    {
                        for (int j = 0; j < 3; j++)
                        {
                            if (_n[(3 * n) + j] == c)
                            {
                                slot = (3 * n) + j;
                            }
                        }
                    }

                    _rim.Add((_v[(3 * c) + ((k + 1) % 3)], _v[(3 * c) + ((k + 2) % 3)], n, slot));
                }
            }
        }

        // Freed only now that the rim has been copied out, because NewTriangle overwrites freed
        // slots.
        foreach (int c in _bad)
        {
            _alive[c] = false;
            _free.Push(c);
        }

        EnsureVertexMaps();
        var created = new int[_rim.Count];
        for (int i = 0; i < _rim.Count; i++)
        {
            (int u, int v, int outside, int slot) = _rim[i];
            // The new point is corner 0, so the neighbour opposite it is the outside triangle. The
            // two sides that meet at p stay -1 until the whole fan exists.
            int nt = NewTriangle(p, u, v, outside, -1, -1);
            created[i] = nt;
            _startOf[u] = nt;
            _endOf[v] = nt;
            if (slot >= 0)
            {
                _n[slot] = nt;
            }
        }

        foreach (int nt in created)
        {
            int u = _v[(3 * nt) + 1];
            int v = _v[(3 * nt) + 2];
            // Opposite corner u is the edge from v to p, shared with the fan triangle that starts
            // at v; opposite v is the one that ends at u. This needs a second pass, since that
            // neighbour may have been created later. Old map entries do no harm, because each rim
            // vertex is written once in both maps before it is read.
            _n[(3 * nt) + 1] = _startOf[v];
            _n[(3 * nt) + 2] = _endOf[u];
        }

        _last = created[0];
        return p;
    }

    /// <summary>The triangles (counter-clockwise in x-z) that do not touch the far points.</summary>
    public List<(int A, int B, int C)> Triangles()
    {
        var result = new List<(int, int, int)>();
        for (int t = 0; t < _alive.Count; t++)
        {
            if (!_alive[t])
            {
                continue;
            }

            // Indices 0 to 2 are the far points, so the result uses the same numbering as Insert
            // returns, beginning at 3.
            int a = _v[3 * t], b = _v[(3 * t) + 1], c = _v[(3 * t) + 2];
            if (a < 3 || b < 3 || c < 3)
            {
                continue;
            }

            result.Add((a, b, c));
        }

        return result;
    }

    /// <summary>
    /// Both maps are indexed by point, so they must grow before the fan is built. Doubling keeps
    /// resizes rare: 17 points turn 16 entries into 34.
    /// </summary>
    private void EnsureVertexMaps()
    {
        if (_startOf.Length < _x.Count)
        {
            Array.Resize(ref _startOf, _x.Count * 2);
            Array.Resize(ref _endOf, _x.Count * 2);
        }
    }

    private int AddPoint(long x, long z)
    {
        _x.Add(x);
        _z.Add(z);
        return _x.Count - 1;
    }

    private int NewTriangle(int a, int b, int c, int na, int nb, int nc)
    {
        int t;
        if (_free.Count > 0)
        {
            t = _free.Pop();
            _v[3 * t] = a;
            _v[(3 * t) + 1] = b;
            _v[(3 * t) + 2] = c;
            _n[3 * t] = na;
            _n[(3 * t) + 1] = nb;
            _n[(3 * t) + 2] = nc;
            _alive[t] = true;
            _mark[t] = 0;
        }
        else
        {
            t = _alive.Count;
            _v.Add(a);
            _v.Add(b);
            _v.Add(c);
            _n.Add(na);
            _n.Add(nb);
            _n.Add(nc);
            _alive.Add(true);
            _mark.Add(0);
        }

        return t;
    }

    /// <summary>
    /// Walks from the last triangle created towards the point, crossing an edge whenever the point
    /// is strictly on its outer side, so points inserted near each other are found quickly. A point
    /// on an edge counts as inside. A point beyond the far triangle would lead to neighbour -1 and
    /// an index out of range.
    /// </summary>
    private int Locate(long x, long z)
    {
        int t = _last;
        if (!_alive[t])
        {
            t = _alive.IndexOf(true);
        }

        int rotate = 0;
        while (true)
        {
            bool moved = false;
            for (int i = 0; i < 3; i++)
            {
                int k = (i + rotate) % 3;
                int a = _v[(3 * t) + ((k + 1) % 3)];
                int b = _v[(3 * t) + ((k + 2) % 3)];
                if (Orient(_x[a], _z[a], _x[b], _z[b], x, z) < 0)
                {
                    t = _n[(3 * t) + k];
                    moved = true;
                    break;
                }
            }

            if (!moved)
            {
                return t;
            }

            // Changes which edge is tested first at the next step, so that the walk does not
            // always favour the same corner.
            rotate = (rotate + 1) % 3;
        }
    }

    /// <summary>
    /// Twice the signed area of a, b, c: positive when they turn counter-clockwise, 0 when they lie
    /// on one line.
    /// </summary>
    private static long Orient(long ax, long az, long bx, long bz, long cx, long cz) =>
        ((bx - ax) * (cz - az)) - ((bz - az) * (cx - ax));

    private bool InCircle(int t, long px, long pz)
    {
        int a = _v[3 * t], b = _v[(3 * t) + 1], c = _v[(3 * t) + 2];
        Int128 adx = _x[a] - px, adz = _z[a] - pz;
        Int128 bdx = _x[b] - px, bdz = _z[b] - pz;
        Int128 cdx = _x[c] - px, cdz = _z[c] - pz;
        Int128 det = (((adx * adx) + (adz * adz)) * ((bdx * cdz) - (cdx * bdz)))
            + (((bdx * bdx) + (bdz * bdz)) * ((cdx * adz) - (adx * cdz)))
            + (((cdx * cdx) + (cdz * cdz)) * ((adx * bdz) - (bdx * adz)));
        // The sign is valid only for counter-clockwise corners. A point exactly on the circle
        // gives 0 and leaves the triangle in place, so the four corners of a grid square keep the
        // diagonal they already have.
        return det > 0;
    }
}
