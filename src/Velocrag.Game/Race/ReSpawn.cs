using Velocrag.Engine.Audio;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.SavedState;
using Velocrag.Game.Vehicle;

namespace Velocrag.Game.Race;

/// <summary>
/// The water volume on "TrackWater": a car that falls in slows time down while it sinks and, once it has passed
/// through, is put back at "SpawnPoint" with one heart less and a full tank. One fall costs one heart, however many
/// of the car's tagged colliders pass through. Pause and resume, and the online race's way back to the menu.
/// </summary>
public sealed class ReSpawn : Behaviour
{
    public const float PausedTimeScale = 1e-10f;
    public const float SlowMotionFloor = 0.3f;
    public const float SlowMotionStep = 0.001f;

    /// <summary>A car still in the water after this long (real seconds, not paused) is put back as if it had passed through.</summary>
    public const float StuckSeconds = 8f;

#pragma warning disable IDE1006
    public GameStateManager? gameStateManager;
    public GameObject? Player;
    public VehicleController? VC;
    public PlayerHit? playerHit;
    public Transform? SpawnPoint;
    public VehicleCamera? VehicleCamController;
    public int currentHP;
    public bool isGamePaused;
#pragma warning restore IDE1006

    private float _sinkingFor;

    protected override void Awake() =>
        gameStateManager = Find(RaceScenes.GameStateManagerName)?.GetComponent<GameStateManager>();

    protected override void Start()
    {
        Time.TimeScale = 1f;
        Player = Find(Engine.GetService<PrefsStore>()!.ReadString(PrefKeys.SelectedCar));
        VehicleCamController = FindWithTag(Camera.MainCameraTag)?.GetComponent<VehicleCamera>();
        VC = Player?.GetComponent<VehicleController>();
        playerHit = Player?.GetComponent<PlayerHit>();
        SpawnPoint = Find(RaceScenes.SpawnPointName)?.transform;
        currentHP = gameStateManager?.maxHP ?? 0;
    }

    protected override void Update()
    {
        if (Player != null && (VC == null || VC.IsDestroyed))
        {
            VC = Player.GetComponent<VehicleController>();
        }

        if (gameStateManager == null)
        {
            return;
        }

        currentHP = gameStateManager.maxHP;
        if (gameStateManager.isSlowMotionEnabled && Time.TimeScale >= SlowMotionFloor)
        {
            Time.TimeScale -= SlowMotionStep;
        }

        // Never stuck in the water (a car resting on something under the surface): back after a while.
        _sinkingFor = gameStateManager.isSlowMotionEnabled && !isGamePaused ? _sinkingFor + Time.UnscaledDeltaTime : 0f;
        if (_sinkingFor > StuckSeconds)
        {
            Debug.LogWarning("race: the car stayed in the water; putting it back");
            _sinkingFor = 0f;
            gameStateManager.isSlowMotionEnabled = false;
            gameStateManager.BackToNormalMotion();
            SpawnVehicle();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CarSpawner.ColliderTag) || gameStateManager == null)
        {
            return;
        }

        gameStateManager.isSlowMotionEnabled = true;
        GetComponent<AudioSource>()?.Play();
        SetSmoothFollow();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(CarSpawner.ColliderTag) || gameStateManager == null)
        {
            return;
        }

        SetSmoothFollow();
        var falling = gameStateManager.isSlowMotionEnabled;
        gameStateManager.isSlowMotionEnabled = false;
        gameStateManager.CameraEffectOFF();
        gameStateManager.BackToNormalMotion();
        if (falling)
        {
            SpawnVehicle();
        }
    }

    private void SetSmoothFollow()
    {
        if (VehicleCamController != null)
        {
            VehicleCamController.mode = VehicleCameraMode.SmoothFollow;
        }
    }

    /// <summary>The water respawn: time scale 1, the car at "SpawnPoint", reset, one heart less, a full tank.</summary>
    public void SpawnVehicle()
    {
        Time.TimeScale = 1f;
        if (VC != null && SpawnPoint != null)
        {
            VC.transform.Position = SpawnPoint.Position;
            VehicleReset.Apply(VC);
        }

        if (gameStateManager != null)
        {
            gameStateManager.maxHP--;
        }

        playerHit?.fuel?.Refill();
    }

    public void PauseGame()
    {
        isGamePaused = true;
        Time.TimeScale = PausedTimeScale;
    }

    public void ResumeGame()
    {
        isGamePaused = false;
        Time.TimeScale = 1f;
    }

    /// <summary>Back to the menu from the online race (the connection was lost): nothing is stored.</summary>
    public void OnlineReturnUI()
    {
        DestroyNamed(RaceScenes.MainMusicName);
        DestroyNamed(RaceScenes.InternetConnectionName);
        Scenes.LoadScene(RaceScenes.MenuIndex);
    }

    private void DestroyNamed(string name)
    {
        var go = Find(name);
        if (go != null)
        {
            Destroy(go);
        }
    }
}
