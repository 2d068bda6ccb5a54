namespace Crease.Engine.Tests.Diagnostics;

/// <summary>A clock that always answers the same instant.</summary>
public sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
