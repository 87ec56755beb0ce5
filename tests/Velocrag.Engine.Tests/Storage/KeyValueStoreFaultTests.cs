/*
 * Puts the store file into states a running game can meet and checks that values stay readable and
 * that saving resumes. Tests usually write a sample through SaveSample, cause the fault from
 * outside the store, then open a second store on the same path and read its flags, its log and the
 * folder. A damaged file must be moved aside, whereas one that merely cannot be written must stay
 * in place with changes held as pending. In those cases a later Flush, made after the obstacle is
 * gone, has to reopen the file and save them.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Velocrag.Engine.Core;
using Velocrag.Engine.Storage;

namespace Velocrag.Engine.Tests.Storage;

/// <summary>
/// The store file under faults around it: damaged header bytes, a file another process holds, a read-only folder and
/// a full disk. Read-only folders and full disks are made with <c>chattr +i</c> and a tiny tmpfs, which need root
/// (file permissions do not stop root); without it those tests have nothing to check and return.
/// </summary>
public sealed class KeyValueStoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so folder, log and path are not shared
    /// between cases.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();
    private readonly string _path;

    public KeyValueStoreFaultTests()
    {
        _path = _folder.File("prefs.db");
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// In a valid database these two header bytes are 1 or 2, so 0 and 3 are out of range. Only the
    /// damaged read version loses the saved values.
    /// </summary>
    public static TheoryData<int, byte, bool> HeaderBytes => new()
    {
        // offset, value, whether the values survive into the fresh store
        { 18, 3, true },   // write version: SQLite would open it read-only ("attempt to write a readonly database")
        { 18, 0, true },
        { 19, 3, false },  // read version: "unsupported file format"
    };

    [Theory]
    [MemberData(nameof(HeaderBytes))]
    public void ADamagedVersionByteIsDamage_TheFileIsKeptAsideAndSavingWorks(int offset, byte value, bool carried)
    {
        SaveSample(_path);
        var bytes = File.ReadAllBytes(_path);
        bytes[offset] = value;
        File.WriteAllBytes(_path, bytes);

        using (var store = new KeyValueStore(_path, _log))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(carried ? 100 : 0, store.ReadInt("Coins"));
            store.WriteInt("After", 1);
        }

        // The filter drops a journal that was moved along with the database, leaving exactly one
        // main file to compare.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal));
        // The copy must equal the damaged bytes exactly, so values have to be rescued without
        // repairing the old file in place.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.True(_log.Contains("moved it to " + aside, LogLevel.Error));
        using var reopened = new KeyValueStore(_path, new DebugLog());
        Assert.Equal(1, reopened.ReadInt("After"));
        Assert.Equal(carried ? "Car_3" : "", reopened.ReadString("Car"));
    }

    [Fact]
    public void AFloodOfUnreadableEntriesIsCounted_NotEachLogged()
    {
        SaveSample(_path);
        // Pooling is off so that disposing the connection really closes the file before the store
        // opens it.
        using (var raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString()))
        {
            raw.Open();
            // Adds 20,000 rows of kind 9, which the store cannot read, each with a key of more
            // than 500 characters.
            Exec(raw, "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 20000) "
                + "INSERT INTO entries SELECT 'bad' || i || printf('%.*c', 500, 'x'), 9, 1, NULL FROM n");
        }

        using var store = new KeyValueStore(_path, _log);
        Assert.Equal(100, store.ReadInt("Coins"));
        var warnings = _log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        // Five entries are named one by one and a sixth message sums up the rest: 20,000 - 5 =
        // 19,995.
        Assert.Equal(6, warnings.Count);
        // A 500-character key would not fit within the path length plus 160, so the message has to
        // shorten it.
        Assert.All(warnings, w => Assert.InRange(w.Message.Length, 1, _path.Length + 160));
        Assert.EndsWith(": 19995 more entries hold no readable value and are ignored", warnings[^1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileHeldByAnotherProcessIsNotDamage_ItIsReadAndSavedToOnceItIsFree()
    {
        SaveSample(_path);
        var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        holder.Open();
        // Exclusive locking mode keeps the lock after COMMIT, so the file stays blocked until the
        // connection is disposed.
        Exec(holder, "PRAGMA locking_mode = EXCLUSIVE");
        Exec(holder, "BEGIN EXCLUSIVE");
        Exec(holder, "UPDATE entries SET num = 101 WHERE key = 'Coins'");
        Exec(holder, "COMMIT");

        // A zero interval lets the very next Flush try to reopen the file, so the test needs no
        // waiting.
        using var store = new KeyValueStore(_path, _log) { ReopenIntervalMilliseconds = 0 };
        Assert.False(store.IsPersistent);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
        Assert.True(_log.Contains(_path, LogLevel.Error));

        Assert.Equal(101, store.ReadInt("Coins")); // read from a private copy
        store.WriteInt("Level", 7);
        // The holder still has the lock, so this flush must leave the change pending instead of
        // dropping it.
        store.Flush();
        Assert.True(store.HasPendingChanges);
        holder.Dispose();

        store.Flush();
        Assert.True(store.IsPersistent);
        Assert.False(store.HasPendingChanges);
        Assert.Equal(101, store.ReadInt("Coins"));
        using var reopened = new KeyValueStore(_path, new DebugLog());
        Assert.Equal(7, reopened.ReadInt("Level"));
        // Both values have to survive: 7 was written while the file was blocked, and 101 was the
        // holder's commit, which the late save must not overwrite with an older number.
        Assert.Equal(101, reopened.ReadInt("Coins"));
    }

    [Fact]
    public void InAReadOnlyFolderTheLastCommitsInTheJournalAreRead_AndSavingResumesWhenWritable()
    {
        // A game killed mid-run leaves its last commits in the -wal file; here there is no -shm, and none can be made.
        var source = _folder.File("source.db");
        using (var writer = new KeyValueStore(source, new DebugLog()))
        {
            writer.WriteInt("Coins", 100);
            writer.WriteString("Car", "Car_3");
            writer.Flush();
            // The copies are taken while the writer is open, because a clean close folds the
            // journal into the main file and deletes it. A non-empty journal confirms there is
            // something in it to recover.
            Assert.True(new FileInfo(source + "-wal").Length > 0);
            var folder = Directory.CreateDirectory(_folder.File("data")).FullName;
            File.Copy(source, Path.Combine(folder, "prefs.db"));
            File.Copy(source + "-wal", Path.Combine(folder, "prefs.db-wal"));
        }

        var path = _folder.File("data/prefs.db");
        // The folder is frozen as well as the files, otherwise SQLite could still create its -shm
        // file there.
        using (var frozen = Immutable(path, path + "-wal", Path.GetDirectoryName(path)!))
        {
            if (frozen == null)
            {
                return;
            }

            using var store = new KeyValueStore(path, _log) { ReopenIntervalMilliseconds = 0 };
            Assert.False(store.IsPersistent);
            Assert.Equal(100, store.ReadInt("Coins"));
            Assert.Equal("Car_3", store.ReadString("Car"));
            Assert.True(_log.Contains("store file " + path + " cannot be opened for writing", LogLevel.Error));

            store.WriteInt("Coins", 150);
            store.Flush();
            Assert.True(store.HasPendingChanges);
            // Lifts the freeze while the store is still open. The enclosing using disposes it
            // again later, which Undo turns into a no-op.
            frozen.Dispose();

            store.Flush();
            Assert.True(store.IsPersistent);
            Assert.False(store.HasPendingChanges);
            Assert.True(_log.Contains("saving resumes", LogLevel.Info));
        }

        using var reopened = new KeyValueStore(path, new DebugLog());
        Assert.Equal(150, reopened.ReadInt("Coins"));
        Assert.Equal("Car_3", reopened.ReadString("Car"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*", SearchOption.AllDirectories));
    }

    [Fact]
    public void OnADiskFullAtStartTheSavedValuesAreRead_AndSavingResumesWhenThereIsSpace()
    {
        var disk = Directory.CreateDirectory(_folder.File("disk")).FullName;
        if (!Command("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", disk))
        {
            return;
        }

        try
        {
            var path = Path.Combine(disk, "prefs.db");
            SaveSample(path);
            // With no -shm file left, opening the store would need new space on a disk that is
            // about to be full. File.Delete ignores a file that does not exist.
            File.Delete(path + "-shm");
            var filler = Path.Combine(disk, "filler");
            Fill(filler);

            using var store = new KeyValueStore(path, _log) { ReopenIntervalMilliseconds = 0 };
            Assert.Equal(100, store.ReadInt("Coins"));
            Assert.Equal("Car_3", store.ReadString("Car"));
            // 20,000 characters span several 4096-byte blocks, so a small leftover gap cannot take
            // them.
            store.WriteString("Big", new string('b', 20_000));
            store.Flush();
            Assert.True(store.HasPendingChanges);
            Assert.True(_log.Contains(path, LogLevel.Error));

            File.Delete(filler);
            store.Flush();
            Assert.False(store.HasPendingChanges);
            // Closed by hand so that the reopened store reads a finished file.
            store.Dispose();
            using var reopened = new KeyValueStore(path, new DebugLog());
            Assert.Equal(20_000, reopened.ReadString("Big").Length);
            Assert.Equal(100, reopened.ReadInt("Coins"));
            Assert.Empty(Directory.GetFiles(disk, "*.corrupt-*"));
        }
        finally
        {
            // Stores declared in the try block are disposed before this runs, so they hold no file
            // open that would keep the mount busy.
            Command("umount", disk);
        }
    }

    /// <summary>
    /// Disposing the store is what saves the two values. It gets its own log, so _log holds only
    /// messages from the store under test.
    /// </summary>
    private static void SaveSample(string path)
    {
        using var store = new KeyValueStore(path, new DebugLog());
        store.WriteInt("Coins", 100);
        store.WriteString("Car", "Car_3");
    }

    /// <summary>
    /// Writes 4096-byte blocks until the disk refuses one. The exception is the only way out, so
    /// use it on a small disk: 256 KB takes at most 64 blocks.
    /// </summary>
    private static void Fill(string path)
    {
        using var file = new FileStream(path, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(block);
                file.Flush();
            }
        }
        catch (IOException)
        {
            // full
        }
    }

    /// <summary>Makes the paths immutable (root only) until disposed; null when that cannot be done here.</summary>
    private static IDisposable? Immutable(params string[] paths)
    {
        if (!Command("chattr", ["+i", .. paths]))
        {
            // The command may have frozen some paths before failing on another, so the flag is
            // cleared from all of them; otherwise the temporary folder could not be deleted.
            Command("chattr", ["-i", .. paths]);
            return null;
        }

        return new Undo(() => Command("chattr", ["-i", .. paths]));
    }

    /// <summary>
    /// Runs a program to its end and discards its output. A missing program and a non-zero exit
    /// code both give false, which callers take as "not possible here".
    /// </summary>
    private static bool Command(string file, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Runs its action on the first Dispose only, by clearing the field afterwards.
    /// </summary>
    private sealed class Undo(Action action) : IDisposable
    {
        private Action? _action = action;

        public void Dispose()
        {
            _action?.Invoke();
            _action = null;
        }
    }
}
