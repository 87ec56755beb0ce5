namespace Velocrag.Tools.Handling;

/// <summary>measure-handling [Car_N…] [--plain-walls]: prints the handling figures of the cars (all seven by default); the hits are against track-piece walls, or plain colliders with --plain-walls.</summary>
public static class MeasureHandlingCommand
{
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        HandlingMeasure.PlainWalls = args.Contains("--plain-walls");
        args = [.. args.Where(a => a != "--plain-walls")];
        var cars = args.Length > 0 ? args : [.. Enumerable.Range(1, 7).Select(i => "Car_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))];
        var resources = Levels.LevelPaths.ResourcesDir();
        var results = new HandlingFigures[cars.Length];
        Parallel.For(0, cars.Length, i => results[i] = HandlingMeasure.Measure(resources, cars[i]));
        Console.WriteLine(HandlingFigures.Header);
        foreach (var r in results)
        {
            Console.WriteLine(r.Line());
        }

        return 0;
    }
}
