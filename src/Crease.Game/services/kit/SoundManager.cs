using Crease.Engine;
using Crease.Engine.Audio;
using Crease.Engine.Input;
using Crease.Engine.UI;

namespace Quazel.GameUtils;

/// <summary>
/// The game's sound effects: their names, the player's sound switch and volume (kept in the player data
/// store and applied to the scene's mixer at start and on every change), and the click every button makes.
/// A missing device only means nothing is heard: the mixer still counts what would have played.
/// </summary>
public class SoundManager : Component
{
    public const string IRON_LAND = "IronLand";
    public const string STEAM = "Steam";
    public const string FLATTEN = "Flatten";
    public const string DIAMOND = "Diamond";
    public const string DIAMOND_TICK = "DiamondTick";
    public const string KEY = "Key";
    public const string CHEST_GIFT = "ChestGift";
    public const string BIG_GIFT = "BigGift";
    public const string WIN = "Win";
    public const string LOSE = "Lose";
    public const string HIT = "Hit";
    public const string BOOST = "Boost";
    public const string CLICK = "Click";
    public const string POPUP = "Popup";
    public const string HAPTIC_LIGHT = "HapticLight";
    public const string HAPTIC_MEDIUM = "HapticMedium";
    public const string HAPTIC_HEAVY = "HapticHeavy";

    /// <summary>Every one-shot sound the game plays, in the content's "Sounds" folder under these names.</summary>
    public static readonly string[] EFFECTS =
    [
        IRON_LAND, FLATTEN, DIAMOND, DIAMOND_TICK, KEY, CHEST_GIFT, BIG_GIFT, WIN, LOSE, HIT, BOOST, CLICK, POPUP,
        HAPTIC_LIGHT, HAPTIC_MEDIUM, HAPTIC_HEAVY,
    ];

    /// <summary>The loops, beside the one-shots.</summary>
    public static readonly string[] LOOPS = [STEAM];

    private readonly Action<Button> _clicked;
    private QZDataManager? _data;
    private InputSystem? _input;

    public SoundManager() => _clicked = _ => Play(this, CLICK);

    /// <summary>Whether sound effects are on (the store's "SOUND" setting).</summary>
    public bool IsOn => Data?.GetSound() ?? true;

    /// <summary>The sound volume, 0 to 1 (the store's "SOUNDVOLUME" setting).</summary>
    public float Volume => Data?.GetSoundVolume() ?? QZDataManager.DEFAULT_SOUNDVOLUME;

    /// <summary>Plays the sound <paramref name="name"/> from <paramref name="from"/>'s scene; false when it did not start.</summary>
    public static bool Play(Component from, string name, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(from);
        return AudioMixer.Of(from.Scene).Play(name, volume, pitch);
    }

    /// <summary>Switches sound effects on or off, remembers it, and applies it at once.</summary>
    public void ToggleSound()
    {
        Data?.ToggleSound();
        Apply();
    }

    /// <summary>Sets and remembers the sound volume (clamped to 0–1), applied at once.</summary>
    public void SetVolume(float volume)
    {
        Data?.SetSoundVolume(volume);
        Apply();
    }

    protected override void Start()
    {
        Apply();
        _input = InputSystem.Install(Scene);
        _input.ButtonClicked += _clicked;
    }

    protected override void OnDestroy()
    {
        if (_input is not null)
        {
            _input.ButtonClicked -= _clicked;
        }
    }

    private void Apply()
    {
        AudioMixer mixer = AudioMixer.Of(Scene);
        mixer.Enabled = IsOn;
        mixer.MasterVolume = Volume;
    }

    // The hub's store, once the hub has found it.
    private QZDataManager? Data => _data ??= GetComponentInParent<QZManager>()?.dataManager;
}
