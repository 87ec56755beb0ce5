using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Race.Pieces;
using Velocrag.Game.Vehicle;
using Velocrag.Game.Vehicle.Drivers;

namespace Velocrag.Tools.Levels;

/// <summary>
/// One bot run of a level on the headless host: the level template at the origin, the car at its spawn marker,
/// the bot at the wheel, and the race's rules kept by watching the car: fuel drains one a second and refills at
/// checkpoints and cans, the water (at the level's height, or 12 m under the last checkpoint) costs a heart and
/// puts the car back at the last checkpoint, the finish ends the run.
/// </summary>
public static class LevelRun
{
    public sealed record Result(int Level, bool Finished, float Seconds, int Hearts, float Fuel, int Respawns, string Note)
    {
        public string Line() => string.Create(CultureInfo.InvariantCulture,
            $"level {Level,2}  finished {(Finished ? "yes" : "no "),-3}  time {Seconds,6:0.0} s  hearts {Hearts}  fuel {Fuel,4:0.0}  respawns {Respawns}{(Note.Length > 0 ? "  (" + Note + ")" : "")}");
    }

    public static Result Run(string resourcesDir, int level, string car, int seed, float perturbation, float maxSeconds = 240f)
    {
        using var engine = Velocrag.Game.GameSetup.CreateEngine(new Velocrag.Game.GameSetupOptions { InMemoryStore = true, ResourcesDirectory = resourcesDir });
        using var host = new HeadlessHost(engine, 1f / 50f);
        var name = level.ToString(CultureInfo.InvariantCulture);
        var template = engine.Resources.Load<Template>("Levels/" + name + "_LEVEL");
        if (template == null)
        {
            return new Result(level, false, 0f, 0, 0f, 0, "no level template");
        }

        var root = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity)!;
        var spawn = root.transform.Find(name + "_LevelSpawnPoint")!.Position;
        var line = root.GetComponentInChildren<TrackLine>();
        var carObject = CarSpawner.Spawn(engine, car, spawn);
        if (carObject == null || line == null)
        {
            return new Result(level, false, 0f, 0, 0f, 0, "no car or no track line");
        }

        if (carObject.GetComponent<PlayerDriveInput>() is { } input)
        {
            input.enabled = false;
        }

        var vc = carObject.GetComponent<VehicleController>()!;
        VehicleReset.Apply(vc);
        var bot = new BotDriver(vc, line, seed, perturbation);
        var checkpoints = new List<Transform>();
        var cans = new List<Transform>();
        Transform? finish = null;
        foreach (var child in root.transform.Children)
        {
            if (child.gameObject.Name.StartsWith("CheckPoint", StringComparison.Ordinal))
            {
                checkpoints.Add(child);
            }
            else if (string.Equals(child.gameObject.Tag, "Fuel", StringComparison.Ordinal))
            {
                cans.Add(child);
            }
            else if (string.Equals(child.gameObject.Tag, "Finish", StringComparison.Ordinal))
            {
                finish = child;
            }
        }

        var fixedWater = LevelDesigns.WaterHeight(level);
        var respawnAt = spawn;
        var hearts = 3;
        var fuel = 50f;
        var respawns = 0;
        var time = 0f;
        var stuck = 0f;
        var note = "";
        while (time < maxSeconds)
        {
            var (steer, pedal, handbrake) = bot.Step();
            vc.steerInput = steer;
            vc.throttleInput = pedal > 0f ? pedal : (vc.speed < 0.5f && pedal < 0f ? 0f : 0f);
            vc.brakeInput = pedal < 0f ? -pedal : 0f;
            vc.handbrakeInput = handbrake;
            host.Step();
            time += host.FrameTime;
            fuel -= host.FrameTime;
            var pos = vc.transform.Position;
            for (var i = checkpoints.Count - 1; i >= 0; i--)
            {
                if (Near(checkpoints[i], pos, 5f, 3f))
                {
                    respawnAt = checkpoints[i].Position - new Vector3(0f, 1.6f, 0f);
                    fuel = 50f;
                    checkpoints.RemoveAt(i);
                }
            }

            for (var i = cans.Count - 1; i >= 0; i--)
            {
                if (Near(cans[i], pos, 2.2f, 2.2f))
                {
                    fuel = MathF.Min(50f, fuel + int.Parse(cans[i].gameObject.Name, CultureInfo.InvariantCulture));
                    cans.RemoveAt(i);
                }
            }

            if (finish != null && Near(finish, pos, 8f, 3f))
            {
                return new Result(level, true, time, hearts, fuel, respawns, note);
            }

            var water = fixedWater ?? respawnAt.Y - 12f;
            stuck = MathF.Abs(vc.speed) < 0.5f ? stuck + host.FrameTime : 0f;
            if (pos.Y < water || fuel <= 0f || stuck > 6f)
            {
                note = string.Create(CultureInfo.InvariantCulture, $"{(pos.Y < water ? "fell" : fuel <= 0f ? "fuel out" : "stuck")} near ({pos.X:0}, {pos.Y:0}, {pos.Z:0})");
                hearts--;
                respawns++;
                if (hearts <= 0)
                {
                    return new Result(level, false, time, 0, fuel, respawns, note);
                }

                vc.transform.Position = respawnAt;
                VehicleReset.Apply(vc);
                fuel = 50f;
                stuck = 0f;
            }
        }

        return new Result(level, false, time, hearts, fuel, respawns, "out of time; " + note);
    }

    private static bool Near(Transform t, Vector3 p, float across, float along)
    {
        var local = Vector3.Transform(p - t.Position, Quaternion.Inverse(t.Rotation));
        return MathF.Abs(local.X) < across + 1f && MathF.Abs(local.Z) < along && MathF.Abs(local.Y) < 4f;
    }
}
