using BenchmarkDotNet.Attributes;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Game;
using Velocrag.Game.SavedState;

namespace Velocrag.Benchmarks;

/// <summary>
/// The race on the headless host: one frame of "Scene_1" on the largest shipped level with the car at full throttle
/// (goal: median under 0.5 ms, nothing allocated), and loading a level (parse the template and build it).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RaceBenchmark
{
    private HeadlessHost _host = null!;
    private EngineRuntime _engine = null!;
    private string _levelJson = "";
    private string _levelPath = "";

    [GlobalSetup]
    public void Setup()
    {
        _engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true });
        _host = new HeadlessHost(_engine, 1f / 60f);
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");
        var largest = Directory.GetFiles(folder, "*_LEVEL.json").Where(f => !Path.GetFileName(f).StartsWith("51_", StringComparison.Ordinal)).OrderByDescending(f => new FileInfo(f).Length).First();
        _levelJson = File.ReadAllText(largest);
        _levelPath = "Levels/" + Path.GetFileNameWithoutExtension(largest);
        var level = int.Parse(Path.GetFileName(largest).Split('_')[0], System.Globalization.CultureInfo.InvariantCulture);
        var prefs = _engine.GetService<PrefsStore>()!;
        prefs.WriteString(PrefKeys.SelectedCar, "Car_5");
        prefs.WriteInt(PrefKeys.SelectedLevel, level);
        prefs.WriteString(PrefKeys.Controller, "2WayDPAD");
        _engine.Scenes.LoadSceneNow(2);
        _host.SetAxis("Vertical", 1f);
        _host.Step(300); // past start steps, the car up to speed
        Console.WriteLine("// racing on " + _levelPath + " (" + new FileInfo(largest).Length + " bytes)");
    }

    [Benchmark]
    public void RacingFrame() => _host.Step();

    private GameObject? _loaded;

    [Benchmark]
    public void LoadLevel()
    {
        var template = Template.Parse(_levelJson, _levelPath, _engine.Components, _engine.Log)!;
        _loaded = _engine.Instantiate(template)!;
    }

    [IterationCleanup(Target = nameof(LoadLevel))]
    public void UnloadLevel()
    {
        if (_loaded != null)
        {
            _engine.Destroy(_loaded);
            _host.Step();
            _loaded = null;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
