/*
 * Tests what the debug log keeps in memory and what it writes to its file. The file is limited in
 * three ways: long messages are cut, a size cap stops it, and repeated lines are counted instead
 * of written out. Memory still holds an entry for every call. Tests that read the file close or
 * dispose the log first, and use a temporary folder of their own.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.Tests.Storage;

namespace Velocrag.Engine.Tests.Core;

public sealed class DebugLogFileTests
{
    [Fact]
    public void A_huge_message_is_cut_to_an_excerpt_with_the_count_left_out()
    {
        var log = new DebugLog();
        // The prefix is 10 characters, so the message has 5,000,010. What goes beyond
        // MaxMessageLength is cut and counted in the suffix, for which the length check below
        // allows 100 characters.
        log.LogWarning("bad line: " + new string('x', 5_000_000));
        var message = Assert.Single(log.Entries).Message;
        Assert.True(message.Length < DebugLog.MaxMessageLength + 100, message.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.EndsWith("… (" + (5_000_010 - DebugLog.MaxMessageLength).ToString(System.Globalization.CultureInfo.InvariantCulture) + " more characters)", message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheFileStopsAtItsCap_SaysSo_AndStillTakesTheClosingLine()
    {
        using var temp = new TempFolder();
        var path = temp.File("game.log");
        // Time, zone and level alone take over 30 bytes a line, so 500 lines come to far more than
        // 2000 bytes and the cap is sure to be reached.
        var log = new DebugLog(path) { MaxFileBytes = 2000 };
        for (var i = 0; i < 500; i++)
        {
            log.Log("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        log.Close("exit 0: done");
        var lines = File.ReadAllLines(path);
        // The notice and the closing line may go past the cap; 400 bytes are allowed for them.
        Assert.True(new FileInfo(path).Length < 2000 + 400);
        Assert.Contains(lines, l => l.Contains("[warning] the log file reached its size limit of 2000 bytes", StringComparison.Ordinal));
        Assert.EndsWith("[info] exit 0: done", lines[^1], StringComparison.Ordinal);
        Assert.Equal(501, log.Entries.Count); // memory keeps every line
    }

    [Fact]
    public void OpeningKeepsThePreviousRunAsDotOne_AndLinesCarryTheZone()
    {
        using var temp = new TempFolder();
        var path = temp.File("game.log");
        // Two older files are set up to show that a single earlier run is kept: opening the log
        // moves game.log to game.log.1 and the oldest text is lost.
        File.WriteAllText(path, "older run\n");
        File.WriteAllText(path + ".1", "oldest run\n");
        using (var log = new DebugLog(path))
        {
            log.Log("this run");
        }

        Assert.Equal("older run\n", File.ReadAllText(path + ".1"));
        var line = Assert.Single(File.ReadAllLines(path));
        // Local date and time with milliseconds, the offset from UTC, the level in brackets, then
        // the message. Being the only line, it also shows that disposing the log adds none.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d \[info\] this run$", line);
    }

    [Fact]
    public void ALineRepeatedWordForWordIsCountedInTheFile_MemoryKeepsEvery()
    {
        using var temp = new TempFolder();
        var path = temp.File("game.log");
        var log = new DebugLog(path);
        for (var i = 0; i < 1000; i++)
        {
            log.LogWarning("resource not found: \"Sky\"");
            // A different line between the repeats shows that they are counted even when they do
            // not follow each other directly.
            log.Log("frame " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        log.Close("exit 0");
        var sky = File.ReadAllLines(path).Where(l => l.Contains("Sky", StringComparison.Ordinal)).ToList();
        // The first RepeatsShown copies appear as they are, followed by three lines with a count.
        // The first count is 10 and the last 1000, which fits one line for each power of ten.
        Assert.Equal(DebugLog.RepeatsShown + 3, sky.Count);
        Assert.EndsWith("resource not found: \"Sky\" (repeated 10 times; only some are shown)", sky[DebugLog.RepeatsShown], StringComparison.Ordinal);
        Assert.EndsWith("(repeated 1000 times; only some are shown)", sky[^1], StringComparison.Ordinal);
        Assert.Equal(1000, File.ReadAllLines(path).Count(l => l.Contains("] frame ", StringComparison.Ordinal)));
        Assert.Equal(1000, log.Count(LogLevel.Warning));
    }
}
