/*
 * Fixes each scene's number and hands the scene manager a name and a factory lambda for it, so
 * registering constructs no builder here. Callers that switch scenes by number depend on the
 * constants matching these registrations.
 */
using Velocrag.Engine.Scenes;
using Velocrag.Game.Scenes.Development;

namespace Velocrag.Game.Scenes;

/// <summary>The scenes of the build, by index and name. Development scenes sit above 100.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int Race = 2;
    public const int OnlineRace = 3;
    public const int Showcase = 100;
    public const int TestTrack = 101;
    /// <summary>
    /// The two numbers after this one, 103 and 104, are also taken: Register derives them for the
    /// paint and wheels views, so a new scene must avoid them.
    /// </summary>
    public const int Garage = 102;
    public const int ServicesDemo = 110;

    public static void Register(SceneManager scenes)
    {
        // One line per scene: scenes.Register(index, "name", () => new SomeSceneBuilder());
        scenes.Register(GameScenes.Splash, "Splash", () => new SplashSceneBuilder());
        scenes.Register(GameScenes.Menu, "UI", () => new MenuSceneBuilder());
        scenes.Register(GameScenes.Race, "Scene_1", () => new RaceSceneBuilder(false));
        // Both race scenes share one builder class and differ only in the flag passed to it.
        scenes.Register(GameScenes.OnlineRace, "SpecialScene", () => new RaceSceneBuilder(true));
        scenes.Register(GameScenes.TestTrack, "testtrack", () => new TestTrackSceneBuilder());
        scenes.Register(GameScenes.Showcase, "showcase", () => new ShowcaseSceneBuilder());
        scenes.Register(GameScenes.Garage, "garage", () => new GarageShowcaseSceneBuilder("garage"));
        scenes.Register(GameScenes.Garage + 1, "garage-paint", () => new GarageShowcaseSceneBuilder("garage-paint"));
        scenes.Register(GameScenes.Garage + 2, "garage-wheels", () => new GarageShowcaseSceneBuilder("garage-wheels"));
        scenes.Register(GameScenes.ServicesDemo, "services", () => new Platform.Desktop.ServicesDemoSceneBuilder());
    }
}
