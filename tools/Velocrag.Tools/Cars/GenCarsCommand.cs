using System.Globalization;
using System.Text;
using Velocrag.Engine.Rendering;

namespace Velocrag.Tools.Cars;

/// <summary>
/// gen-cars [outputResourcesDir] [--measure] [--preview FILE.png]: builds the seven cars — body and wheel models
/// (Models/Car_N_Body.obj, Models/Car_N_Wheel.obj), their materials (Materials/N-bodycolor.json …) and the car
/// templates (myPrefabs/Car_N.json, and the ghosts myPrefabs/Car_1_Fake..Car_6_Fake.json) — under the resources folder (default src/Velocrag.Game/Resources of this
/// repository). The output is the same on every run. --measure then drives each car on a test strip and prints
/// 0–100 km/h, top speed and the braking distance from 100 km/h; --preview draws the models into a PNG.
/// </summary>
public static class GenCarsCommand
{
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? root = null;
        string? preview = null;
        var measure = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--measure":
                    measure = true;
                    break;
                case "--preview" when i + 1 < args.Length:
                    preview = args[++i];
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal) || root != null)
                    {
                        Console.Error.WriteLine("usage: gen-cars [outputResourcesDir] [--measure] [--preview FILE.png]");
                        return 2;
                    }

                    root = args[i];
                    break;
            }
        }

        root = Path.GetFullPath(root ?? Levels.LevelPaths.ResourcesDir());
        var drawn = new List<(CarDesign, Mesh, Mesh)>();
        foreach (var d in CarDesigns.All)
        {
            var body = CarModelBuilder.BuildBody(d);
            var wheel = CarModelBuilder.BuildWheel(d);
            Write(root, "Models/" + d.Name + "_Body.obj", body.ToObj(d.Name + " body: " + d.Kind));
            Write(root, "Models/" + d.Name + "_Wheel.obj", wheel.ToObj(d.Name + " wheel"));
            foreach (var (name, json) in CarMaterials.For(d))
            {
                Write(root, "Materials/" + name + ".json", json);
            }

            var tuning = CarTuning.For(d);
            var template = CarTemplateWriter.Write(d, tuning);
            Write(root, "myPrefabs/" + d.Name + ".json", template);
            if (d.Name != "Car_7")
            {
                Write(root, "myPrefabs/" + d.Name + "_Fake.json", GhostTemplateWriter.Write(template, d.Name));
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{d.Name}: {d.Kind}, {body.TriangleCount + 4 * wheel.TriangleCount} triangles, {tuning.PeakPowerKw} kW, {d.Mass} kg, {d.Gears} gears, {d.Drive}, grip {tuning.Grip}"));
            drawn.Add((d, body.ToMesh(d.Name + "_Body"), wheel.ToMesh(d.Name + "_Wheel")));
        }

        if (preview != null)
        {
            var png = CarPreview.Sheet(drawn).ToPng();
            File.WriteAllBytes(preview, png);
            Console.WriteLine("preview: " + Path.GetFullPath(preview));
        }

        if (measure)
        {
            Console.WriteLine("car     0-100 km/h   top speed   braking 100-0");
            foreach (var d in CarDesigns.All)
            {
                var r = CarPerformance.Measure(root, d.Name);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.Car}   {r.ZeroTo100Seconds,6:0.00} s   {r.TopSpeedKmh,6:0.0} km/h   {r.BrakingDistance100,5:0.0} m"));
            }
        }

        return 0;
    }

    private static void Write(string root, string relative, string text)
    {
        var full = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Passing false leaves out the byte order mark, so the text starts directly with its first
        // character.
        File.WriteAllText(full, text, new UTF8Encoding(false));
    }
}
