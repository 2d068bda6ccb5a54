namespace Crease.Engine.Spatial;

/// <summary>
/// Vertices of one <see cref="VertexGrid"/> build switched off for its queries: a query given the mask passes
/// over them, and over every cell whose vertices are all off without reading the cell. Everything is on when
/// the mask is made.
/// </summary>
/// <remarks>
/// A mask belongs to its owner, not to the grid, so several owners of one grid keep their own. It is bound to the
/// grid's build it was made for: after the grid is built again it is refused, make a new one.
/// </remarks>
public sealed class VertexMask
{
    /// <summary>Creates a mask over every vertex of <paramref name="grid"/>'s current build, all on.</summary>
    public VertexMask(VertexGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        if (!grid.IsBuilt)
        {
            throw new InvalidOperationException("A mask needs a built grid.");
        }

        Grid = grid;
        Build = grid.BuildCount;
        SlotOn = new bool[grid.VertexCount];
        SlotX = new float[grid.VertexCount];
        CellOn = new int[grid.CellsX * grid.CellsZ];
        SwitchAllOn();
    }

    /// <summary>The number of vertices on.</summary>
    public int OnCount { get; private set; }

    internal VertexGrid Grid { get; }

    internal int Build { get; }

    // On or off by the grid's cell order, beside its vertices, so that a query reads them in sequence.
    internal bool[] SlotOn { get; }

    // The grid's world x by cell order for the vertices on, +∞ for those off: a query reads these instead of the
    // grid's, and a vertex off then lies beyond any reach with no test of its own.
    internal float[] SlotX { get; }

    // How many vertices of each cell are on.
    internal int[] CellOn { get; }

    /// <summary>True when the mask was made for <paramref name="grid"/>'s current build.</summary>
    public bool IsFor(VertexGrid grid) => grid == Grid && grid.BuildCount == Build;

    /// <summary>True while <paramref name="vertex"/> is on.</summary>
    public bool IsOn(int vertex) => SlotOn[Grid.SlotOf(vertex)];

    /// <summary>Switches <paramref name="vertex"/> off (nothing happens if it is off already).</summary>
    public void SwitchOff(int vertex)
    {
        int slot = Grid.SlotOf(vertex);
        if (SlotOn[slot])
        {
            SlotOn[slot] = false;
            SlotX[slot] = float.PositiveInfinity;
            CellOn[Grid.CellOfVertex(vertex)]--;
            OnCount--;
        }
    }

    /// <summary>Switches every vertex on.</summary>
    public void SwitchAllOn()
    {
        Array.Fill(SlotOn, true);
        Grid.CopyCellX(SlotX);
        Grid.CountCells(CellOn);
        OnCount = SlotOn.Length;
    }
}
