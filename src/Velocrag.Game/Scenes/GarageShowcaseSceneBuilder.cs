using Velocrag.Engine.Core;
using Velocrag.Engine.Scenes;
using Velocrag.Game.Menu;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Scenes;

/// <summary>
/// Development scenes that open the menu straight in the garage, for looking at it: "garage" (the gallery on a
/// car not yet bought), "garage-paint" (the sticker grid on an owned car wearing a sticker) and "garage-wheels"
/// (the wheel-height ladder raised a few steps). They give the store of the run a few cars and coins.
/// </summary>
public sealed class GarageShowcaseSceneBuilder(string view) : ISceneBuilder
{
    public void Build(EngineRuntime engine, Scene scene)
    {
        var prefs = engine.RequireService<PrefsStore>();
        if (view != "garage")
        {
            prefs.WriteInt("Car_4", 1);
            prefs.WriteString(PrefKeys.SelectedCar, "Car_4");
            prefs.WriteInt(PrefKeys.StickerOwned(1), 1);
            prefs.WriteString("Car_4_CustomizationValue", view == "garage-paint" ? "Car_4_S1-bodycolor_0.4__1" : "Car_4_Blue-bodycolor_0.4__1.07");
            if (prefs.ReadInt(PrefKeys.TotalCoin) < 50000)
            {
                prefs.WriteInt(PrefKeys.TotalCoin, 50000);
            }
        }

        new MenuSceneBuilder().Build(engine, scene);
        var canvas = engine.Find(MenuPanelController.CanvasName)!;
        canvas.AddComponent<GarageShowcaseOpener>().view = view;
    }
}
