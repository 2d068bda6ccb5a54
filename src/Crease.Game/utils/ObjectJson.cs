namespace Quazel;

/// <summary>
/// A JSON wrapper around an array: <c>{"data": [...]}</c>, that <see cref="Utils.JsonToArray{T}"/> reads through.
/// Not <see cref="Quazel.GameUtils.ObjectJson{T}"/> in services/kit/, the namesake around one record.
/// </summary>
public sealed class ObjectJson<T>
{
    public T[] data = [];
}
