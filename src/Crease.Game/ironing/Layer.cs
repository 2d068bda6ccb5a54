namespace Quazel;

/// <summary>The render layers the iron uses: its own look, and the highlight of the boost.</summary>
public enum Layer
{
    Default = 0,
    HighLight = 9,
}
