using Quazel.GameUtils;

namespace Crease.Game.Tests.Screens;

// The device's browser, recording the addresses it is asked to open.
internal sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = [];

    public bool OpenURL(string url)
    {
        Opened.Add(url);
        return true;
    }
}
