using System.Numerics;
using Crease.Engine.UI;

namespace Crease.Engine.Input;

/// <summary>
/// Delivers the input of a frame at its input stage: the pointer's reports to the UI first, then to the gesture
/// recognisers; then the keyboard's and the gamepad's, which steer the same pan gestures and press the same
/// buttons. Install it once per scene with <see cref="Install"/>; the backend feeds <see cref="Pointer"/>,
/// <see cref="Keyboard"/> and <see cref="Gamepad"/> (a recorded session played back feeds them too).
/// </summary>
/// <remarks>
/// <para>
/// A press is hit-tested front to back against the UI (see <see cref="Graphic"/>). When it lands on a
/// <see cref="Button"/> or <see cref="ScrollRect"/> (on their rectangle or on a raycast-target graphic below
/// them), or on a graphic that <see cref="Graphic.BlocksPointer"/>, the press belongs to the UI until it is
/// released: the gestures never see it. A button clicks on release when the pointer is still over it and no
/// drag took the press; once the pointer moves <see cref="DragThreshold"/> pixels, a scroll view at or above the
/// pressed point takes the press over as a drag (and the button lets go). Any other press goes to every
/// registered gesture recogniser. Wheel turns scroll the scroll view under the pointer. The second press of a
/// double click (within <see cref="DoubleClickTime"/> and <see cref="DragThreshold"/> of a button's click) goes
/// nowhere unless that same button is still there: the first click often closed its screen, and the second
/// would otherwise start a drag on what lay below or press a button that appeared meanwhile.
/// </para>
/// <para>
/// Keys and the gamepad: the arrows, WASD and the left stick steer; Space, the gamepad's A and its right trigger
/// hold the iron down. Steering is a pan as a finger's drag is: it begins (a press at the middle of the screen,
/// when a press there would reach the gestures and the pointer holds no press), moves at
/// <see cref="SteeringSpeed"/> screen heights a second in the held direction, and ends when nothing holds it.
/// Tab, and the arrows or the D-pad while the focus ring shows or the screen's middle belongs to the UI (a popup),
/// move the <see cref="Focus"/> among the buttons that can be pressed; Enter, Space or A press the focused one;
/// Esc or B close the front-most screen or popup that can be closed (see <see cref="CloseAction"/>). A key used on the UI does not steer until it is released.
/// </para>
/// <para>
/// Clicks and gesture updates run here, in report order. An exception from one goes to the scene's
/// <see cref="Scene.ExceptionHandler"/> when it has one (and the other reports are still delivered); without
/// one it propagates. Steady frames allocate nothing.
/// </para>
/// </remarks>
public sealed class InputSystem : ISceneSystem
{
    private static readonly int _keyCount = Enum.GetValues<Key>().Length;

    private readonly UIDrawList _hits = new();
    private readonly List<PanGestureRecognizer> _gestures = [];
    private readonly bool[] _keyOnUI = new bool[_keyCount];
    private bool _padAOnUI;
    private bool _steering;
    private Vector2 _steerPosition;
    private Owner _owner;
    private Button? _button;
    private ScrollRect? _scroll;
    private Canvas? _canvas;
    private readonly List<Canvas> _closeCanvases = [];
    private bool _dragging;
    private bool _closeRequested;
    private Vector2 _pressPosition;
    private Button? _clicked;
    private double _clickedAt;
    private Vector2 _clickedPosition;

    private InputSystem(Scene scene, PointerInput pointer, KeyboardInput keyboard, GamepadInput gamepad)
    {
        Scene = scene;
        Pointer = pointer;
        Keyboard = keyboard;
        Gamepad = gamepad;
        Focus = new ButtonFocus(this);
    }

    private enum Owner
    {
        None,
        UI,
        Gestures,
    }

    /// <summary>The scene served.</summary>
    public Scene Scene { get; }

    /// <summary>The pointer the backend feeds (also the scene's <see cref="PointerInput"/> service).</summary>
    public PointerInput Pointer { get; }

    /// <summary>The keyboard the backend feeds (also the scene's <see cref="KeyboardInput"/> service).</summary>
    public KeyboardInput Keyboard { get; }

    /// <summary>The gamepad the backend feeds (also the scene's <see cref="GamepadInput"/> service).</summary>
    public GamepadInput Gamepad { get; }

    /// <summary>The keyboard's and gamepad's focus among the buttons.</summary>
    public ButtonFocus Focus { get; }

    /// <summary>Hears every input taken (a session being recorded), or null.</summary>
    public IInputJournal? Journal { get; set; }

    /// <summary>How fast keys and the stick steer: screen heights a second, at full tilt.</summary>
    public float SteeringSpeed { get; set; } = 0.25f;

    /// <summary>How far the stick must lean (0 to 1) before it steers; the rest of its travel is rescaled from there.</summary>
    public float StickDeadZone { get; set; } = 0.25f;

    /// <summary>How far the right trigger must be pulled (0 to 1) to hold the iron down.</summary>
    public float TriggerThreshold { get; set; } = 0.75f;

    /// <summary>True while keys or the gamepad steer a pan.</summary>
    public bool IsSteering => _steering;

    /// <summary>How far, in screen pixels, a press must move before a scroll view takes it as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// How long after a button's click, in seconds of unscaled time, a press at the same spot counts as the second
    /// press of a double click (the usual desktop setting).
    /// </summary>
    public float DoubleClickTime { get; set; } = 0.4f;

    /// <summary>True while the current press belongs to the UI.</summary>
    public bool IsPressOnUI => _owner == Owner.UI;

    /// <summary>True while the current press belongs to the gesture recognisers (a press the UI did not take).</summary>
    public bool IsPressOnGestures => _owner == Owner.Gestures;

    /// <summary>The button held by the current press, or null.</summary>
    public Button? PressedButton => _owner == Owner.UI && !_dragging ? _button : null;

    /// <summary>The scroll view dragged by the current press, or null.</summary>
    public ScrollRect? DraggedScrollRect => _dragging ? _scroll : null;

    /// <summary>
    /// Raised after every button's own click listeners have run, with the button: one place for what every click
    /// shares (its sound), so that no button has to carry it.
    /// </summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>The registered recognisers, in registration order.</summary>
    public IReadOnlyList<PanGestureRecognizer> Gestures => _gestures;

    /// <summary>
    /// The input system of <paramref name="scene"/>, created with its <see cref="PointerInput"/> (registered as a
    /// service) on first call; later calls return the same one.
    /// </summary>
    public static InputSystem Install(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.GetSystem<InputSystem>() is { } existing)
        {
            return existing;
        }

        PointerInput pointer = scene.GetService<PointerInput>() ?? new PointerInput();
        KeyboardInput keyboard = scene.GetService<KeyboardInput>() ?? new KeyboardInput();
        GamepadInput gamepad = scene.GetService<GamepadInput>() ?? new GamepadInput();
        scene.SetService(pointer);
        scene.SetService(keyboard);
        scene.SetService(gamepad);
        return scene.AddSystem(new InputSystem(scene, pointer, keyboard, gamepad));
    }

    internal void RaiseClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>Registers a recogniser; it sees presses from the next report on. Adding it twice does nothing.</summary>
    public void AddGesture(PanGestureRecognizer gesture)
    {
        ArgumentNullException.ThrowIfNull(gesture);
        if (!_gestures.Contains(gesture))
        {
            _gestures.Add(gesture);
        }
    }

    /// <summary>Unregisters a recogniser (a pan under way stops silently); returns whether it was registered.</summary>
    public bool RemoveGesture(PanGestureRecognizer gesture)
    {
        ArgumentNullException.ThrowIfNull(gesture);
        gesture.Reset();
        return _gestures.Remove(gesture);
    }

    /// <summary>What the pointer would hit now at <paramref name="screenPoint"/> (pixels, y down): see <see cref="UIDrawList.HitTest"/>.</summary>
    public Component? HitTest(Vector2 screenPoint)
    {
        _hits.Build(Scene);
        return _hits.HitTest(screenPoint);
    }

    /// <summary>
    /// Asks for the front-most screen or popup that can be closed now (see <see cref="CloseAction"/>) to be closed
    /// at the next input stage, after the pointer's reports: what the back key (Esc) does.
    /// </summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// The close action of the front-most screen or popup that can be closed now, or null: canvases by sort order,
    /// then scene order, and inside each the last in hierarchy order (drawn last, over the others).
    /// </summary>
    public CloseAction? FrontCloseAction()
    {
        _closeCanvases.Clear();
        IReadOnlyList<SceneObject> roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveInHierarchy && roots[i].GetComponent<Canvas>() is { Enabled: true } canvas)
            {
                int at = _closeCanvases.Count;
                while (at > 0 && _closeCanvases[at - 1].SortOrder > canvas.SortOrder)
                {
                    at--;
                }

                _closeCanvases.Insert(at, canvas);
            }
        }

        CloseAction? front = null;
        for (int i = 0; i < _closeCanvases.Count; i++)
        {
            front = LastCloseAction(_closeCanvases[i].Transform) ?? front;
        }

        _closeCanvases.Clear();
        return front;
    }

    /// <inheritdoc />
    public void Run(FrameStage stage)
    {
        if (stage != FrameStage.Input)
        {
            return;
        }

        IInputJournal? journal = Journal;
        RunPointer(journal);
        if (_closeRequested)
        {
            _closeRequested = false;
            Close();
        }

        RunKeysAndGamepad(journal);
    }

    // Closes the front-most screen or popup that can be closed, unless a press is held; false when none was.
    private bool Close()
    {
        if (_owner != Owner.None || FrontCloseAction() is not { } close)
        {
            return false;
        }

        try
        {
            close.Invoke();
        }
        catch (Exception ex) when (Scene.ExceptionHandler is not null)
        {
            Scene.ExceptionHandler(ex);
        }

        return true;
    }

    private static CloseAction? LastCloseAction(Transform transform)
    {
        if (!transform.SceneObject.ActiveSelf)
        {
            return null;
        }

        CloseAction? last = transform.SceneObject.GetComponent<CloseAction>() is { CanClose: true } own ? own : null;
        List<Transform> children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            last = LastCloseAction(children[i]) ?? last;
        }

        return last;
    }

    private void RunPointer(IInputJournal? journal)
    {
        List<PointerEvent> events = Pointer.TakeQueue();
        for (int i = 0; i < events.Count; i++)
        {
            PointerEvent e = events[i];
            journal?.OnPointer(e);
            Pointer.Apply(e);
            switch (e.Kind)
            {
                case PointerEventKind.Press:
                    OnPress(e.Position);
                    break;
                case PointerEventKind.Move:
                    OnMove(e.Position);
                    break;
                case PointerEventKind.Release:
                    OnRelease(e.Position, cancelled: false);
                    break;
                case PointerEventKind.Cancel:
                    OnRelease(e.Position, cancelled: true);
                    break;
                case PointerEventKind.Wheel:
                    OnWheel(e.Position, e.Wheel);
                    break;
            }
        }

        events.Clear();
    }

    private void RunKeysAndGamepad(IInputJournal? journal)
    {
        Focus.Refresh();
        List<KeyEvent> keys = Keyboard.TakeQueue();
        for (int i = 0; i < keys.Count; i++)
        {
            KeyEvent k = keys[i];
            journal?.OnKey(k);
            Keyboard.Apply(k);
            OnKey(k);
        }

        keys.Clear();
        Gamepad.Take();
        if (Gamepad.State != Gamepad.Previous)
        {
            journal?.OnGamepad(Gamepad.State);
            OnGamepad();
        }

        Steer();
    }

    /// <summary>Whether <paramref name="button"/> can be pressed now: interactable and the front-most thing at its middle.</summary>
    public bool CanPress(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.IsInteractableInHierarchy || button.Transform is not RectTransform rect)
        {
            return false;
        }

        Component? hit = HitTest(rect.ScreenCenter);
        return hit is not null && ReferenceEquals(NearestButton(hit), button);
    }

    // Clicks a button as the pointer's click would (keys and the gamepad press through here).
    internal bool Click(Button button)
    {
        if (!button.IsInteractableInHierarchy)
        {
            return false;
        }

        try
        {
            button.OnClick.Invoke();
        }
        catch (Exception ex) when (Scene.ExceptionHandler is not null)
        {
            Scene.ExceptionHandler(ex);
        }

        return true;
    }

    // The buttons that can be pressed now, in hit order.
    internal void CollectPressable(List<Button> into)
    {
        _hits.Build(Scene);
        int start = into.Count;
        _hits.CollectButtons(into);
        for (int i = into.Count - 1; i >= start; i--)
        {
            Button b = into[i];
            if (!b.IsInteractableInHierarchy || b.Transform is not RectTransform rect
                || _hits.HitTest(rect.ScreenCenter) is not { } hit || !ReferenceEquals(NearestButton(hit), b))
            {
                into.RemoveAt(i);
            }
        }
    }

    /// <inheritdoc />
    public void OnObjectDestroyed(SceneObject sceneObject)
    {
        if (_button is not null && ReferenceEquals(_button.SceneObject, sceneObject))
        {
            _button = null;
        }

        if (_clicked is not null && ReferenceEquals(_clicked.SceneObject, sceneObject))
        {
            _clicked = null;
        }

        if (_scroll is not null && ReferenceEquals(_scroll.SceneObject, sceneObject))
        {
            _scroll = null;
            _dragging = false;
        }

        for (int i = _gestures.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_gestures[i].Owner, sceneObject))
            {
                _gestures[i].Reset();
                _gestures.RemoveAt(i);
            }
        }
    }

    private static Vector2 Direction(bool up, bool down, bool left, bool right) =>
        new((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));

    // Whether a press at the point would belong to the UI rather than to the gestures.
    private bool TakesPress(Vector2 position)
    {
        Component? hit = HitTest(position);
        return hit is not null && (NearestButton(hit) is not null || NearestScrollRect(hit) is not null || hit is Graphic { BlocksPointer: true });
    }

    private Vector2 ScreenMiddle
    {
        get
        {
            Screen screen = Screen.Of(Scene);
            return new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        }
    }

    // Arrows move the focus while it shows or while a popup holds the middle of the screen; otherwise they steer.
    private bool Navigates => Focus.IsVisible || TakesPress(ScreenMiddle);

    private void OnKey(in KeyEvent k)
    {
        int index = (int)k.Key;
        if (!k.Down)
        {
            _keyOnUI[index] = false;
            return;
        }

        switch (k.Key)
        {
            case Key.Tab:
                Focus.Next(backwards: Keyboard.IsDown(Key.Shift));
                break;
            case Key.Escape:
                Focus.Clear();
                Close();
                break;
            case Key.Enter:
                PressOrShowFocus();
                _keyOnUI[index] = true;
                break;
            case Key.Space:
                if (Navigates)
                {
                    PressOrShowFocus();
                    _keyOnUI[index] = true;
                }

                break;
            case Key.Up or Key.W:
                NavigateKey(index, new Vector2(0f, -1f));
                break;
            case Key.Down or Key.S:
                NavigateKey(index, new Vector2(0f, 1f));
                break;
            case Key.Left or Key.A:
                NavigateKey(index, new Vector2(-1f, 0f));
                break;
            case Key.Right or Key.D:
                NavigateKey(index, new Vector2(1f, 0f));
                break;
        }
    }

    private void NavigateKey(int index, Vector2 direction)
    {
        if (_steering || !Navigates)
        {
            return;
        }

        Focus.Move(direction);
        _keyOnUI[index] = true;
    }

    private void PressOrShowFocus()
    {
        if (!Focus.Press())
        {
            Focus.Next();
        }
    }

    private void OnGamepad()
    {
        GamepadInput pad = Gamepad;
        if (!pad.State.IsDown(GamepadButtons.A))
        {
            _padAOnUI = false;
        }

        if (pad.WasPressed(GamepadButtons.DPadUp))
        {
            Focus.Move(new Vector2(0f, -1f));
        }
        else if (pad.WasPressed(GamepadButtons.DPadDown))
        {
            Focus.Move(new Vector2(0f, 1f));
        }
        else if (pad.WasPressed(GamepadButtons.DPadLeft))
        {
            Focus.Move(new Vector2(-1f, 0f));
        }
        else if (pad.WasPressed(GamepadButtons.DPadRight))
        {
            Focus.Move(new Vector2(1f, 0f));
        }

        if (pad.WasPressed(GamepadButtons.B))
        {
            Focus.Clear();
            Close();
        }

        if (pad.WasPressed(GamepadButtons.A) && !_steering && Navigates)
        {
            PressOrShowFocus();
            _padAOnUI = true;
        }
    }

    private bool KeyHolds(Key key) => Keyboard.IsDown(key) && !_keyOnUI[(int)key];

    // The pan that keys and the gamepad steer: begun, moved and ended here, once per frame.
    private void Steer()
    {
        GamepadState pad = Gamepad.State;
        Vector2 keys = Direction(
            KeyHolds(Key.Up) || KeyHolds(Key.W),
            KeyHolds(Key.Down) || KeyHolds(Key.S),
            KeyHolds(Key.Left) || KeyHolds(Key.A),
            KeyHolds(Key.Right) || KeyHolds(Key.D));
        Vector2 velocity = keys == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(keys);
        float lean = pad.LeftStick.Length();
        if (lean > StickDeadZone && StickDeadZone < 1f)
        {
            float tilt = MathF.Min(1f, (lean - StickDeadZone) / (1f - StickDeadZone));
            velocity += pad.LeftStick / lean * tilt;
            if (velocity.Length() > 1f)
            {
                velocity = Vector2.Normalize(velocity);
            }
        }

        bool hold = velocity != Vector2.Zero
            || KeyHolds(Key.Space)
            || (pad.IsDown(GamepadButtons.A) && !_padAOnUI)
            || pad.RightTrigger >= TriggerThreshold;
        if (!_steering)
        {
            if (!hold || _owner != Owner.None || TakesPress(ScreenMiddle))
            {
                return;
            }

            // Keys keep moving a focus that shows; the stick or the trigger means the player wants the iron.
            if (Focus.IsVisible)
            {
                if (lean <= StickDeadZone && pad.RightTrigger < TriggerThreshold)
                {
                    return;
                }

                Focus.Clear();
            }

            _steering = true;
            _steerPosition = ScreenMiddle;
            ForGestures(static (g, p) => g.Press(p), _steerPosition);
            return;
        }

        if (!hold)
        {
            EndSteering();
            return;
        }

        if (velocity != Vector2.Zero)
        {
            // Screen y grows downwards; the gesture reports it upwards, as a finger's drag.
            float pixels = SteeringSpeed * Screen.Of(Scene).Height * Scene.Clock.DeltaTime;
            _steerPosition += new Vector2(velocity.X, -velocity.Y) * pixels;
            ForGestures(static (g, p) => g.Move(p), _steerPosition);
        }
    }

    private void EndSteering()
    {
        _steering = false;
        ForGestures(static (g, p) => g.Release(p), _steerPosition);
    }

    private void ForGestures(Action<PanGestureRecognizer, Vector2> action, Vector2 position)
    {
        for (int i = 0; i < _gestures.Count; i++)
        {
            PanGestureRecognizer g = _gestures[i];
            try
            {
                action(g, position);
            }
            catch (Exception ex) when (Scene.ExceptionHandler is not null)
            {
                Scene.ExceptionHandler(ex);
            }
        }
    }

    private static Button? NearestButton(Component hit)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
            {
                return button;
            }
        }

        return null;
    }

    internal static ScrollRect? NearestScrollRect(Component hit)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll)
            {
                return scroll;
            }
        }

        return null;
    }

    private void OnPress(Vector2 position)
    {
        if (_owner != Owner.None)
        {
            OnRelease(position, cancelled: true);
        }

        // The pointer takes over from keys and the gamepad.
        Focus.Clear();
        if (_steering)
        {
            EndSteering();
        }

        _pressPosition = position;
        Component? hit = HitTest(position);
        if (IsSecondPressOfDoubleClick(position, hit is null ? null : NearestButton(hit)))
        {
            _owner = Owner.UI;
            _button = null;
            _scroll = null;
            _canvas = null;
            _dragging = false;
            return;
        }

        if (hit is not null)
        {
            Button? button = NearestButton(hit);
            ScrollRect? scroll = NearestScrollRect(hit);
            if (button is not null || scroll is not null || hit is Graphic { BlocksPointer: true })
            {
                _owner = Owner.UI;
                _button = button;
                _scroll = scroll;
                _canvas = (hit.Transform as RectTransform)?.RootCanvas;
                _dragging = false;
                if (button is not null)
                {
                    button.IsPressed = button.IsInteractableInHierarchy;
                }

                return;
            }
        }

        _owner = Owner.Gestures;
        for (int i = 0; i < _gestures.Count; i++)
        {
            PanGestureRecognizer g = _gestures[i];
            try
            {
                g.Press(position);
            }
            catch (Exception ex) when (Scene.ExceptionHandler is not null)
            {
                Scene.ExceptionHandler(ex);
            }
        }
    }

    private bool IsSecondPressOfDoubleClick(Vector2 position, Button? target)
    {
        Button? clicked = _clicked;
        _clicked = null;
        return clicked is not null
            && !ReferenceEquals(target, clicked)
            && Scene.Clock.UnscaledTimeAsDouble - _clickedAt <= DoubleClickTime
            && Vector2.Distance(position, _clickedPosition) <= DragThreshold;
    }

    private void OnMove(Vector2 position)
    {
        if (_owner == Owner.Gestures)
        {
            for (int i = 0; i < _gestures.Count; i++)
            {
                PanGestureRecognizer g = _gestures[i];
                try
                {
                    g.Move(position);
                }
                catch (Exception ex) when (Scene.ExceptionHandler is not null)
                {
                    Scene.ExceptionHandler(ex);
                }
            }

            return;
        }

        if (_owner != Owner.UI)
        {
            return;
        }

        if (_dragging)
        {
            DragTo(position);
            return;
        }

        if (_scroll is not null && _canvas is not null && Vector2.Distance(position, _pressPosition) >= DragThreshold)
        {
            if (_button is not null)
            {
                _button.IsPressed = false;
            }

            _dragging = true;
            Guard(_scroll, static (s, p) => s.BeginDrag(p), _canvas.ScreenToCanvas(_pressPosition));
            DragTo(position);
            return;
        }

        if (_button is not null)
        {
            _button.IsPressed = _button.IsInteractableInHierarchy && IsOverButton(position, _button);
        }
    }

    private void OnRelease(Vector2 position, bool cancelled)
    {
        Owner owner = _owner;
        _owner = Owner.None;
        if (owner == Owner.Gestures)
        {
            for (int i = 0; i < _gestures.Count; i++)
            {
                PanGestureRecognizer g = _gestures[i];
                try
                {
                    if (cancelled)
                    {
                        g.Cancel();
                    }
                    else
                    {
                        g.Release(position);
                    }
                }
                catch (Exception ex) when (Scene.ExceptionHandler is not null)
                {
                    Scene.ExceptionHandler(ex);
                }
            }

            return;
        }

        if (owner != Owner.UI)
        {
            return;
        }

        Button? button = _button;
        ScrollRect? scroll = _scroll;
        bool dragging = _dragging;
        _button = null;
        _scroll = null;
        _canvas = null;
        _dragging = false;
        if (dragging)
        {
            scroll?.EndDrag();
            return;
        }

        if (button is null)
        {
            return;
        }

        button.IsPressed = false;
        if (!cancelled && IsOverButton(position, button))
        {
            try
            {
                if (button.IsInteractableInHierarchy)
                {
                    _clicked = button;
                    _clickedAt = Scene.Clock.UnscaledTimeAsDouble;
                    _clickedPosition = position;
                    button.Click();
                }
                else
                {
                    button.OnRefusedClick.Invoke();
                }
            }
            catch (Exception ex) when (Scene.ExceptionHandler is not null)
            {
                Scene.ExceptionHandler(ex);
            }
        }
    }

    private void OnWheel(Vector2 position, float notches)
    {
        if (_dragging)
        {
            return;
        }

        Component? hit = HitTest(position);
        if (hit is not null && NearestScrollRect(hit) is { } scroll)
        {
            Guard(scroll, static (s, n) => s.Scroll(n), notches);
        }
    }

    private void DragTo(Vector2 position)
    {
        if (_scroll is not null && _canvas is not null)
        {
            Guard(_scroll, static (s, p) => s.Drag(p), _canvas.ScreenToCanvas(position));
        }
    }

    private bool IsOverButton(Vector2 position, Button button)
    {
        Component? hit = HitTest(position);
        return hit is not null && ReferenceEquals(NearestButton(hit), button);
    }

    // Scroll callbacks (value-changed listeners) run game code too.
    private void Guard<T>(ScrollRect scroll, Action<ScrollRect, T> action, T argument)
    {
        try
        {
            action(scroll, argument);
        }
        catch (Exception ex) when (Scene.ExceptionHandler is not null)
        {
            Scene.ExceptionHandler(ex);
        }
    }
}
