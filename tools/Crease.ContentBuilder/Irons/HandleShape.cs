namespace Crease.ContentBuilder.Irons;

/// <summary>The handle's arch: two upright posts, a grip that slopes down into the nose, or a tall rounded loop.</summary>
internal enum HandleShape
{
    Closed,
    Sloped,
    Loop,
}
