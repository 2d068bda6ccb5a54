namespace Crease.TestSupport.RealWindows;

// A test that opens a window in the test process on an X server of its own (WindowDisplay): skipped, saying
// so, where Xvfb is not installed (.ci/run installs it).
public sealed class RealWindowFactAttribute : FactAttribute
{
    public RealWindowFactAttribute()
    {
        if (WindowDisplay.Xvfb is null)
        {
            Skip = "Xvfb is not installed (Debian: apt-get install xvfb); a window in the test process needs it";
        }
    }
}
