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
/// </summary>
public sealed class Autoplay : Component
{
    // A drag over the whole screen height moves the iron this far over the table (a practised player's feel).
    private const float DragPerScreenHeight = 2688f * 0.00175f;

    // How far ahead of the iron the finger keeps it heading: the iron's speed grows with its lead.
    private const float Lead = 0.2f;
    private const float MaxLead = 0.25f;

    // A boosted iron (it glows) flattens what it passes over at once, so it is asked to go this many times as far.
    private const float BoostedPace = 2f;

    // Lanes of the sweep, across the cloth, and how far from the cloth's ends they turn.
    private const float LaneSpacing = 0.15f;
    private const float LaneInset = 0.07f;
    private const float LaneEndInset = 0.05f;

    // The iron is kept this far inside the area it can reach.
    private const float EdgeMargin = 0.01f;

    // Frames a button must stay up before it is pressed (it may still be popping in), and the pause after a press.
    private const int SettleFrames = 20;
    private const int PauseFrames = 12;

    // A stroke that does not land the iron in this many frames (the press went elsewhere) is given up.
    private const int LandingFrames = 45;

    // Frames spent on one wrinkled spot before it is left for the others.
    private const int SpotFrames = 180;

    // The finger moves at most this far per frame, as a fraction of the screen height, and stays this far inside the window.
    private const float FingerStep = 0.08f;
    private const float FingerMargin = 0.04f;

    private const int MaxLanes = 32;

    // An obstacle whose centre comes this near the iron's within the next LookAheadFrames frames, at the pace of
    // the last frame, is about to touch it: the iron is lifted, which takes 0.125 s during which a hit still counts.
    private const float Danger = 0.3f;
    private const int LookAheadFrames = 12;

    // A lifted iron cannot move, so an obstacle resting beside it (a dash stopped at the table's bound) would keep
    // it up for ever: after this many frames the finger goes down anyway.
    private const int MaxWaitFrames = 120;

    private readonly List<Func<Button?>> _answers = [];
    private readonly List<Func<bool>> _covers = [];
    private readonly Vector2[] _path = new Vector2[(MaxLanes * 2) + 1];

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

    // The cloth being ironed, and the plan made for it when it was first seen.
    private Map? _map;
    private bool[] _givenUp = [];
    private int _pathCount;
    private int _segment;
    private bool _swept;
    private int _spot = -1;
    private int _spotFrames;

    // What the finger has asked of the iron and the iron has not yet done, in table units.
    private Vector2 _pending;
    private Vector2 _lastIron;
    private bool _landed;
    private float _pace = 1f;

    // The obstacle's and the iron's places on the table at this frame and the last, to tell where they are heading.
    private SceneObject? _hazard;
    private Vector2 _hazardAt;
    private Vector2 _hazardWas;
    private Vector2 _ironAt;
    private Vector2 _ironWas;
    private int _waitFrames;
    private bool _braving;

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

        Scene scene = world.Scene;
        RewardAnswers.AddVideo(autoplay, scene);

        // The kit's popups lie over every screen: the rating prompt is put off, the settings closed.
        autoplay.AddAnswer(() => scene.GetService<Quazel.GameUtils.RatePrompt>()?.bLater);
        autoplay.AddAnswer(() => world.QZManager.popupSettings?.buttonClose);
        autoplay.AddCover(() => scene.GetService<Quazel.GameUtils.RatePrompt>() is { IsShowing: true });
        autoplay.AddCover(() => world.QZManager.popupSettings is { } settings && settings.SceneObject.ActiveInHierarchy);
        autoplay.AddAnswer(() => scene.FindFirst<PopupCharacters>() is { } popup ? (autoplay.VisitSkinMenu ? popup.bGo : popup.bLater) : null);
        autoplay.AddAnswer(autoplay.SkinToBuy);
        autoplay.AddAnswer(() => world.MenuCustom.bBack);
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
        WatchObstacle();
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
            if (HasWork(map) && !WaitForObstacle())
            {
                BeginStroke();
            }
        }
    }

    // Where the level's obstacle and the iron stand on the table now and stood a frame ago.
    private void WatchObstacle()
    {
        SceneObject? mover = _world.Game.obstacle?.obstacle;
        if (mover is null || mover.IsDestroyPending || !mover.ActiveInHierarchy)
        {
            _hazard = null;
            return;
        }

        Vector3 at = mover.Transform.Position;
        Vector3 iron = _world.Player.Transform.Position;
        var hazardAt = new Vector2(at.X, at.Z);
        var ironAt = new Vector2(iron.X, iron.Z);
        bool seen = ReferenceEquals(mover, _hazard);
        _hazard = mover;
        _hazardWas = seen ? _hazardAt : hazardAt;
        _ironWas = seen ? _ironAt : ironAt;
        _hazardAt = hazardAt;
        _ironAt = ironAt;
    }

    // Whether the obstacle, going on as it went over the last frame, comes within reach of the iron soon.
    private bool ObstacleNear()
    {
        if (_hazard is null)
        {
            return false;
        }

        Vector2 offset = _hazardAt - _ironAt;
        Vector2 closing = (_hazardAt - _hazardWas) - (_ironAt - _ironWas);
        float speed = closing.LengthSquared();
        float t = speed < 1e-12f ? 0f : Math.Clamp(-Vector2.Dot(offset, closing) / speed, 0f, LookAheadFrames);
        float reach = IronGlows() ? Danger * 1.5f : Danger;
        return (offset + (closing * t)).LengthSquared() < reach * reach;
    }

    // True while the finger stays up for an obstacle near the iron, at most MaxWaitFrames frames in a row; then
    // the iron goes down and keeps ironing until the obstacle has moved off.
    private bool WaitForObstacle()
    {
        if (!ObstacleNear())
        {
            _waitFrames = 0;
            _braving = false;
            return false;
        }

        if (_braving)
        {
            return false;
        }

        if (++_waitFrames <= MaxWaitFrames)
        {
            return true;
        }

        _waitFrames = 0;
        _braving = true;
        return false;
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

    // A new cloth gets a new plan: lanes across it, each from end to end of the cloth within the lane.
    private void See(Map map)
    {
        if (ReferenceEquals(map, _map))
        {
            return;
        }

        _map = map;
        _swept = false;
        _segment = 0;
        _spot = -1;
        _pathCount = 0;
        Mesh? mesh = ClothMesh(map);
        if (mesh is null || mesh.VertexCount == 0)
        {
            _givenUp = [];
            _swept = true;
            return;
        }

        _givenUp = new bool[mesh.VertexCount];
        Matrix4x4 toWorld = map.Transform.LocalToWorldMatrix;
        Vector3[] vertices = mesh.Vertices;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < vertices.Length; i++)
        {
            float x = Vector3.Transform(vertices[i], toWorld).X;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
        }

        // From where the iron stands to the first lane, then lane after lane.
        Vector3 start = _world.Player.Transform.Position;
        _path[_pathCount++] = Reachable(new Vector2(start.X, start.Z));
        float first = minX + LaneInset;
        float last = maxX - LaneInset;
        int lanes = last <= first ? 1 : Math.Min(MaxLanes, (int)MathF.Ceiling((last - first) / LaneSpacing) + 1);
        float spacing = lanes == 1 ? 0f : (last - first) / (lanes - 1);
        for (int lane = 0; lane < lanes; lane++)
        {
            float x = lanes == 1 ? (minX + maxX) * 0.5f : first + (lane * spacing);
            float half = MathF.Max(spacing, LaneSpacing) * 0.5f;
            float minZ = float.MaxValue, maxZ = float.MinValue;
            for (int i = 0; i < vertices.Length; i++)
            {
                Vector3 w = Vector3.Transform(vertices[i], toWorld);
                if (MathF.Abs(w.X - x) <= half)
                {
                    minZ = MathF.Min(minZ, w.Z);
                    maxZ = MathF.Max(maxZ, w.Z);
                }
            }

            if (minZ > maxZ)
            {
                continue;
            }

            float from = minZ + LaneEndInset, to = maxZ - LaneEndInset;
            if (from > to)
            {
                from = to = (minZ + maxZ) * 0.5f;
            }

            // Every other lane runs back, so the iron snakes across the cloth.
            bool up = ((_pathCount - 1) / 2) % 2 == 0;
            _path[_pathCount++] = Reachable(new Vector2(x, up ? from : to));
            _path[_pathCount++] = Reachable(new Vector2(x, up ? to : from));
        }
    }

    private static Mesh? ClothMesh(Map map) => map.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;

    // Work left: a spot that still looks wrinkled, or something lying on the cloth to pick up.
    private bool HasWork(Map map) => Pickup(map, Vector2.Zero) is not null || Wrinkled(map, Vector2.Zero) >= 0;

    // The visible key or diamond on the cloth nearest to near (on the table), or null: diamonds that showed up
    // behind the iron are gathered one after the other.
    private static Transform? Pickup(Map map, Vector2 near)
    {
        Transform cloth = map.Transform;
        Transform? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < cloth.ChildCount; i++)
        {
            Transform child = cloth.GetChild(i);
            SceneObject obj = child.SceneObject;
            if (!obj.ActiveInHierarchy || obj.IsDestroyPending || (obj.Tag != "Key" && obj.Tag != "Diamond"))
            {
                continue;
            }

            if (obj.GetComponentInChildren<MeshRenderer>() is { Visible: true })
            {
                Vector3 at = child.Position;
                float d = Vector2.DistanceSquared(new Vector2(at.X, at.Z), near);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = child;
                }
            }
        }

        return best;
    }

    // The vertex nearest to near (on the table) that still stands above the flat cloth, or −1.
    private int Wrinkled(Map map, Vector2 near)
    {
        Mesh? mesh = ClothMesh(map);
        if (mesh is null || _givenUp.Length != mesh.VertexCount)
        {
            return -1;
        }

        Matrix4x4 toWorld = map.Transform.LocalToWorldMatrix;
        Vector3[] vertices = mesh.Vertices;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < vertices.Length; i++)
        {
            if (vertices[i].Y <= 0f || _givenUp[i])
            {
                continue;
            }

            Vector3 w = Vector3.Transform(vertices[i], toWorld);
            float d = Vector2.DistanceSquared(new Vector2(w.X, w.Z), near);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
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
        if (!ObstacleNear())
        {
            _braving = false;
        }
        else if (!_braving)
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

        _pace = IronGlows() ? BoostedPace : 1f;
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
        if (!_swept)
        {
            Vector2 carrot = FollowPath(iron);
            if (!_swept)
            {
                wanted = Limit((carrot - iron) * _pace, MaxLead * _pace);
                return true;
            }
        }

        Transform? pickup = Pickup(map, iron);
        Vector2 target;
        if (pickup is not null)
        {
            Vector3 at = pickup.Position;
            target = new Vector2(at.X, at.Z);
        }
        else
        {
            Mesh mesh = ClothMesh(map)!;
            if (_spot >= 0 && (mesh.Vertices[_spot].Y <= 0f || ++_spotFrames > SpotFrames))
            {
                if (mesh.Vertices[_spot].Y > 0f)
                {
                    _givenUp[_spot] = true;
                }

                _spot = -1;
            }

            if (_spot < 0)
            {
                _spot = Wrinkled(map, iron);
                _spotFrames = 0;
                if (_spot < 0)
                {
                    wanted = Vector2.Zero;
                    return false;
                }
            }

            Vector3 w = map.Transform.TransformPoint(mesh.Vertices[_spot]);
            target = new Vector2(w.X, w.Z);
        }

        wanted = Limit((Reachable(target) - iron) * _pace, MaxLead * _pace);
        return true;
    }

    // The point Lead ahead of the iron along the sweep; marks the sweep done at its end.
    private Vector2 FollowPath(Vector2 iron)
    {
        if (_pathCount < 2)
        {
            _swept = true;
            return iron;
        }

        // The iron cuts corners: it follows whichever of this stretch and the next lies nearer.
        while (_segment + 2 < _pathCount && SegmentDistance(iron, _segment + 1) <= SegmentDistance(iron, _segment))
        {
            _segment++;
        }

        Vector2 a = _path[_segment], b = _path[_segment + 1];
        float length = Vector2.Distance(a, b);
        float t = Along(iron, a, b);
        if (_segment + 2 >= _pathCount && (t >= 1f || Vector2.Distance(iron, b) < Lead * 0.5f))
        {
            _swept = true;
            return b;
        }

        // Walk Lead along the path from the iron's place on it, round the next corners if need be.
        float ahead = Lead + (length * t);
        for (int s = _segment; s + 1 < _pathCount; s++)
        {
            Vector2 c = _path[s], d = _path[s + 1];
            float l = Vector2.Distance(c, d);
            if (ahead <= l && l > 1e-6f)
            {
                return c + ((d - c) * (ahead / l));
            }

            ahead -= l;
        }

        return _path[_pathCount - 1];
    }

    // Where along the stretch from a to b the point nearest to p lies, from 0 to 1.
    private static float Along(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        return lengthSquared < 1e-12f ? 1f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
    }

    private float SegmentDistance(Vector2 p, int segment)
    {
        Vector2 a = _path[segment], b = _path[segment + 1];
        return Vector2.Distance(p, a + ((b - a) * Along(p, a, b)));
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

    // In the skin menu, the first cell whose "buy" mark is up, turned into view with the wheel; null when none is.
    private Button? SkinToBuy()
    {
        if (!VisitSkinMenu || !_world.MenuCustom.SceneObject.ActiveInHierarchy)
        {
            return null;
        }

        Transform content = _world.Characters.contentScroll.Transform;
        for (int i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i).SceneObject.GetComponent<Character>() is { } cell && cell.iUnlocked.SceneObject.ActiveInHierarchy)
            {
                ScrollIntoView(cell);
                return cell.button;
            }
        }

        return null;
    }

    private void ScrollIntoView(Character cell)
    {
        if (cell.SceneObject.GetComponentInParent<ScrollRect>() is not { } scroll || _pointer.LatestPressed)
        {
            return;
        }

        Crease.Engine.Graphics.Rect view = scroll.ViewRect.GetScreenRect();
        Crease.Engine.Graphics.Rect rect = ((RectTransform)cell.Transform).GetScreenRect();
        float notches = rect.YMax > view.YMax ? -1f : rect.YMin < view.YMin ? 1f : 0f;
        if (notches != 0f)
        {
            _pointer.MoveTo(view.Center);
            _pointer.Scroll(notches);
        }
    }

    // The boosted iron is drawn highlighted.
    private bool IronGlows() =>
        _world.Player.iron is { } iron && iron.SceneObject.GetComponentInChildren<MeshRenderer>() is { } part && part.SceneObject.Layer == (int)Layer.HighLight;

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

    private static Vector2 Reachable(Vector2 point) => new(
        Math.Clamp(point.X, -Player.LIMIT_H + EdgeMargin, Player.LIMIT_H - EdgeMargin),
        Math.Clamp(point.Y, -Player.LIMIT_V + EdgeMargin, Player.LIMIT_V - EdgeMargin));

    private static Vector2 Limit(Vector2 v, float length)
    {
        float l = v.Length();
        return l > length ? v * (length / l) : v;
    }
}
