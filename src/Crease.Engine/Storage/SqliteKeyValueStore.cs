using System.Globalization;
using System.Text;
using Crease.Engine.Diagnostics;
using Crease.Engine.Files;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Crease.Engine.Storage;

/// <summary>
/// The device's key-value store: the file <c>prefs.db</c> in the data folder, one SQLite table
/// <c>prefs(key TEXT PRIMARY KEY, value)</c> whose <c>value</c> keeps the SQLite type it was stored with
/// (INTEGER for ints, REAL for floats, TEXT for strings).
/// </summary>
/// <remarks>
/// <para>Every write is committed when it is made (WAL journal, synchronous NORMAL), so a killed process
/// keeps its last write; <see cref="Save"/> also folds the journal into the main file. Reads are answered
/// from a copy in memory loaded at open, which keeps them fast and free of allocations.</para>
/// <para>At open the file is checked. One that is corrupt or is not a database is moved aside, with its
/// journal files, to <c>prefs.db.corrupt-yyyyMMddTHHmmssZ</c> (UTC), one error line says so, and the store
/// starts empty: a file the store cannot read is never overwritten. A data folder that cannot be created,
/// read or written raises <see cref="DataFolderException"/>.</para>
/// <para>A write that fails later (a full disk, a file turned read-only) never throws into the game: the
/// value still holds in memory for this run, the values already in the file stay, and one error line says so
/// (once a run, however many writes fail after it). Changes whose write failed wait and go with the next
/// write, all in one transaction, so that the file only ever holds a state the game had. On a full disk the
/// journal is first folded into the file and emptied, which gives back its room, and the write is tried
/// again. A disk already full at open does not stop the program either: the file is read under an exclusive
/// lock, which needs no room for SQLite's shared-memory index, and the writes fail as above. Use from the
/// main thread only.</para>
/// <para>An int written while nothing waits goes through a statement prepared once and driven through
/// SQLite's own interface, which allocates nothing: a diamond pouring writes every frame.</para>
/// </remarks>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>The store's file name in the data folder.</summary>
    public const string FileName = "prefs.db";

    /// <summary>
    /// The largest store file (or journal) opened: the player's data is a few KiB. A larger one, or one that is not
    /// a regular file (a pipe would hold SQLite's open for ever), is not opened at all.
    /// </summary>
    public const long MaxFileBytes = 64L << 20;

    private const string CreateTableSql = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value)";

    private const string UpsertSql =
        "INSERT INTO prefs(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    private readonly MemoryKeyValueStore _values = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _checkpoint;
    private readonly SqliteCommand _truncate;
    private readonly SqliteCommand _createTable;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private bool _unsavedAll;
    private bool _tableReady;
    private bool _failureReported;
    private bool _disposed;
    private sqlite3_stmt? _intUpsert;
    private byte[] _keyBytes = new byte[64];

    /// <summary>Opens (or creates) <c>prefs.db</c> in <paramref name="dataFolder"/>, creating the folder.</summary>
    /// <param name="dataFolder">The player's data folder.</param>
    /// <param name="time">The clock that names a file moved aside; the system clock when omitted.</param>
    /// <exception cref="DataFolderException">The folder or the file in it cannot be created, read or written.</exception>
    public SqliteKeyValueStore(string dataFolder, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(DataFolder, FileName);
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException(DataFolder, $"Cannot create the data folder {DataFolder}: {e.Message}", e);
        }

        _connection = Open(time ?? TimeProvider.System);

        _upsert = Command(UpsertSql);
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _delete = Command("DELETE FROM prefs WHERE key = $key");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = Command("DELETE FROM prefs");
        _checkpoint = Command("PRAGMA wal_checkpoint(FULL)");
        _truncate = Command("PRAGMA wal_checkpoint(TRUNCATE)");
        _createTable = Command(CreateTableSql);
        _begin = Command("BEGIN IMMEDIATE");
        _commit = Command("COMMIT");
        _rollback = Command("ROLLBACK");
    }

    /// <summary>The full path of the data folder.</summary>
    public string DataFolder { get; }

    /// <summary>The full path of <c>prefs.db</c>.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable store found at open was moved, or null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>The open connection, for tests that provoke write failures.</summary>
    internal SqliteConnection Connection => _connection;

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);

    /// <summary>Every stored value by key, as <see cref="MemoryKeyValueStore.Entries"/> gives them.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Entries() => _values.Entries();

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        ThrowIfDisposed();
        _values.SetInt(key, value);
        if (HasUnsaved || !_tableReady)
        {
            Store(key, Statement(key));
        }
        else if (!ExecuteInt(key, value))
        {
            _unsaved.Add(key);
        }
    }

    /// <inheritdoc />
    /// <remarks>The values go in one SQLite transaction; should any part fail, the whole of it is rolled back.</remarks>
    public void SetInts(ReadOnlySpan<(string Key, int Value)> values)
    {
        ThrowIfDisposed();
        _values.SetInts(values);
        foreach ((string key, _) in values)
        {
            _unsaved.Add(key);
        }

        Flush();
    }

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);

    /// <inheritdoc />
    public void SetFloat(string key, float value)
    {
        ThrowIfDisposed();
        _values.SetFloat(key, value);
        _upsertKey.Value = key;
        // SQLite keeps a NaN as NULL, and the ADO layer refuses to bind one: say NULL outright.
        _upsertValue.SqliteType = SqliteType.Real;
        _upsertValue.Value = float.IsNaN(value) ? DBNull.Value : (double)value;
        Store(key, _upsert);
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ThrowIfDisposed();
        _values.SetString(key, value);
        _upsertKey.Value = key;
        _upsertValue.SqliteType = SqliteType.Text;
        _upsertValue.Value = value;
        Store(key, _upsert);
    }

    /// <inheritdoc />
    public bool HasKey(string key) => _values.HasKey(key);

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        _values.DeleteKey(key);
        _deleteKey.Value = key;
        Store(key, _delete);
    }

    /// <inheritdoc />
    public void DeleteAll()
    {
        ThrowIfDisposed();
        _values.DeleteAll();
        _unsaved.Clear();
        _unsavedAll = true;
        Flush();
    }

    /// <summary>Writes the journal into the main file now (a full WAL checkpoint); every write is already committed.</summary>
    public void Save()
    {
        ThrowIfDisposed();
        if (HasUnsaved)
        {
            Flush();
        }

        Execute(_checkpoint);
    }

    /// <summary>Closes the file. Reads still answer from memory afterwards; writes throw <see cref="ObjectDisposedException"/>.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _intUpsert?.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _checkpoint.Dispose();
        _truncate.Dispose();
        _createTable.Dispose();
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _connection.Dispose();
        SqliteConnection.ClearPool(_connection);
    }

    private static bool IsUnreadable(SqliteException e) =>
        e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB;

    private static bool IsFull(SqliteException e) => e.SqliteErrorCode == SQLitePCL.raw.SQLITE_FULL;

    // What a full disk answers: no room for a page of the journal, or for the shared-memory index.
    private static bool IsNoRoom(SqliteException e) =>
        e.SqliteErrorCode is SQLitePCL.raw.SQLITE_FULL or SQLitePCL.raw.SQLITE_IOERR;

    private static List<string> ReadColumn(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(reader.IsDBNull(0) ? "" : Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "");
        }

        return rows;
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteConnection Open(TimeProvider time)
    {
        CheckFiles();
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadOnly,
            // One long-lived connection: a pool would only keep the file open after Dispose.
            Pooling = false,
            DefaultTimeout = 5,
        };

        bool exclusive = false;
        if (File.Exists(FilePath))
        {
            // Checked read-only: a read-write connection to a file it cannot read would delete its journal on close.
            string? problem;
            try
            {
                problem = CheckReadOnly(builder.ToString());
            }
            catch (SqliteException e) when (IsNoRoom(e))
            {
                // Most likely a full disk with no room for the shared-memory index a reader needs; the file is
                // checked again below, under an exclusive lock, which keeps that index in memory.
                problem = null;
                exclusive = true;
            }
            catch (SqliteException e)
            {
                throw new DataFolderException(DataFolder, $"Cannot read the key-value store {FilePath}: {e.Message}", e);
            }

            if (problem is not null)
            {
                MoveAside(problem, time);
            }
        }

        builder.Mode = SqliteOpenMode.ReadWriteCreate;
        SqliteConnection connection = OpenReadWrite(builder.ToString(), exclusive);
        try
        {
            if (exclusive && Check(connection) is { } problem)
            {
                // Read-write here, so the journal of a damaged file may go on close; on a full disk there is no other way to read it.
                Close(connection);
                MoveAside(problem, time);
                connection = OpenReadWrite(builder.ToString(), exclusive);
            }

            // Setting up writes to the file. A read-only folder or file stops the program here, not silently
            // later; a full disk does not: the game goes on with what the file holds, and its writes fail.
            SetUp(connection, "PRAGMA journal_mode = WAL");
            Run(connection, "PRAGMA synchronous = NORMAL");
            SetUp(connection, CreateTableSql);
            SetUp(connection, "PRAGMA user_version = 1");
            _tableReady = ReadColumn(connection, "SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'prefs'").Count > 0;
            if (_tableReady)
            {
                Load(connection);
            }

            // The journal folded in now, so that the file has all its pages: on a full disk, emptying the journal
            // later (see Execute) then needs no room. A disk too full for it already is no reason to stop.
            try
            {
                Run(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException e) when (IsNoRoom(e))
            {
                ReportFailure(e);
            }

            return connection;
        }
        catch (SqliteException e)
        {
            Close(connection);
            throw new DataFolderException(DataFolder, $"Cannot open the key-value store {FilePath}: {e.Message}", e);
        }
    }

    // The file and its journals are regular files of a size a store can have, or missing.
    private void CheckFiles()
    {
        foreach (string suffix in (ReadOnlySpan<string>)["", "-wal", "-shm", "-journal"])
        {
            string path = FilePath + suffix;
            string? problem;
            try
            {
                FileKind kind = RegularFile.KindOf(path);
                problem = kind switch
                {
                    FileKind.Missing => null,
                    FileKind.Regular when new FileInfo(path).Length > MaxFileBytes =>
                        "larger than the " + RegularFile.Size(MaxFileBytes) + " a store may have (" + new FileInfo(path).Length.ToString(CultureInfo.InvariantCulture) + " bytes)",
                    FileKind.Regular => null,
                    _ => RegularFile.NotRegular(kind).Message,
                };
            }
            catch (IOException e)
            {
                problem = e.Message;
            }

            if (problem is not null)
            {
                throw new DataFolderException(DataFolder, $"The key-value store's file {path} is {problem}; it is left as it is and the game does not start.");
            }
        }
    }

    private SqliteConnection OpenReadWrite(string readWrite, bool exclusive)
    {
        var connection = new SqliteConnection(readWrite);
        try
        {
            connection.Open();
            if (exclusive)
            {
                Run(connection, "PRAGMA locking_mode = EXCLUSIVE");
            }

            return connection;
        }
        catch (SqliteException e)
        {
            Close(connection);
            throw new DataFolderException(DataFolder, $"Cannot open the key-value store {FilePath}: {e.Message}", e);
        }
    }

    private void SetUp(SqliteConnection connection, string sql)
    {
        try
        {
            Run(connection, sql);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_FULL)
        {
            ReportFailure(e);
        }
    }

    /// <summary>Why the existing file cannot serve as the store, or null when it can; throws what is not about the file's content.</summary>
    private string? CheckReadOnly(string readOnly)
    {
        var connection = new SqliteConnection(readOnly);
        try
        {
            connection.Open();
            return Check(connection);
        }
        finally
        {
            Close(connection);
        }
    }

    /// <summary>Why the file open on <paramref name="connection"/> cannot serve as the store, or null when it can.</summary>
    private static string? Check(SqliteConnection connection)
    {
        try
        {
            List<string> check = ReadColumn(connection, "PRAGMA quick_check");
            if (check.Count != 1 || check[0] != "ok")
            {
                return "integrity check: " + string.Join("; ", check.Take(3));
            }

            if (ReadColumn(connection, "SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'prefs'").Count > 0)
            {
                try
                {
                    ReadColumn(connection, "SELECT key, value FROM prefs LIMIT 0");
                }
                catch (SqliteException e) when (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_ERROR)
                {
                    return "its prefs table is not a key-value table: " + e.Message;
                }
            }

            return null;
        }
        catch (SqliteException e) when (IsUnreadable(e))
        {
            return e.Message;
        }
    }

    private void Load(SqliteConnection connection)
    {
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM prefs";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (!reader.IsDBNull(0))
            {
                _values.Put(reader.GetString(0), StoredValue.FromDatabase(reader.IsDBNull(1) ? null : reader.GetValue(1)));
            }
        }
    }

    private void MoveAside(string problem, TimeProvider time)
    {
        string stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
        {
            target = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            // The journal files go with the file: left behind, SQLite would replay them into the new store.
            File.Move(FilePath, target);
            foreach (string suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
            {
                if (File.Exists(FilePath + suffix))
                {
                    File.Move(FilePath + suffix, target + suffix);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(
                DataFolder,
                $"The key-value store {FilePath} cannot be read ({problem}) and cannot be moved aside: {e.Message}",
                e);
        }

        MovedAsidePath = target;
        Log.Error($"The key-value store {FilePath} could not be read ({problem}); it was moved to {target} and the game goes on with an empty store.");
    }

    private static void Close(SqliteConnection connection)
    {
        connection.Dispose();
        // Nothing may keep the file open while it is moved.
        SqliteConnection.ClearPool(connection);
    }

    private SqliteCommand Command(string sql)
    {
        SqliteCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    // Runs one write; a write that still fails is reported.
    private bool Execute(SqliteCommand command) => Succeeded(WithRoom(command, static (store, c) => store.TryExecute(c)));

    // Execute for the prepared int upsert.
    private bool ExecuteInt(string key, long value) =>
        Succeeded(WithRoom((key, value), static (store, write) => store.TryUpsertInt(write.key, write.value)));

    /// <summary>
    /// Tries a write. On a full disk the journal is folded into the file and emptied first, which gives back
    /// the room it took (up to a thousand pages before SQLite would fold it in itself), and the write is tried
    /// once more; returns the failure left, if any.
    /// </summary>
    private SqliteException? WithRoom<TState>(TState state, Func<SqliteKeyValueStore, TState, SqliteException?> attempt)
    {
        SqliteException? failure = attempt(this, state);
        if (failure is not null && IsFull(failure) && MakeRoom())
        {
            failure = attempt(this, state);
        }

        return failure;
    }

    private bool Succeeded(SqliteException? failure)
    {
        if (failure is null)
        {
            return true;
        }

        ReportFailure(failure);
        return false;
    }

    private SqliteException? TryUpsertInt(string key, long value)
    {
        sqlite3 db = _connection.Handle!;
        if (_intUpsert is null)
        {
            int prepared = raw.sqlite3_prepare_v2(db, UpsertSql, out sqlite3_stmt statement);
            if (prepared != raw.SQLITE_OK)
            {
                statement.Dispose();
                return Failure(db, prepared);
            }

            _intUpsert = statement;
        }

        int length = Encoding.UTF8.GetMaxByteCount(key.Length);
        if (_keyBytes.Length < length)
        {
            _keyBytes = new byte[length];
        }

        int count = Encoding.UTF8.GetBytes(key, _keyBytes);
        raw.sqlite3_bind_text(_intUpsert, 1, _keyBytes.AsSpan(0, count));
        raw.sqlite3_bind_int64(_intUpsert, 2, value);
        int result = raw.sqlite3_step(_intUpsert);
        raw.sqlite3_reset(_intUpsert);
        return result == raw.SQLITE_DONE ? null : Failure(db, result);
    }

    private static SqliteException Failure(sqlite3 db, int result) =>
        new(raw.sqlite3_errmsg(db).utf8_to_string(), result, raw.sqlite3_extended_errcode(db));

    private SqliteException? TryExecute(SqliteCommand command)
    {
        try
        {
            if (!_tableReady)
            {
                // The disk was full when the store was created: the table comes with the first write that fits.
                _createTable.ExecuteNonQuery();
                _tableReady = true;
            }

            command.ExecuteNonQuery();
            return null;
        }
        catch (SqliteException e)
        {
            return e;
        }
    }

    private bool HasUnsaved => _unsavedAll || _unsaved.Count > 0;

    // Writes key's change with command. While earlier changes wait (their writes failed), they go with it, in one
    // transaction: the file only ever moves to a state the game had, never to a mix of old and new.
    private void Store(string key, SqliteCommand command)
    {
        if (HasUnsaved)
        {
            _unsaved.Add(key);
            Flush();
        }
        else if (!Execute(command))
        {
            _unsaved.Add(key);
        }
    }

    // Writes every waiting change as one; they keep waiting when that fails.
    private void Flush()
    {
        if (Succeeded(WithRoom(0, static (store, _) => store.TryFlush())))
        {
            _unsaved.Clear();
            _unsavedAll = false;
        }
    }

    private SqliteException? TryFlush()
    {
        if (!_unsavedAll && _unsaved.Count == 1)
        {
            foreach (string key in _unsaved)
            {
                return TryExecute(Statement(key));
            }
        }

        SqliteException? failure = TryExecute(_begin);
        if (failure is not null)
        {
            return failure;
        }

        if (_unsavedAll)
        {
            failure = TryExecute(_deleteAll);
            foreach (string key in _values.Keys)
            {
                failure ??= TryExecute(Statement(key));
            }
        }
        else
        {
            foreach (string key in _unsaved)
            {
                failure ??= TryExecute(Statement(key));
            }
        }

        failure ??= TryExecute(_commit);
        if (failure is not null)
        {
            RollBack();
        }

        return failure;
    }

    // The statement that puts key's value in memory (or its absence) in the file.
    private SqliteCommand Statement(string key)
    {
        if (!_values.TryFind(key, out StoredValue value))
        {
            _deleteKey.Value = key;
            return _delete;
        }

        _upsertKey.Value = key;
        switch (value.Kind)
        {
            case StoredKind.Integer:
                _upsertValue.SqliteType = SqliteType.Integer;
                _upsertValue.Value = value.Integer;
                break;
            case StoredKind.Real:
                _upsertValue.SqliteType = SqliteType.Real;
                _upsertValue.Value = value.Real;
                break;
            case StoredKind.Text:
                _upsertValue.SqliteType = SqliteType.Text;
                _upsertValue.Value = value.Text;
                break;
            default:
                _upsertValue.SqliteType = SqliteType.Real;
                _upsertValue.Value = DBNull.Value;
                break;
        }

        return _upsert;
    }

    // Folds the journal into the file and truncates it; true when that was done in full.
    private bool MakeRoom()
    {
        try
        {
            // The first column is 1 when a reader kept the checkpoint from finishing.
            return _truncate.ExecuteScalar() is long busy && busy == 0;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private void RollBack()
    {
        // A failed statement may have ended the transaction already.
        if (SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) != 0)
        {
            return;
        }

        try
        {
            _rollback.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            ReportFailure(e);
        }
    }

    // One line a run: a full disk would otherwise fail every write of every frame.
    private void ReportFailure(SqliteException e)
    {
        if (!_failureReported)
        {
            _failureReported = true;
            Log.Error($"Writing the key-value store {FilePath} failed ({e.Message}); the game goes on, but changes may not be kept.");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
