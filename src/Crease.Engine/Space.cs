namespace Crease.Engine;

/// <summary>Which axes a relative move or rotation uses.</summary>
public enum Space
{
    /// <summary>The scene's axes.</summary>
    World,

    /// <summary>The object's own axes.</summary>
    Self,
}
