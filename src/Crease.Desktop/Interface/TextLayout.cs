namespace Crease.Desktop.Interface;

/// <summary>The lines of one laid-out text (start, length and width of each) and what they were computed for.</summary>
internal sealed class TextLayout
{
    private (int Start, int Length, float Width)[] _lines = new (int, int, float)[2];
    private int _version = -1;
    private object? _face;
    private float _size;
    private float _maxWidth;

    public int Count { get; private set; }

    public long LastUsed { get; set; }

    public (int Start, int Length, float Width) this[int index] => _lines[index];

    public void Clear() => Count = 0;

    public void Add(int start, int length, float width)
    {
        if (Count == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[Count++] = (start, length, width);
    }

    /// <summary>Whether the lines were computed for this version of the text's characters, face, size and width.</summary>
    public bool Matches(int version, object face, float size, float maxWidth) =>
        version == _version && ReferenceEquals(face, _face) && size == _size && maxWidth == _maxWidth;

    public void Remember(int version, object face, float size, float maxWidth)
    {
        _version = version;
        _face = face;
        _size = size;
        _maxWidth = maxWidth;
    }
}
