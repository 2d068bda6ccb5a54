using System.Numerics;
using Crease.Engine.Mathematics;
using Crease.Engine.UI;

namespace Crease.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis, in the engine's left-handed frame (+x right,
/// +y up, +z forward); the renderer mirrors the frame for its graphics library. The first active camera in
/// scene order is the one drawn.
/// </summary>
/// <remarks>
/// Screen points are in pixels from the top-left corner of the window, y downwards, as the window and
/// <see cref="Input.PointerInput"/> report the pointer; viewport points are screen points divided by the screen
/// size, (0, 0) at the top left and (1, 1) at the bottom right. In both, z is the distance in front of the camera
/// along its forward axis, in world units. Each method takes the screen size in pixels, or, without it, uses the
/// scene's <see cref="UI.Screen"/>, which the host keeps at the window's size. The camera's scale is ignored.
/// </remarks>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>The vertical field of view in degrees, between 1 and 179; the horizontal one follows the aspect ratio.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value >= 1f && value <= 179f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view is between 1 and 179 degrees.");
            }

            _fieldOfView = value;
        }
    }

    /// <summary>The distance of the near clipping plane (positive, below <see cref="FarClipPlane"/>).</summary>
    public float NearClipPlane
    {
        get => _near;
        set
        {
            if (!(value > 0f && value < _far))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The near plane lies in front of the camera and before the far plane.");
            }

            _near = value;
        }
    }

    /// <summary>The distance of the far clipping plane (beyond <see cref="NearClipPlane"/>).</summary>
    public float FarClipPlane
    {
        get => _far;
        set
        {
            if (!(value > _near) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The far plane lies beyond the near plane.");
            }

            _far = value;
        }
    }

    /// <summary>The colour the frame is cleared to before the scene is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>
    /// Where <paramref name="worldPoint"/> appears in the viewport of a screen of <paramref name="screenSize"/>
    /// pixels; z is its distance in front of the camera (negative behind it, where x and y are meaningless).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint, Vector2 screenSize)
    {
        float aspect = Aspect(screenSize);
        Vector3 local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float z = local.Z;
        float safe = MathF.Abs(z) < 1e-12f ? (z < 0f ? -1e-12f : 1e-12f) : z;
        float tan = TanHalfFov();
        float ndcX = local.X / (safe * tan * aspect);
        float ndcY = local.Y / (safe * tan);
        return new Vector3((ndcX + 1f) * 0.5f, (1f - ndcY) * 0.5f, z);
    }

    /// <summary>Where <paramref name="worldPoint"/> appears on a screen of <paramref name="screenSize"/> pixels (see the remarks).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint, Vector2 screenSize)
    {
        Vector3 v = WorldToViewportPoint(worldPoint, screenSize);
        return new Vector3(v.X * screenSize.X, v.Y * screenSize.Y, v.Z);
    }

    /// <summary>The world point at viewport position (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint, Vector2 screenSize)
    {
        Vector3 direction = LocalDirection(viewportPoint.X, viewportPoint.Y, Aspect(screenSize));
        return Transform.Position + Vector3.Transform(direction * viewportPoint.Z, Transform.Rotation);
    }

    /// <summary>The world point at screen position (x, y) in pixels and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint, Vector2 screenSize)
    {
        Vector2 size = CheckSize(screenSize);
        return ViewportToWorldPoint(new Vector3(screenPoint.X / size.X, screenPoint.Y / size.Y, screenPoint.Z), size);
    }

    /// <summary>The ray from the near plane through viewport position (x, y).</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint, Vector2 screenSize)
    {
        Vector3 direction = LocalDirection(viewportPoint.X, viewportPoint.Y, Aspect(screenSize));
        Quaternion rotation = Transform.Rotation;
        Vector3 origin = Transform.Position + Vector3.Transform(direction * _near, rotation);
        return new Ray(origin, Vector3.Transform(direction, rotation));
    }

    /// <summary>The ray from the near plane through screen position (x, y) in pixels: what lies under the pointer.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        Vector2 size = CheckSize(screenSize);
        return ViewportPointToRay(screenPoint / size, size);
    }

    /// <summary>Like <see cref="WorldToViewportPoint(Vector3, Vector2)"/> on the scene's screen.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint) => WorldToViewportPoint(worldPoint, ScreenSize());

    /// <summary>Like <see cref="WorldToScreenPoint(Vector3, Vector2)"/> on the scene's screen.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => WorldToScreenPoint(worldPoint, ScreenSize());

    /// <summary>Like <see cref="ViewportToWorldPoint(Vector3, Vector2)"/> on the scene's screen.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint) => ViewportToWorldPoint(viewportPoint, ScreenSize());

    /// <summary>Like <see cref="ScreenToWorldPoint(Vector3, Vector2)"/> on the scene's screen.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ScreenToWorldPoint(screenPoint, ScreenSize());

    /// <summary>Like <see cref="ViewportPointToRay(Vector2, Vector2)"/> on the scene's screen.</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint) => ViewportPointToRay(viewportPoint, ScreenSize());

    /// <summary>Like <see cref="ScreenPointToRay(Vector2, Vector2)"/> on the scene's screen.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, ScreenSize());

    private static Vector2 CheckSize(Vector2 screenSize)
    {
        if (!(screenSize.X > 0f && screenSize.Y > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(screenSize), screenSize, "The screen needs a positive width and height.");
        }

        return screenSize;
    }

    private static float Aspect(Vector2 screenSize)
    {
        Vector2 size = CheckSize(screenSize);
        return size.X / size.Y;
    }

    private Vector2 ScreenSize()
    {
        Screen screen = Screen.Of(Scene);
        return new Vector2(screen.Width, screen.Height);
    }

    private float TanHalfFov() => MathF.Tan(_fieldOfView * (MathF.PI / 360f));

    // The camera-space direction through a viewport point, scaled so that its z is 1.
    private Vector3 LocalDirection(float viewportX, float viewportY, float aspect)
    {
        float tan = TanHalfFov();
        return new Vector3(((viewportX * 2f) - 1f) * tan * aspect, (1f - (viewportY * 2f)) * tan, 1f);
    }
}
