using System.Numerics;
using Crease.Engine;
using Crease.Engine.Input;
using Crease.Engine.Particles;
using Crease.Engine.Physics;
using Crease.Engine.Rendering;
using Crease.Engine.Tweening;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>The clothes iron the player steers with one finger: lowered by a touch, moved by the drag, lifted on release.</summary>
public class Player : Component
{
    public const float LIMIT_V = 0.8f;
    public const float LIMIT_H = 0.38f;
    public const float DISTANCE_IRON = 0.15f;

    private const float SPEED_DISTANCE = 0.00175f;
    private const float SPEED_MOVE = 0.5f;
    private const float START_UP = 0.25f;
    private const float START_ROTATION = -45f;
    private const float ANIMATION_SPEED = 0.125f;
    private const float ROTATION_SPEED = 20f;
    private const float PROTECTED_DELAY = 0.1875f;

    // The drag is measured against a screen of this many pixels in height.
    private const float REFERENCE_HEIGHT = 2688f;
    private const int START_LIFE = 3;
    private const int BLINK_STEPS = 4;
    private const float MIN_MOVE = 0.00001f;
    private const float MIN_REMAINDER = 0.001f;
    private const float IRON_SCALE = 1.5f;
    private const float BOOST_SCALE = 2f;
    private const string OBSTACLE_TAG = "Obstacle";
    private const string LOWER_STRENGTH_SAMPLE = "lowerironstrength";
    private const float FORCE = 0.2f;
    private const float LOWER_FORCE = 0.1f;

    public Game game = null!;
    public ParticleSystem pSmoke = null!;

    private readonly Action _blinkRenderer;
    private readonly Action _landed;
    private readonly Action _lifted;
    private readonly Action<PanGestureRecognizer> _onPan;
    private readonly List<Renderer> _renderers = [];

    // The landing and lifting replay the same two tweens, so ironing allocates nothing.
    private Tweener<float>? _heightTween;
    private Tweener<Quaternion>? _tiltTween;
    private PanGestureRecognizer? _pan;
    private bool _boost;
    private Vector3 _moveDelta;
    private bool _down;
    private int _life = START_LIFE;
    private bool _protected;
    private int _blinkCount;

    public Player()
    {
        _blinkRenderer = BlinkRenderer;
        _landed = () =>
        {
            _down = true;
            SoundManager.Play(this, SoundManager.IRON_LAND);
        };
        _lifted = () => _down = false;
        _onPan = OnPan;
    }

    /// <summary>The current iron model (none before the player has started).</summary>
    public Iron? iron { get; set; }

    /// <summary>The rewarded boost: a larger, highlighted iron that flattens at once, with the camera shaking.</summary>
    public bool boost
    {
        get => _boost;
        set
        {
            if (value == _boost)
            {
                return;
            }

            if (value)
            {
                SoundManager.Play(this, SoundManager.BOOST);
                iron?.ChangeLayer(Layer.HighLight);
                game.cam.StartCheking();
                SetModelScale(BOOST_SCALE);
            }
            else
            {
                iron?.ChangeLayer(Layer.Default);
                game.cam.StopCheking();
                SetModelScale(IRON_SCALE);
            }

            _boost = value;
        }
    }

    /// <summary>Lives left in this level.</summary>
    internal int Life => _life;

    /// <summary>True while obstacle contacts are ignored after a hit.</summary>
    internal bool IsProtected => _protected;

    /// <summary>Drag movement still to be carried out, on the table plane.</summary>
    internal Vector3 MoveDelta => _moveDelta;

    /// <summary>The pan gesture the iron follows, once started.</summary>
    internal PanGestureRecognizer? Pan => _pan;

    /// <summary>Back to the start pose, lifted and tilted, with 3 lives and no boost.</summary>
    public void Reset()
    {
        Transform.LocalEulerAngles = new Vector3(START_ROTATION, 0f, 0f);
        Transform.Position = new Vector3(0f, START_UP, -0.8f * LIMIT_V);
        _moveDelta = Vector3.Zero;
        boost = false;
        _down = false;
        _life = START_LIFE;
        _protected = false;
    }

    /// <summary>The pressing strength the cloth applies each frame: weaker for the players of the A/B sample "lowerironstrength".</summary>
    public float Force() => game.qzManager.GetABTestingPlayerSample() == LOWER_STRENGTH_SAMPLE ? LOWER_FORCE : FORCE;

    /// <summary>The straight-line distance from <paramref name="point"/> to the iron.</summary>
    public float Distance(Vector3 point) => Vector3.Distance(point, Transform.Position);

    public bool IsPointInIron(Vector3 point) => Distance(point) < DISTANCE_IRON;

    /// <summary>Replaces the model with the current skin; a running boost keeps its flattening but not its look.</summary>
    public void ReloadSkin()
    {
        iron?.SceneObject.Destroy();
        SetIron();
    }

    public void TriggerBoost() => boost = true;

    public bool IsDown() => _down;

    protected override void Start()
    {
        InitPan();
        SetIron();
    }

    protected override void Update()
    {
        if (Transform.Position.Y > 0f)
        {
            if (!pSmoke.IsPlaying)
            {
                pSmoke.Play();
            }
        }
        else
        {
            pSmoke.Stop();
        }

        ComputeMovement();
        if (game.state != Game.States.Playing)
        {
            boost = false;
        }
    }

    /// <summary>Runs at each accepted hit, once the lives left are shown (the screen's edges flash red).</summary>
    public event Action? Hit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != OBSTACLE_TAG || !_down || game.state != Game.States.Playing || _protected)
        {
            return;
        }

        _life--;
        SoundManager.Play(this, SoundManager.HIT);
        game.uiGame.bigStars?.SetNbStars(_life);
        Hit?.Invoke();
        _protected = true;
        _blinkCount = BLINK_STEPS;
        if (_life <= 0)
        {
            game.state = Game.States.Losing;
        }
        else
        {
            BlinkRenderer();
        }
    }

    private void InitPan()
    {
        _pan = new PanGestureRecognizer(SceneObject) { MovementThreshold = 0f };
        _pan.StateUpdated += _onPan;
        InputSystem.Install(Scene).AddGesture(_pan);
    }

    private void OnPan(PanGestureRecognizer gesture)
    {
        Game.States state = game.state;
        if (state == Game.States.Home)
        {
            if (gesture.State == GestureState.Began)
            {
                game.state = Game.States.Playing;
                Down();
            }

            return;
        }

        if (state != Game.States.Playing)
        {
            return;
        }

        switch (gesture.State)
        {
            case GestureState.Ended:
                _moveDelta = Vector3.Zero;
                Up();
                break;
            case GestureState.Began:
                Down();
                break;
            case GestureState.Changed:
                // Only the landed iron follows the finger; movement while it is in the air is dropped.
                if (Transform.Position.Y == 0f)
                {
                    float s = GetSpeed();
                    Vector2 delta = gesture.DeltaPosition;
                    float yaw = game.cam.cam.Transform.EulerAngles.Y;
                    _moveDelta += Vector3.Transform(new Vector3(delta.X * s, 0f, delta.Y * s), Rotations.AngleAxis(yaw, Vector3.UnitY));
                }

                break;
        }
    }

    // The same finger movement as a fraction of the screen height moves the iron equally far on every screen.
    private float GetSpeed() => REFERENCE_HEIGHT / Screen.Of(Scene).Height * SPEED_DISTANCE;

    private void ComputeMovement()
    {
        if (game.state != Game.States.Playing || Transform.Position.Y != 0f || _moveDelta.Length() < MIN_MOVE)
        {
            return;
        }

        Vector3 facing = TurnTowards(Transform.Forward, _moveDelta, ROTATION_SPEED * Time.DeltaTime);
        Transform.LookAt(Transform.Position + facing, Vector3.UnitY);

        // Long drags settle fast and small remainders slowly: the step grows with the square of what is left.
        // It never goes past the remainder: beyond 2 units the square would overshoot, turn the remainder round
        // and, beyond 4, grow it without end.
        Vector3 step = _moveDelta * MathF.Min(_moveDelta.Length() * SPEED_MOVE, 1f);
        _moveDelta -= step;
        if (_moveDelta.Length() < MIN_REMAINDER)
        {
            _moveDelta = Vector3.Zero;
        }

        Transform.Position += step;
        LimitArea();
    }

    private void LimitArea()
    {
        Vector3 p = Transform.Position;
        p.X = Math.Clamp(p.X, -LIMIT_H, LIMIT_H);
        p.Z = Math.Clamp(p.Z, -LIMIT_V, LIMIT_V);
        Transform.Position = p;
    }

    private void Down()
    {
        Transform.KillTweens();
        MoveHeight(0f);
        Tilt(Quaternion.Identity).OnComplete(_landed);
    }

    private void Up()
    {
        Transform.KillTweens();
        Vector3 euler = Transform.LocalEulerAngles;
        MoveHeight(START_UP);
        Tilt(Rotations.Euler(new Vector3(START_ROTATION, euler.Y, euler.Z))).OnComplete(_lifted);
    }

    private void MoveHeight(float y) =>
        _heightTween = _heightTween?.Restart(y, ANIMATION_SPEED) ?? Transform.MoveY(y, ANIMATION_SPEED);

    private Tweener<Quaternion> Tilt(Quaternion rotation) =>
        _tiltTween = _tiltTween?.Restart(rotation, ANIMATION_SPEED) ?? Transform.LocalRotateTo(rotation, ANIMATION_SPEED);

    private void BlinkRenderer()
    {
        _blinkCount--;
        if (_blinkCount == 0)
        {
            SetRenderer(true);
            _protected = false;
            return;
        }

        SetRenderer(_blinkCount % 2 == 0);
        Invoke(_blinkRenderer, PROTECTED_DELAY);
    }

    private void SetRenderer(bool enable)
    {
        if (iron is null)
        {
            return;
        }

        _renderers.Clear();
        iron.SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++)
        {
            _renderers[i].Enabled = enable;
        }
    }

    private void SetIron()
    {
        SceneObject model = Scene.Instantiate(game.resourcesManager.GetIron(), Transform);
        iron = model.AddComponent<Iron>();
        model.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        model.Transform.LocalScale *= IRON_SCALE;
    }

    private void SetModelScale(float scale)
    {
        if (iron is not null)
        {
            iron.Transform.LocalScale = new Vector3(scale);
        }
    }

    // The unit direction from `from` turned towards `to` by at most maxRadians, about the axis between them
    // (about the vertical when they are opposite, so a flat heading stays flat).
    private static Vector3 TurnTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        Vector3 f = Vector3.Normalize(from);
        Vector3 t = Vector3.Normalize(to);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(f, t), -1f, 1f));
        if (angle <= maxRadians)
        {
            return t;
        }

        Vector3 axis = Vector3.Cross(f, t);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = MathF.Abs(f.Y) < 0.999f ? Vector3.UnitY : Vector3.UnitX;
        }

        return Vector3.Transform(f, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians));
    }
}
