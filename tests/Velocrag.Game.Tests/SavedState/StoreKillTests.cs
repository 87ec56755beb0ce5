/*
 * Checks that the store survives a sudden kill at arbitrary moments. The test runs the
 * store-stress command of the tools program as a child process, reads the counters it prints,
 * kills it and opens the same file itself. Each commit holds a counter and three values derived
 * from it, so a half-written commit shows up as a mismatch. The rounds share one file, so each
 * writer carries on from what the last one left.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velocrag.Engine.Core;
using Velocrag.Engine.Storage;
using Velocrag.Tools;

namespace Velocrag.Game.Tests.SavedState;

/// <summary>
/// Kills a process that flushes the store in a tight loop (SIGKILL: no clean-up of any kind) and opens the
/// file again: it must open without complaint, hold at least the last commit the process reported, and
/// hold whole commits only.
/// </summary>
public sealed class StoreKillTests
{
    [Fact]
    public void A_killed_writer_leaves_a_readable_store_with_every_reported_commit()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velocrag-kill-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "prefs.db");
        try
        {
            var reached = 0;
            // The differing line counts make the kill land at different stages of the file's
            // growth.
            foreach (var lines in new[] { 40, 700, 3000, 1500, 9000 })
            {
                var printed = RunAndKill(path, lines);
                var log = new DebugLog();
                // Disposed at the end of each pass, so the file is released before the next writer
                // opens it.
                using var store = new KeyValueStore(path, log);

                Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
                var counter = store.ReadInt(StoreStressCommand.CounterKey);
                // The stored counter may be ahead of the printed one, since the writer keeps
                // committing between the last line read and the kill. It may not be behind, as
                // that would be a lost commit.
                Assert.True(counter >= printed, "counter " + counter.ToString(CultureInfo.InvariantCulture) + " < printed " + printed.ToString(CultureInfo.InvariantCulture));
                Assert.True(printed > reached, "the writer made no progress");
                // The companions must match the counter exactly; a counter of 41, for instance,
                // requires a half value of 20.5.
                Assert.Equal(counter, store.ReadInt(StoreStressCommand.MirrorKey));
                Assert.Equal(StoreStressCommand.Text(counter), store.ReadString(StoreStressCommand.TextKey));
                Assert.Equal(counter * 0.5f, store.ReadFloat(StoreStressCommand.HalfKey));
                reached = counter;
            }

            Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Starts the writer, reads the given number of reported counters, kills it; returns the last one.</summary>
    private static int RunAndKill(string path, int lines)
    {
        // The dotnet command line sets this to its own executable, so the child runs on the same
        // installation; without it, dotnet is looked up on the path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ToolPath());
        start.ArgumentList.Add("store-stress");
        start.ArgumentList.Add(path);

        using var process = Process.Start(start)!;
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            // Error lines arrive on a pool thread while the test thread reads standard output, so
            // the builder needs a lock.
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        // Standard error has to be drained as well, or a child that fills that pipe would block
        // and stop printing.
        process.BeginErrorReadLine();

        var last = -1;
        try
        {
            for (var i = 0; i < lines; i++)
            {
                var line = process.StandardOutput.ReadLine();
                // Null means that the writer closed its output, normally by ending early; the last
                // counter read so far is kept.
                if (line == null)
                {
                    break;
                }

                last = int.Parse(line, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            // Waiting ensures that the process is gone before the caller opens the file, and lets
            // the redirected error text finish arriving for the message below.
            process.WaitForExit();
        }

        lock (errors)
        {
            // The starting value of -1 fails here when no line was read, and the writer's error
            // output explains why.
            Assert.True(last > 0, "the writer printed nothing: " + errors);
        }

        return last;
    }

    /// <summary>The tools program, copied beside the tests by the project reference.</summary>
    private static string ToolPath()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Velocrag.Tools.dll");
        // The dotnet host needs the runtimeconfig file next to the assembly to start it, so both
        // are checked before a confusing launch failure can occur.
        Assert.True(File.Exists(path) && File.Exists(Path.ChangeExtension(path, ".runtimeconfig.json")), "tools program missing beside the tests: " + path);
        return path;
    }
}
