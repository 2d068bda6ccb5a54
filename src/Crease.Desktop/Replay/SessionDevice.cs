using Crease.Engine.Replay;
using Quazel.GameUtils;

namespace Crease.Desktop.Replay;

/// <summary>
/// The device as a recorded session sees it: the calendar clock is the one reading from outside the game's
/// clock that the game keeps (the rating prompt's days), so each reading is recorded, and played back in the
/// same order in a replay. Everything else is the device's own.
/// </summary>
internal sealed class SessionDevice(IDevice device, SessionRecorder? recorder, SessionPlayback? playback) : IDevice
{
    public string DeviceUniqueIdentifier => device.DeviceUniqueIdentifier;

    public bool IsDevelopmentBuild => device.IsDevelopmentBuild;

    public RuntimePlatform Platform => device.Platform;

    public string AppVersion => device.AppVersion;

    public DateTimeOffset UtcNow
    {
        get
        {
            if (playback is not null)
            {
                // A reading the recording lacks (the replay went its own way) is the same every run.
                return playback.TryTakeClock(out long ticks) ? new DateTimeOffset(ticks, TimeSpan.Zero) : DateTimeOffset.UnixEpoch;
            }

            DateTimeOffset now = device.UtcNow;
            recorder?.NoteClock(now.UtcTicks);
            return now;
        }
    }

    public bool RequestAdvertisingIdentifier(Action<string, bool, string> answer) => device.RequestAdvertisingIdentifier(answer);
}
