namespace Velocrag.Game.Online;

/// <summary>
/// The online modes' opponents: a mode draws a ghost car r uniformly, and the car one of its recordings
/// ("_InputFiles/Inputs_N"). Recordings 5..10 belong to car 1, 12..18 to car 2, 21..26 to car 3, 27..31 to car 4,
/// 32..35 to car 5 and 36..37 to car 6.
/// </summary>
public static class GhostTable
{
    private static readonly (int Car, int[] Files)[] Mode1 =
        [(1, [7, 8, 9, 10]), (2, [14, 17, 18]), (3, [24, 25]), (4, [27])];

    private static readonly (int Car, int[] Files)[] Mode2 =
        [(1, [5, 6]), (2, [13, 15, 16]), (3, [22, 26]), (4, [28, 29]), (5, [32])];

    private static readonly (int Car, int[] Files)[] Mode3 =
        [(2, [12]), (3, [21, 23]), (4, [30, 31]), (5, [33, 34, 35]), (6, [36, 37])];

    /// <summary>Every recording the table can draw, in number order, with the mode (1..3) that draws it and its ghost car.</summary>
    public static IEnumerable<(int Mode, int Car, int File)> All =>
        new[] { Mode1, Mode2, Mode3 }.SelectMany((rows, m) => rows.SelectMany(row => row.Files.Select(f => (m + 1, row.Car, f)))).OrderBy(x => x.f);

    /// <summary>The ghost template and recording for a stored mode; false for any other value (no ghost).</summary>
    public static bool TryChoose(string mode, Random random, out string template, out int fileCount)
    {
        ArgumentNullException.ThrowIfNull(random);
        var rows = string.Equals(mode, "OnlineMode1", StringComparison.Ordinal) ? Mode1
            : string.Equals(mode, "OnlineMode2", StringComparison.Ordinal) ? Mode2
            : string.Equals(mode, "OnlineMode3", StringComparison.Ordinal) ? Mode3
            : null;
        if (rows == null)
        {
            template = "";
            fileCount = 0;
            return false;
        }

        var (car, files) = rows[random.Next(rows.Length)];
        template = "myPrefabs/Car_" + car + "_Fake";
        fileCount = files[random.Next(files.Length)];
        return true;
    }

    /// <summary>The resource path of recording <paramref name="fileCount"/>.</summary>
    public static string RecordingPath(int fileCount) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "_InputFiles/Inputs_{0}", fileCount);
}
