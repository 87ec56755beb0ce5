using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Scenes;
using Velocrag.Engine.UI;
using Velocrag.Game.Ads;
using Velocrag.Game.Platform;
using Velocrag.Game.Platform.Desktop;
using Velocrag.Game.SavedState;
using Velocrag.Game.Services;

namespace Velocrag.Game.Tests.Ads;

/// <summary>
/// The game's engine (store in memory) on a headless host with the run-long service objects and the local ad
/// network, in empty scenes named like the game's: "UI" (1), "Scene_1" (2), "SpecialScene" (3).
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public AdsWorld(float frameTime = 1f / 60f, float loadDelay = 0.5f, Action<EngineRuntime>? before = null)
    {
        Engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true });
        Host = new HeadlessHost(Engine, frameTime);
        Prefs = Engine.GetService<PrefsStore>()!;
        Engine.Scenes.Register(1, "UI", () => new EmptyScene());
        Engine.Scenes.Register(2, "Scene_1", () => new EmptyScene());
        Engine.Scenes.Register(3, "SpecialScene", () => new EmptyScene());
        Engine.SetService(new GameSettings { AdLoadDelaySeconds = loadDelay });
        before?.Invoke(Engine);
        Engine.Scenes.LoadSceneNow(1);
        PersistentServices.Create(Engine);
        Ads = Engine.FindObjectOfType<AdManager>()!;
        Ads.isConnected = () => Connected;
        Network = Engine.GetService<IVideoAds>() as LocalAdNetwork ?? throw new InvalidOperationException("no local ad network");
        Host.Step();
    }

    public EngineRuntime Engine { get; }

    public HeadlessHost Host { get; }

    public PrefsStore Prefs { get; }

    public AdManager Ads { get; }

    public LocalAdNetwork Network { get; }

    /// <summary>What the ad manager reads as the connectivity flag.</summary>
    public bool Connected { get; set; } = true;

    /// <summary>Runs the cooldown out (and the loads with it).</summary>
    public void ExpireCooldown()
    {
        Ads.AdTimer = 0f;
        Host.RunSeconds(2f);
    }

    /// <summary>Sits through the ad on screen and presses its close button.</summary>
    public void WatchToEnd()
    {
        var ad = Network.Showing ?? throw new InvalidOperationException("no ad on screen");
        Host.RunUntil(() => ad.CanClose, ad.Length + 5f);
        Press(LocalAdView.CloseButtonName);
    }

    /// <summary>Presses a button the player can see (found by name among the active objects).</summary>
    public void Press(string buttonName)
    {
        var button = Engine.Find(buttonName)?.GetComponent<Button>() ?? throw new InvalidOperationException("no visible button " + buttonName);
        button.onClick.Invoke();
        Host.Step();
    }

    public int Logged(string message) => Engine.Log.Entries.Count(e => e.Message == message);

    public void Dispose() => Host.Dispose();

    private sealed class EmptyScene : ISceneBuilder
    {
        public void Build(EngineRuntime engine, Scene scene)
        {
        }
    }
}
