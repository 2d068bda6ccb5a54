using Crease.Engine;

namespace Quazel.GameUtils;

/// <summary>
/// The haptics wrapper: short pulses of three strengths through the device's haptics, with unforced pulses
/// spaced at least <see cref="VB_DELAY"/> apart whoever asks. Nothing plays while the player has turned
/// vibration off in the settings.
/// </summary>
public class VibrationManager : Component
{
    public const float VB_DELAY = 0.05f;

    // Game time up to which (inclusive) an unforced pulse is dropped.
    private float _vbTime;

    private QZDataManager? _data;

    public void LightImpact(bool force) => _Vibration(HapticType.LightImpact, force);

    public void MediumImpact(bool force) => _Vibration(HapticType.MediumImpact, force);

    public void HeavyImpact(bool force) => _Vibration(HapticType.HeavyImpact, force);

    public void _Vibration(HapticType type, bool force)
    {
        float now = Time.Time;
        if (!force && !(now > _vbTime))
        {
            return;
        }

        _vbTime = now + VB_DELAY;
        if (Data is { } data && !data.GetVibration())
        {
            return;
        }

        Scene.GetService<IHaptics>()?.Play(type);
    }

    // The hub's store, once the hub has found it.
    private QZDataManager? Data => _data ??= GetComponentInParent<QZManager>()?.dataManager;
}
