namespace Quazel.GameUtils;

/// <summary>
/// A JSON wrapper around one record: <c>{"data": {...}}</c>, as the game service answers (the ad record). Not
/// <see cref="Quazel.ObjectJson{T}"/> in utils/, the kit's namesake around an array.
/// </summary>
public sealed class ObjectJson<T>
{
    public T data = default!;
}
