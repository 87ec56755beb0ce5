using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;
using Velocrag.Game.SavedState;
using Velocrag.Game.Scenes;

namespace Velocrag.Game.Tests.Garage;

/// <summary>
/// The menu scene on a headless host with a store in memory, and the garage's player actions: open the gallery,
/// browse, buy, customise. <paramref name="prepare"/> fills the store before the menu starts (a returning player).
/// </summary>
public sealed class GarageWorld : IDisposable
{
    public GarageWorld(Action<PrefsStore>? prepare = null, string? dataDirectory = null)
    {
        Engine = GameSetup.CreateEngine(dataDirectory == null
            ? new GameSetupOptions { InMemoryStore = true }
            : new GameSetupOptions { DataDirectory = dataDirectory });
        Host = new HeadlessHost(Engine, 1f / 60f);
        Prefs = Engine.GetService<PrefsStore>()!;
        prepare?.Invoke(Prefs);
        Engine.Scenes.LoadSceneNow(GameScenes.Menu);
        Host.Step(2);
        Mpc = Engine.Find(MenuPanelController.CanvasName)!.GetComponent<MenuPanelController>()!;
    }

    public EngineRuntime Engine { get; }

    public HeadlessHost Host { get; }

    public PrefsStore Prefs { get; }

    public MenuPanelController Mpc { get; }

    public int Coins
    {
        get => Prefs.ReadInt(PrefKeys.TotalCoin);
        set => Prefs.WriteInt(PrefKeys.TotalCoin, value);
    }

    public string Record(string car) => Prefs.ReadString(PrefKeys.CustomizationValue(car));

    /// <summary>Opens the gallery as its menu button does (without the button's one-second effect).</summary>
    public void OpenGallery()
    {
        MenuPanelController.Hide(Mpc.mainMenu, Mpc.background);
        MenuPanelController.Show(Mpc.carGalleryPanel);
        Host.Step();
    }

    /// <summary>Browses to a car with the arrows.</summary>
    public void ShowCar(string car)
    {
        var n = int.Parse(car[4..], System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < 8; i++)
        {
            Mpc.PreviousCar();
        }

        for (var i = 1; i < n; i++)
        {
            Mpc.NextCar();
        }

        Host.Step();
    }

    public void BuyOrSelect(string car)
    {
        ShowCar(car);
        Mpc.ChangeCar();
        Host.Step();
    }

    public void OpenCustomize()
    {
        Mpc.OpenCustomizePanel();
        Host.Step();
    }

    /// <summary>A press on a finish button: it becomes the selected object, then its click runs.</summary>
    public void PressFinish(string finish)
    {
        var button = Engine.Find(finish)!;
        Engine.GetModule<UiModule>()!.SetSelectedGameObject(button);
        Mpc.PressFinish();
        Host.Step();
    }

    /// <summary>A real click (pointer press and release) on the centre of a named widget.</summary>
    public void Click(string name)
    {
        var target = Engine.Find(name) ?? throw new InvalidOperationException("no widget " + name);
        var rect = Engine.GetModule<UiModule>()!.GetScreenRect(target) ?? throw new InvalidOperationException(name + " is not laid out");
        Host.Click(rect.Center);
        Host.Step();
    }

    public void Back()
    {
        Mpc.BackToCarGallery();
        Host.Step();
    }

    public GameObject Model(string car) => Mpc.customizableCars.First(m => m!.Name == car)!;

    public string BodyMaterial(string car)
    {
        var r = Velocrag.Game.Garage.CarDressing.Tagged(Model(car), "ChangeableColor" + car)[0].GetComponent<Velocrag.Engine.Rendering.MeshRenderer>()!;
        return r.sharedMaterials.First(m => m != null && m.Name.Contains("-bodycolor", StringComparison.Ordinal))!.Name;
    }

    public string Warnings() => string.Join("\n", Engine.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

    public string Errors() => string.Join("\n", Engine.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message));

    public void Dispose() => Host.Dispose();
}
