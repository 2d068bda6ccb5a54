namespace Crease.Engine;

/// <summary>The scope of <see cref="Scene.Batch"/>: disposing it wakes the components added inside it.</summary>
public readonly struct BatchScope : IDisposable
{
    private readonly Scene? _scene;

    internal BatchScope(Scene scene)
    {
        _scene = scene;
    }

    /// <summary>Ends the batch.</summary>
    public void Dispose() => _scene?.EndBatch();
}
