namespace Crease.Desktop.Rendering;

/// <summary>
/// A few rectangles of window pixels, those that overlap or nearly touch merged into one: what is drawn again of
/// the kept layer, where a single rectangle around everything would take in the pixels between far apart things.
/// </summary>
internal sealed class PixelAreas
{
    private const int Capacity = 8;

    // Rectangles closer than this are merged: drawing one a little larger costs less than drawing two.
    private const int Slack = 8;

    private readonly PixelRect[] _rects = new PixelRect[Capacity];

    /// <summary>Rectangles held.</summary>
    public int Count { get; private set; }

    /// <summary>The rectangles, none overlapping another.</summary>
    public ReadOnlySpan<PixelRect> Rects => _rects.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Adds <paramref name="rect"/> (nothing when empty), merged with those it overlaps or nearly touches.</summary>
    public void Add(PixelRect rect)
    {
        if (rect.IsEmpty)
        {
            return;
        }

        for (int i = 0; i < Count; i++)
        {
            if (Near(_rects[i], rect))
            {
                // The merged rectangle may now reach others: take it out and add it again.
                rect = PixelRect.Union(rect, _rects[i]);
                _rects[i] = _rects[--Count];
                Add(rect);
                return;
            }
        }

        if (Count == Capacity)
        {
            rect = PixelRect.Union(rect, _rects[--Count]);
            Add(rect);
            return;
        }

        _rects[Count++] = rect;
    }

    /// <summary>Adds every rectangle of <paramref name="other"/>.</summary>
    public void Add(PixelAreas other)
    {
        foreach (PixelRect rect in other.Rects)
        {
            Add(rect);
        }
    }

    private static bool Near(PixelRect a, PixelRect b) =>
        a.X - Slack < b.X + b.Width && b.X - Slack < a.X + a.Width && a.Y - Slack < b.Y + b.Height && b.Y - Slack < a.Y + a.Height;
}
