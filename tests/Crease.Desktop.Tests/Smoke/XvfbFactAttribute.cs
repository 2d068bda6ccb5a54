namespace Crease.Desktop.Tests.Smoke;

// A test that needs a virtual X server: skipped, saying so, where xvfb-run is not installed (.ci/run installs it).
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (GameProcess.XvfbRun is null)
        {
            Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth libgl1-mesa-dri); the window smoke test needs it";
        }
    }
}
