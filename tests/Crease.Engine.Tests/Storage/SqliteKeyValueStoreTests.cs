using Crease.Engine.Diagnostics;
using Crease.Engine.Storage;
using Crease.Engine.Tests.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Crease.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : KeyValueStoreContract, IDisposable
{
    /// <summary>
    /// Moved-aside files carry this time in their names, so a test can spell out the exact name,
    /// and two moves within one test meet the same timestamp.
    /// </summary>
    private static readonly FixedTime _time = new(new DateTimeOffset(2024, 5, 1, 10, 0, 0, TimeSpan.Zero));

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Not readonly, because Reopen and several tests put a new instance here. Dispose closes
    /// whichever one is current at the end.
    /// </summary>
    private SqliteKeyValueStore _store;

    public SqliteKeyValueStoreTests()
    {
        _store = new SqliteKeyValueStore(_folder.Path, _time);
    }

    protected override IKeyValueStore Store => _store;

    private string DbPath => _folder[SqliteKeyValueStore.FileName];

    public void Dispose()
    {
        // The store goes first, so that its database is closed before the folder holding it is
        // given up.
        _store.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Values_survive_a_reopen_and_keep_their_sqlite_types_in_the_file()
    {
        _store.SetInt("LEVEL1", 7);
        _store.SetFloat("share", 0.05f);
        _store.SetString("QZ_PLAYER_SAMPLE", "obstaclesv2");
        // Written and then deleted, so the HasKey check after the reopen shows that deletes reach
        // the file as well as writes.
        _store.SetInt("gone", 1);
        _store.DeleteKey("gone");
        Reopen();

        Assert.Equal((7, 0.05f, "obstaclesv2", false), (_store.GetInt("LEVEL1"), _store.GetFloat("share"), _store.GetString("QZ_PLAYER_SAMPLE"), _store.HasKey("gone")));
        // SQLite orders text by its bytes, which puts the upper-case keys before "share".
        Assert.Equal(
            [("LEVEL1", "integer"), ("QZ_PLAYER_SAMPLE", "text"), ("share", "real")],
            Query(DbPath, "SELECT key, typeof(value) FROM prefs ORDER BY key"));
    }

    [Fact]
    public void A_write_is_committed_when_made_and_seen_by_another_connection()
    {
        // Two writes to one key must leave a single row holding the later value. No Save comes
        // before the query, so the second connection sees 250 only if SetInt commits by itself.
        _store.SetInt("DIAMONDS1", 150);
        _store.SetInt("DIAMONDS1", 250);

        Assert.Equal([("DIAMONDS1", "250")], Query(DbPath, "SELECT key, value FROM prefs"));
    }

    // A pouring writes a few ints every frame: after the first, the writes allocate nothing, and each is in the file.
    [Fact]
    public void Int_writes_allocate_nothing_and_keys_of_any_script_round_trip()
    {
        string[] keys = ["DIAMONDS1", "KEYS1", "clé-ü-鍵"];
        // The first write of a key adds its row and may allocate, so every key is written once
        // before measuring starts.
        foreach (string key in keys)
        {
            _store.SetInt(key, 0);
        }

        // The counter covers this thread alone, so tests running in parallel on other threads do
        // not disturb it. The loop makes 300 writes, 100 for each key.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 1; frame <= 100; frame++)
        {
            foreach (string key in keys)
            {
                _store.SetInt(key, frame);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Reopen();
        Assert.Equal([100, 100, 100], keys.Select(k => _store.GetInt(k)));
        Assert.Equal(
            [("DIAMONDS1", "100"), ("KEYS1", "100"), ("clé-ü-鍵", "100")],
            Query(DbPath, "SELECT key, value FROM prefs ORDER BY key"));
    }

    [Fact]
    public void Save_folds_the_journal_into_the_main_file()
    {
        _store.SetInt("KEYS1", 2);
        // The copy leaves out the -wal file. An empty result therefore shows that the committed
        // row is still only in the journal, and the same query after Save shows it has moved.
        Assert.Empty(QueryCopyOfMainFile());

        _store.Save();

        Assert.Equal([("KEYS1", "2")], QueryCopyOfMainFile());
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_moved_aside_with_its_journal_and_one_error_line()
    {
        _store.Dispose();
        // The cast keeps the low eight bits, so i = 7 gives 259 and is stored as 3. The result is
        // a fixed pattern that does not start with SQLite's file header and can be compared byte
        // for byte after the move.
        byte[] garbage = [.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 37))];
        File.WriteAllBytes(DbPath, garbage);
        // A leftover journal must travel with its database; if it stayed, it would lie beside the
        // new file that takes over the name.
        File.WriteAllBytes(DbPath + "-wal", [1, 2, 3]);
        var capture = new CaptureSink();

        using (Log.AddScopedSink(capture))
        {
            _store = new SqliteKeyValueStore(_folder.Path, _time);
        }

        string aside = DbPath + ".corrupt-20240501T100000Z";
        Assert.Equal(aside, _store.MovedAsidePath);
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(aside + "-wal"));
        (LogLevel level, string message) = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Error, level);
        // The trailing space matters: the new path begins with the old one, so without it a
        // message naming only the moved file would pass this check too.
        Assert.Contains(DbPath + " ", message, StringComparison.Ordinal);
        Assert.Contains(aside + " ", message, StringComparison.Ordinal);

        Assert.False(_store.HasKey("LEVEL1"));
        _store.SetInt("LEVEL1", 2);
        Reopen();
        Assert.Equal(2, _store.GetInt("LEVEL1"));
        // MovedAsidePath tells about the opening that made this instance, so it is null again once
        // the replacement file opens normally.
        Assert.Null(_store.MovedAsidePath);
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_never_overwrites_the_first()
    {
        _store.Dispose();
        File.WriteAllText(DbPath, "first garbage, long enough to be a header of some sort..................................");
        _store = new SqliteKeyValueStore(_folder.Path, _time);
        _store.Dispose();
        File.WriteAllText(DbPath, "second garbage, long enough to be a header of some sort.................................");

        _store = new SqliteKeyValueStore(_folder.Path, _time);

        // The clock has not moved, so the timestamped name is already taken and the second file
        // gets "-2" at its end.
        Assert.Equal(DbPath + ".corrupt-20240501T100000Z-2", _store.MovedAsidePath);
        Assert.StartsWith("first", File.ReadAllText(DbPath + ".corrupt-20240501T100000Z"), StringComparison.Ordinal);
        Assert.StartsWith("second", File.ReadAllText(_store.MovedAsidePath!), StringComparison.Ordinal);
    }

    [Fact]
    public void A_database_with_damaged_pages_is_moved_aside()
    {
        // 400 values of 300 characters come to about 120,000 bytes, some 30 pages of 4096, so the
        // pages overwritten below are well inside the file.
        for (int i = 0; i < 400; i++)
        {
            _store.SetString("key" + i, new string((char)('a' + (i % 26)), 300));
        }

        // Closing the last connection folds the journal into the main file; otherwise the damage
        // could miss the rows or be covered by pages still in the journal.
        _store.Dispose();
        using (var stream = new FileStream(DbPath, FileMode.Open, FileAccess.Write))
        {
            // Skips two pages and overwrites the next four. The first page, with the file header
            // and the schema, stays intact, so checking the header alone would not find the
            // damage.
            stream.Position = 4096 * 2;
            stream.Write([.. Enumerable.Repeat((byte)0xAB, 4096 * 4)]);
        }

        _store = new SqliteKeyValueStore(_folder.Path, _time);

        Assert.NotNull(_store.MovedAsidePath);
        Assert.False(_store.HasKey("key0"));
    }

    [Fact]
    public void A_database_whose_prefs_table_is_not_ours_is_moved_aside_and_other_databases_are_adopted()
    {
        _store.Dispose();
        File.Delete(DbPath);
        // The table has the right name but lacks the key and value columns, so the store cannot
        // use it and moves the file aside.
        Execute(DbPath, "CREATE TABLE prefs(name TEXT, data BLOB)");
        _store = new SqliteKeyValueStore(_folder.Path, _time);
        Assert.NotNull(_store.MovedAsidePath);

        _store.Dispose();
        File.Delete(DbPath);
        // Here no prefs table exists at all, so nothing clashes: the store adds its own table and
        // the foreign one keeps its row.
        Execute(DbPath, "CREATE TABLE other(x); INSERT INTO other VALUES (1)");
        _store = new SqliteKeyValueStore(_folder.Path, _time);
        _store.SetInt("k", 1);
        Assert.Null(_store.MovedAsidePath);
        // Query reads two columns from each row, hence x twice.
        Assert.Equal([("1", "1")], Query(DbPath, "SELECT x, x FROM other"));
    }

    [Fact]
    public void Values_of_types_no_getter_answers_for_read_as_defaults()
    {
        _store.Dispose();
        // 4294967296 is 2^32, one more than 32 bits can hold. Cutting it down to an int would give
        // 0, so a result of -1 proves that the default was returned instead.
        Execute(DbPath, "INSERT INTO prefs(key, value) VALUES ('blob', x'00ff'), ('null', NULL), ('big', 4294967296)");

        Reopen();

        // The keys count as present even though the getters below fall back to their defaults for
        // them.
        Assert.True(_store.HasKey("blob") && _store.HasKey("null") && _store.HasKey("big"));
        Assert.Equal((-1, -1f, "d"), (_store.GetInt("blob", -1), _store.GetFloat("null", -1f), _store.GetString("blob", "d")));
        Assert.Equal(-1, _store.GetInt("big", -1));
    }

    [Fact]
    public void A_store_file_that_cannot_be_opened_stops_with_a_data_folder_error_and_is_left_alone()
    {
        _store.Dispose();
        File.Delete(DbPath);
        // A folder with the database's name makes opening fail without there being any damaged
        // content. The store must then throw rather than move things aside, and the file inside
        // lets the test see that nothing was touched.
        Directory.CreateDirectory(DbPath);
        File.WriteAllText(Path.Combine(DbPath, "keep"), "x");

        DataFolderException error = Assert.Throws<DataFolderException>(() => new SqliteKeyValueStore(_folder.Path, _time));

        Assert.Contains(DbPath, error.Message, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(DbPath, "keep")));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
        _store = new SqliteKeyValueStore(_folder.Path + "-unused-" + Guid.NewGuid().ToString("N"), _time);
        Directory.Delete(_store.DataFolder, true);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_stops_with_a_data_folder_error()
    {
        // A plain file stands where a parent folder would have to be, so the folder below it
        // cannot be created.
        string file = _folder["a-file"];
        File.WriteAllText(file, "x");
        string folder = Path.Combine(file, "crease");

        DataFolderException error = Assert.Throws<DataFolderException>(() => new SqliteKeyValueStore(folder));

        Assert.Equal(folder, error.Folder);
        Assert.Contains(folder, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Failing_writes_log_one_error_throw_nothing_and_leave_stored_values_alone()
    {
        _store.SetInt("LEVEL1", 3);
        var capture = new CaptureSink();
        // From here SQLite refuses writes on the store's connection, while reads and other
        // connections go on as before.
        SetQueryOnly(true);

        using (Log.AddScopedSink(capture))
        {
            // A hundred failing writes, then a failing DeleteAll and Save, must together produce a
            // single log line.
            for (int i = 0; i < 50; i++)
            {
                _store.SetInt("LEVEL1", 4 + i);
                _store.SetInt("other" + i, i);
            }

            _store.DeleteAll();
            _store.Save();
        }

        (LogLevel level, string message) = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains(DbPath, message, StringComparison.Ordinal);
        // Memory and file now differ: the store answers as if DeleteAll had worked, while the file
        // still holds the 3 from before the failures.
        Assert.False(_store.HasKey("LEVEL1"));
        Assert.Equal([("LEVEL1", "3")], Query(DbPath, "SELECT key, value FROM prefs"));

        SetQueryOnly(false);
        _store.SetInt("LEVEL1", 9);
        Reopen();
        Assert.Equal(9, _store.GetInt("LEVEL1"));
    }

    /// <summary>
    /// The three keys stand first, second and third in the batch below. With DIAMONDS1, two writes
    /// have already gone through when the third is refused, and both must be rolled back.
    /// </summary>
    [Theory]
    [InlineData("NUMCHARACTER51")]
    [InlineData("NUMCHARACTER1")]
    [InlineData("DIAMONDS1")]
    public void A_batch_that_fails_part_way_leaves_the_file_as_it_was(string failingKey)
    {
        _store.SetInts([("NUMCHARACTER1", 0), ("DIAMONDS1", 480)]);
        // The write of one of the keys fails, as a full disk would fail it.
        using (SqliteCommand trigger = _store.Connection.CreateCommand())
        {
            // Two triggers are needed because NUMCHARACTER51 has no row yet and arrives as an
            // insert, whereas the other two keys already have rows to update.
            trigger.CommandText =
                $"CREATE TRIGGER refuse BEFORE UPDATE ON prefs WHEN NEW.key = '{failingKey}' BEGIN SELECT RAISE(ABORT, 'no room'); END;" +
                $"CREATE TRIGGER refuse_new BEFORE INSERT ON prefs WHEN NEW.key = '{failingKey}' BEGIN SELECT RAISE(ABORT, 'no room'); END;";
            trigger.ExecuteNonQuery();
        }

        var capture = new CaptureSink();
        using (Log.AddScopedSink(capture))
        {
            _store.SetInts([("NUMCHARACTER51", 1), ("NUMCHARACTER1", 5), ("DIAMONDS1", 30)]);
            // A single write of the refused key fails as well, and must neither add a second log
            // line nor let part of the batch into the file.
            _store.SetInt(failingKey, 7);
        }

        Assert.Single(capture.Lines);
        Assert.Equal([("DIAMONDS1", "480"), ("NUMCHARACTER1", "0")], Query(DbPath, "SELECT key, value FROM prefs ORDER BY key"));

        // Still usable: the transaction was closed, so the next batch commits.
        Execute(DbPath, "DROP TRIGGER refuse; DROP TRIGGER refuse_new");
        _store.SetInts([("NUMCHARACTER51", 1), ("NUMCHARACTER1", 5), ("DIAMONDS1", 30)]);
        Reopen();
        Assert.Equal((1, 5, 30), (_store.GetInt("NUMCHARACTER51"), _store.GetInt("NUMCHARACTER1"), _store.GetInt("DIAMONDS1")));
    }

    // A purchase that failed, then diamonds poured once writes work again: the file must not get the debited
    // total without the skin it paid for.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Changes_whose_write_failed_go_with_the_next_write_that_succeeds(bool thenSave)
    {
        _store.SetInts([("DIAMONDS1", 480), ("NUMCHARACTER1", 0)]);
        _store.SetString("PSEUDO1", "Ann");
        _store.SetFloat("share", 0.5f);
        SetQueryOnly(true);
        using (Log.AddScopedSink(new CaptureSink()))
        {
            _store.SetInts([("NUMCHARACTER51", 1), ("NUMCHARACTER1", 5), ("DIAMONDS1", 30)]);
            _store.DeleteKey("PSEUDO1");
            // SQLite has no NaN and keeps NULL in its place, which the query below turns into an
            // empty string.
            _store.SetFloat("share", float.NaN);
        }

        SetQueryOnly(false);
        // Either route must carry the whole backlog. Save writes it as it stands, leaving 30
        // diamonds; a new SetInt replaces the pending 30 with 34 and takes the other changes
        // along.
        if (thenSave)
        {
            _store.Save();
        }
        else
        {
            _store.SetInt("DIAMONDS1", 34);
        }

        // PSEUDO1 is missing from the list because its failed delete was carried out too.
        Assert.Equal(
            [("DIAMONDS1", thenSave ? "30" : "34"), ("NUMCHARACTER1", "5"), ("NUMCHARACTER51", "1"), ("share", "")],
            Query(DbPath, "SELECT key, coalesce(value, '') FROM prefs ORDER BY key"));
    }

    [Fact]
    public void A_delete_all_that_failed_goes_with_the_next_write_that_succeeds()
    {
        _store.SetInt("LEVEL1", 3);
        _store.SetInt("KEYS1", 2);
        SetQueryOnly(true);
        using (Log.AddScopedSink(new CaptureSink()))
        {
            _store.DeleteAll();
            // Order counts when the changes are made good: the delete has to come before this
            // write. KEYS1 then disappears and LEVEL1 ends as 1, neither the old 3 nor deleted.
            _store.SetInt("LEVEL1", 1);
        }

        SetQueryOnly(false);
        _store.SetInt("DIAMONDS1", 5);

        Assert.Equal([("DIAMONDS1", "5"), ("LEVEL1", "1")], Query(DbPath, "SELECT key, value FROM prefs ORDER BY key"));
    }

    [Fact]
    public void Failures_of_different_kinds_still_give_one_error_line_a_run()
    {
        var capture = new CaptureSink();
        using (Log.AddScopedSink(capture))
        {
            SetQueryOnly(true);
            _store.SetInt("LEVEL1", 2);
            SetQueryOnly(false);
            // Refuses every insert, including the LEVEL1 still waiting from the first failure, so
            // none of the 100 batches can end the run.
            Execute(DbPath, "CREATE TRIGGER refuse BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'no room'); END");
            for (int i = 0; i < 100; i++)
            {
                _store.SetInts([("DIAMONDS1", i), ("KEYS1", 1)]);
            }
        }

        Assert.Single(capture.Lines);
    }

    [Fact]
    public void After_dispose_reads_still_answer_and_writes_throw()
    {
        _store.SetInt("LEVEL1", 5);
        _store.Dispose();
        // A second Dispose must do nothing, which Reopen and the class's own Dispose count on when
        // a test has already closed the store.
        _store.Dispose();

        // The connection is closed by now, so this answer comes from memory.
        Assert.Equal(5, _store.GetInt("LEVEL1"));
        Assert.Throws<ObjectDisposedException>(() => _store.SetInt("LEVEL1", 6));
    }

    /// <summary>
    /// Returns the first two columns of each row as text, the second formatted without regard to
    /// the machine's culture. The read-only mode makes a missing file an error instead of creating
    /// it, and with pooling off the file is released on return, so a test can go on to move or
    /// overwrite it.
    /// </summary>
    internal static List<(string, string)> Query(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<(string, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), Convert.ToString(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)!));
        }

        return rows;
    }

    /// <summary>
    /// Changes the file behind the store's back. The default open mode creates a missing database,
    /// which tests use to build foreign ones after deleting the store's file.
    /// </summary>
    private static void Execute(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private List<(string, string)> QueryCopyOfMainFile()
    {
        using var copy = new TempFolder();
        File.Copy(DbPath, copy["prefs.db"]);
        // The copied main file may not have the table yet when its creation is still in the
        // journal; adding it lets the query return no rows instead of failing.
        Execute(copy["prefs.db"], "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value)");
        return Query(copy["prefs.db"], "SELECT key, value FROM prefs");
    }

    private void SetQueryOnly(bool on)
    {
        using SqliteCommand command = _store.Connection.CreateCommand();
        command.CommandText = on ? "PRAGMA query_only = ON" : "PRAGMA query_only = OFF";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Drops everything held in memory, so later reads show what the file really contains. The old
    /// store is closed first, and it may already have been disposed.
    /// </summary>
    private void Reopen()
    {
        _store.Dispose();
        _store = new SqliteKeyValueStore(_folder.Path, _time);
    }
}
