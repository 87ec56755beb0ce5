using System.Diagnostics;
using System.Globalization;

namespace Velocrag.Tools.Levels;

/// <summary>
/// verify-levels [N…] [--car Car_N] [--seed S] [--jobs J]: the bot drives every level (or those given) on the
/// headless host and prints one line per level (finished, time, hearts left, fuel left, respawns) and a last line
/// "N passed, M failed". A level passes when the bot finishes it with all three hearts. Levels run in parallel.
/// </summary>
public static class VerifyLevelsCommand
{
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var levels = new List<int>();
        var car = "Car_1";
        var seed = 1;
        var jobs = Math.Max(1, Environment.ProcessorCount / 2);
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--car" when i + 1 < args.Length:
                    car = args[++i];
                    break;
                case "--seed" when i + 1 < args.Length:
                    seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--jobs" when i + 1 < args.Length:
                    jobs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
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
        var watch = Stopwatch.StartNew();
        var results = new LevelRun.Result[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            results[i] = LevelRun.Run(resources, levels[i], car, seed + levels[i], 1f));
        var passed = 0;
        var simulated = 0f;
        foreach (var r in results)
        {
            Console.WriteLine(r.Line());
            simulated += r.Seconds;
            passed += r.Finished && r.Hearts == 3 ? 1 : 0;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{simulated:0} s driven in {watch.Elapsed.TotalSeconds:0.0} s wall time ({simulated / watch.Elapsed.TotalSeconds:0}x real time on {jobs} workers)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{passed} passed, {results.Length - passed} failed"));
        return passed == results.Length ? 0 : 1;
    }
}
