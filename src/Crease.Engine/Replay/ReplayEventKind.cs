namespace Crease.Engine.Replay;

/// <summary>What a <see cref="ReplayEvent"/> holds.</summary>
public enum ReplayEventKind
{
    /// <summary>A pointer report as the input stage took it.</summary>
    Pointer,

    /// <summary>A key report as the input stage took it.</summary>
    Key,

    /// <summary>The gamepad's new reading.</summary>
    Gamepad,

    /// <summary>The screen's size in pixels, before the frame.</summary>
    ScreenSize,

    /// <summary>The application gained or lost the focus.</summary>
    Focus,

    /// <summary>The application went to the background or came back.</summary>
    Pause,

    /// <summary>A reading of the device's calendar clock, in UTC ticks.</summary>
    Clock,
}
