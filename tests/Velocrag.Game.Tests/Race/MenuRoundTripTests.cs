/*
 * Runs the game without a window from the menu scene into a level and back, using an in-memory
 * store so no saved state is touched. The stored car and level choose what the race scene builds,
 * and the pause screen's menu button leads back.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.UI;
using Velocrag.Game.Race;
using Velocrag.Game.SavedState;
using Velocrag.Game.Scenes;

namespace Velocrag.Game.Tests.Race;

public sealed class MenuRoundTripTests
{
    [Fact]
    public void From_the_menu_into_a_shipped_level_and_back_through_the_pause_screen()
    {
        using var engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true });
        using var host = new HeadlessHost(engine, 1f / 60f);
        var prefs = engine.GetService<PrefsStore>()!;
        engine.Scenes.LoadSceneNow(GameScenes.Menu);
        host.RunSeconds(1f);

        // Both choices must be stored before the race scene loads, as the checks below expect
        // Car_2 on 1_LEVEL.
        prefs.WriteString(PrefKeys.SelectedCar, "Car_2");
        prefs.WriteInt(PrefKeys.SelectedLevel, 1);
        engine.Scenes.LoadScene(GameScenes.Race);
        host.SetAxis("Vertical", 1f);
        host.RunSeconds(3f);
        host.SetAxis("Vertical", 0f);
        Assert.Equal(RaceScenes.SinglePlayer, engine.Scenes.ActiveScene.Name);
        Assert.NotNull(engine.Find("1_LEVEL(Clone)"));
        Assert.True(engine.Find("Car_2")!.transform.Position.Z > 5f, "the car drives on the shipped level");

        engine.Find(RaceScenes.CanvasName)!.GetComponent<RaceKeys>()!.Pause();
        host.Step();
        engine.Find("PauseMenuButton")!.GetComponent<Button>()!.onClick.Invoke();
        host.RunSeconds(1f);
        Assert.Equal(RaceScenes.Menu, engine.Scenes.ActiveScene.Name);
        // Pausing changed the time scale, and a menu left with that scale would not run at normal
        // speed.
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.Equal("NORMAL", prefs.ReadString(PrefKeys.ActivePanel));
        Assert.Empty(engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }
}
