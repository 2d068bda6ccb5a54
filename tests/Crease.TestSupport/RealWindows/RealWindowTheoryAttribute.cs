namespace Crease.TestSupport.RealWindows;

// A table of cases that each open a window, skipped as RealWindowFact is where Xvfb is not installed.
public sealed class RealWindowTheoryAttribute : TheoryAttribute
{
    public RealWindowTheoryAttribute()
    {
        if (WindowDisplay.Xvfb is null)
        {
            Skip = "Xvfb is not installed (Debian: apt-get install xvfb); a window in the test process needs it";
        }
    }
}
