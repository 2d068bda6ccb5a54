using Raylib_cs;

namespace Crease.Desktop.Interface;

/// <summary>
/// The rasterised glyphs of the UI's regular and bold faces, before upload: raylib's glyph data and atlas
/// images in native memory. <see cref="FontLibrary"/> takes them over; what it never takes is freed on dispose.
/// </summary>
internal sealed unsafe class FontFaces : IDisposable
{
    private Face? _regular;
    private Face? _bold;

    public FontFaces(Face? regular, Face? bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public Face? TakeRegular()
    {
        Face? face = _regular;
        _regular = null;
        return face;
    }

    public Face? TakeBold()
    {
        Face? face = _bold;
        _bold = null;
        return face;
    }

    public void Dispose()
    {
        Free(TakeRegular());
        Free(TakeBold());
    }

    private static void Free(Face? face)
    {
        if (face is { } f)
        {
            Raylib.UnloadImage(f.Atlas);
            Raylib.MemFree(f.Coverage);
            Raylib.UnloadFontData(f.Glyphs, f.Count);
            Raylib.MemFree(f.Recs);
        }
    }

    /// <summary>
    /// One face: its glyphs, their places in the atlas, the atlas image (grey and alpha, with its smaller sizes),
    /// and the atlas's alpha alone, size after size, where its grey is white throughout (else null).
    /// </summary>
    public readonly struct Face(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas, byte* coverage = null)
    {
        public byte* Coverage { get; } = coverage;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Image Atlas { get; } = atlas;
    }
}
