using System.Globalization;
using Microsoft.Data.Sqlite;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>
/// The local game services' records in SQLite: unlocked achievements with their time, and every submitted score.
/// A file that cannot be read as a database is moved aside (".corrupt-" and a time stamp), logged, and a fresh
/// one is created; when even that fails the records live in memory for the run. All calls are on the main
/// thread; each write is one short statement.
/// </summary>
public sealed class GameServicesStore : IDisposable
{
    public const string FileName = "services.db";

    private readonly DebugLog _log;
    private SqliteConnection _connection;

    /// <summary>Opens (or creates) the file; null keeps everything in memory.</summary>
    public GameServicesStore(string? filePath, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = filePath == null ? null : Path.GetFullPath(filePath);
        _connection = Open();
    }

    public string? FilePath { get; }

    /// <summary>Records an unlock; false when the achievement was unlocked already.</summary>
    public bool Unlock(string id, DateTime utc)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "INSERT OR IGNORE INTO achievements (id, unlocked_at) VALUES ($id, $at)";
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$at", utc.ToString("O", CultureInfo.InvariantCulture));
        return Run(command) == 1;
    }

    /// <summary>Unlocked achievements: id and time.</summary>
    public Dictionary<string, DateTime> Unlocked()
    {
        var result = new Dictionary<string, DateTime>(StringComparer.Ordinal);
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT id, unlocked_at FROM achievements";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            result[reader.GetString(0)] = ParseTime(reader.GetString(1));
        }

        return result;
    }

    /// <summary>Records a submitted score (once per board and value).</summary>
    public void AddScore(string board, long score, DateTime utc)
    {
        using var command = _connection.CreateCommand();
        // A score sent again keeps the date it was first reached.
        command.CommandText = "INSERT INTO scores (board, score, submitted_at) SELECT $board, $score, $at " +
                              "WHERE NOT EXISTS (SELECT 1 FROM scores WHERE board = $board AND score = $score)";
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$score", score);
        command.Parameters.AddWithValue("$at", utc.ToString("O", CultureInfo.InvariantCulture));
        Run(command);
    }

    /// <summary>The scores of a board, best first (earlier first among equal scores), at most <paramref name="limit"/>.</summary>
    public List<(long Score, DateTime At)> Scores(string board, int limit)
    {
        var result = new List<(long, DateTime)>();
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT score, submitted_at FROM scores WHERE board = $board ORDER BY score DESC, submitted_at ASC LIMIT $limit";
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            result.Add((reader.GetInt64(0), ParseTime(reader.GetString(1))));
        }

        return result;
    }

    public void Dispose() => _connection.Dispose();

    private int Run(SqliteCommand command)
    {
        try
        {
            return command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log.LogError("game services file " + (FilePath ?? "(memory)") + ": a write failed (" + e.Message + ")");
            return 0;
        }
    }

    private static DateTime ParseTime(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : DateTime.MinValue;

    private SqliteConnection Open()
    {
        if (FilePath == null)
        {
            return Prepare(Connect(":memory:"));
        }

        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            return Prepare(Connect(FilePath));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            var aside = FilePath + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                SqliteConnection.ClearAllPools();
                File.Move(FilePath, aside, overwrite: true);
                _log.LogError("game services file " + FilePath + " is unreadable (" + e.Message + "); moved it to " + aside + " and started a fresh one");
                return Prepare(Connect(FilePath));
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                _log.LogError("game services file " + FilePath + " cannot be used (" + again.Message + "); achievements and scores are kept for this run only");
                return Prepare(Connect(":memory:"));
            }
        }
    }

    private static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static SqliteConnection Prepare(SqliteConnection connection)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            if (command.ExecuteScalar() is not string check || !string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new InvalidDataException("integrity check failed");
            }

            command.CommandText =
                "CREATE TABLE IF NOT EXISTS achievements (id TEXT PRIMARY KEY NOT NULL, unlocked_at TEXT NOT NULL);" +
                "CREATE TABLE IF NOT EXISTS scores (board TEXT NOT NULL, score INTEGER NOT NULL, submitted_at TEXT NOT NULL);" +
                "CREATE INDEX IF NOT EXISTS scores_by_board ON scores (board, score DESC)";
            command.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }
}
