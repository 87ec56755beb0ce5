using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Storage;

/// <summary>
/// A persistent, typed key-value store (32-bit ints, floats and strings) kept in one SQLite file.
/// </summary>
/// <remarks>
/// <para>Every value lives in memory: the file is read once when the store opens and every read is a
/// dictionary look-up. Writes change memory at once and remember the key; <see cref="Flush"/> writes all keys
/// changed since the last flush in one transaction (the host calls it at the end of every frame).</para>
/// <para>Semantics: keys are compared ordinally (case-sensitive, "2" and "2000" are different keys). A key holds
/// one value; writing replaces the value and its type. Reading an absent key gives the type's zero (0, 0f, "");
/// <see cref="ReadInt"/> gives its fallback instead, but only for an absent key. Reading a key with a getter
/// of another type than the one last written gives that getter's zero: <see cref="ReadString"/> of a number
/// gives "", <see cref="ReadInt"/> of a float or a string gives 0 (not the fallback), <see cref="ReadFloat"/>
/// of an int or a string gives 0f. Nothing is converted. Writing the value a key already holds (same type,
/// same value; floats compared bit for bit) changes nothing and writes nothing. Floats are stored as their
/// bit pattern, so every float (NaN and -0 included) reads back exactly.</para>
/// <para>Durability: the file is in WAL mode with synchronous=NORMAL, so a process killed at any moment
/// keeps every committed flush and never leaves a damaged file (a power cut may lose the last flushes, never
/// the file). A file that is not a readable store when it opens is renamed to
/// <c>&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c> (local time), an error names both paths and a fresh store
/// starts. Damage is what SQLite reports as a corrupt or foreign file, an "unsupported file format", a read
/// error, and a header whose version bytes are neither 1 nor 2 (a file SQLite would only open read-only); the
/// values of a file that is only damaged in its write-version byte are carried over into the fresh store. A flush
/// that meets damage does the same with the values in memory. Busy or locked files, a full disk, missing
/// permissions and other I/O errors are not damage: the file is never moved for them.</para>
/// <para>A flush that fails for those (disk full, read-only, locked) logs one error, keeps every value in memory
/// and is retried at every later flush; the file keeps its last committed state. A file that cannot be opened
/// for writing at all (full disk, read-only folder) is still read, read-only: directly, else from a copy in the
/// temp folder (a WAL file whose -shm cannot be made), else as an immutable file (then changes still in its
/// journal are missing, and a warning says so). Opening for writing is then retried, at most every
/// <see cref="ReopenIntervalMilliseconds"/>, while there are changes to save, and saving resumes once it works:
/// keys changed meanwhile win over the file's, unless the file could not be read at all (then the game never saw
/// the saved values, and the file's win for the keys it holds).
/// Every failure is logged with the file's path.</para>
/// <para>Not thread-safe: use it from one thread (the engine's main thread).</para>
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    private const string TableName = "entries";
    private const int SqliteError = 1;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteFormat = 24;
    private const int SqliteIoErrRead = 266;
    private const int SqliteIoErrShortRead = 522;

    private const int CommitsPerCheckpoint = 100;
    private const int UnreadableEntriesNamed = 5;
    private const int BusyTimeoutMilliseconds = 100;
    private const int JournalSizeLimit = 4 << 20;

    private readonly DebugLog _log;
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly string _label;

    private SqliteConnection? _connection;
    private PreparedStatement? _begin;
    private PreparedStatement? _commit;
    private PreparedStatement? _rollback;
    private PreparedStatement? _upsert;
    private PreparedStatement? _delete;
    private WalCheckpointer? _checkpointer;
    private int _commitsSinceCheckpoint;
    private bool _disposed;
    private bool _reopenPending;
    private bool _recovering;
    private bool _fileUnseen;
    private long _lastReopenAttempt;

    /// <summary>Opens (or creates) the store file; see the class remarks for what happens to a bad file.</summary>
    public KeyValueStore(string filePath, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = Path.GetFullPath(filePath);
        _label = "store file " + FilePath;
        OpenFile();
    }

    private KeyValueStore(DebugLog log)
    {
        _log = log;
        FilePath = null;
        _label = "in-memory store";
        var connection = Connect(":memory:", SqliteOpenMode.Memory);
        PrepareSchema(connection, TableName);
        Attach(connection);
    }

    /// <summary>
    /// A store that behaves like a file store (flushes run the same SQL) but keeps everything in memory and
    /// writes nothing to disk. For tests.
    /// </summary>
    public static KeyValueStore InMemory(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new KeyValueStore(log);
    }

    /// <summary>Full path of the store file; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Whether flushes reach a database (false when the file could not be opened at all).</summary>
    public bool IsPersistent => _connection != null;

    /// <summary>Whether keys changed since the last successful flush.</summary>
    public bool HasPendingChanges => _changed.Count > 0;

    /// <summary>Whether the last flush failed (it is retried at the next one).</summary>
    public bool LastFlushFailed { get; private set; }

    /// <summary>Shortest wait between two attempts to open a file that could not be opened for writing.</summary>
    public int ReopenIntervalMilliseconds { get; set; } = 2000;

    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>The stored int; <paramref name="fallback"/> when the key is absent; 0 when it holds another type.</summary>
    public int ReadInt(string key, int fallback = 0)
    {
        if (!_values.TryGetValue(key, out var value))
        {
            return fallback;
        }

        return value.Kind == StoredValueKind.Int ? value.Bits : 0;
    }

    /// <summary>The stored float; 0 when the key is absent or holds another type.</summary>
    public float ReadFloat(string key) =>
        _values.TryGetValue(key, out var value) && value.Kind == StoredValueKind.Float ? value.AsFloat : 0f;

    /// <summary>The stored string; "" when the key is absent or holds a number.</summary>
    public string ReadString(string key) =>
        _values.TryGetValue(key, out var value) && value.Kind == StoredValueKind.String ? value.Text! : string.Empty;

    /// <summary>Whether the key holds a value of any type.</summary>
    public bool Contains(string key) => _values.ContainsKey(key);

    /// <summary>The type of the value the key holds, when it holds one.</summary>
    public bool TryGetKind(string key, out StoredValueKind kind)
    {
        if (_values.TryGetValue(key, out var value))
        {
            kind = value.Kind;
            return true;
        }

        kind = default;
        return false;
    }

    public void WriteInt(string key, int value) => Set(key, StoredValue.FromInt(value));

    public void WriteFloat(string key, float value) => Set(key, StoredValue.FromFloat(value));

    public void WriteString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.FromString(value));
    }

    /// <summary>Removes the key; nothing happens when it is absent.</summary>
    public void Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_values.Remove(key))
        {
            _changed.Add(key);
        }
    }

    /// <summary>
    /// Writes every key changed since the last successful flush in one transaction; does nothing when nothing
    /// changed. A failure is logged once (until a flush succeeds again) and the keys stay pending.
    /// </summary>
    public void Flush() => Flush(force: false);

    private void Flush(bool force)
    {
        if (_changed.Count == 0 || (_connection == null && !TryReopen(force)))
        {
            return;
        }

        try
        {
            _begin!.Run();
            foreach (var key in _changed)
            {
                if (_values.TryGetValue(key, out var value))
                {
                    _upsert!.BindText(1, key);
                    _upsert.BindInt64(2, (long)value.Kind);
                    if (value.Kind == StoredValueKind.String)
                    {
                        _upsert.BindNull(3);
                        _upsert.BindText(4, value.Text!);
                    }
                    else
                    {
                        _upsert.BindInt64(3, value.Bits);
                        _upsert.BindNull(4);
                    }

                    _upsert.Run();
                }
                else
                {
                    _delete!.BindText(1, key);
                    _delete.Run();
                }
            }

            _commit!.Run();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            Rollback();
            if (!_recovering && FilePath != null && IsDamage(e, FilePath) && RecoverFromDamage(e))
            {
                return;
            }

            if (!LastFlushFailed)
            {
                LastFlushFailed = true;
                _log.LogError(_label + ": saving " + _changed.Count.ToString(CultureInfo.InvariantCulture)
                    + " changed keys failed (" + Describe(e) + "); the values stay in memory and saving is retried at every flush");
            }

            return;
        }

        _changed.Clear();
        if (_checkpointer != null && ++_commitsSinceCheckpoint >= CommitsPerCheckpoint)
        {
            _commitsSinceCheckpoint = 0;
            _checkpointer.Request();
        }

        if (LastFlushFailed)
        {
            LastFlushFailed = false;
            _log.Log(_label + ": saving works again");
        }
    }

    /// <summary>Flushes and closes the file. Reads still work afterwards; writes throw.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Flush(force: true);
        if (_changed.Count > 0)
        {
            _log.LogError(_label + ": closed with " + _changed.Count.ToString(CultureInfo.InvariantCulture) + " changed keys not saved");
        }

        _disposed = true;
        Detach();
    }

    /// <summary>Caps the database at a number of pages, as a full disk would. Tests only.</summary>
    internal void LimitPagesForTesting(long maxPages)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "PRAGMA max_page_count = " + maxPages.ToString(CultureInfo.InvariantCulture);
        command.ExecuteScalar();
    }

    private void Set(string key, in StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
        if (existed && slot.SameAs(value))
        {
            return;
        }

        slot = value;
        _changed.Add(key);
    }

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
            var salvaged = failure is DamagedStoreException { Readable: true } ? ReadValues(path) : null;
            var aside = MoveAside(path);
            if (aside == null)
            {
                return;
            }

            _log.LogError(_label + " is unreadable (" + Describe(failure) + "); moved it to " + aside + " and started a fresh store"
                + (salvaged == null ? "" : " with its " + salvaged.Count.ToString(CultureInfo.InvariantCulture) + " readable keys"));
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

        _lastReopenAttempt = now;
        if (TryOpen(FilePath, merge: true, out _) != null)
        {
            return false;
        }

        _reopenPending = false;
        _log.Log(_label + ": opened for writing again; saving resumes");
        return true;
    }

    /// <summary>
    /// A flush met a damaged file: the values in memory are whole, so the file is moved aside and all of them go
    /// into a fresh store. False when that could not be done (the failure is then handled as any other).
    /// </summary>
    private bool RecoverFromDamage(Exception failure)
    {
        var path = FilePath!;
        _recovering = true;
        try
        {
            return MoveAsideAndSaveAll(path, failure);
        }
        finally
        {
            _recovering = false;
        }
    }

    private bool MoveAsideAndSaveAll(string path, Exception failure)
    {
        Detach();
        var aside = MoveAside(path);
        if (aside == null)
        {
            _reopenPending = true;
            return false;
        }

        _log.LogError(_label + " was damaged while saving (" + Describe(failure) + "); moved it to " + aside
            + " and saved all " + _values.Count.ToString(CultureInfo.InvariantCulture) + " keys into a fresh store");
        var reopened = TryOpen(path, merge: true, out _);
        if (reopened != null)
        {
            _log.LogError(_label + " cannot be opened (" + Describe(reopened) + "); saving is retried");
            _reopenPending = true;
            return false;
        }

        foreach (var key in _values.Keys)
        {
            _changed.Add(key);
        }

        Flush();
        return !LastFlushFailed || _changed.Count == 0;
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

            PrepareSchema(connection, TableName);
            var loaded = Load(connection);
            Attach(connection);
            var replaced = 0;
            foreach (var (key, value) in loaded)
            {
                if (!merge || !_changed.Contains(key))
                {
                    _values[key] = value;
                }
                else if (_fileUnseen)
                {
                    // The game ran without seeing the saved values: what it wrote meanwhile may be first-start
                    // defaults, and must not overwrite the saved progress.
                    _values[key] = value;
                    _changed.Remove(key);
                    replaced++;
                }
            }

            if (replaced > 0)
            {
                _log.LogWarning(_label + ": " + replaced.ToString(CultureInfo.InvariantCulture)
                    + " keys set while the file could not be read keep the file's saved values");
            }

            _fileUnseen = false;

            if (string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
            {
                StartCheckpointer(path);
            }

            return null;
        }
        catch (Exception e) when (e is SqliteException or DamagedStoreException or InvalidOperationException or IOException)
        {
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
            _values[key] = value;
        }

        _log.Log(_label + ": read " + values.Count.ToString(CultureInfo.InvariantCulture) + " keys without write access (" + how + ")");
    }

    /// <summary>The file's values read without writing to it, or null (logged) when it cannot be read at all.</summary>
    private List<KeyValuePair<string, StoredValue>>? ReadValues(string path) => ReadValues(path, out _);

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
            if (File.Exists(path + "-wal"))
            {
                File.Copy(path + "-wal", target + "-wal");
            }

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

        if (unreadable > UnreadableEntriesNamed)
        {
            _log.LogWarning(_label + ": " + (unreadable - UnreadableEntriesNamed).ToString(CultureInfo.InvariantCulture) + " more entries hold no readable value and are ignored");
        }

        return result;
    }

    private static bool TryReadValue(SqliteDataReader reader, out StoredValue value)
    {
        value = default;
        if (!IsColumn(reader, 1, typeof(long)))
        {
            return false;
        }

        var kind = reader.GetInt64(1);
        if (kind is (long)StoredValueKind.Int or (long)StoredValueKind.Float)
        {
            if (!IsColumn(reader, 2, typeof(long)))
            {
                return false;
            }

            var number = reader.GetInt64(2);
            if (number is < int.MinValue or > int.MaxValue)
            {
                return false;
            }

            value = kind == (long)StoredValueKind.Int
                ? StoredValue.FromInt((int)number)
                : StoredValue.FromFloat(BitConverter.Int32BitsToSingle((int)number));
            return true;
        }

        if (kind == (long)StoredValueKind.String && IsColumn(reader, 3, typeof(string)))
        {
            value = StoredValue.FromString(reader.GetString(3));
            return true;
        }

        return false;
    }

    private static bool IsColumn(SqliteDataReader reader, int ordinal, Type type) =>
        !reader.IsDBNull(ordinal) && reader.GetFieldType(ordinal) == type;

    private static void PrepareSchema(SqliteConnection connection, string table)
    {
        Execute(connection, "CREATE TABLE IF NOT EXISTS " + table
            + " (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, num INTEGER, txt TEXT) WITHOUT ROWID");
        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('" + table + "')";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
            }
        }

        string[] expected = ["key", "kind", "num", "txt"];
        if (columns.Count != expected.Length || !expected.All(c => columns.Contains(c, StringComparer.Ordinal)))
        {
            throw new DamagedStoreException("the table " + table + " has the columns (" + string.Join(", ", columns) + ")");
        }
    }

    private void Attach(SqliteConnection connection)
    {
        _connection = connection;
        _begin = new PreparedStatement(connection, "BEGIN IMMEDIATE");
        _commit = new PreparedStatement(connection, "COMMIT");
        _rollback = new PreparedStatement(connection, "ROLLBACK");
        _upsert = new PreparedStatement(connection, "INSERT OR REPLACE INTO " + TableName + " (key, kind, num, txt) VALUES (?1, ?2, ?3, ?4)");
        _delete = new PreparedStatement(connection, "DELETE FROM " + TableName + " WHERE key = ?1");
    }

    /// <summary>
    /// Moves checkpoints to a background thread; when its connection cannot be opened, SQLite keeps
    /// checkpointing on commit as it does by default.
    /// </summary>
    private void StartCheckpointer(string path)
    {
        SqliteConnection? connection = null;
        try
        {
            connection = Connect(path, SqliteOpenMode.ReadWrite);
            Execute(_connection!, "PRAGMA wal_autocheckpoint = 0");
            _checkpointer = new WalCheckpointer(connection, _log, _label);
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            _log.LogWarning(_label + ": background checkpoints unavailable (" + e.Message + ")");
        }
    }

    private void Detach()
    {
        _checkpointer?.Dispose();
        _checkpointer = null;
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _upsert?.Dispose();
        _delete?.Dispose();
        _connection?.Dispose();
        _begin = _commit = _rollback = _upsert = _delete = null;
        _connection = null;
    }

    private void Rollback()
    {
        try
        {
            _rollback?.Run();
        }
        catch (SqliteException)
        {
            // SQLite may already have rolled the transaction back (a full disk does): nothing left to undo.
        }
    }

    /// <summary>Renames a damaged file (and its WAL) aside; returns the new name, or null when that failed.</summary>
    private string? MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(path, target);
            if (File.Exists(path + "-wal"))
            {
                File.Move(path + "-wal", target + "-wal");
            }

            File.Delete(path + "-shm");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError(_label + " is unreadable and cannot be moved to " + target + " (" + e.Message + "); nothing will be saved in this run");
            return null;
        }
    }

    /// <summary>
    /// Whether a failure means the file itself is bad. Conservative: a busy or locked file, a full disk, missing
    /// permissions and other I/O errors are not, since moving a good file aside would lose it for the run.
    /// </summary>
    private static bool IsDamage(Exception e, string? path) => e switch
    {
        DamagedStoreException => true,
        SqliteException s => s.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteFormat
            || s.SqliteExtendedErrorCode is SqliteIoErrRead or SqliteIoErrShortRead
            || (s.SqliteErrorCode == SqliteError && s.Message.Contains("unsupported file format", StringComparison.OrdinalIgnoreCase))
            || (s.SqliteExtendedErrorCode == SqliteReadOnly && path != null && HeaderDamage(path) != null),
        _ => false,
    };

    /// <summary>Throws <see cref="DamagedStoreException"/> when the file's header has version bytes SQLite does not write.</summary>
    private static void CheckHeader(string path)
    {
        if (HeaderDamage(path) is { } damage)
        {
            throw new DamagedStoreException(damage, readable: damage.StartsWith("write", StringComparison.Ordinal));
        }
    }

    /// <summary>What is wrong with the version bytes of an SQLite header (offsets 18 and 19), or null.</summary>
    private static string? HeaderDamage(string path)
    {
        Span<byte> header = stackalloc byte[20];
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length < 100 || file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
            {
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (!header[..16].SequenceEqual("SQLite format 3\0"u8))
        {
            return null;
        }

        return header[19] is not (1 or 2) ? "unsupported file format: read version byte " + header[19].ToString(CultureInfo.InvariantCulture)
            : header[18] is not (1 or 2) ? "write version byte " + header[18].ToString(CultureInfo.InvariantCulture) + " makes it read-only"
            : null;
    }

    private static string Describe(Exception e) => e is SqliteException s
        ? "SQLite error " + s.SqliteErrorCode.ToString(CultureInfo.InvariantCulture) + ": " + s.Message
        : e.Message;

    private static SqliteConnection Connect(string dataSource, SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private sealed class DamagedStoreException(string message, bool readable = false) : Exception(message)
    {
        /// <summary>Whether its values can still be read (only its header is wrong).</summary>
        public bool Readable { get; } = readable;
    }
}
