/*
 * Exercises the analytics writer against real files in a temporary folder: the line format, the
 * rotation by size and the behaviour when the file can't be opened. Automatic flushing is off in
 * these tests, so events reach the disk only through Flush or Dispose, and a test must call one of
 * them before it reads the file.
 */
using System.Text.Json;
using Velocrag.Engine.Core;
using Velocrag.Game.Platform.Desktop;

namespace Velocrag.Game.Tests.Services;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps instances apart, as xUnit creates a new one for each test.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velocrag-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void Events_become_json_lines_with_a_time_and_quoted_texts()
    {
        var file = Path.Combine(_folder, JsonLinesAnalytics.FileName);
        var at = new DateTime(2027, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc);
        // The fixed clock makes the time text predictable, and leaving the block writes the
        // buffered events before the file is read.
        using (var analytics = new JsonLinesAnalytics(file, new DebugLog(), autoFlush: false, clock: () => at))
        {
            analytics.LogEvent("UI", "Level", "Level_\"7\"\nŞ", -1);
            analytics.LogEvent("InGame", "NormalMode", "", -1);
        }

        var lines = File.ReadAllLines(file);
        // The first label holds a line break, so a count of two shows it was escaped and not
        // written raw.
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2027-01-02T03:04:05.678Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("Level_\"7\"\nŞ", first.RootElement.GetProperty("label").GetString());
        Assert.Equal(-1, first.RootElement.GetProperty("value").GetInt64());
        Assert.Equal("NormalMode", JsonDocument.Parse(lines[1]).RootElement.GetProperty("action").GetString());
    }

    [Fact]
    public void A_full_file_is_rotated()
    {
        var file = Path.Combine(_folder, JsonLinesAnalytics.FileName);
        using var analytics = new JsonLinesAnalytics(file, new DebugLog(), autoFlush: false) { MaxFileBytes = 300 };
        for (var i = 0; i < 6; i++)
        {
            analytics.LogEvent("UI", "Panel", "MainMenu", -1);
            analytics.Flush();
        }

        Assert.True(File.Exists(file + ".1"));
        Assert.True(new FileInfo(file).Length < 300 + 200);
        // No event may get lost in the move: the lines of the current file and the rotated one
        // must add up to the six logged.
        Assert.Equal(6, File.ReadAllLines(file).Length + File.ReadAllLines(file + ".1").Length);
    }

    [Fact]
    public void An_unwritable_file_warns_once_and_drops_events()
    {
        Directory.CreateDirectory(_folder);
        var blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var log = new DebugLog();
        // The parent in this path is an ordinary file, so no folder can be made there and opening
        // must fail.
        using var analytics = new JsonLinesAnalytics(Path.Combine(blocked, JsonLinesAnalytics.FileName), log, autoFlush: false);
        for (var i = 0; i < 3; i++)
        {
            analytics.LogEvent("UI", "Panel", "MainMenu", -1);
            analytics.Flush();
        }

        // Three failed flushes may leave one warning, not three.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("analytics file", StringComparison.Ordinal));
    }
}
