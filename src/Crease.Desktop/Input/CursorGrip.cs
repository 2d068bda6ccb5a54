using System.Numerics;
using Raylib_cs;

namespace Crease.Desktop.Input;

/// <summary>
/// While the iron is held (a press that the gestures, not the UI, own) the system cursor is hidden and kept in
/// the window, so that steering the iron by the drag's movement reads as holding it, not as a cursor drifting
/// away from it. At the release, on focus loss or on any cancel the cursor shows again, where the iron is.
/// </summary>
/// <remarks>
/// raylib's hidden cursor is put in the window's middle and then reports a position that moves without
/// bounds; the grip adds the offset that keeps the game's pointer going on from where the press was, so the
/// iron does not jump when the cursor is taken.
/// </remarks>
internal sealed class CursorGrip
{
    private Vector2 _offset;

    /// <summary>Whether the cursor is hidden and kept in the window.</summary>
    public bool Held { get; private set; }

    /// <summary>The mouse's position as the game sees it (window pixels, y down).</summary>
    public Vector2 Position(Vector2 mouse) => Held ? mouse + _offset : mouse;

    /// <summary>
    /// Takes or lets go of the cursor: <paramref name="hold"/> says whether the iron is held now;
    /// <paramref name="pointer"/> is where the game's pointer is, <paramref name="release"/> where the cursor
    /// shows again when let go (the iron on screen), and the window's size keeps that inside it.
    /// </summary>
    public void Update(bool hold, Vector2 pointer, Vector2 release, int width, int height)
    {
        if (hold == Held)
        {
            return;
        }

        if (hold)
        {
            Raylib.DisableCursor();
            _offset = pointer - Raylib.GetMousePosition();
            Held = true;
            return;
        }

        Let(release, width, height);
    }

    /// <summary>
    /// Keeps the game's pointer at <paramref name="pointer"/> whatever the hidden cursor reports now: the window
    /// changing size puts the hidden cursor back in its new middle, which is no movement of the mouse. Nothing
    /// when not held.
    /// </summary>
    public void Rebase(Vector2 pointer)
    {
        if (Held)
        {
            _offset = pointer - Raylib.GetMousePosition();
        }
    }

    /// <summary>Shows the cursor again at <paramref name="release"/> (kept inside the window); nothing when not held.</summary>
    public void Let(Vector2 release, int width, int height)
    {
        if (!Held)
        {
            return;
        }

        Held = false;
        _offset = Vector2.Zero;
        Raylib.EnableCursor();
        float x = float.IsFinite(release.X) ? Math.Clamp(release.X, 0f, width - 1) : width * 0.5f;
        float y = float.IsFinite(release.Y) ? Math.Clamp(release.Y, 0f, height - 1) : height * 0.5f;
        Raylib.SetMousePosition((int)x, (int)y);
    }
}
