using System.Numerics;
using Crease.Engine.UI;

namespace Crease.Engine.Input;

/// <summary>
/// Delivers the pointer's reports at the frame's input stage: to the UI first, then to the gesture recognisers.
/// Install it once per scene with <see cref="Install"/>; the backend feeds <see cref="Pointer"/>.
/// </summary>
/// <remarks>
/// <para>
/// A press is hit-tested front to back against the UI (see <see cref="Graphic"/>). When it lands on a
/// <see cref="Button"/> or <see cref="ScrollRect"/> (on their rectangle or on a raycast-target graphic below
/// them), or on a graphic that <see cref="Graphic.BlocksPointer"/>, the press belongs to the UI until it is
/// released: the gestures never see it. A button clicks on release when the pointer is still over it and no
/// drag took the press; once the pointer moves <see cref="DragThreshold"/> pixels, a scroll view at or above the
/// pressed point takes the press over as a drag (and the button lets go). Any other press goes to every
/// registered gesture recogniser. Wheel turns scroll the scroll view under the pointer.
/// </para>
/// <para>
/// Clicks and gesture updates run here, in report order. An exception from one goes to the scene's
/// <see cref="Scene.ExceptionHandler"/> when it has one (and the other reports are still delivered); without
/// one it propagates. Steady frames allocate nothing.
/// </para>
/// </remarks>
public sealed class InputSystem : ISceneSystem
{
    private readonly UIDrawList _hits = new();
    private readonly List<PanGestureRecognizer> _gestures = [];
    private Owner _owner;
    private Button? _button;
    private ScrollRect? _scroll;
    private Canvas? _canvas;
    private readonly List<Canvas> _closeCanvases = [];
    private bool _dragging;
    private bool _closeRequested;
    private Vector2 _pressPosition;

    private InputSystem(Scene scene, PointerInput pointer)
    {
        Scene = scene;
        Pointer = pointer;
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

    /// <summary>How far, in screen pixels, a press must move before a scroll view takes it as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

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
        scene.SetService(pointer);
        return scene.AddSystem(new InputSystem(scene, pointer));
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

        RunPointer();
        if (_closeRequested)
        {
            _closeRequested = false;
            if (_owner == Owner.None && FrontCloseAction() is { } close)
            {
                try
                {
                    close.Invoke();
                }
                catch (Exception ex) when (Scene.ExceptionHandler is not null)
                {
                    Scene.ExceptionHandler(ex);
                }
            }
        }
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

    private void RunPointer()
    {
        List<PointerEvent> events = Pointer.TakeQueue();
        for (int i = 0; i < events.Count; i++)
        {
            PointerEvent e = events[i];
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

    /// <inheritdoc />
    public void OnObjectDestroyed(SceneObject sceneObject)
    {
        if (_button is not null && ReferenceEquals(_button.SceneObject, sceneObject))
        {
            _button = null;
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

    private static ScrollRect? NearestScrollRect(Component hit)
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

        _pressPosition = position;
        Component? hit = HitTest(position);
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
