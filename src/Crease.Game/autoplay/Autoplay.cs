using System.Numerics;
using Crease.Engine;
using Crease.Engine.Input;
using Crease.Engine.Rendering;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// A built-in player for demonstrations and end-to-end tests. It plays only through the pointer, as a person
/// does: it puts the finger down mid-screen to start a level, drags the iron over the cloth in sweeping lanes and
/// then over the spots that still look wrinkled and back over every key or diamond lying visible (nearest first, so
/// the diamonds that showed up behind it are gathered in turn), lifts the finger while an obstacle comes close
/// (a lifted iron cannot be hit) and presses again once it has moved off, lifts the finger when the cloth is flat, and
/// answers the screens that come up by pressing their buttons. It looks only at what is on the screen (the iron and the cloth where the camera shows
/// them, the heights of the cloth's surface, which screens and buttons are up); it never reads or sets the
/// game's state. Everything it does follows from the frames it sees, so a seeded run repeats exactly.
/// This is the driver; the sweep is <see cref="SweepPath"/>, what is left after it <see cref="ClothWork"/>, the
/// eye on the obstacle <see cref="ObstacleWatch"/>, and the answers to the screens are in <see cref="LevelAnswers"/>,
/// <see cref="RewardAnswers"/> and <see cref="SkinMenuAnswers"/>.
/// </summary>
public sealed class Autoplay : Component
{
    // A drag over the whole screen height moves the iron this far over the table (a practised player's feel).
    private const float DragPerScreenHeight = 2688f * 0.00175f;

    // How far ahead of the iron the finger may keep it heading (see SweepPath.Lead).
    private const float MaxLead = 0.25f;

    // A boosted iron (it glows) flattens what it passes over at once, so it is asked to go this many times as far.
    private const float BoostedPace = 2f;

    // Frames a button must stay up before it is pressed (it may still be popping in), and the pause after a press.
    private const int SettleFrames = 20;
    private const int PauseFrames = 12;

    // A stroke that does not land the iron in this many frames (the press went elsewhere) is given up.
    private const int LandingFrames = 45;

    // The finger moves at most this far per frame, as a fraction of the screen height, and stays this far inside the window.
    private const float FingerStep = 0.08f;
    private const float FingerMargin = 0.04f;

    private readonly List<Func<Button?>> _answers = [];
    private readonly List<Func<bool>> _covers = [];
    private readonly SweepPath _sweep = new();
    private readonly ClothWork _work = new();

    // Where else the finger may go down when a button lies mid-screen, as fractions of the screen.
    private readonly Vector2[] _pressPoints = [new(0.5f, 0.35f), new(0.5f, 0.65f), new(0.3f, 0.5f), new(0.7f, 0.5f)];

    private GameWorld _world = null!;
    private PointerInput _pointer = null!;
    private InputSystem _input = null!;
    private bool _stroking;
    private int _strokeFrames;
    private int _pauseFrames;
    private Button? _candidate;
    private int _candidateFrames;

    // The cloth being ironed; the sweep and the work left are planned for it when it is first seen.
    private Map? _map;
    private ObstacleWatch _watch = null!;

    // What the finger has asked of the iron and the iron has not yet done, in table units.
    private Vector2 _pending;
    private Vector2 _lastIron;
    private bool _landed;
    private float _pace = 1f;

    /// <summary>Buttons pressed so far.</summary>
    public int Presses { get; private set; }

    /// <summary>
    /// Whether the unlock popup is answered with "Go": to the skin menu, where every skin the diamonds pay for is
    /// bought (scrolled to with the wheel first), then back. Otherwise with "Later". On by default.
    /// </summary>
    public bool VisitSkinMenu { get; set; } = true;

    /// <summary>
    /// Adds a built-in player to <paramref name="world"/>'s scene. It answers the unlock popup ("Go", or "Later"
    /// without <see cref="VisitSkinMenu"/>), the skin menu (buys what it can pay for, then back), the bonus level's
    /// counter and the boost (see <see cref="LevelAnswers"/>), a rewarded video (watched to its end), the key chest
    /// and the big gift (see <see cref="RewardAnswers"/>);
    /// screens added later add their own answers.
    /// </summary>
    public static Autoplay Attach(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Autoplay autoplay = world.Scene.CreateObject("Autoplay").AddComponent<Autoplay>();
        autoplay._world = world;
        autoplay._input = InputSystem.Install(world.Scene);
        autoplay._pointer = autoplay._input.Pointer;
        autoplay._watch = new ObstacleWatch(world);

        Scene scene = world.Scene;
        RewardAnswers.AddVideo(autoplay, scene);

        // The kit's popups lie over every screen: the rating prompt is put off, the settings closed.
        autoplay.AddAnswer(() => scene.GetService<Quazel.GameUtils.RatePrompt>()?.bLater);
        autoplay.AddAnswer(() => world.QZManager.popupSettings?.buttonClose);
        autoplay.AddCover(() => scene.GetService<Quazel.GameUtils.RatePrompt>() is { IsShowing: true });
        autoplay.AddCover(() => world.QZManager.popupSettings is { } settings && settings.SceneObject.ActiveInHierarchy);
        SkinMenuAnswers.Add(autoplay, world);
        LevelAnswers.Add(autoplay, world);
        autoplay.AddAnswer(() => world.UIGame.bNoThanks);
        RewardAnswers.AddScreens(autoplay, world);

        autoplay.AddCover(() => world.UIWinning.SceneObject.ActiveInHierarchy);
        autoplay.AddCover(() => world.UILosing.SceneObject.ActiveInHierarchy);
        autoplay.AddCover(() => world.UIBigGift.SceneObject.ActiveInHierarchy);
        autoplay.AddCover(() => world.UIKeys.uiBuyGift.ActiveInHierarchy);
        autoplay.AddCover(() => world.MenuCustom.SceneObject.ActiveInHierarchy);
        return autoplay;
    }

    /// <summary>
    /// Adds an answer: <paramref name="button"/> names the button to press when its screen is up (null
    /// otherwise). A button is pressed once it is visible, clickable and has stayed so for half a second; one that
    /// comes up while the player irons makes it lift the finger first. Answers are asked in the order added.
    /// </summary>
    public void AddAnswer(Func<Button?> button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _answers.Add(button);
    }

    /// <summary>Adds a screen that hides the cloth while <paramref name="shown"/> holds: no ironing then.</summary>
    public void AddCover(Func<bool> shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        _covers.Add(shown);
    }

    protected override void Update()
    {
        _watch.Look();
        if (_stroking)
        {
            Stroke();
            return;
        }

        if (_pauseFrames > 0)
        {
            _pauseFrames--;
            return;
        }

        if (Answer())
        {
            return;
        }

        Map? map = LyingCloth();
        if (map is not null && !Covered())
        {
            See(map);
            if (_work.Any(map) && !_watch.Wait())
            {
                BeginStroke();
            }
        }
    }

    // Presses the button of the first screen that wants an answer, once it has settled; true while one waits.
    private bool Answer()
    {
        Button? button = WantedButton();
        if (button is null)
        {
            _candidate = null;
            return false;
        }

        if (!ReferenceEquals(button, _candidate))
        {
            _candidate = button;
            _candidateFrames = 0;
        }

        if (++_candidateFrames < SettleFrames)
        {
            return true;
        }

        Vector2 point = ((RectTransform)button.Transform).ScreenCenter;
        if (_input.HitTest(point) is { } hit && IsOn(hit, button))
        {
            _pointer.Tap(point);
            Presses++;
            _pauseFrames = PauseFrames;
        }

        _candidate = null;
        return true;
    }

    private bool Covered()
    {
        for (int i = 0; i < _covers.Count; i++)
        {
            if (_covers[i]())
            {
                return true;
            }
        }

        return false;
    }

    // The level's cloth while it lies on the table (not flying up to the camera), or null.
    private Map? LyingCloth()
    {
        Map? map = _world.Game.map;
        if (map is null || map.SceneObject.IsDestroyPending || !map.SceneObject.ActiveInHierarchy)
        {
            return null;
        }

        Transform t = map.Transform;
        return MathF.Abs(t.Position.Y) < 0.001f && MathF.Abs(Quaternion.Dot(t.Rotation, Quaternion.Identity)) > 0.9999f ? map : null;
    }

    // A new cloth gets a new plan: the sweep over it, then what is left on it.
    private void See(Map map)
    {
        if (ReferenceEquals(map, _map))
        {
            return;
        }

        _map = map;
        Mesh? mesh = ClothWork.ClothMesh(map);
        _work.Reset(mesh);
        _sweep.Plan(map, mesh, _world.Player.Transform.Position);
    }

    // The drag is relative, so the finger goes down mid-screen, where it has room to move every way.
    private void BeginStroke()
    {
        Vector2 size = ScreenSize();
        Vector2 point = size * 0.5f;
        for (int i = 0; i < _pressPoints.Length && TakesPress(point); i++)
        {
            point = size * _pressPoints[i];
        }

        _pointer.Press(point);
        _stroking = true;
        _strokeFrames = 0;
        _landed = false;
        _pending = Vector2.Zero;
    }

    private void EndStroke()
    {
        _pointer.Release();
        _stroking = false;
        _pauseFrames = 2;
    }

    private void Stroke()
    {
        _strokeFrames++;
        Map? map = LyingCloth();
        if (map is null || !ReferenceEquals(map, _map) || Covered() || WantedButton() is not null)
        {
            EndStroke();
            return;
        }

        // Lifted, the iron cannot be hit; unless it has already waited its longest for this obstacle.
        if (_watch.Lifts())
        {
            EndStroke();
            return;
        }

        Vector3 iron = _world.Player.Transform.Position;
        if (iron.Y != 0f)
        {
            // Landing: the drag would be lost, so wait; give up if it never lands or the game lifts it.
            if (_landed || _strokeFrames > LandingFrames)
            {
                EndStroke();
            }

            return;
        }

        _pace = IronGlows(_world) ? BoostedPace : 1f;
        var p = new Vector2(iron.X, iron.Z);
        if (_landed)
        {
            _pending -= p - _lastIron;
        }

        _landed = true;
        _lastIron = p;

        if (!Aim(map, p, out Vector2 wanted))
        {
            EndStroke();
            return;
        }

        Drag(wanted - _pending);
    }

    // What the iron should still be asked to move by now; false when nothing is left to iron.
    private bool Aim(Map map, Vector2 iron, out Vector2 wanted)
    {
        if (!_sweep.Swept)
        {
            Vector2 carrot = _sweep.Follow(iron);
            if (!_sweep.Swept)
            {
                wanted = Limit((carrot - iron) * _pace, MaxLead * _pace);
                return true;
            }
        }

        if (!_work.Target(map, iron, out Vector2 target))
        {
            wanted = Vector2.Zero;
            return false;
        }

        wanted = Limit((SweepPath.Reachable(target) - iron) * _pace, MaxLead * _pace);
        return true;
    }

    // Moves the finger so that the iron is asked to move by move (table units) more.
    private void Drag(Vector2 move)
    {
        Vector2 size = ScreenSize();
        float unitsPerPixel = DragPerScreenHeight / size.Y;

        // The drag is turned by the camera's heading before it moves the iron: undo that.
        float yaw = _world.Cam.cam.Transform.EulerAngles.Y * (MathF.PI / 180f);
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        var screen = new Vector2((move.X * cos) - (move.Y * sin), (move.X * sin) + (move.Y * cos)) / unitsPerPixel;
        screen = Limit(screen, FingerStep * size.Y);
        if (screen.LengthSquared() < 0.25f)
        {
            return;
        }

        Vector2 from = _pointer.LatestPosition;
        var to = new Vector2(from.X + screen.X, from.Y - screen.Y);
        if (to != Clamp(to, size))
        {
            // The finger reached the edge of the screen: lift it, and press again where there is room.
            EndStroke();
            return;
        }

        _pointer.MoveTo(to);
        Vector2 done = new Vector2((screen.X * cos) + (screen.Y * sin), (-screen.X * sin) + (screen.Y * cos)) * unitsPerPixel;
        _pending += done;
    }

    // The button of the first answer whose screen is up, visible and clickable, or null.
    private Button? WantedButton()
    {
        for (int i = 0; i < _answers.Count; i++)
        {
            Button? b = _answers[i]();
            if (b is not null && b.SceneObject.ActiveInHierarchy && b.IsInteractableInHierarchy)
            {
                return b;
            }
        }

        return null;
    }

    // The boosted iron is drawn highlighted.
    internal static bool IronGlows(GameWorld world) =>
        world.Player.iron is { } iron && iron.SceneObject.GetComponentInChildren<MeshRenderer>() is { } part && part.SceneObject.Layer == (int)Layer.HighLight;

    private bool TakesPress(Vector2 point)
    {
        Component? hit = _input.HitTest(point);
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            SceneObject obj = t.SceneObject;
            if (obj.GetComponent<Button>() is not null || obj.GetComponent<ScrollRect>() is not null)
            {
                return true;
            }
        }

        return hit is Graphic { BlocksPointer: true };
    }

    private static bool IsOn(Component hit, Button button)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, button.SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    private Vector2 ScreenSize()
    {
        Screen screen = Screen.Of(Scene);
        return new Vector2(screen.Width, screen.Height);
    }

    private static Vector2 Clamp(Vector2 point, Vector2 size)
    {
        float margin = FingerMargin * size.Y;
        return new Vector2(
            Math.Clamp(point.X, MathF.Min(margin, size.X * 0.5f), MathF.Max(size.X - margin, size.X * 0.5f)),
            Math.Clamp(point.Y, margin, size.Y - margin));
    }

    private static Vector2 Limit(Vector2 v, float length)
    {
        float l = v.Length();
        return l > length ? v * (length / l) : v;
    }
}
