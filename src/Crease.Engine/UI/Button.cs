using Crease.Engine.Mathematics;

namespace Crease.Engine.UI;

/// <summary>
/// A clickable UI widget: a press that starts on it and is released over it runs <see cref="OnClick"/>. While
/// held it tints its <see cref="TargetGraphic"/> with <see cref="PressedColor"/> and draws its subtree slightly
/// smaller (<see cref="PressedScale"/>, drawing only: layout, hit tests and the transform's scale are untouched,
/// so scale tweens on the button keep working). When not interactable it shows <see cref="DisabledColor"/>
/// and does not click, but still takes presses, so a tap on a greyed-out button does not reach the game.
/// </summary>
/// <remarks>The button's hit area is its own rectangle as well as every raycast-target graphic below it.</remarks>
public sealed class Button : Component
{
    private bool _interactable = true;
    private bool _pressed;
    private Graphic? _targetGraphic;
    private bool _targetResolved;

    /// <summary>Runs on every click, inside the frame's input stage.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>
    /// Runs when the button is tapped while it cannot click (not interactable), inside the frame's input stage:
    /// room for a refusal's feedback. Nothing else happens.
    /// </summary>
    public UIEvent OnRefusedClick { get; } = new();

    /// <summary>Whether the button clicks (a canvas group above can also switch it off).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            UpdateTint();
        }
    }

    /// <summary>The graphic tinted by the button's state; by default the first graphic on the button's own object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetResolved && HasOwner)
            {
                _targetResolved = true;
                _targetGraphic = GetComponent<Graphic>();
            }

            return _targetGraphic;
        }

        set
        {
            _targetGraphic?.SetTint(Color.White);
            _targetGraphic = value;
            _targetResolved = true;
            UpdateTint();
        }
    }

    /// <summary>The tint at rest.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>The tint while held down over the button.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>The tint while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The drawing scale of the button and everything below it while held (1 for none).</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>True while a press that started on the button is held and the pointer is over it.</summary>
    public bool IsPressed
    {
        get => _pressed;
        internal set
        {
            if (_pressed != value)
            {
                _pressed = value;
                UpdateTint();
            }
        }
    }

    /// <summary>Whether a click would run now: interactable, enabled, active, and no canvas group above forbids it.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!_interactable || !IsActiveAndEnabled)
            {
                return false;
            }

            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false })
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Clicks the button as a press released over it does (a key standing in for the pointer, a replay): its
    /// listeners run, then <see cref="Input.InputSystem.ButtonClicked"/>. Nothing happens while it is not
    /// interactable in its hierarchy. An exception from a listener propagates.
    /// </summary>
    public void Click()
    {
        if (!IsInteractableInHierarchy)
        {
            return;
        }

        OnClick.Invoke();
        Scene.GetSystem<Input.InputSystem>()?.RaiseClicked(this);
    }

    /// <summary>Re-applies the tint for the current state (call after changing the colours).</summary>
    public void UpdateTint()
    {
        Graphic? target = HasOwner ? TargetGraphic : _targetGraphic;
        target?.SetTint(!_interactable ? DisabledColor : _pressed ? PressedColor : NormalColor);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UpdateTint();

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _pressed = false;
        UpdateTint();
    }
}
