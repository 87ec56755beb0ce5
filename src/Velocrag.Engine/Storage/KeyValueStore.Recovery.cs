using System.Globalization;

using static Velocrag.Engine.Storage.StoreDamage;

namespace Velocrag.Engine.Storage;

// Starting afresh when the file turns out damaged while saving, and moving a damaged file aside.
public sealed partial class KeyValueStore
{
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
}
