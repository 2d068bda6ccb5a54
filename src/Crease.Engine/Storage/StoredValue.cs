namespace Crease.Engine.Storage;

/// <summary>A value as the store keeps it: its SQLite storage class and its content.</summary>
internal readonly struct StoredValue
{
    private StoredValue(StoredKind kind, long integer, double real, string? text)
    {
        Kind = kind;
        Integer = integer;
        Real = real;
        Text = text;
    }

    public StoredKind Kind { get; }

    public long Integer { get; }

    public double Real { get; }

    public string? Text { get; }

    /// <summary>A value of a type no getter answers for (NULL, a blob, written by another program).</summary>
    public static StoredValue Other => new(StoredKind.Other, 0, 0d, null);

    public static StoredValue FromInteger(long value) => new(StoredKind.Integer, value, 0d, null);

    // SQLite keeps a NaN as NULL; the memory store does the same so that both answer alike.
    public static StoredValue FromReal(double value) =>
        double.IsNaN(value) ? Other : new(StoredKind.Real, 0, value, null);

    public static StoredValue FromText(string value) => new(StoredKind.Text, 0, 0d, value);

    /// <summary>The value as SQLite returned it (long, double, string, or anything else).</summary>
    public static StoredValue FromDatabase(object? value) => value switch
    {
        long integer => FromInteger(integer),
        double real => FromReal(real),
        string text => FromText(text),
        _ => Other,
    };

    public bool TryGetInt(out int value)
    {
        if (Kind == StoredKind.Integer && Integer >= int.MinValue && Integer <= int.MaxValue)
        {
            value = (int)Integer;
            return true;
        }

        value = 0;
        return false;
    }

    public bool TryGetFloat(out float value)
    {
        value = Kind == StoredKind.Real ? (float)Real : 0f;
        return Kind == StoredKind.Real;
    }
}
