namespace Quazel;

/// <summary>A JSON wrapper around an array: <c>{"data": [...]}</c>.</summary>
public sealed class ObjectJson<T>
{
    public T[] data = [];
}
