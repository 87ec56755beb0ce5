using System.Numerics;
using Velocrag.Engine.Audio;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.SavedState;
using Velocrag.Game.Vehicle;

namespace Velocrag.Game.Race;

/// <summary>
/// The race's shared state on "GameStateManager": loads the level "Levels/" + n + "_LEVEL" and the car
/// "myPrefabs/" + car id when created (the car named by its id), wires the chase camera to the car and sets the
/// master volume from "GameSound" when it starts, and keeps the level at the origin in "Scene_1". A missing level
/// or car leaves an error naming the path and <see cref="LoadProblem"/> set; the race screen then shows it.
/// </summary>
public sealed class GameStateManager : Behaviour
{
#pragma warning disable IDE1006
    public int maxHP = 10;
    public bool isSlowMotionEnabled;
    public GameObject? MainCamera;
    public string ActiveLevelName = "1_LEVEL";
    public int levelCounter = 1;
    public GameObject? activeLevel;
    public Template? activeCar;
    public GameObject? newActiveCar;
    public string? activeCarName;
#pragma warning restore IDE1006

    /// <summary>What kept the race from setting up (a missing level or car template), or null.</summary>
    public string? LoadProblem { get; private set; }

    private PrefsStore Prefs => Engine.GetService<PrefsStore>()!;

    protected override void Awake()
    {
        activeCarName = Prefs.ReadString(PrefKeys.SelectedCar);
        var n = Prefs.ReadInt(PrefKeys.SelectedLevel);
        ActiveLevelName = LevelFormat.LevelName(n);
        var carPath = CarSpawner.TemplateFolder + activeCarName;
        activeCar = activeCarName.Length > 0 ? Resources.Load<Template>(carPath) : null;

        activeLevel = LoadLevel(ActiveLevelName);
        if (activeLevel == null)
        {
            LoadProblem = "level \"" + LevelFormat.Folder + ActiveLevelName + "\" not found";
        }

        if (activeCar == null)
        {
            Debug.LogError("race: car template \"" + carPath + "\" not found");
            LoadProblem ??= "car \"" + carPath + "\" not found";
        }
        else
        {
            newActiveCar = CarSpawner.Spawn(Engine, activeCarName);
            if (newActiveCar == null)
            {
                LoadProblem ??= "car \"" + carPath + "\" cannot be raced";
            }
            else
            {
                if (newActiveCar.GetComponent<PlayerHit>() == null)
                {
                    newActiveCar.AddComponent<PlayerHit>();
                }

                // Dresses the car from its customization record when the race starts.
                newActiveCar.AddComponent<Garage.CarCustomizer>();
            }
        }

        PinLevel();
    }

    /// <summary>Instantiates the level template of that name; null with an error naming the path when it is missing.</summary>
    public GameObject? LoadLevel(string levelName)
    {
        var path = LevelFormat.Folder + levelName;
        var template = Resources.Exists<Template>(path) ? Resources.Load<Template>(path) : null;
        if (template == null)
        {
            Debug.LogError("race: level template \"" + path + "\" not found");
            return null;
        }

        return Instantiate(template);
    }

    protected override void Start()
    {
        MainCamera = FindWithTag(Camera.MainCameraTag);
        var car = Find(Prefs.ReadString(PrefKeys.SelectedCar));
        var cam = MainCamera?.GetComponent<VehicleCamera>();
        if (cam != null && car != null)
        {
            cam.followTarget = car.transform.Find("CoM");
            cam.fixedViewPoint = car.transform.Find("FPView");
            cam.secondFixedViewPoint = car.transform.Find("WheelCam");
        }

        var sound = Prefs.ReadInt(PrefKeys.GameSound);
        if (sound == 0)
        {
            AudioSettings.For(Engine).MasterVolume = 0f;
        }
        else if (sound == 1)
        {
            AudioSettings.For(Engine).MasterVolume = 1f;
        }
    }

    protected override void Update()
    {
        if (RaceScenes.IsSinglePlayer(Engine))
        {
            PinLevel();
        }
    }

    private void PinLevel()
    {
        if (activeLevel == null || activeLevel.IsDestroyed)
        {
            return;
        }

        activeLevel.transform.Position = Vector3.Zero;
        if (activeLevel.transform.Position != Vector3.Zero)
        {
            activeLevel.transform.Position = Vector3.Zero;
        }
    }

    /// <summary>Time scale back to 1.</summary>
    public void BackToNormalMotion() => Time.TimeScale = 1f;

    /// <summary>Called when the car leaves the water; no effect of its own.</summary>
    public void CameraEffectOFF()
    {
    }
}
