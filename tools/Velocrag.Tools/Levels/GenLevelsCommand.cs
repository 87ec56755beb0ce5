using System.Globalization;

namespace Velocrag.Tools.Levels;

/// <summary>
/// gen-levels [outputResourcesDir] [N…]: composes the levels (all, or the numbers given) and writes
/// "Levels/N_LEVEL.json" under the resources folder (default src/Velocrag.Game/Resources of this repository).
/// Each level is checked first: the road stands clear above its water everywhere (for levels 31–40, above the
/// water that follows the last checkpoint), and the file stays small. The output is the same on every run.
/// </summary>
public static class GenLevelsCommand
{
    /// <summary>Largest level file we accept, bytes.</summary>
    public const int MaxFileBytes = 100 * 1024;

    /// <summary>Least height of the road above the water, metres.</summary>
    public const float Clearance = 2f;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? root = null;
        var only = new List<int>();
        foreach (var a in args)
        {
            if (int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                only.Add(n);
            }
            else if (!a.StartsWith("--", StringComparison.Ordinal) && root == null)
            {
                root = a;
            }
            else
            {
                Console.Error.WriteLine("usage: gen-levels [outputResourcesDir] [N…]");
                return 2;
            }
        }

        root = Path.GetFullPath(root ?? LevelPaths.ResourcesDir());
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        var failed = 0;
        foreach (var n in only.Count > 0 ? only : [.. LevelDesigns.Numbers])
        {
            var b = LevelDesigns.Design(n);
            var json = LevelJson.Write(LevelTypes.KeepKnown(b.Build()));
            var problems = Check(n, b, json);
            foreach (var p in problems)
            {
                Console.Error.WriteLine("level " + n.ToString(CultureInfo.InvariantCulture) + ": " + p);
            }

            failed += problems.Count > 0 ? 1 : 0;
            File.WriteAllText(Path.Combine(root, "Levels", n.ToString(CultureInfo.InvariantCulture) + "_LEVEL.json"), json);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {n}: {b.Length:0} m, about {b.Seconds:0} s, {b.Respawns.Count - 1} checkpoints, {json.Length / 1024.0:0.0} KB"));
        }

        return failed == 0 ? 0 : 1;
    }

    /// <summary>What is wrong with a level: road too close to its water, a file too big.</summary>
    public static List<string> Check(int n, LevelBuilder b, string json)
    {
        var problems = new List<string>();
        var water = LevelDesigns.WaterHeight(n);
        var respawns = b.Respawns;
        foreach (var (at, cp) in b.Surface)
        {
            var y = water ?? respawns[Math.Min(cp, respawns.Count - 1)].Y - 12f;
            if (at.Y - 0.6f < y + Clearance)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"road at ({at.X:0.0}, {at.Y:0.0}, {at.Z:0.0}) only {at.Y - y:0.0} m above the water"));
                break;
            }
        }

        if (json.Length > MaxFileBytes)
        {
            problems.Add("file is " + json.Length.ToString(CultureInfo.InvariantCulture) + " bytes");
        }

        return problems;
    }
}
