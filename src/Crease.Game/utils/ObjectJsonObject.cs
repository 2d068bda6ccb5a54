namespace Quazel;

/// <summary>A JSON wrapper around one record and a date: <c>{"data": {...}, "date": 0}</c>.</summary>
public sealed class ObjectJsonObject<T>
{
    public T data = default!;
    public int date;
}
