/*
 * Follows the store's SQLite file from the outside: when changes are committed, what happens to
 * unreadable content, and how failed writes are retried. Tests drive one KeyValueStore and check
 * the result through a second store or through a raw connection from OpenRaw, because the first
 * store's own reads come from memory and prove nothing about the file. The log is part of the
 * contract, so many tests count its errors and warnings. A folder, a log and a path are created
 * anew for each test case and shared by the stores within it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Velocrag.Engine.Core;
using Velocrag.Engine.Storage;

namespace Velocrag.Engine.Tests.Storage;

/// <summary>The store file: what reaches it and when, damaged files, and failing writes.</summary>
public sealed class KeyValueStoreFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();
    private readonly string _path;

    public KeyValueStoreFileTests()
    {
        _path = _folder.File("prefs.db");
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Only_flushed_changes_reach_the_file()
    {
        using var store = new KeyValueStore(_path, _log);
        store.WriteInt("Coins", 100);
        store.WriteString("Car", "Car_2");
        store.Flush();
        store.WriteInt("Coins", 250);
        store.Remove("Car");

        // The first store is still open with unsaved changes, so the second one has to see the
        // last flushed state: 100 and "Car_2", not 250 and a missing key.
        using (var other = new KeyValueStore(_path, _log))
        {
            Assert.Equal(100, other.ReadInt("Coins"));
            Assert.Equal("Car_2", other.ReadString("Car"));
        }

        store.Flush();
        using (var other = new KeyValueStore(_path, _log))
        {
            Assert.Equal(250, other.ReadInt("Coins"));
            Assert.False(other.Contains("Car"));
        }

        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void Flush_without_changes_commits_nothing()
    {
        using var store = new KeyValueStore(_path, _log);
        store.WriteInt("A", 1);
        store.Flush();
        // SQLite's data_version changes on a connection when another one commits, and its values
        // compare only within one connection. The same watcher therefore has to take all the
        // readings.
        using var watcher = OpenRaw();
        var before = DataVersion(watcher);

        store.Flush();
        // Writing an equal value must not mark the store as changed, so the flush after it has
        // nothing to commit.
        store.WriteInt("A", 1);
        store.Flush();
        Assert.Equal(before, DataVersion(watcher));

        store.WriteInt("A", 2);
        store.Flush();
        Assert.NotEqual(before, DataVersion(watcher));
    }

    [Fact]
    public void ManyFlushesWithBackgroundCheckpointsKeepEverything_AndCloseCleanly()
    {
        using (var store = new KeyValueStore(_path, _log))
        {
            // One commit per round makes the journal grow far enough for checkpoints to happen
            // while writing goes on.
            for (var i = 1; i <= 450; i++)
            {
                store.WriteInt("Counter", i);
                store.WriteString("Text" + (i % 7).ToString(CultureInfo.InvariantCulture), new string('x', i));
                store.Flush();
            }
        }

        // A clean close moves everything into the main file and removes the journal; a leftover
        // -wal would mean the close was incomplete.
        Assert.False(File.Exists(_path + "-wal"));
        using var reopened = new KeyValueStore(_path, _log);
        Assert.Equal(450, reopened.ReadInt("Counter"));
        // Text0 is written whenever i is a multiple of 7, last at 448 = 64 * 7, so 448 characters
        // remain.
        Assert.Equal(new string('x', 448), reopened.ReadString("Text0"));
        Assert.Equal(0, _log.Count(LogLevel.Error) + _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void GarbageFileIsMovedAside_LoggedWithBothPaths_AndAFreshStoreWorks()
    {
        var garbage = new byte[10_000];
        // The fixed seed gives the same garbage on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(_path, garbage);

        using (var store = new KeyValueStore(_path, _log))
        {
            Assert.Equal(0, store.Count);
            Assert.True(store.IsPersistent);
            store.WriteInt("Fresh", 1);
        }

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"));
        // The end anchor also rules out a name with anything after the digits.
        Assert.Matches(new Regex(@"prefs\.db\.corrupt-\d{8}-\d{6}$"), aside);
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(_path, error.Message, StringComparison.Ordinal);
        Assert.Contains(aside, error.Message, StringComparison.Ordinal);

        using var reopened = new KeyValueStore(_path, _log);
        Assert.Equal(1, reopened.ReadInt("Fresh"));
        // The log is shared by both stores, so a count of still 1 shows that the fresh file opened
        // without a new error.
        Assert.Equal(1, _log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Three kinds of damage: the second half cut off, a valid database whose entries table has
    /// other columns, and the first 100 bytes, SQLite's whole header, set to zero.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new() { "truncated", "foreign table", "header smashed" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_store_files_are_moved_aside(string damage)
    {
        if (damage == "foreign table")
        {
            // Opening the raw connection creates the file, so this case starts from a sound
            // database that simply is not a store.
            using var raw = OpenRaw();
            Exec(raw, "CREATE TABLE entries (id INTEGER PRIMARY KEY, name TEXT)");
        }
        else
        {
            using (var store = new KeyValueStore(_path, _log))
            {
                // 3000 entries spread over many pages, so halving the file removes real data and
                // not just unused space.
                for (var i = 0; i < 3000; i++)
                {
                    store.WriteString("Key" + i.ToString(CultureInfo.InvariantCulture), new string('v', 40));
                }
            }

            var bytes = File.ReadAllBytes(_path);
            if (damage == "truncated")
            {
                File.WriteAllBytes(_path, bytes[..(bytes.Length / 2)]);
            }
            else
            {
                Array.Clear(bytes, 0, 100);
                File.WriteAllBytes(_path, bytes);
            }
        }

        using (var store = new KeyValueStore(_path, _log))
        {
            Assert.True(store.IsPersistent);
            store.WriteInt("After", 1);
        }

        Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"));
        Assert.True(_log.Contains("moved it to", LogLevel.Error));
        using var reopened = new KeyValueStore(_path, _log);
        // Only "After" is present: nothing is carried over from the damaged file, not even from
        // the half that truncation left.
        Assert.Equal(1, reopened.Count);
    }

    [Fact]
    public void Garbage_journal_beside_a_good_file_is_ignored()
    {
        using (var store = new KeyValueStore(_path, _log))
        {
            store.WriteInt("Coins", 40000);
        }

        var junk = new byte[8192];
        new Random(3).NextBytes(junk);
        // The store was closed cleanly, so 40000 is already in the main file. SQLite skips a
        // journal without a valid header, and the store must not treat it as damage.
        File.WriteAllBytes(_path + "-wal", junk);

        using var reopened = new KeyValueStore(_path, _log);
        Assert.Equal(40000, reopened.ReadInt("Coins"));
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void UnreadableEntriesAreSkippedWithAWarning_TheRestLoads()
    {
        using (var store = new KeyValueStore(_path, _log))
        {
            store.WriteInt("Good", 5);
        }

        using (var raw = OpenRaw())
        {
            // Each row fails in its own way: an unknown kind, text where a number belongs,
            // 99,999,999,999 beyond the int limit of 2,147,483,647, and a missing text.
            Exec(raw, "INSERT INTO entries VALUES ('BadKind', 9, 1, NULL)");
            Exec(raw, "INSERT INTO entries VALUES ('TextAsInt', 1, 'abc', NULL)");
            Exec(raw, "INSERT INTO entries VALUES ('HugeInt', 1, 99999999999, NULL)");
            Exec(raw, "INSERT INTO entries VALUES ('NullText', 3, NULL, NULL)");
        }

        using var reopened = new KeyValueStore(_path, _log);
        Assert.Equal(5, reopened.ReadInt("Good"));
        Assert.Equal(1, reopened.Count);
        Assert.Equal(4, _log.Count(LogLevel.Warning));
        Assert.True(_log.Contains("\"HugeInt\"", LogLevel.Warning));
        // Bad rows cost only themselves; the file stays in place because the rest of it is sound.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void FullDisk_LogsOnce_KeepsValuesAndLastCommittedState_ThenRecovers()
    {
        using var store = new KeyValueStore(_path, _log);
        store.WriteInt("Coins", 100);
        store.Flush();
        // Capping the database at its present page count makes any growth fail as a full disk
        // would. The flush has to come first so that the count covers the committed state.
        store.LimitPagesForTesting(PageCount());

        store.WriteInt("Coins", 200);
        store.WriteString("Big", new string('b', 200_000));
        // Five failing flushes stand for five frames; the single error checked below shows that a
        // lasting fault is not logged each time.
        for (var frame = 0; frame < 5; frame++)
        {
            store.Flush();
        }

        Assert.True(store.LastFlushFailed);
        Assert.True(store.HasPendingChanges);
        Assert.Equal(200, store.ReadInt("Coins"));
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("SQLite error 13", error.Message, StringComparison.Ordinal);
        using (var other = new KeyValueStore(_path, new DebugLog()))
        {
            // The new Coins value might have fitted by itself, but it shares a flush with "Big",
            // so neither may reach the file.
            Assert.Equal(100, other.ReadInt("Coins"));
            Assert.False(other.Contains("Big"));
        }

        store.LimitPagesForTesting(1_000_000);
        store.Flush();
        Assert.False(store.LastFlushFailed);
        Assert.False(store.HasPendingChanges);
        Assert.True(_log.Contains("saving works again", LogLevel.Info));
        using var reopened = new KeyValueStore(_path, new DebugLog());
        Assert.Equal(200, reopened.ReadInt("Coins"));
        Assert.Equal(200_000, reopened.ReadString("Big").Length);
    }

    [Fact]
    public void FileLockedByAnotherWriter_FlushFailsAndRetriesLater()
    {
        using var store = new KeyValueStore(_path, _log);
        store.WriteInt("A", 1);
        store.Flush();

        using (var other = OpenRaw())
        {
            // BEGIN IMMEDIATE takes the write lock without changing anything, so the store's flush
            // fails until the rollback.
            Exec(other, "BEGIN IMMEDIATE");
            store.WriteInt("A", 2);
            store.Flush();
            Assert.True(store.LastFlushFailed);
            Exec(other, "ROLLBACK");
        }

        // No value is written again before this call: the failed flush has to have kept the change
        // for the next one.
        store.Flush();
        Assert.False(store.HasPendingChanges);
        Assert.Equal(1, _log.Count(LogLevel.Error));
        using var reopened = new KeyValueStore(_path, _log);
        Assert.Equal(2, reopened.ReadInt("A"));
    }

    [Fact]
    public void UncreatableFolder_StoreRunsInMemoryAndSaysSo()
    {
        // A plain file in place of a parent folder blocks creation even for root, whom file
        // permissions would not stop.
        File.WriteAllText(_folder.File("blocker"), "a file where a folder should be");
        using var store = new KeyValueStore(Path.Combine(_folder.File("blocker"), "sub", "prefs.db"), _log);
        store.WriteInt("A", 3);
        store.Flush();
        Assert.False(store.IsPersistent);
        Assert.Equal(3, store.ReadInt("A"));
        Assert.True(_log.Contains("nothing will be saved", LogLevel.Error));
    }

    /// <summary>
    /// Opens the store's file past the store itself, creating it if absent. Unpooled, so disposing
    /// the connection releases the file and its locks; the caller must do so.
    /// </summary>
    private SqliteConnection OpenRaw()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static long DataVersion(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA data_version";
        // SQLite integers arrive as boxed Int64 values, so the cast has to be to long; unboxing to
        // int would throw.
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Counts pages through its own connection and so sees committed pages only.
    /// </summary>
    private long PageCount()
    {
        using var raw = OpenRaw();
        using var command = raw.CreateCommand();
        command.CommandText = "PRAGMA page_count";
        return (long)command.ExecuteScalar()!;
    }
}
