using Microsoft.Data.Sqlite;

namespace Crease.Desktop.Tests.Reliability;

// A run's prefs.db read back as it lies on disk, without the game's store class: every key with the value and the
// type SQLite holds for it.
internal sealed class SoakStore
{
    private readonly Dictionary<string, object> _values;

    private SoakStore(Dictionary<string, object> values) => _values = values;

    public IEnumerable<string> Keys => _values.Keys;

    public static SoakStore Read(string dataFolder)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, "prefs.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        };
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            values[reader.GetString(0)] = reader.GetValue(1);
        }

        return new SoakStore(values);
    }

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>The integer stored under <paramref name="key"/>, <paramref name="absent"/> when there is none; a value of another type fails.</summary>
    public long Int(string key, long absent)
    {
        if (!_values.TryGetValue(key, out object? value))
        {
            return absent;
        }

        return value is long number ? number : throw new Xunit.Sdk.XunitException($"{key} holds {value} ({value.GetType().Name}), not an integer");
    }

    public string? Text(string key) => _values.TryGetValue(key, out object? value) ? value as string ?? value.ToString() : null;
}
