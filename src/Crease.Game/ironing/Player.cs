using System.Numerics;
using Crease.Engine;

namespace Quazel;

/// <summary>The clothes iron the player steers with one finger: lowered by a touch, moved by the drag, lifted on release.</summary>
public class Player : Component
{
    public const float LIMIT_V = 0.8f;

    private const float START_UP = 0.25f;
    private const float START_ROTATION = -45f;
    private const int START_LIFE = 3;

    public Game game = null!;

    private bool _boost;
    private bool _down;
    private int _life = START_LIFE;

    public bool boost
    {
        get => _boost;
        set
        {
            if (value == _boost)
            {
                return;
            }

            _boost = value;
        }
    }

    /// <summary>Lives left in this level.</summary>
    internal int Life => _life;

    public bool IsDown() => _down;

    /// <summary>Back to the start pose, lifted and tilted, with 3 lives and no boost.</summary>
    public void Reset()
    {
        Transform.LocalEulerAngles = new Vector3(START_ROTATION, 0f, 0f);
        Transform.Position = new Vector3(0f, START_UP, -0.8f * LIMIT_V);
        boost = false;
        _down = false;
        _life = START_LIFE;
    }
}
