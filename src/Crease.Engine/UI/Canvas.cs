using System.Numerics;

namespace Crease.Engine.UI;

/// <summary>
/// The root of a UI: on a root object with a <see cref="RectTransform"/>, it makes that rectangle the whole
/// screen in canvas units: <see cref="ReferenceHeight"/> (2688) units high and as wide as the screen's aspect
/// ratio makes it (1242 on a 1242 × 2688 screen, 1512 on 540 × 960). UI objects under it are drawn in hierarchy
/// order, after the 3D scene; canvases are drawn by <see cref="SortOrder"/>, then in scene order.
/// </summary>
/// <remarks>
/// Coordinates. Canvas space, which is also the world space of every UI object under the canvas, has its origin
/// at the screen's bottom left corner, x to the right and y up, in canvas units. Screen space is in pixels with
/// the origin at the top left corner and y down, as the window reports the mouse. With s =
/// <see cref="ScaleFactor"/> (pixels per unit) and H = <see cref="ReferenceHeight"/>: screen x = canvas x × s and
/// screen y = (H − canvas y) × s. A canvas on an object that has a parent only groups its children.
/// </remarks>
public sealed class Canvas : Component
{
    /// <summary>The height of every canvas in canvas units.</summary>
    public const float ReferenceHeight = 2688f;

    private Screen? _screen;

    /// <summary>Canvases with a higher order are drawn later (on top) and hit first; equal orders keep scene order.</summary>
    public int SortOrder { get; set; }

    /// <summary>The canvas's rectangle transform.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas on '{SceneObject.Name}' needs a RectTransform; create it with UIFactory.");

    /// <summary>The scene's screen.</summary>
    public Screen Screen => _screen ??= Screen.Of(Scene);

    /// <summary>Width in canvas units: the reference height times the screen's aspect ratio.</summary>
    public float Width => ReferenceHeight * Screen.Width / Screen.Height;

    /// <summary>Height in canvas units (always <see cref="ReferenceHeight"/>).</summary>
    public float Height => ReferenceHeight;

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => Screen.Height / ReferenceHeight;

    /// <summary>Sets the scene's screen size in pixels (see <see cref="UI.Screen.SetSize"/>); every canvas of the scene follows.</summary>
    public void SetScreenSize(int widthPx, int heightPx) => Screen.SetSize(widthPx, heightPx);

    /// <summary>A screen point (pixels, y down) in canvas space (units, y up from the bottom left corner).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        float s = ScaleFactor;
        return new Vector2(screenPoint.X / s, ReferenceHeight - (screenPoint.Y / s));
    }

    /// <summary>A canvas point (units, y up) on the screen (pixels, y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        float s = ScaleFactor;
        return new Vector2(canvasPoint.X * s, (ReferenceHeight - canvasPoint.Y) * s);
    }

    /// <summary>A movement on the screen (pixels, y down) as a movement on the canvas (units, y up).</summary>
    public Vector2 ScreenDeltaToCanvas(Vector2 screenDelta)
    {
        float s = ScaleFactor;
        return new Vector2(screenDelta.X / s, -screenDelta.Y / s);
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        _ = RectTransform;
        Screen.Add(this);
        ApplyScreen();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => Screen.Remove(this);

    internal void ApplyScreen()
    {
        if (Transform.Parent is null && Transform is RectTransform rect)
        {
            rect.SetDrivenSize(Size);
        }
    }
}
