using System.Numerics;
using Crease.Engine;
using Crease.Engine.Rendering;
using Crease.Engine.Tweening;

namespace Quazel;

/// <summary>
/// Holds the scene camera: it levels the view while the win or lose screen is up, returns it to its authored
/// angle otherwise, and shakes the camera while the iron's boost is on. The camera never travels.
/// </summary>
public class Cam : Component
{
    // Degrees per second of the levelling, on each Euler angle taken as a vector.
    private const float LEVEL_SPEED = 180f;
    private const float SHAKE_TIME = 0.1f;
    private const int SHAKE_VIBRATO = 10;
    private const float SHAKE_ELASTICITY = 1f;

    private static readonly Vector3 _shakePunch = new(0.0025f);

    public Game game = null!;
    public Camera cam = null!;

    private Vector3 _defaultPosition;
    private Vector3 _angle;

    // The Euler angles last given to the camera. The levelling moves these rather than angles read back from
    // the rotation, which come wrapped into [0, 360) and would send a turn through 0 the long way round.
    private Vector3 _euler;
    private Quaternion _written;

    /// <summary>Starts the boost shake: an elastic punch of the camera's position, over and over.</summary>
    public void StartCheking()
    {
        cam.Transform.PunchPosition(_shakePunch, SHAKE_TIME, SHAKE_VIBRATO, SHAKE_ELASTICITY).SetLoops(-1);
    }

    /// <summary>Stops the shake and puts the camera back where it started.</summary>
    public void StopCheking()
    {
        cam.Transform.KillTweens(complete: true);
        cam.Transform.Position = _defaultPosition;
    }

    protected override void Start()
    {
        Transform t = cam.Transform;
        _defaultPosition = t.Position;
        _angle = t.LocalEulerAngles;
        _euler = _angle;
        _written = t.LocalRotation;
    }

    protected override void Update()
    {
        Transform t = cam.Transform;
        if (t.LocalRotation != _written)
        {
            _euler = t.LocalEulerAngles;
        }

        Vector3 target = game.state is Game.States.WillWinning or Game.States.Losing ? Vector3.Zero : _angle;
        if (_euler == target)
        {
            return;
        }

        _euler = MoveTowards(_euler, target, LEVEL_SPEED * Time.DeltaTime);
        t.LocalEulerAngles = _euler;
        _written = t.LocalRotation;
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float distance = d.Length();
        return distance <= maxDistance || distance == 0f ? target : current + (d / distance * maxDistance);
    }
}
