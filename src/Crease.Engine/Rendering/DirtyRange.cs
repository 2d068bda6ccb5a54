namespace Crease.Engine.Rendering;

/// <summary>
/// A range of vertex indices [<see cref="Start"/>, <see cref="End"/>) whose data changed since the renderer last
/// uploaded the buffer; empty when nothing changed.
/// </summary>
public readonly struct DirtyRange : IEquatable<DirtyRange>
{
    /// <summary>Creates the range [<paramref name="start"/>, <paramref name="end"/>).</summary>
    public DirtyRange(int start, int end)
    {
        Start = start;
        End = end;
    }

    /// <summary>The empty range.</summary>
    public static DirtyRange Empty => default;

    /// <summary>The first changed vertex.</summary>
    public int Start { get; }

    /// <summary>One past the last changed vertex.</summary>
    public int End { get; }

    /// <summary>The number of vertices in the range.</summary>
    public int Count => IsEmpty ? 0 : End - Start;

    /// <summary>True when nothing changed.</summary>
    public bool IsEmpty => End <= Start;

    /// <summary>The smallest range holding both.</summary>
    public DirtyRange Union(int start, int end)
    {
        if (end <= start)
        {
            return this;
        }

        return IsEmpty ? new DirtyRange(start, end) : new DirtyRange(Math.Min(Start, start), Math.Max(End, end));
    }

    /// <summary>Whether both ranges hold the same vertices (all empty ranges are equal).</summary>
    public bool Equals(DirtyRange other) => (IsEmpty && other.IsEmpty) || (Start == other.Start && End == other.End);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is DirtyRange other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => IsEmpty ? 0 : HashCode.Combine(Start, End);

    /// <summary>Whether both ranges hold the same vertices.</summary>
    public static bool operator ==(DirtyRange left, DirtyRange right) => left.Equals(right);

    /// <summary>Whether the ranges differ.</summary>
    public static bool operator !=(DirtyRange left, DirtyRange right) => !left.Equals(right);

    /// <inheritdoc/>
    public override string ToString() => IsEmpty ? "[)" : $"[{Start}, {End})";
}
