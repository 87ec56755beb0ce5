/*
 * Holds the names that race scripts pass to scene lookups, and tells which race is loaded by
 * comparing the active scene's name. Nothing is cached, so an answer follows the scene active at
 * the time of the call.
 */
using Velocrag.Engine.Core;

namespace Velocrag.Game.Race;

/// <summary>Names of the race's scenes and scene objects, and which race the loaded scene is.</summary>
public static class RaceScenes
{
    public const string SinglePlayer = "Scene_1";
    public const string Online = "SpecialScene";
    public const string Menu = "UI";
    /// <summary>
    /// ReSpawn.OnlineReturnUI loads the menu by this index while IsMenu recognises it by name, so
    /// both constants must keep pointing at the same scene.
    /// </summary>
    public const int MenuIndex = 1;

    public const string GameStateManagerName = "GameStateManager";
    public const string SpawnPointName = "SpawnPoint";
    public const string TrackWaterName = "TrackWater";
    public const string CanvasName = "Canvas";
    public const string MainMusicName = "MainMusic";
    public const string InternetConnectionName = "InternetConnection";
    /// <summary>
    /// Also compared with PanelController's active panel name in RaceKeys.Pause, so a mismatch
    /// would block pausing as well as the lookup.
    /// </summary>
    public const string GameInPanelName = "GameInPanel";
    public const string SuccessPanelName = "SuccessPanel";
    public const string LostPanelName = "LostPanel";
    public const string SliderName = "Slider";
    public const string SuccessNextButtonName = "SuccessNextButton";
    public const string PanelsTag = "Panels";
    public const string StarTag = "Star";
    public const string HeartLeftSprite = "Ui/NewLevel/SmallStarActive";
    public const string HeartLostSprite = "Ui/NewLevel/SmallStarPassive";

    public static string ActiveName(EngineRuntime engine) => engine.Scenes.ActiveScene.Name;

    /// <summary>
    /// Ordinal comparison is case-sensitive: "scene_1" would not count.
    /// </summary>
    public static bool IsSinglePlayer(EngineRuntime engine) => string.Equals(ActiveName(engine), SinglePlayer, StringComparison.Ordinal);

    public static bool IsOnline(EngineRuntime engine) => string.Equals(ActiveName(engine), Online, StringComparison.Ordinal);

    public static bool IsMenu(EngineRuntime engine) => string.Equals(ActiveName(engine), Menu, StringComparison.Ordinal);
}
