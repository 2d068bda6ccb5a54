namespace Crease.Desktop.Tests.Reliability;

// A test that needs a small disk it can fill: skipped, saying why, where a tmpfs cannot be mounted.
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
