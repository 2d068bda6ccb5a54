namespace Quazel.GameUtils;

/// <summary>The pulse strengths of the haptics plug-in that the kit uses.</summary>
public enum HapticType
{
    LightImpact,
    MediumImpact,
    HeavyImpact,
}
