using Crease.Engine;

namespace Quazel.GameUtils;

/// <summary>
/// The haptics wrapper: short pulses of three strengths through the device's haptics, with unforced pulses
/// spaced at least <see cref="VB_DELAY"/> apart whoever asks. The player's vibration setting is not consulted.
/// </summary>
public class VibrationManager : Component
{
    public const float VB_DELAY = 0.05f;

    // Game time before which (inclusive) an unforced pulse is dropped.
    private float _vbTime;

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
        Scene.GetService<IHaptics>()?.Play(type);
    }
}
