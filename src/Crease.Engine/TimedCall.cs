namespace Crease.Engine;

// One pending Invoke / InvokeRepeating; pooled by the scene.
internal sealed class TimedCall
{
    public Component Owner = null!;
    public Action Method = null!;
    public double Due;
    public float Interval;
    public long ScheduledFrame;
    public bool Cancelled;
}
