namespace Quazel.GameUtils;

/// <summary>The platforms the kit tells apart. The desktop builds run as <see cref="Android"/>.</summary>
public enum RuntimePlatform
{
    Android,
    IPhonePlayer,
    OSXEditor,
}
