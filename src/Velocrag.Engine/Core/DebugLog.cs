using System.Globalization;
using System.Text;

namespace Velocrag.Engine.Core;

/// <summary>
/// The debug log: information, warnings and errors, written to the console and to a log file,
/// and kept in memory (the last <see cref="MemoryCapacity"/> lines) so tests can read them back.
/// Safe to call from any thread; background work may log.
/// </summary>
public sealed class DebugLog : IDisposable
{
    public const int MemoryCapacity = 20000;

    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = new();
    private StreamWriter? _file;

    public DebugLog(string? filePath = null, bool writeToConsole = false)
    {
        WriteToConsole = writeToConsole;
        if (filePath != null)
        {
            OpenFile(filePath);
        }
    }

    /// <summary>Whether lines are echoed on standard error.</summary>
    public bool WriteToConsole { get; set; }

    /// <summary>Path of the log file, or null when the log is memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Raised after a line was recorded (on the thread that logged it).</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Opens (appends to) a log file; a file that cannot be opened leaves the log memory-only.</summary>
    public void OpenFile(string filePath)
    {
        lock (_gate)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }

                _file?.Dispose();
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                FilePath = filePath;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                FilePath = null;
                Console.Error.WriteLine("[warning] log file " + filePath + " cannot be opened: " + e.Message);
            }
        }
    }

    public void Log(string message) => Write(LogLevel.Info, message);

    public void LogWarning(string message) => Write(LogLevel.Warning, message);

    public void LogError(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error, with the context that caught it.</summary>
    public void LogException(Exception exception, string context) =>
        Write(LogLevel.Error, context + ": " + exception.GetType().Name + ": " + exception.Message + Environment.NewLine + exception.StackTrace);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        lock (_gate)
        {
            if (_entries.Count >= MemoryCapacity)
            {
                _entries.RemoveRange(0, MemoryCapacity / 4);
            }

            _entries.Add(entry);
            var line = Format(entry);
            if (WriteToConsole)
            {
                Console.Error.WriteLine(line);
            }

            if (_file != null)
            {
                try
                {
                    _file.WriteLine(line);
                }
                catch (IOException)
                {
                    // A full disk must not stop the game; the line stays in memory.
                }
            }
        }

        Written?.Invoke(entry);
    }

    /// <summary>A copy of the lines kept in memory, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _entries.ToArray();
            }
        }
    }

    /// <summary>Whether a kept line of the level (any level when null) contains the text (ordinal).</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate)
        {
            foreach (var e in _entries)
            {
                if ((level == null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Number of kept lines of a level.</summary>
    public int Count(LogLevel level)
    {
        var n = 0;
        lock (_gate)
        {
            foreach (var e in _entries)
            {
                if (e.Level == level)
                {
                    n++;
                }
            }
        }

        return n;
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    public static string Format(LogEntry entry) =>
        entry.UtcTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + LevelName(entry.Level) + "] " + entry.Message;

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
