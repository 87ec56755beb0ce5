using System.Globalization;
using System.Text;

namespace Velocrag.Engine.Core;

/// <summary>
/// The debug log: information, warnings and errors, written to the console and to a log file,
/// and kept in memory (the last <see cref="MemoryCapacity"/> lines) so tests can read them back.
/// Safe to call from any thread; background work may log.
/// </summary>
/// <remarks>
/// Lines carry the local time with its zone offset. A message longer than <see cref="MaxMessageLength"/> is cut
/// (with the number of characters left out), so no input can make one huge line. Opening a log file keeps the
/// previous one as <c>&lt;file&gt;.1</c> (one earlier run); the file then grows to at most
/// <see cref="MaxFileBytes"/>, after which one line says so and later lines go to memory and the console only,
/// except the closing line of <see cref="Close"/>. A file that cannot be written (full disk) does not stop the log;
/// the first failure is reported on standard error with the path. A line repeated word for word reaches the file
/// and the console only its first <see cref="RepeatsShown"/> times, then at the 10th, 100th, 1000th... time with
/// the count; memory keeps every line.
/// </remarks>
public sealed class DebugLog : IDisposable
{
    public const int MemoryCapacity = 20000;

    /// <summary>Longest message kept whole; longer ones are cut.</summary>
    public const int MaxMessageLength = 4000;

    /// <summary>How many times a repeated line is shown before only counts are.</summary>
    public const int RepeatsShown = 5;

    private const int RepeatsTracked = 1024;
    private const int RepeatLengthTracked = 1000;

    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = new();
    private readonly Dictionary<string, long> _repeats = new(StringComparer.Ordinal);
    private StreamWriter? _file;
    private long _fileBytes;
    private bool _fileFull;
    private bool _fileFailed;

    public DebugLog(string? filePath = null, bool writeToConsole = false)
    {
        WriteToConsole = writeToConsole;
        if (filePath != null)
        {
            OpenFile(filePath);
        }
    }

    /// <summary>Size the log file may reach in one run (16 MB unless set).</summary>
    public long MaxFileBytes { get; set; } = 16L << 20;

    /// <summary>Whether lines are echoed on standard error.</summary>
    public bool WriteToConsole { get; set; }

    /// <summary>Path of the log file, or null when the log is memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Raised after a line was recorded (on the thread that logged it).</summary>
    public event Action<LogEntry>? Written;

    /// <summary>
    /// Starts a log file: an earlier file of that name becomes <c>&lt;file&gt;.1</c> (replacing an older one) and a
    /// new file begins. A file that cannot be opened leaves the log memory-only, reported on standard error.
    /// </summary>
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
                _file = null;
                KeepPrevious(filePath);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                _fileBytes = _file.BaseStream.Length;
                _fileFull = false;
                _fileFailed = false;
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

    public void Write(LogLevel level, string message) => Write(level, message, closing: false);

    /// <summary>Writes a last line (past the size cap, so the file always says how the run ended) and closes the file.</summary>
    public void Close(string lastMessage)
    {
        Write(LogLevel.Info, lastMessage, closing: true);
        Dispose();
    }

    private void Write(LogLevel level, string message, bool closing)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Length > MaxMessageLength)
        {
            message = message[..MaxMessageLength] + "… (" + (message.Length - MaxMessageLength).ToString(CultureInfo.InvariantCulture) + " more characters)";
        }

        var entry = new LogEntry(level, message, DateTime.UtcNow);
        lock (_gate)
        {
            if (_entries.Count >= MemoryCapacity)
            {
                _entries.RemoveRange(0, MemoryCapacity / 4);
            }

            _entries.Add(entry);
            var line = Format(entry);
            var shown = closing || CountRepeat(message, ref line);
            if (shown && WriteToConsole)
            {
                Console.Error.WriteLine(line);
            }

            if (shown && _file != null && (!_fileFull || closing))
            {
                if (!closing && _fileBytes + line.Length > MaxFileBytes)
                {
                    _fileFull = true;
                    line = Format(new LogEntry(LogLevel.Warning, "the log file reached its size limit of "
                        + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes; later lines are not written to it", entry.UtcTime));
                }

                WriteToFile(line);
            }
        }

        Written?.Invoke(entry);
    }

    /// <summary>Whether this occurrence of a message is shown; a counted one gets its count appended.</summary>
    private bool CountRepeat(string message, ref string line)
    {
        if (message.Length > RepeatLengthTracked)
        {
            return true;
        }

        if (!_repeats.TryGetValue(message, out var seen))
        {
            if (_repeats.Count < RepeatsTracked)
            {
                _repeats[message] = 1;
            }

            return true;
        }

        _repeats[message] = ++seen;
        if (seen <= RepeatsShown)
        {
            return true;
        }

        for (var p = 10L; p <= seen; p *= 10)
        {
            if (p == seen)
            {
                line += " (repeated " + seen.ToString(CultureInfo.InvariantCulture) + " times; only some are shown)";
                return true;
            }
        }

        return false;
    }

    private void WriteToFile(string line)
    {
        try
        {
            _file!.WriteLine(line);
            _fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileFailed)
            {
                _fileFailed = false;
                Console.Error.WriteLine("[info] log file " + FilePath + " can be written again");
            }
        }
        catch (IOException e)
        {
            // A full disk must not stop the game; the line stays in memory, and the first failure is told on stderr.
            if (!_fileFailed)
            {
                _fileFailed = true;
                Console.Error.WriteLine("[error] log file " + FilePath + " cannot be written (" + e.Message + "); lines are kept in memory only");
            }
        }
    }

    /// <summary>Renames an existing, non-empty log to <c>&lt;file&gt;.1</c>; a failure only means the old log is appended to.</summary>
    private static void KeepPrevious(string filePath)
    {
        try
        {
            var info = new FileInfo(filePath);
            if (info.Exists && info.Length > 0)
            {
                File.Move(filePath, filePath + ".1", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("[warning] log file " + filePath + " cannot be renamed to keep it (" + e.Message + ")");
        }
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

    /// <summary>A line as the file holds it: local time with its offset from UTC, level, message.</summary>
    public static string Format(LogEntry entry) =>
        new DateTimeOffset(DateTime.SpecifyKind(entry.UtcTime, DateTimeKind.Utc)).ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture)
        + " [" + LevelName(entry.Level) + "] " + entry.Message;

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
