using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Crease.DevService;

/// <summary>
/// The service's SQLite file, devservice.db: the requests received on a game route, in arrival order, and
/// the numbers it hands out to devices. It stays small: the newest records only (the oldest go as new ones come),
/// each query cut to a length, and a journal emptied back to a few MiB. Safe to call from Kestrel's threads: one
/// connection behind a lock.
/// </summary>
public sealed class RequestStore : IDisposable
{
    public const string FileName = "devservice.db";

    /// <summary>How many records are kept by default.</summary>
    public const int DefaultMaxRecords = 10_000;

    /// <summary>The most characters of a query that are kept; a longer one is cut, with a note of its length.</summary>
    public const int MaxQueryLength = 2048;

    private const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        PRAGMA journal_size_limit = 4194304;
        CREATE TABLE IF NOT EXISTS requests(
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            time TEXT NOT NULL,
            method TEXT NOT NULL,
            path TEXT NOT NULL,
            query TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS devices(
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            device_key TEXT NOT NULL UNIQUE);
        """;

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly int _maxRecords;

    /// <summary>Opens (or creates) devservice.db in <paramref name="dataDir"/>; an unreadable file is moved aside.</summary>
    public RequestStore(string dataDir, TimeProvider time, TextWriter? log, int maxRecords = DefaultMaxRecords)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxRecords, 1);
        _maxRecords = maxRecords;
        Directory.CreateDirectory(dataDir);
        FilePath = Path.GetFullPath(Path.Combine(dataDir, FileName));
        try
        {
            _connection = Open(FilePath);
        }
        catch (SqliteException e)
        {
            // A file this service cannot read is kept for a look, never overwritten.
            string aside = FilePath + ".corrupt-" + time.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            SqliteConnection.ClearAllPools();
            File.Move(FilePath, aside);
            foreach (string suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(FilePath + suffix))
                {
                    File.Move(FilePath + suffix, aside + suffix);
                }
            }

            MovedAsidePath = aside;
            log?.WriteLine($"devservice: {FilePath} could not be read ({e.Message}); moved to {aside}, starting empty");
            _connection = Open(FilePath);
        }
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable file found at start was moved, or null.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>Records one request and returns its id.</summary>
    public long Record(string time, string method, string path, string query)
    {
        lock (_gate)
        {
            using SqliteCommand command = _connection.CreateCommand();
            command.CommandText = "INSERT INTO requests(time, method, path, query) VALUES ($time, $method, $path, $query) RETURNING id";
            command.Parameters.AddWithValue("$time", time);
            command.Parameters.AddWithValue("$method", method);
            command.Parameters.AddWithValue("$path", Cut(path));
            command.Parameters.AddWithValue("$query", Cut(query));
            long id = (long)command.ExecuteScalar()!;

            // Ids only grow, so the oldest records are the lowest ids.
            using SqliteCommand trim = _connection.CreateCommand();
            trim.CommandText = "DELETE FROM requests WHERE id <= $oldest";
            trim.Parameters.AddWithValue("$oldest", id - _maxRecords);
            trim.ExecuteNonQuery();
            return id;
        }
    }

    private static string Cut(string query) =>
        query.Length <= MaxQueryLength
            ? query
            : string.Concat(query.AsSpan(0, MaxQueryLength), "... (", query.Length.ToString(CultureInfo.InvariantCulture), " characters)");

    /// <summary>The requests recorded after <paramref name="sinceId"/>, oldest first, at most <paramref name="limit"/> of them.</summary>
    public IReadOnlyList<RecordedRequest> List(long sinceId = 0, int limit = int.MaxValue)
    {
        lock (_gate)
        {
            using SqliteCommand command = _connection.CreateCommand();
            command.CommandText = "SELECT id, time, method, path, query FROM requests WHERE id > $since ORDER BY id LIMIT $limit";
            command.Parameters.AddWithValue("$since", sinceId);
            command.Parameters.AddWithValue("$limit", limit);
            using SqliteDataReader reader = command.ExecuteReader();
            var list = new List<RecordedRequest>();
            while (reader.Read())
            {
                list.Add(new RecordedRequest(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
            }

            return list;
        }
    }

    /// <summary>Forgets every recorded request; the numbering goes on (ids stay unique in one file).</summary>
    public int Clear()
    {
        lock (_gate)
        {
            using SqliteCommand command = _connection.CreateCommand();
            command.CommandText = "DELETE FROM requests";
            return command.ExecuteNonQuery();
        }
    }

    /// <summary>The number this service gives the device <paramref name="deviceKey"/>: 1 for the first one seen, and so on.</summary>
    public int DeviceId(string deviceKey)
    {
        lock (_gate)
        {
            using SqliteCommand find = _connection.CreateCommand();
            find.CommandText = "SELECT id FROM devices WHERE device_key = $key";
            find.Parameters.AddWithValue("$key", deviceKey);
            if (find.ExecuteScalar() is long known)
            {
                return checked((int)known);
            }

            // Looked up first: an insert that meets the unique key would still use up a number.
            using SqliteCommand insert = _connection.CreateCommand();
            insert.CommandText = "INSERT INTO devices(device_key) VALUES ($key) RETURNING id";
            insert.Parameters.AddWithValue("$key", deviceKey);
            return checked((int)(long)insert.ExecuteScalar()!);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _connection.Dispose();
        }
    }

    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            connection.Open();
            using (SqliteCommand check = connection.CreateCommand())
            {
                // Open() succeeds on a damaged file; the first statement is what fails.
                check.CommandText = "PRAGMA quick_check";
                string result = check.ExecuteScalar() as string ?? "";
                if (result != "ok")
                {
                    throw new SqliteException("quick_check: " + result, 11);
                }
            }

            using SqliteCommand schema = connection.CreateCommand();
            schema.CommandText = Schema;
            schema.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }
}
