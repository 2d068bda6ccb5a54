namespace Quazel.GameUtils;

/// <summary>A JSON wrapper around one record: <c>{"data": {...}}</c>.</summary>
public sealed class ObjectJson<T>
{
    public T data = default!;
}
