using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Velocrag.Engine.Core;

using static Velocrag.Engine.Storage.StoreSql;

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
public sealed partial class KeyValueStore : IDisposable
{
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
}
