/*
 * Logs lifecycle hooks as "label.hook" entries, so tests can compare call order as plain strings.
 * Awake and Update also invoke an optional callback through which a test acts in the middle of a
 * frame. Waits and Ping add the frame count to their entries.
 */
using System.Collections;
using Crease.Engine.Timing;

namespace Crease.Engine.Tests.Core;

// A component that writes every hook it receives into a shared journal.
internal sealed class Recorder : Component
{
    /// <summary>
    /// Private to this recorder unless a test passes in a list to share.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "r";

    public Action<Recorder>? OnAwake { get; set; }

    public Action<Recorder>? OnUpdate { get; set; }

    protected internal override void Awake()
    {
        Journal.Add($"{Label}.Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Label}.Start");

    protected internal override void Update()
    {
        Journal.Add($"{Label}.Update");
        // Called after logging, so entries the callback causes come after this one.
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    /// <summary>
    /// An iterator body runs only once advanced, so the begin entry carries the frame of the first
    /// advance, not of the call.
    /// </summary>
    public IEnumerator Waits(float seconds, string tag)
    {
        Journal.Add($"{Label}.{tag}.begin@{Time.FrameCount}");
        yield return Wait.Seconds(seconds);
        Journal.Add($"{Label}.{tag}.end@{Time.FrameCount}");
    }

    public void Ping() => Journal.Add($"{Label}.Ping@{Time.FrameCount}");
}
