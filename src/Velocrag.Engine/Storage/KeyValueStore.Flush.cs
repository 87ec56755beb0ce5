using System.Globalization;
using Microsoft.Data.Sqlite;

using static Velocrag.Engine.Storage.StoreDamage;

namespace Velocrag.Engine.Storage;

// Writing the keys changed since the last flush.
public sealed partial class KeyValueStore
{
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
}
