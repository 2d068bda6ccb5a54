namespace Quazel.GameUtils;

/// <summary>The platform numbers the game service knows, sent as "device_platform".</summary>
public enum e_Platforms
{
    None = 0,
    Ios = 1,
    Android = 2,
}
