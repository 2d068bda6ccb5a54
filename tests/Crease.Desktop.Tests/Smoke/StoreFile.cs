using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Crease.Desktop.Tests.Smoke;

// A data folder's store as the executable left it, read with SQLite itself.
internal static class StoreFile
{
    // Every row of the store file: key, and its SQLite type and value.
    public static Dictionary<string, string> Rows(string dataDir)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, "prefs.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, typeof(value), value FROM prefs";
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read())
        {
            rows[reader.GetString(0)] = reader.GetString(1) + " " + Convert.ToString(reader.GetValue(2), CultureInfo.InvariantCulture);
        }

        return rows;
    }
}
