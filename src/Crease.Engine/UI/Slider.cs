using System.Numerics;
using Crease.Engine.Graphics;
using Crease.Engine.Input;

namespace Crease.Engine.UI;

/// <summary>
/// A horizontal slider for a value from 0 to 1: pressed anywhere on its <see cref="Button"/> (which gives it
/// its hit area and owns the press, so the game beneath never sees it) the value jumps under the pointer, and
/// follows it while the press is held, even off the track, to where the press ends (a release, or a cancel such
/// as the pointer flung out of the window, whose last move the slider still takes). <see cref="Fill"/> shows the value as a filled bar,
/// <see cref="Knob"/> sits at its end. <see cref="OnValueChanged"/> runs whenever the value changes.
/// </summary>
public sealed class Slider : Component
{
    private readonly Action _released;
    private float _value;
    private Button? _button;
    private InputSystem? _input;
    private bool _following;

    /// <summary>Creates the slider; it takes the <see cref="Button"/> on its object when it wakes.</summary>
    public Slider() => _released = () => Follow(_input?.Pointer.Position);

    /// <summary>The value, 0 to 1; setting it moves the fill and the knob but does not run <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            Show();
        }
    }

    /// <summary>The filled bar, whose fill amount is the value (an <see cref="ImageType.Filled"/> image).</summary>
    public Image? Fill { get; set; }

    /// <summary>The knob, anchored at the slider's middle and moved along its width to the value.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>The part of the range one step of the keys or the D-pad moves the value (<see cref="StepBy"/>).</summary>
    public const float KeyStep = 0.1f;

    /// <summary>
    /// Moves the value by <paramref name="steps"/> steps of <see cref="KeyStep"/>, landing on a whole step, as the
    /// keys do when the slider has the focus; runs <see cref="OnValueChanged"/> when the value changes.
    /// </summary>
    public void StepBy(int steps)
    {
        // A value between two steps moves to the next whole step that way, not a whole step past it.
        float at = _value / KeyStep;
        float landing = steps > 0 ? MathF.Floor(at + 0.001f) + steps : MathF.Ceiling(at - 0.001f) + steps;
        float value = Math.Clamp(landing * KeyStep, 0f, 1f);
        if (value == _value)
        {
            return;
        }

        _value = value;
        Show();
        OnValueChanged.Invoke();
    }

    /// <summary>Runs after the player has changed the value.</summary>
    public UIEvent OnValueChanged { get; } = new();

    /// <inheritdoc />
    protected internal override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button is not null)
        {
            // The release over the slider sets the value where it ended.
            _button.OnClick.AddListener(_released);
            _button.PressedScale = 1f;
        }

        Show();
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        _input ??= InputSystem.Install(Scene);
        bool pressed = _button is not null && ReferenceEquals(_input.PressedButton, _button);

        // The frame the press ended in may have moved the pointer last: the value goes there too.
        if (pressed || _following)
        {
            Follow(_input.Pointer.Position);
        }

        _following = pressed;
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _following = false;

    private void Follow(Vector2? screenPoint)
    {
        if (screenPoint is not { } point || Transform is not RectTransform rect)
        {
            return;
        }

        Rect area = rect.GetScreenRect();
        if (area.Width <= 0f)
        {
            return;
        }

        float value = Math.Clamp((point.X - area.X) / area.Width, 0f, 1f);
        if (value == _value)
        {
            return;
        }

        _value = value;
        Show();
        OnValueChanged.Invoke();
    }

    private void Show()
    {
        if (Fill is not null)
        {
            Fill.FillAmount = _value;
        }

        if (Knob is not null && Transform is RectTransform rect)
        {
            Knob.AnchoredPosition = new Vector2((_value - 0.5f) * rect.Size.X, Knob.AnchoredPosition.Y);
        }
    }
}
