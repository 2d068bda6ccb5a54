namespace Crease.Desktop.Tests.Reliability;

// A table of cases that needs a small disk it can fill: skipped, saying why, where a tmpfs cannot be mounted.
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
