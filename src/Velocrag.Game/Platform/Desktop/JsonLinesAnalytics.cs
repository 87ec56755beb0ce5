using System.Globalization;
using System.Text;
using System.Text.Json;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>
/// The desktop's analytics client: each event becomes one JSON line (time in UTC, category, action, label, value)
/// appended to a file in the data folder. The frame only queues the event; a background writer appends the
/// queued lines about once a second, and on <see cref="Dispose"/>. Past <see cref="MaxFileBytes"/> the file is
/// renamed to ".1" (replacing an older one) and a new file starts. A file that cannot be written gives one
/// warning; from then on events are dropped and the game goes on.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsClient, IEngineModule, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxFileBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly object _fileGate = new();
    private readonly List<Event> _queue = new();
    private readonly DebugLog _log;
    private readonly Func<DateTime> _clock;
    private readonly Timer? _timer;
    private bool _failed;
    private bool _disposed;

    /// <param name="filePath">The file to append to; null keeps the lines in <see cref="Written"/> (tests, in-memory runs).</param>
    /// <param name="autoFlush">Write from a background timer; false writes only on <see cref="Flush"/>.</param>
    public JsonLinesAnalytics(string? filePath, DebugLog log, bool autoFlush = true, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        FilePath = filePath;
        _log = log;
        _clock = clock ?? (() => DateTime.UtcNow);
        if (autoFlush && filePath != null)
        {
            _timer = new Timer(_ => Flush(), null, 1000, 1000);
        }
    }

    public string? FilePath { get; }

    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    public bool Tracking { get; private set; }

    /// <summary>Lines kept by a client without a file.</summary>
    public List<string> Written { get; } = new();

    public void StartTracking() => Tracking = true;

    public void LogEvent(string category, string action, string label, long value)
    {
        if (_failed)
        {
            return;
        }

        // The frame only records the event; the writer turns it into JSON.
        var e = new Event(_clock(), category, action, label, value);
        lock (_gate)
        {
            if (!_disposed)
            {
                _queue.Add(e);
            }
        }
    }

    /// <summary>One event as a JSON line (no line break).</summary>
    public static string Format(DateTime utc, string category, string action, string label, long value)
    {
        var buffer = new StringBuilder(128);
        buffer.Append("{\"time\":\"").Append(utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append("\",\"category\":").Append(JsonSerializer.Serialize(category ?? ""))
            .Append(",\"action\":").Append(JsonSerializer.Serialize(action ?? ""))
            .Append(",\"label\":").Append(JsonSerializer.Serialize(label ?? ""))
            .Append(",\"value\":").Append(value.ToString(CultureInfo.InvariantCulture)).Append('}');
        return buffer.ToString();
    }

    /// <summary>Appends the queued lines now (the background writer calls this; safe from any thread).</summary>
    public void Flush()
    {
        string[] lines;
        lock (_gate)
        {
            if (_queue.Count == 0)
            {
                return;
            }

            lines = new string[_queue.Count];
            for (var i = 0; i < lines.Length; i++)
            {
                var e = _queue[i];
                lines[i] = Format(e.Utc, e.Category, e.Action, e.Label, e.Value);
            }

            _queue.Clear();
        }

        if (FilePath == null)
        {
            lock (Written)
            {
                Written.AddRange(lines);
            }

            return;
        }

        lock (_fileGate)
        {
            if (_failed)
            {
                return;
            }

            try
            {
                var folder = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                var info = new FileInfo(FilePath);
                if (info.Exists && info.Length >= MaxFileBytes)
                {
                    File.Move(FilePath, FilePath + ".1", overwrite: true);
                }

                using var writer = new StreamWriter(FilePath, append: true, new UTF8Encoding(false));
                foreach (var line in lines)
                {
                    writer.Write(line);
                    writer.Write('\n');
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                _log.LogWarning("analytics file " + FilePath + " cannot be written (" + e.Message + "); analytics events are dropped from now on");
            }
        }
    }

    void IEngineModule.OnShutdown() => Dispose();

    public void Dispose()
    {
        _timer?.Dispose();
        Flush();
        lock (_gate)
        {
            _disposed = true;
        }
    }

    private readonly record struct Event(DateTime Utc, string Category, string Action, string Label, long Value);
}
