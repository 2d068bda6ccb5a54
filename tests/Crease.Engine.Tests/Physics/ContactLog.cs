using Crease.Engine.Physics;

namespace Crease.Engine.Tests.Physics;

// Writes "receiver<-other" for every enter it gets into a journal shared by a test.
internal sealed class ContactLog : Component
{
    public List<string> Journal { get; set; } = [];

    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Journal.Add($"{SceneObject.Name}<-{other.SceneObject.Name}");
        OnEnter?.Invoke(other);
    }
}

// Counts enters without allocating.
internal sealed class ContactCounter : Component
{
    public int Count { get; private set; }

    protected internal override void OnTriggerEnter(Collider other) => Count++;
}
