/*
 * Loads the saved values from an SQLite file into _values and, when the file can be written,
 * leaves a connection attached for Flush. OpenFile tries TryOpen first: a damaged file is moved
 * aside and replaced, while another failure leaves the file in place, reads it through
 * LoadReadOnly and sets _reopenPending. Flush then calls TryReopen, which runs TryOpen again in
 * merge mode, where _changed tells which keys memory holds newer than the file. _fileUnseen marks
 * that the saved values could not be read, and reverses who wins in that merge.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

using static Velocrag.Engine.Storage.StoreDamage;
using static Velocrag.Engine.Storage.StoreSql;

namespace Velocrag.Engine.Storage;

// Opening the file: retries, the read-only, private-copy and immutable fallbacks, and loading its values.
public sealed partial class KeyValueStore
{
    /// <summary>
    /// Needs FilePath to be set. Failures end in a log line rather than an exception for the kinds
    /// caught here, and the store then goes on in memory.
    /// </summary>
    private void OpenFile()
    {
        var path = FilePath!;
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError(_label + ": its folder cannot be created (" + e.Message + "); nothing will be saved in this run");
            return;
        }

        var failure = TryOpen(path, merge: false, out var damaged);
        if (failure == null)
        {
            return;
        }

        if (damaged)
        {
            // Reading comes before the move, while the file is still at this path. ReadValues does
            // not call CheckHeader, so a file rejected for its header alone can still give up its
            // values; other damage salvages nothing.
            var salvaged = failure is DamagedStoreException { Readable: true } ? ReadValues(path) : null;
            var aside = MoveAside(path);
            if (aside == null)
            {
                return;
            }

            _log.LogError(_label + " is unreadable (" + Describe(failure) + "); moved it to " + aside + " and started a fresh store"
                + (salvaged == null ? "" : " with its " + salvaged.Count.ToString(CultureInfo.InvariantCulture) + " readable keys"));
            // The fresh file must be open before the salvaged keys are flushed, since Flush writes
            // through the attached connection. Marking each key as changed is what gets it
            // written: the new file holds none of them.
            failure = TryOpen(path, merge: false, out _);
            if (salvaged != null)
            {
                foreach (var (key, value) in salvaged)
                {
                    _values[key] = value;
                    _changed.Add(key);
                }

                Flush();
            }

            if (failure == null)
            {
                return;
            }

            _log.LogError(_label + " cannot be opened (" + Describe(failure) + "); nothing will be saved in this run");
            return;
        }

        _log.LogError(_label + " cannot be opened for writing (" + Describe(failure) + "); reading it without write access, and saving is retried");
        // Lets later flushes try again through TryReopen. The clock starts now, so an unforced
        // flush waits a full ReopenIntervalMilliseconds before the first retry.
        _reopenPending = true;
        _lastReopenAttempt = Environment.TickCount64;
        LoadReadOnly(path);
    }

    /// <summary>Tries again to open a file that could not be opened for writing; true when the store is open now.</summary>
    private bool TryReopen(bool force)
    {
        if (!_reopenPending || FilePath == null)
        {
            return false;
        }

        var now = Environment.TickCount64;
        if (!force && now - _lastReopenAttempt < ReopenIntervalMilliseconds)
        {
            return false;
        }

        // Stamped before the attempt, so a failed one also starts a new waiting interval and
        // frequent flushes don't each pay for opening the file.
        _lastReopenAttempt = now;
        if (TryOpen(FilePath, merge: true, out _) != null)
        {
            return false;
        }

        _reopenPending = false;
        _log.Log(_label + ": opened for writing again; saving resumes");
        return true;
    }

    /// <summary>Opens, checks and loads the file; returns the failure, or null when the store is open.</summary>
    /// <remarks>With <paramref name="merge"/> a key changed in memory keeps its value; the others take the file's.</remarks>
    private Exception? TryOpen(string path, bool merge, out bool damaged)
    {
        damaged = false;
        SqliteConnection? connection = null;
        try
        {
            CheckHeader(path);
            connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                // SQLite fell back to reading only (the file or its folder cannot be written): not a store that saves.
                throw new IOException("the file can only be opened read-only");
            }

            // SQLite answers with the mode actually in effect, which may differ from the one asked
            // for. Another mode is accepted with a warning, and no checkpointer is started for it.
            var journal = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
            {
                _log.LogWarning(_label + ": WAL journal not available (mode " + (journal ?? "unknown") + ")");
            }

            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, "PRAGMA busy_timeout = " + BusyTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture));
            Execute(connection, "PRAGMA journal_size_limit = " + JournalSizeLimit.ToString(CultureInfo.InvariantCulture));
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new DamagedStoreException("integrity check failed: " + (check ?? "no answer"));
            }

            // Load selects from this table, so the schema has to be ready first. Both steps run
            // before _values is touched: if either fails, the values in memory stay as they were.
            PrepareSchema(connection, TableName);
            var loaded = Load(connection);
            Attach(connection);
            var replaced = 0;
            foreach (var (key, value) in loaded)
            {
                // A key deleted in memory is in _changed but not in _values, so it stays deleted
                // here and Flush removes its row. Example: the file has a=1, b=2 and memory
                // changed a to 5; after the merge a is 5 and still pending, b is 2.
                if (!merge || !_changed.Contains(key))
                {
                    _values[key] = value;
                }
                else if (_fileUnseen)
                {
                    // The game ran without seeing the saved values: what it wrote meanwhile may be first-start
                    // defaults, and must not overwrite the saved progress.
                    _values[key] = value;
                    // No longer pending, or Flush would write the key again. Flush reaches this
                    // through TryReopen before it starts looping over _changed, so removing is
                    // allowed.
                    _changed.Remove(key);
                    replaced++;
                }
            }

            if (replaced > 0)
            {
                _log.LogWarning(_label + ": " + replaced.ToString(CultureInfo.InvariantCulture)
                    + " keys set while the file could not be read keep the file's saved values");
            }

            // The file's values are now in memory, so from here on a changed key wins over the
            // file in a merge.
            _fileUnseen = false;

            if (string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
            {
                StartCheckpointer(path);
            }

            return null;
        }
        catch (Exception e) when (e is SqliteException or DamagedStoreException or InvalidOperationException or IOException)
        {
            // Equal once Attach has taken the connection over, and also when both are null because
            // CheckHeader threw before connecting. A connection opened but not yet attached
            // belongs to this method and is disposed here.
            if (_connection == connection)
            {
                Detach();
            }
            else
            {
                connection?.Dispose();
            }

            damaged = IsDamage(e, path);
            return e;
        }
    }

    private void LoadReadOnly(string path)
    {
        // With no file there are no saved values to protect: _fileUnseen stays as it is, and keys
        // set meanwhile can be written once the file opens.
        if (!File.Exists(path))
        {
            return;
        }

        var values = ReadValues(path, out var how);
        if (values == null)
        {
            _fileUnseen = true;
            return;
        }

        foreach (var (key, value) in values)
        {
            // Not added to _changed, because the file already holds these values.
            _values[key] = value;
        }

        _log.Log(_label + ": read " + values.Count.ToString(CultureInfo.InvariantCulture) + " keys without write access (" + how + ")");
    }

    /// <summary>The file's values read without writing to it, or null (logged) when it cannot be read at all.</summary>
    private List<KeyValuePair<string, StoredValue>>? ReadValues(string path) => ReadValues(path, out _);

    /// <summary>
    /// Tries three ways in turn, each giving up more: the file itself, a temporary copy, then the
    /// file as immutable. An empty list means the file was read and held no usable entries; null
    /// means all three failed. The out text names the way that worked, for the log.
    /// </summary>
    private List<KeyValuePair<string, StoredValue>>? ReadValues(string path, out string how)
    {
        how = "read-only";
        Exception? failure;
        try
        {
            using var connection = Connect(path, SqliteOpenMode.ReadOnly);
            return Load(connection);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            failure = e;
        }

        // A WAL file cannot be read where its -shm cannot be made: a private copy can, journal included.
        how = "from a copy";
        var copy = Path.Combine(Path.GetTempPath(), "store-copy-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copy);
            var target = Path.Combine(copy, Path.GetFileName(path));
            File.Copy(path, target);
            // SQLite finds the journal by the database's name plus "-wal", so the copy keeps that
            // pairing. Without it, commits not yet moved into the main file would be missing.
            if (File.Exists(path + "-wal"))
            {
                File.Copy(path + "-wal", target + "-wal");
            }

            // Write access lets SQLite create its side files and replay the journal inside the
            // copy. The using disposes this connection before the finally block deletes the
            // folder.
            using var connection = Connect(target, SqliteOpenMode.ReadWrite);
            return Load(connection);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            failure = e;
        }
        finally
        {
            try
            {
                Directory.Delete(copy, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing was made, or the temp folder is cleaned by the system.
            }
        }

        how = "as an immutable file: changes still in its journal are not seen";
        try
        {
            // Escaping keeps characters such as ? and # in the path from being read as URI syntax;
            // the slashes are then restored as separators. Example: "/a b/c?.db" becomes
            // "file:/a%20b/c%3F.db?immutable=1".
            var uri = "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
            using var connection = Connect(uri, SqliteOpenMode.ReadOnly);
            var values = Load(connection);
            _log.LogWarning(_label + ": read only " + how + " (" + Describe(failure) + ")");
            return values;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            _log.LogError(_label + ": cannot be read either (" + Describe(e) + "); its saved values are not available in this run");
            return null;
        }
    }

    /// <summary>
    /// Returns a separate list instead of filling _values, so the caller decides which keys win and
    /// an exception midway leaves no half-loaded store. Rows with a null key are skipped silently;
    /// unreadable values are skipped and counted.
    /// </summary>
    private List<KeyValuePair<string, StoredValue>> Load(SqliteConnection connection)
    {
        var result = new List<KeyValuePair<string, StoredValue>>();
        var unreadable = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, num, txt FROM " + TableName;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
            {
                continue;
            }

            var key = reader.GetString(0);
            if (TryReadValue(reader, out var value))
            {
                result.Add(new KeyValuePair<string, StoredValue>(key, value));
            }
            else if (++unreadable <= UnreadableEntriesNamed)
            {
                _log.LogWarning(_label + ": the entry \"" + (key.Length <= 60 ? key : key[..60] + "…") + "\" holds no readable value and is ignored");
            }
        }

        // The first few bad entries were named one by one; the rest share one line, so a badly
        // broken table cannot flood the log. Were the limit 3, seven bad entries would give three
        // named warnings and one for 4 more.
        if (unreadable > UnreadableEntriesNamed)
        {
            _log.LogWarning(_label + ": " + (unreadable - UnreadableEntriesNamed).ToString(CultureInfo.InvariantCulture) + " more entries hold no readable value and are ignored");
        }

        return result;
    }
}
