using System.Numerics;
using Velocrag.Engine.Audio;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Scenes;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Menu;
using Velocrag.Game.Race;

namespace Velocrag.Game.Scenes;

/// <summary>
/// The race scenes: "Scene_1" (single player, levels 1 to 40) and "SpecialScene" (the online race on level 51).
/// Both hold the same objects: "GameStateManager" (loads the level and the car named by "SelectedLevel" and
/// "SelectedCar"), "SpawnPoint", the water "TrackWater" (a trigger volume reaching far past every level's edge, so
/// every fall ends in it), the chase camera tagged "MainCamera" with the sky, the sun, "MainMusic" when the menu
/// did not bring one, and the race screen on "Canvas" (<see cref="RaceHud"/>); online, the ghost spawner "PlayClone".
/// </summary>
public sealed class RaceSceneBuilder(bool online) : ISceneBuilder
{
    /// <summary>Half the side of the water volume: far past the edge of any level.</summary>
    public const float WaterHalfSize = 2500f;

    /// <summary>Depth of the water volume: a fall passes through it in about a second of slowed time.</summary>
    public const float WaterDepth = 10f;

    public void Build(EngineRuntime engine, Scene scene)
    {
        if (!XLocalization.localizationLoaded)
        {
            // A race started straight from the command line: choose the language as the splash would.
            new GameObject(engine, "Languages").AddComponent<Languages>();
        }

        // The ad manager and game services (a race started from the command line has not met the menu) and the watchdog.
        SurvivingObjects.Create(engine);
        SurvivingObjects.CreateWatchdog(engine);

        var res = engine.Resources;
        var settings = RenderSettings.For(engine);
        settings.Fog = true;
        settings.FogStartDistance = 180f;
        settings.FogEndDistance = 1100f;

        var gsmObject = new GameObject(engine, RaceScenes.GameStateManagerName);
        var gsm = gsmObject.AddComponent<GameStateManager>();
        gsm.maxHP = RaceRules.StartHearts;
        new GameObject(engine, RaceScenes.SpawnPointName);

        BuildWater(engine, online);

        var sunObject = new GameObject(engine, "Sun");
        sunObject.transform.Rotation = Quaternion.CreateFromYawPitchRoll(35f * EulerMath.Deg2Rad + MathF.PI, 48f * EulerMath.Deg2Rad, 0f);
        sunObject.AddComponent<Light>().shadowDistance = 90f;

        var cam = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 62f;
        camera.farClipPlane = 2000f;
        cam.AddComponent<Skybox>().material = res.Load<Material>(online ? "Skyboxes/hotdunes" : "Skyboxes/default");
        cam.AddComponent<SkyboxChanger>();
        var follow = cam.AddComponent<VehicleCamera>();
        follow.mode = VehicleCameraMode.SmoothFollow;
        follow.floor = engine.Find(RaceScenes.TrackWaterName)?.transform;

        if (engine.Find(RaceScenes.MainMusicName) == null)
        {
            var music = new GameObject(engine, RaceScenes.MainMusicName);
            music.AddComponent<LevelSound>();
            var source = music.AddComponent<AudioSource>();
            source.clip = res.Load<AudioClip>("Audio/music_race");
            source.loop = true;
            source.stream = true;
        }

        RaceHud.Build(engine, online);
        if (online)
        {
            new GameObject(engine, "PlayClone").AddComponent<Online.PlayClone>().panel = engine.Find(RaceScenes.CanvasName)?.GetComponent<PanelController>();
        }
    }

    private static void BuildWater(EngineRuntime engine, bool online)
    {
        var water = new GameObject(engine, RaceScenes.TrackWaterName);
        water.transform.Position = online ? new Vector3(0f, -2f, 0f) : new Vector3(0f, -1f, 0f);
        var volume = water.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, -WaterDepth / 2f, 0f);
        volume.size = new Vector3(WaterHalfSize * 2f, WaterDepth, WaterHalfSize * 2f);
        water.AddComponent<ReSpawn>();
        water.AddComponent<SplashOnEnter>();
        water.AddComponent<WaterTransform>();
        var splash = water.AddComponent<AudioSource>();
        splash.clip = engine.Resources.Load<AudioClip>("Audio/splash");
        splash.playOnAwake = false;

        var surface = new GameObject(engine, "WaterSurface", water.transform);
        surface.transform.LocalScale = new Vector3(WaterHalfSize * 0.2f, 1f, WaterHalfSize * 0.2f);
        surface.AddComponent<MeshFilter>().mesh = PrimitiveMeshes.Plane;
        surface.AddComponent<MeshRenderer>().sharedMaterials = [engine.Resources.Load<Material>("Materials/Water")];
    }
}
