using System.Numerics;
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.Tweening;

namespace Quazel;

/// <summary>Creeps towards the iron while it is pressed down; while it is lifted, wanders to random spots on its own side of the iron.</summary>
public class ObstacleFollow : Obstacle
{
    public const float SPEED = 0.25f;
    public const float ROTATION_SPEED = 0.25f;
    public const float HORIZONTALE_BOUND = 0.5f;
    public const float VERTICAL_BOUND = 0.5f;
    public const float MINIMUM_PLAYER_DISTANCE = 5f;

    private readonly Action _arrived;
    private bool _isMovingRandom;

    public ObstacleFollow() => _arrived = () => _isMovingRandom = false;

    /// <summary>True while a wander move is under way.</summary>
    internal bool IsMovingRandom => _isMovingRandom;

    /// <summary>One frame's step straight towards the iron, never past it, facing it.</summary>
    public void Follow()
    {
        if (obstacle is null)
        {
            return;
        }

        Transform mover = obstacle.Transform;
        mover.KillTweens();
        _isMovingRandom = false;
        Vector3 iron = game.player.Transform.Position;
        mover.Position = MoveTowards(mover.Position, iron, SPEED * Time.DeltaTime);
        ObstacleCharge.Face(mover, iron);
    }

    /// <summary>Starts a wander move to a random spot 0.75 to 1.5 along z from the iron, on this side of it, unless one is under way.</summary>
    public void MoveRandom()
    {
        if (_isMovingRandom || obstacle is null)
        {
            return;
        }

        Transform mover = obstacle.Transform;
        mover.KillTweens();
        _isMovingRandom = true;
        RandomSource random = Scene.RequireService<RandomSource>();
        Vector3 iron = game.player.Transform.Position;
        Vector3 position = mover.Position;
        float offset = random.Range(-0.5f * VERTICAL_BOUND, VERTICAL_BOUND) + 1f;
        float z = iron.Z > position.Z ? iron.Z - offset : iron.Z + offset;
        float x = random.Range(-HORIZONTALE_BOUND, HORIZONTALE_BOUND);
        var target = new Vector3(x, 0f, z);
        mover.RotateToFace(target, ROTATION_SPEED);
        mover.MoveTo(target, Vector3.Distance(position, target) / SPEED).SetEase(Ease.Linear).OnComplete(_arrived);
    }

    protected override void Update()
    {
        if (obstacle is null || game.state != Game.States.Playing)
        {
            return;
        }

        Player player = game.player;
        if (player.IsDown() && Vector3.Distance(obstacle.Transform.Position, player.Transform.Position) < MINIMUM_PLAYER_DISTANCE)
        {
            Follow();
        }
        else
        {
            MoveRandom();
        }
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 toTarget = target - current;
        float distance = toTarget.Length();
        return distance <= maxDistance || distance == 0f ? target : current + (toTarget / distance * maxDistance);
    }
}
