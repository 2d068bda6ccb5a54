using System.Numerics;
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Quazel.GameUtils;

/// <summary>
/// The settings popup, opened over the home screen by its settings button: a vibration switch (the player
/// data store's "VIBRATION" setting), a sound switch and a volume slider (its "SOUND" and "SOUNDVOLUME"
/// settings), the privacy-policy page, and a close button, the only way to hide it.
/// </summary>
public class PopupSetting : Component
{
    public static readonly Color COLOR_ON = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_OFF = new(0.7f, 0.7f, 0.7f, 1f);

    // The switch's track colours and how far its knob travels either side of the middle.
    public static readonly Color TRACK_ON = new(0.16f, 0.72f, 0.68f, 1f);
    public static readonly Color TRACK_OFF = new(0.45f, 0.47f, 0.52f, 1f);
    public const float KNOB_TRAVEL = 62f;
    private const float KNOB_TIME = 0.15f;

    public Button buttonClose = null!;
    public Button buttonDataPrivacy = null!;
    public Button buttonSoundEffect = null!;
    public Button buttonVibration = null!;
    public SceneObject content = null!;
    public QZManager qzManager = null!;

    // The vibration switch's look: its track, its knob, the word beside it and its icon.
    public Image? vibrationTrack;
    public RectTransform? vibrationKnob;
    public Text? vibrationState;
    public Image? vibrationIcon;

    // The sound switch's look, and the volume slider beside it.
    public Image? soundTrack;
    public RectTransform? soundKnob;
    public Text? soundState;
    public Slider? volumeSlider;

    /// <summary>The privacy-policy page: a setting of the configuration, whose path is "/privacy-policy".</summary>
    public string DATA_PRIVACY_URL => qzManager.qzConfig.privacyPolicyUrl;

    public void Show() => SceneObject.SetActive(true);

    public void UpdateIHM()
    {
    }

    protected override void Start()
    {
        buttonClose.OnClick.AddListener(() => SceneObject.SetActive(false));
        buttonDataPrivacy.OnClick.AddListener(OpenPrivacyPolicy);
        buttonSoundEffect.OnClick.AddListener(ToggleSound);
        buttonVibration.OnClick.AddListener(ToggleVibration);
        volumeSlider?.OnValueChanged.AddListener(ChangeVolume);
    }

    protected override void OnEnable()
    {
        ShowVibration(animate: false);
        ShowSound(animate: false);
        SoundManager.Play(this, SoundManager.POPUP);
    }

    private void OpenPrivacyPolicy()
    {
        if (Scene.GetService<IBrowser>() is { } browser)
        {
            browser.OpenURL(DATA_PRIVACY_URL);
        }
        else
        {
            Log.Warning("[SETTINGS] no browser to open the privacy policy");
        }
    }

    // Without a data store the settings read as a new player's.
    private bool VibrationOn => qzManager.dataManager?.GetVibration() ?? QZDataManager.DEFAULT_VIBRATION == 1;

    private bool SoundOn => qzManager.dataManager?.GetSound() ?? QZDataManager.DEFAULT_SOUND == 1;

    private float SoundVolume => qzManager.dataManager?.GetSoundVolume() ?? QZDataManager.DEFAULT_SOUNDVOLUME;

    private void ToggleVibration()
    {
        qzManager.dataManager?.ToggleVibration();
        ShowVibration(animate: true);

        // Switched on: one pulse, so that the player feels what was turned on.
        if (VibrationOn)
        {
            qzManager.vibrationManager?.MediumImpact(true);
        }
    }

    private void ToggleSound()
    {
        if (qzManager.soundManager is not { } sound)
        {
            Log.Warning("[SETTINGS] no sound manager to switch");
            return;
        }

        sound.ToggleSound();
        ShowSound(animate: true);
    }

    private void ChangeVolume()
    {
        if (volumeSlider is not null)
        {
            qzManager.soundManager?.SetVolume(volumeSlider.Value);
        }
    }

    private void ShowVibration(bool animate) =>
        ShowSwitch(VibrationOn, vibrationTrack, vibrationKnob, vibrationState, vibrationIcon, animate);

    private void ShowSound(bool animate)
    {
        ShowSwitch(SoundOn, soundTrack, soundKnob, soundState, null, animate);
        if (volumeSlider is not null)
        {
            volumeSlider.Value = SoundVolume;
        }
    }

    private static void ShowSwitch(bool on, Image? track, RectTransform? knob, Text? state, Image? icon, bool animate)
    {
        if (track is not null)
        {
            track.Color = on ? TRACK_ON : TRACK_OFF;
        }

        if (state is not null)
        {
            state.Content = on ? "ON" : "OFF";
        }

        if (icon is not null)
        {
            icon.Color = on ? COLOR_ON : COLOR_OFF;
        }

        if (knob is not null)
        {
            var end = new Vector2(on ? KNOB_TRAVEL : -KNOB_TRAVEL, 0f);
            knob.KillTweens();
            if (animate)
            {
                knob.AnchorPosTo(end, KNOB_TIME).SetEase(Ease.OutBack);
            }
            else
            {
                knob.AnchoredPosition = end;
            }
        }
    }
}
