using Velocrag.Engine.Audio;
using Velocrag.Engine.Core;
using Velocrag.Game.Race;
using Velocrag.Game.Online;
using Velocrag.Game.Services;

namespace Velocrag.Game.Scenes;

/// <summary>
/// Creates the objects that live for the whole run before the menu's creation step asks for them: the ad manager
/// and the game-services bridge (their later copies destroy themselves), and the connectivity watchdog
/// "InternetConnection" unless one survives already (the race destroys it before it returns to the menu).
/// </summary>
public static class SurvivingObjects
{
    public const string WatchdogObject = "InternetConnection";

    public static void Create(EngineRuntime engine)
    {
        PersistentServices.Create(engine);
    }

    /// <summary>
    /// The music "MainMusic": the menu's tune, looping, kept alive across scene loads (the race turns it down and
    /// destroys it before it returns to the menu, which then makes a fresh one).
    /// </summary>
    public static void CreateMusic(EngineRuntime engine)
    {
        if (engine.Find(RaceScenes.MainMusicName) != null)
        {
            return;
        }

        var music = new GameObject(engine, RaceScenes.MainMusicName);
        music.AddComponent<LevelSound>();
        var source = music.AddComponent<AudioSource>();
        source.clip = engine.Resources.Load<AudioClip>("Audio/music_menu");
        source.loop = true;
        source.stream = true;
    }

    /// <summary>The menu's watchdog: a fresh one unless the previous scene's is still there.</summary>
    public static void CreateWatchdog(EngineRuntime engine)
    {
        if (engine.Find(WatchdogObject) != null)
        {
            return;
        }

        var watchdog = new GameObject(engine, WatchdogObject);
        watchdog.AddComponent<TEST_Connection>();
        engine.DontDestroyOnLoad(watchdog);
    }
}
