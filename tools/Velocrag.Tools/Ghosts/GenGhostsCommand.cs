using System.Globalization;
using System.Text;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Vehicles;
using Velocrag.Game;
using Velocrag.Game.Online;
using Velocrag.Game.Race;
using Velocrag.Game.Race.Pieces;
using Velocrag.Game.SavedState;
using Velocrag.Game.Scenes;
using Velocrag.Game.Vehicle;
using Velocrag.Game.Vehicle.Drivers;

namespace Velocrag.Tools.Ghosts;

/// <summary>
/// gen-ghosts [outputResourcesDir] [--only N]: records the ghost opponents "_InputFiles/Inputs_N.json". For every
/// recording of the online modes' table the bot drives the recording's ghost car over level 51 in the online race
/// scene on the headless host (50 frames a second), at the skill of the mode the recording belongs to (a slower
/// and wobblier bot for "OnlineMode1", the sharpest for "OnlineMode3"), while the car's <see cref="InputVCR"/>
/// records it at <see cref="FrameRate"/> frames a second with two pose syncs a second, until
/// <see cref="AfterFinishSeconds"/> after the finish. Each run has its own seed, so the output is the same on every run.
/// </summary>
public static class GenGhostsCommand
{
    public const int FrameRate = 5;
    public const float SyncsPerSecond = 2f;
    public const float AfterFinishSeconds = 2.5f;
    private const float MaxSeconds = 240f;

    /// <summary>Skill (share of the bot's speed) and wobble of each online mode.</summary>
    public static (float Skill, float Wobble) SkillOf(int mode) => mode switch
    {
        1 => (0.78f, 1.6f),
        2 => (0.88f, 1.1f),
        _ => (0.97f, 0.6f),
    };

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? root = null;
        int? only = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--only" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                only = n;
                i++;
            }
            else if (!args[i].StartsWith("--", StringComparison.Ordinal) && root == null)
            {
                root = args[i];
            }
            else
            {
                Console.Error.WriteLine("usage: gen-ghosts [outputResourcesDir] [--only N]");
                return 2;
            }
        }

        root = Path.GetFullPath(root ?? Path.Combine(FindRepo(), "src", "Velocrag.Game", "Resources"));
        var failed = 0;
        foreach (var (mode, car, file) in GhostTable.All)
        {
            if (only != null && only != file)
            {
                continue;
            }

            var (text, finish) = Record(root, car, file, mode);
            if (text == null)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Inputs_{file}: Car_{car} did not finish level 51"));
                failed++;
                continue;
            }

            var path = Path.Combine(root, "_InputFiles", "Inputs_" + file.ToString(CultureInfo.InvariantCulture) + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text, new UTF8Encoding(false));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Inputs_{file}: Car_{car}, OnlineMode{mode}, finish {finish:0.0} s, {text.Length / 1024.0:0.0} KB"));
        }

        return failed == 0 ? 0 : 1;
    }

    private static (string? Text, float Finish) Record(string root, int car, int file, int mode)
    {
        using var engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true, ResourcesDirectory = root });
        using var host = new HeadlessHost(engine, 1f / 50f);
        var prefs = engine.GetService<PrefsStore>()!;
        var carName = "Car_" + car.ToString(CultureInfo.InvariantCulture);
        prefs.WriteString(PrefKeys.SelectedCar, carName);
        prefs.WriteInt(PrefKeys.SelectedLevel, 51);
        prefs.WriteInt(PrefKeys.GameSound, 0);
        prefs.WriteString(PrefKeys.Controller, PanelController.SchemeButtons);
        prefs.WriteString(PrefKeys.SelectedOnlineMode, ""); // no ghost in the recording run
        engine.Scenes.LoadSceneNow(GameScenes.OnlineRace);
        var state = engine.Find(RaceScenes.GameStateManagerName)?.GetComponent<GameStateManager>();
        var carObject = engine.Find(carName);
        var line = state?.activeLevel?.GetComponentInChildren<TrackLine>();
        if (carObject == null || line == null)
        {
            return (null, 0f);
        }

        var vc = carObject.GetComponent<VehicleController>()!;
        var hit = carObject.GetComponent<PlayerHit>()!;
        var (skill, wobble) = SkillOf(mode);
        carObject.GetComponent<DriveInputBase>()!.SetDriver(new SkilledDriver(new BotDriver(vc, line, 1000 + file, wobble), vc, engine.Input, skill));
        var vcr = carObject.AddComponent<InputVCR>();
        vcr.recordingFrameRate = FrameRate;
        vcr.autoSyncLocationRate = SyncsPerSecond;
        vcr.inputsToRecord = [new InputInfo { iN = InputVCR.SteerName, iA = true }, new InputInfo { iN = InputVCR.PedalName, iA = true }];
        vcr.NewRecording();
        var time = 0f;
        float? finish = null;
        while (time < MaxSeconds)
        {
            host.Step();
            time += host.FrameTime;
            if (finish == null && hit.gameFinished)
            {
                finish = time;
            }

            if (finish != null && time >= finish + AfterFinishSeconds)
            {
                return (vcr.GetRecording()!.ToString(), finish.Value);
            }
        }

        return (null, 0f);
    }

    private static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Velocrag.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}
