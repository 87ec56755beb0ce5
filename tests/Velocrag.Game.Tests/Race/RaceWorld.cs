/*
 * Sets up a complete race without a window and gives tests short handles on it. The constructor
 * creates the engine, registers the fixture level, writes the player's choices to the prefs and
 * then loads the scene, which reads them. After that a test moves time on through Wait, DriveUntil
 * or the host. The accessors search the scene on every call, so they stay valid when a level is
 * swapped.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Race;
using Velocrag.Game.SavedState;
using Velocrag.Game.Scenes;

namespace Velocrag.Game.Tests.Race;

/// <summary>A race scene on the headless host (60 frames a second, store in memory) on a fixture level, with a player's actions.</summary>
public sealed class RaceWorld : IDisposable
{
    public RaceWorld(FixtureLevel? level, string car = "Car_1", bool online = false, Action<PrefsStore>? setUp = null, int? selectedLevel = null, Action<EngineRuntime>? before = null)
    {
        Engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true });
        Host = new HeadlessHost(Engine, 1f / 60f);
        Prefs = Engine.GetService<PrefsStore>()!;
        // This hook runs before the level and prefs exist, which suits replacing services; setUp
        // comes later and can overwrite the default prefs.
        before?.Invoke(Engine);
        level?.Register(Engine);
        Prefs.WriteString(PrefKeys.SelectedCar, car);
        // An explicit selection wins over the fixture's number, so a test can select a level that
        // was not registered. With neither given, level 1 is used.
        Prefs.WriteInt(PrefKeys.SelectedLevel, selectedLevel ?? level?.Number ?? 1);
        Prefs.WriteInt(PrefKeys.GameSound, 1);
        Prefs.WriteString(PrefKeys.Controller, PanelController.SchemeButtons);
        setUp?.Invoke(Prefs);
        Engine.Scenes.LoadSceneNow(online ? GameScenes.OnlineRace : GameScenes.Race);
        Host.Step(2);
    }

    public EngineRuntime Engine { get; }

    public HeadlessHost Host { get; }

    public PrefsStore Prefs { get; }

    public GameStateManager State => Engine.Find(RaceScenes.GameStateManagerName)!.GetComponent<GameStateManager>()!;

    public PanelController Panels => Engine.Find(RaceScenes.CanvasName)!.GetComponent<PanelController>()!;

    /// <summary>
    /// The car object carries the name stored as the selected car, so this finds nothing if a test
    /// changes that pref after loading.
    /// </summary>
    public GameObject Car => Engine.Find(Prefs.ReadString(PrefKeys.SelectedCar))!;

    public VehicleController Vehicle => Car.GetComponent<VehicleController>()!;

    public PlayerHit Hit => Car.GetComponent<PlayerHit>()!;

    public ReSpawn Water => Engine.Find(RaceScenes.TrackWaterName)!.GetComponent<ReSpawn>()!;

    public Vector3 SpawnPoint => Engine.Find(RaceScenes.SpawnPointName)!.transform.Position;

    /// <summary>
    /// Anything Find does not return counts as not shown, and that includes a misspelt name.
    /// </summary>
    public bool Shows(string panel) => Engine.Find(panel) != null;

    /// <summary>Holds the throttle until the condition holds (or the time runs out); false when it never did.</summary>
    public bool DriveUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        Host.SetAxis("Vertical", 1f);
        var ok = Host.RunUntil(condition, maxSeconds);
        // The throttle is released whether the condition was met or time ran out, so later waits
        // start without input.
        Host.SetAxis("Vertical", 0f);
        return ok;
    }

    public void Wait(float seconds) => Host.RunSeconds(seconds);

    public string Errors() => string.Join(" | ", Engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));

    public void Dispose() => Host.Dispose();
}
