/*
 * Plays one level with a bot and no window, and sums the run up in a Result. Run writes the menu's
 * choices to the store, loads the race scene, which reads them, swaps the bot in as driver, then
 * steps the host frame by frame. Respawns are not reported by the game but inferred from jumps in
 * the car's position. A level that fails to load comes back as an unfinished Result with the
 * reason in its note, not as an exception.
 */
using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Race;
using Velocrag.Game.Race.Pieces;
using Velocrag.Game.SavedState;
using Velocrag.Game.Scenes;
using Velocrag.Game.Vehicle;
using Velocrag.Game.Vehicle.Drivers;

namespace Velocrag.Tools.Levels;

/// <summary>
/// One bot run of a level in the real race scene ("Scene_1") on the headless host at 50 frames a second: the menu's
/// hand-over keys are written, the scene loads the level and the car, and the bot takes the wheel through the
/// driver seam. The run ends at the finish, when the hearts are gone, or after <c>maxSeconds</c>.
/// </summary>
public static class LevelRun
{
    public sealed record Result(int Level, bool Finished, float Seconds, int Hearts, float Fuel, int Respawns, string Note)
    {
        /// <summary>
        /// Fixed column widths and the invariant culture keep the lines of several runs aligned and
        /// alike on any machine.
        /// </summary>
        public string Line() => string.Create(CultureInfo.InvariantCulture,
            $"level {Level,2}  finished {(Finished ? "yes" : "no "),-3}  time {Seconds,6:0.0} s  hearts {Hearts}  fuel {Fuel,4:0.0}  respawns {Respawns}{(Note.Length > 0 ? "  (" + Note + ")" : "")}");
    }

    /// <summary>The menu's hand-over keys for a race of <paramref name="level"/> with <paramref name="car"/>: sound off, the on-screen buttons.</summary>
    public static void HandOver(PrefsStore prefs, int level, string car)
    {
        prefs.WriteString(PrefKeys.SelectedCar, car);
        prefs.WriteInt(PrefKeys.SelectedLevel, level);
        prefs.WriteInt(PrefKeys.GameSound, 0);
        prefs.WriteString(PrefKeys.Controller, PanelController.SchemeButtons);
    }

    public static Result Run(string resourcesDir, int level, string car, int seed, float perturbation, float maxSeconds = 240f)
    {
        using var engine = Velocrag.Game.GameSetup.CreateEngine(new Velocrag.Game.GameSetupOptions { InMemoryStore = true, ResourcesDirectory = resourcesDir });
        using var host = new HeadlessHost(engine, 1f / 50f);
        // Has to come before the scene is loaded, because the race picks its level and car from
        // these keys.
        HandOver(engine.GetService<PrefsStore>()!, level, car);
        engine.Scenes.LoadSceneNow(GameScenes.Race);
        host.Step();
        var state = engine.Find(RaceScenes.GameStateManagerName)?.GetComponent<GameStateManager>();
        // The car's object is looked up by the same name that was handed over as the selected car.
        var carObject = engine.Find(car);
        var line = state?.activeLevel?.GetComponentInChildren<TrackLine>();
        if (state == null || carObject == null || line == null || state.LoadProblem != null)
        {
            return new Result(level, false, 0f, 0, 0f, 0, state?.LoadProblem ?? "no race, car or track line");
        }

        var vc = carObject.GetComponent<VehicleController>()!;
        var hit = carObject.GetComponent<PlayerHit>()!;
        var input = carObject.GetComponent<DriveInputBase>()!;
        var bot = new BotDriver(vc, line, seed, perturbation);
        input.SetDriver(bot);
        var time = 0f;
        var respawns = 0;
        var last = vc.transform.Position;
        var note = "";
        // Starts at 50, so the lowest fuel reported is at most 50 even if the gauge stood higher
        // throughout.
        var lowestFuel = 50f;
        var grounded = last;
        while (time < maxSeconds)
        {
            host.Step();
            time += host.FrameTime;
            var pos = vc.transform.Position;
            // More than 15 in one frame of 0.02 s would be over 750 a second, so such a step is
            // taken as a respawn, not as driving.
            if (Vector3.Distance(pos, last) > 15f)
            {
                respawns++;
                // Uses the spot from earlier frames where at least two wheels last touched, not
                // the place the car was put back to. A later respawn overwrites the note, so only
                // the last one is reported.
                note = string.Create(CultureInfo.InvariantCulture, $"off the road at ({grounded.X:0}, {grounded.Y:0}, {grounded.Z:0})");
            }

            if (vc.groundedWheels >= 2)
            {
                // Updated after the respawn test; done earlier, the note could name the new
                // position instead of where the car left the road.
                grounded = pos;
            }

            last = pos;
            if (hit.fuel != null)
            {
                lowestFuel = MathF.Min(lowestFuel, hit.fuel.currentFuel);
            }

            // Checked before the hearts, so a run that finishes in the same frame as its last
            // heart is lost counts as finished.
            if (hit.gameFinished)
            {
                return new Result(level, true, time, state.maxHP, hit.fuel?.currentFuel ?? 0f, respawns,
                    (bot.Resets > 0 ? "resets " + bot.Resets.ToString(CultureInfo.InvariantCulture) + "; " : "") +
                    string.Create(CultureInfo.InvariantCulture, $"lowest fuel {lowestFuel:0}") + (note.Length > 0 ? "; " + note : ""));
            }

            if (state.maxHP <= 0)
            {
                return new Result(level, false, time, 0, hit.fuel?.currentFuel ?? 0f, respawns, note);
            }
        }

        // Reached only when the time limit ends the loop; at 240 s that is about 12000 frames.
        return new Result(level, false, time, state.maxHP, hit.fuel?.currentFuel ?? 0f, respawns, "out of time at " + bot.Progress.ToString("P0", CultureInfo.InvariantCulture) + "; " + note);
    }
}
