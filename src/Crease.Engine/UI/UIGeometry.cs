using System.Numerics;
using Crease.Engine.Graphics;

namespace Crease.Engine.UI;

// Where one UI object lands on the screen during a traversal: its canvas-space matrix, the canvas-to-screen
// mapping, its local rectangle, the inherited alpha, the clip, and the pressed button's visual shrink (which
// moves what is drawn but not what is hit).
internal readonly struct UIGeometry
{
    public UIGeometry(in Matrix4x4 world, float screenScale, Rect rect, float alpha, bool hasClip, Rect clip, Vector2 pressCenter, float pressScale)
    {
        World = world;
        ScreenScale = screenScale;
        Rect = rect;
        Alpha = alpha;
        HasClip = hasClip;
        Clip = clip;
        PressCenter = pressCenter;
        PressScale = pressScale;
    }

    public Matrix4x4 World { get; }

    public float ScreenScale { get; }

    public Rect Rect { get; }

    public float Alpha { get; }

    public bool HasClip { get; }

    public Rect Clip { get; }

    public Vector2 PressCenter { get; }

    public float PressScale { get; }

    // Screen pixels per canvas unit along the element's own y axis (for font sizes).
    public float VerticalScale => new Vector2(World.M21, World.M22).Length() * ScreenScale;

    // A local point as hit on the screen (no press shrink).
    public Vector2 Layout(float x, float y)
    {
        Vector3 w = Vector3.Transform(new Vector3(x, y, 0f), World);
        return new Vector2(w.X * ScreenScale, (Canvas.ReferenceHeight - w.Y) * ScreenScale);
    }

    // A local point as drawn on the screen.
    public Vector2 Drawn(float x, float y)
    {
        Vector2 p = Layout(x, y);
        return PressScale == 1f ? p : PressCenter + ((p - PressCenter) * PressScale);
    }
}
