/*
 * Checks that the bot can drive the levels, using one program in two roles. The parent run parses
 * the options, splits the levels into groups and starts a copy of itself with --worker for each
 * group. A worker races its levels one after another through LevelRun and writes each result as a
 * prefixed, pipe-separated line, which the parent parses back into a LevelRun.Result. The parent
 * then prints the results in the requested order and returns 0 when all passed, 1 when some
 * failed, or 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;

namespace Velocrag.Tools.Levels;

/// <summary>
/// verify-levels [N…] [--car Car_N] [--seed S] [--jobs J]: the bot drives every level (or those given) on the
/// headless host and prints one line per level (finished, time, hearts left, fuel left, respawns) and a last line
/// "N passed, M failed". A level passes when the bot finishes it with all three hearts. The levels are shared out
/// among worker processes (each race scene keeps process-wide state, so one process races one level at a time).
/// </summary>
public static class VerifyLevelsCommand
{
    /// <summary>
    /// Marks result lines on a worker's standard output, so the parent can skip anything else
    /// printed there.
    /// </summary>
    private const string ResultPrefix = "LEVEL-RESULT|";

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var levels = new List<int>();
        var car = "Car_1";
        var seed = 1;
        // Half the processors, held between 1 and 8: 6 processors give 3 jobs, 32 give 8.
        var jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var worker = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // An option whose value is missing or, for --seed and --jobs, not a number fails
                // its guard and falls to default, where it is no integer either, so the usage text
                // is printed.
                case "--car" when i + 1 < args.Length:
                    car = args[++i];
                    break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    i++;
                    break;
                case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var j):
                    jobs = Math.Max(1, j);
                    i++;
                    break;
                case "--worker":
                    worker = true;
                    break;
                default:
                    if (!int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    {
                        Console.Error.WriteLine("usage: verify-levels [N…] [--car Car_N] [--seed S] [--jobs J]");
                        return 2;
                    }

                    levels.Add(n);
                    break;
            }
        }

        if (levels.Count == 0)
        {
            levels.AddRange(LevelDesigns.Numbers);
        }

        var resources = LevelPaths.ResourcesDir();
        if (worker)
        {
            foreach (var level in levels)
            {
                // The level number is added to the seed, so a level races with the same seed
                // whichever worker gets it.
                var r = LevelRun.Run(resources, level, car, seed + level, 1f);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{ResultPrefix}{r.Level}|{(r.Finished ? 1 : 0)}|{r.Seconds:R}|{r.Hearts}|{r.Fuel:R}|{r.Respawns}|{r.Note}"));
            }

            return 0;
        }

        var watch = Stopwatch.StartNew();
        // Deals the levels out in turn: 5 levels and 2 jobs give positions 0, 2, 4 and 1, 3. With
        // more jobs than levels, each level gets its own group and none is empty.
        var groups = Enumerable.Range(0, Math.Min(jobs, levels.Count)).Select(g => levels.Where((_, k) => k % jobs == g).ToList()).ToList();
        var results = new Dictionary<int, LevelRun.Result>();
        var lockObject = new object();
        Parallel.ForEach(groups, new ParallelOptions { MaxDegreeOfParallelism = groups.Count }, group =>
        {
            foreach (var r in RunWorker(group, car, seed))
            {
                // Groups report from different threads, and Dictionary does not allow concurrent
                // writes.
                lock (lockObject)
                {
                    results[r.Level] = r;
                }
            }
        });

        var passed = 0;
        var simulated = 0f;
        foreach (var level in levels)
        {
            // A level without a result, for instance after a worker crash, becomes an unfinished
            // one, so it counts as failed instead of vanishing from the total.
            var r = results.TryGetValue(level, out var found) ? found : new LevelRun.Result(level, false, 0f, 0, 0f, 0, "the worker gave no result");
            Console.WriteLine(r.Line());
            simulated += r.Seconds;
            passed += r.Finished && r.Hearts == 3 ? 1 : 0;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{simulated:0} s driven in {watch.Elapsed.TotalSeconds:0.0} s wall time ({simulated / watch.Elapsed.TotalSeconds:0}x real time on {groups.Count} worker processes)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{passed} passed, {levels.Count - passed} failed"));
        return passed == levels.Count ? 0 : 1;
    }

    private static List<LevelRun.Result> RunWorker(List<int> levels, string car, int seed)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the process path is dotnet itself, so the assembly must come first
        // in the arguments.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(VerifyLevelsCommand).Assembly.Location);
        }

        foreach (var a in new[] { "verify-levels", "--worker", "--car", car, "--seed", seed.ToString(CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var level in levels)
        {
            psi.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        }

        var results = new List<LevelRun.Result>();
        using var p = Process.Start(psi)!;
        // Drained in the background while standard output is read below, since a worker would
        // block once an unread error pipe is full.
        var err = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (!line.StartsWith(ResultPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            // At most 7 pieces, so a pipe character inside the note stays in the last field.
            var f = line[ResultPrefix.Length..].Split('|', 7);
            results.Add(new LevelRun.Result(int.Parse(f[0], CultureInfo.InvariantCulture), f[1] == "1", float.Parse(f[2], CultureInfo.InvariantCulture),
                int.Parse(f[3], CultureInfo.InvariantCulture), float.Parse(f[4], CultureInfo.InvariantCulture), int.Parse(f[5], CultureInfo.InvariantCulture), f[6]));
        }

        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine("a verify-levels worker ended with " + p.ExitCode.ToString(CultureInfo.InvariantCulture) + ": " + err.Result);
        }

        return results;
    }
}
