using System.Globalization;
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Tweening;

namespace Quazel;

/// <summary>
/// Patrols the closed loop of its "Points" at constant speed, for ever, whatever the game state. When it starts
/// it lays the path's line pieces, so the player sees the route before the obstacle walks it.
/// </summary>
public class ObstaclePolygone : Obstacle
{
    public const float SPEED = 0.1f;
    public const float ROTATION_TIME = 0.25f;

    private const string POINTS_NAME = "Points";

    /// <summary>Patrol speed in scene units per second; a template may give its own.</summary>
    public float speed = SPEED;

    private readonly Action _legDone;
    private SceneObject[] _points = [];
    private int _point;

    public ObstaclePolygone() => _legDone = LegDone;

    /// <summary>The patrol points, in order.</summary>
    internal IReadOnlyList<SceneObject> Points => _points;

    /// <summary>Number of legs completed.</summary>
    internal int LegsDone => _point;

    /// <summary>Reads the patrol points: the children of the root's direct child "Points", in order.</summary>
    public void Init()
    {
        SceneObject? points = Utils.GetChildObjectByName(SceneObject, POINTS_NAME);
        if (points is null)
        {
            _points = [];
            return;
        }

        Transform t = points.Transform;
        _points = new SceneObject[t.ChildCount];
        for (int i = 0; i < _points.Length; i++)
        {
            _points[i] = t.GetChild(i).SceneObject;
        }
    }

    /// <summary>Places the moving object on the previous point and sends it to the next one, at <see cref="speed"/>.</summary>
    public void GoToNextPoint()
    {
        if (obstacle is null || _points.Length == 0)
        {
            return;
        }

        Transform mover = obstacle.Transform;
        Vector3 next = GetNextPoint().Transform.Position;

        // Measured before the jump: the first leg runs from where the template placed the moving object.
        float distance = Vector3.Distance(mover.Position, next);
        mover.Position = GetPrevPoint().Transform.Position;
        mover.RotateToFace(next, ROTATION_TIME);
        mover.MoveTo(next, distance / speed).SetEase(Ease.Linear).OnComplete(_legDone);
    }

    public SceneObject GetNextPoint() => _points[_point % _points.Length];

    public SceneObject GetPrevPoint() => _points[(_point + _points.Length - 1) % _points.Length];

    /// <summary>
    /// Lays copies of the catalogue's line piece along each segment of the loop (the closing one too, from three
    /// points on), as children of the obstacle's root: whole pieces of <see cref="Obstacle.LINE_SIZE"/>,
    /// centred between the points' markers, each lying along its segment.
    /// </summary>
    public void PutLine()
    {
        SceneTemplate? piece = game.resourcesManager.obstacleIntermediateLine;
        int n = _points.Length;
        if (piece is null || n < 2)
        {
            return;
        }

        int segments = n > 2 ? n : 1;
        for (int s = 0; s < segments; s++)
        {
            Transform a = _points[s].Transform;
            Vector3 from = a.Position;
            Vector3 to = _points[(s + 1) % n].Transform.Position;
            float marker = a.LocalScale.X;
            float d = Vector3.Distance(from, to) - marker;
            int k = (int)(d / LINE_SIZE);
            if (k < 1)
            {
                continue;
            }

            float margin = (d - (k * LINE_SIZE)) / 2f;
            Vector3 direction = Vector3.Normalize(to - from);
            Quaternion rotation = Rotations.Euler(0f, Utils.GetAngleByDirection(from - to) + 90f, 90f);
            for (int i = 0; i < k; i++)
            {
                float along = (i * LINE_SIZE) + margin + (marker / 2f) + (LINE_SIZE / 2f);
                SceneObject line = Scene.Instantiate(piece, Transform);
                line.Transform.SetPositionAndRotation(from + (direction * along), rotation);
            }
        }
    }

    protected override void Start()
    {
        Init();

        // A moving object that holds the points would carry them along.
        if (obstacle is null || _points.Length < 2 || _points[0].Transform.IsChildOf(obstacle.Transform))
        {
            Log.Warning("Obstacle " + SceneObject.Name + " cannot patrol: it needs a moving object apart from its child \"Points\", which needs at least two points.");
            return;
        }

        if (!(speed > 0f) || !float.IsFinite(speed))
        {
            Log.Warning("Obstacle " + SceneObject.Name + " has the patrol speed " + speed.ToString(CultureInfo.InvariantCulture) + "; it patrols at " + SPEED.ToString(CultureInfo.InvariantCulture) + ".");
            speed = SPEED;
        }

        PutLine();
        GoToNextPoint();
    }

    private void LegDone()
    {
        _point++;
        GoToNextPoint();
    }
}
