using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Input;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;
using Velocrag.Game.Platform;
using Velocrag.Game.SavedState;
using Velocrag.Game.Scenes;

namespace Velocrag.Game.Tests.Menu;

/// <summary>
/// The menu scene on a headless host (store in memory, the page probe pointed at a closed loopback port), with a player's
/// actions: click a button by name, tap a key, wait.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public MenuWorld(Action<PrefsStore>? seed = null, string deviceLanguage = "English", int scene = GameScenes.Menu, Action<EngineRuntime>? setup = null)
    {
        Engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true });
        // The page probe meets a closed port; the watchdog does not probe (its flag is shared by the whole process).
        Engine.SetService(new GameSettings { PageProbeUrl = "http://127.0.0.1:9/", WatchdogProbeUrl = "" });
        Engine.Input.DeviceLanguage = deviceLanguage;
        Prefs = Engine.RequireService<PrefsStore>();
        seed?.Invoke(Prefs);
        setup?.Invoke(Engine);
        Host = new HeadlessHost(Engine);
        Engine.Scenes.LoadSceneNow(scene);
        Host.Step(2);
    }

    public EngineRuntime Engine { get; }

    public HeadlessHost Host { get; }

    public PrefsStore Prefs { get; }

    public MenuPanelController Mpc => Named(MenuPanelController.CanvasName).GetComponent<MenuPanelController>()!;

    /// <summary>The object of that name, shown or hidden.</summary>
    public GameObject Named(string name)
    {
        foreach (var go in Engine.Objects)
        {
            if (go.IsAlive && string.Equals(go.Name, name, StringComparison.Ordinal))
            {
                return go;
            }
        }

        throw new InvalidOperationException("no object \"" + name + "\" in the scene");
    }

    public bool Shows(string name) => Named(name).ActiveInHierarchy;

    /// <summary>Clicks the middle of a shown button, then lets a frame pass.</summary>
    public void Click(string name)
    {
        var target = Named(name);
        Assert.True(target.ActiveInHierarchy, name + " is not shown");
        var rect = Engine.GetModule<UiModule>()!.CalculateScreenRect(target);
        Assert.NotNull(rect);
        Host.Click(rect!.Value.Center);
        Host.Step();
    }

    public void Tap(Key key)
    {
        Host.Tap(key);
        Host.Step();
    }

    public void Wait(float seconds) => Host.RunSeconds(seconds);

    public bool Logged(string message) => Engine.Log.Entries.Any(e => e.Message.Contains(message, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
