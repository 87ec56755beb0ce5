using Microsoft.Data.Sqlite;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Storage;

/// <summary>
/// Copies a WAL database's journal back into the main file on a background thread, so the fsyncs of a
/// checkpoint never stall the thread that commits. It uses its own connection. A passive checkpoint never
/// blocks the writer; when commits come faster than passive checkpoints finish, the journal is never restarted
/// and grows, so past <see cref="RestartAfterFrames"/> frames a restarting checkpoint runs, which holds the
/// writer back for the few frames still to copy.
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    private readonly SqliteConnection _connection;
    private const int RestartAfterFrames = 1000;

    private readonly SqliteCommand _checkpoint;
    private readonly SqliteCommand _restart;
    private readonly DebugLog _log;
    private readonly string _label;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private volatile bool _stop;
    private bool _failed;

    public WalCheckpointer(SqliteConnection connection, DebugLog log, string label)
    {
        _connection = connection;
        _log = log;
        _label = label;
        _checkpoint = connection.CreateCommand();
        _checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        _restart = connection.CreateCommand();
        _restart.CommandText = "PRAGMA wal_checkpoint(RESTART)";
        _thread = new Thread(Run)
        {
            IsBackground = true,
            Name = "store checkpoint",
            Priority = ThreadPriority.BelowNormal,
        };
        _thread.Start();
    }

    /// <summary>Number of checkpoints run (for tests and diagnostics).</summary>
    public int Runs { get; private set; }

    /// <summary>Asks for a checkpoint soon; returns at once.</summary>
    public void Request() => _wake.Set();

    public void Dispose()
    {
        _stop = true;
        _wake.Set();
        _thread.Join();
        _checkpoint.Dispose();
        _restart.Dispose();
        _connection.Dispose();
        _wake.Dispose();
    }

    /// <summary>Runs a checkpoint; returns the number of frames in the journal (-1 when unknown).</summary>
    private static long JournalFrames(SqliteCommand checkpoint)
    {
        using var reader = checkpoint.ExecuteReader();
        return reader.Read() && !reader.IsDBNull(1) ? reader.GetInt64(1) : -1;
    }

    private void Run()
    {
        while (true)
        {
            _wake.WaitOne();
            if (_stop)
            {
                return;
            }

            try
            {
                if (JournalFrames(_checkpoint) > RestartAfterFrames)
                {
                    JournalFrames(_restart);
                }

                Runs++;
                if (_failed)
                {
                    _failed = false;
                    _log.Log(_label + ": checkpoints work again");
                }
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                if (!_failed)
                {
                    _failed = true;
                    _log.LogWarning(_label + ": checkpoint failed (" + e.Message + "); the journal grows until it succeeds");
                }
            }
        }
    }
}
