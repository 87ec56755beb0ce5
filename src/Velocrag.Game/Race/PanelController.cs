using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Audio;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Ads;
using Velocrag.Game.SavedState;
using Velocrag.Game.Vehicle;

namespace Velocrag.Game.Race;

/// <summary>
/// The race screen on "Canvas": shows the one panel named <see cref="ActivePanelName"/>, keeps the speed readout
/// and the heart icons current, starts the result flow at the finish, respawns the car when its tank runs dry, and
/// when the hearts are used up offers a free heart (online, "Scene_1") or declares the race lost. At its start it
/// shows the control groups of the stored scheme and places the car at the level's spawn marker.
/// </summary>
public sealed partial class PanelController : Behaviour, IRaceRewards
{
    public const string SchemeButtons = "2WayDPAD";
    public const string SchemeTilt = "Tilt";
    public const string SchemeWheel = "SteeringWheel";
    public const float MusicVolume = 0.05f;
    public static readonly Color StarLit = new(1f, 1f, 1f, 1f);
    public static readonly Color StarDim = new(1f, 1f, 1f, 0.3137f);

    [ThreadStatic]
    private static PanelController? _instance;

    /// <summary>The race controller of the loaded race scene (the ad manager reaches the race through it).</summary>
#pragma warning disable IDE1006
    public static PanelController? instance
    {
        get => _instance is { IsDestroyed: false } i ? i : null;
        private set => _instance = value;
    }
#pragma warning restore IDE1006

#pragma warning disable IDE1006
    public string ActivePanelName = "MainPanel";
    public List<GameObject> panelList = new();
    public List<GameObject> starGameObjects = new();
    public Image?[] levelStar = new Image?[3];
    public Text? speedTxt;
    public int speed;
    public GameObject? freeHearthPanel;
    public Text? freeHearthCounterText;
    public float freeHearthCounter = 3f;
    public GameObject?[] controllers = new GameObject?[4];
    public OnScreenButton? GasButton;
    public OnScreenButton? BrakeButton;
    public OnScreenButton? GasButton2;
    public OnScreenButton? BrakeButton2;
    public OnScreenButton? LeftButton;
    public OnScreenButton? RightButton;
    public GameObject? Player;
    public VehicleController? VC;
    public PlayerHit? playerHit;
    public ReSpawn? reSpawn;
    public GameProgress? gp;
    public int levelCoin { get; set; }
    public Text? coin;
    public Text? doubleCoin;
    public GameObject? popUpPanel;
    public GameObject? successNext;
#pragma warning restore IDE1006

    private GameStateManager? _gsm;
    private int _shownSpeed = int.MinValue;
    private int _shownHearts = int.MinValue;
    private int _shownCountdown = int.MinValue;

    private PrefsStore Prefs => Engine.GetService<PrefsStore>()!;

    /// <summary>The race's shared state.</summary>
    public GameStateManager? GameState => _gsm ??= Find(RaceScenes.GameStateManagerName)?.GetComponent<GameStateManager>();

    private int Hearts => GameState?.maxHP ?? 0;

    protected override void Awake()
    {
        instance = this;
        AdManager.raceRewards = this;
        RaceServices.LoadAdNetworks(Engine);
        var music = Find(RaceScenes.MainMusicName)?.GetComponent<AudioSource>();
        if (music != null)
        {
            music.volume = MusicVolume;
        }

        if (RaceScenes.IsSinglePlayer(Engine))
        {
            RaceServices.SendEvent(Engine, "InGame", "NormalMode", "", -1);
        }
        else if (RaceScenes.IsOnline(Engine))
        {
            if (!Prefs.Contains(PrefKeys.FirstOnlineGame))
            {
                Prefs.WriteString(PrefKeys.FirstOnlineGame, "true");
            }

            RaceServices.SendEvent(Engine, "OnlineMode", "Online", "", -1);
        }

        foreach (var p in panelList)
        {
            p.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        if (ReferenceEquals(AdManager.raceRewards, this))
        {
            AdManager.raceRewards = null;
        }
    }

    protected override void Start()
    {
        if (GameState?.LoadProblem != null)
        {
            // Nothing to race: the load-error message stands alone.
            foreach (var p in FindGameObjectsWithTag(RaceScenes.PanelsTag))
            {
                p.SetActive(false);
            }

            return;
        }

        // The HUD's start steps.
        var carId = Prefs.ReadString(PrefKeys.SelectedCar);
        Player = Find(carId);
        reSpawn = Find(RaceScenes.TrackWaterName)?.GetComponent<ReSpawn>();
        if (string.Equals(ActivePanelName, RaceScenes.GameInPanelName, StringComparison.Ordinal) && Prefs.Contains(PrefKeys.Controller))
        {
            ShowControlGroups(Prefs.ReadString(PrefKeys.Controller));
        }

        VC = Player?.GetComponent<VehicleController>();
        playerHit = Player?.GetComponent<PlayerHit>();
        panelList = new List<GameObject>(FindGameObjectsWithTag(RaceScenes.PanelsTag));
        starGameObjects = new List<GameObject>(FindGameObjectsWithTag(RaceScenes.StarTag));
        foreach (var p in panelList)
        {
            if (!string.Equals(p.Name, ActivePanelName, StringComparison.Ordinal))
            {
                p.SetActive(false);
            }
        }

        // Placement of the car at the level's spawn marker.
        if (GameState != null)
        {
            GameState.levelCounter = Prefs.ReadInt(PrefKeys.SelectedLevel);
            GameState.ActiveLevelName = LevelFormat.LevelName(GameState.levelCounter);
        }

        PlaceAtSpawnMarker();
    }

    /// <summary>Shows the on-screen control groups of a scheme; an unknown scheme leaves them as placed.</summary>
    public void ShowControlGroups(string scheme)
    {
        bool[]? shown = scheme switch
        {
            SchemeButtons => [true, true, false, false],
            SchemeTilt => [false, false, true, false],
            SchemeWheel => [false, true, false, true],
            _ => null,
        };
        if (shown == null)
        {
            return;
        }

        for (var i = 0; i < controllers.Length && i < shown.Length; i++)
        {
            controllers[i]?.SetActive(shown[i]);
        }
    }

    /// <summary>The car and "SpawnPoint" to the level's spawn marker, and the car reset.</summary>
    private void PlaceAtSpawnMarker()
    {
        // A level that failed to load has said so already.
        if (PlaceAt(GameState?.levelCounter ?? 0, Player, GameState?.LoadProblem == null) && VC != null)
        {
            VehicleReset.Apply(VC);
        }
    }

    protected override void Update()
    {
        var gsm = GameState;
        if (gsm == null || gsm.LoadProblem != null)
        {
            return;
        }

        // The finish.
        if (playerHit != null && playerHit.isGameFinished)
        {
            Debug.Log("Oyun bitti");
            HeldInputRelease.ReleaseAll(Engine);
            CoinPanel();
            ActivePanelName = RaceScenes.SuccessPanelName;
            StarActivate(gsm.levelCounter);
            playerHit.isGameFinished = false;
        }

        // One panel shown.
        for (var i = 0; i < panelList.Count; i++)
        {
            var p = panelList[i];
            var show = string.Equals(p.Name, ActivePanelName, StringComparison.Ordinal);
            if (p.ActiveSelf != show)
            {
                p.SetActive(show);
            }
        }

        // Speed, truncated km/h.
        var rb = VC?.Rigidbody;
        speed = rb != null ? (int)(rb.velocity.Length() * VehicleController.MsToKmh) : 0;
        if (speed != _shownSpeed && speedTxt != null)
        {
            _shownSpeed = speed;
            speedTxt.text = SpeedText(speed);
        }

        // Out of hearts.
        if (gsm.maxHP <= 0)
        {
            if (RaceScenes.IsSinglePlayer(Engine) && RaceServices.IsConnected)
            {
                freeHearthPanel?.SetActive(true);
                freeHearthCounter -= Time.DeltaTime;
                var shown = (int)freeHearthCounter;
                if (shown != _shownCountdown && freeHearthCounterText != null)
                {
                    _shownCountdown = shown;
                    freeHearthCounterText.text = shown.ToString(CultureInfo.InvariantCulture);
                }

                if (freeHearthCounter <= 0f)
                {
                    ActivePanelName = RaceScenes.LostPanelName;
                    freeHearthPanel?.SetActive(false);
                }
            }
            else
            {
                ActivePanelName = RaceScenes.LostPanelName;
            }
        }

        // Empty tank.
        if (playerHit?.fuel != null && playerHit.fuel.currentFuel <= 0f)
        {
            SpawnVehicle();
        }

        if (RaceScenes.IsOnline(Engine) && playerHit?.fuel != null)
        {
            playerHit.fuel.currentFuel = RaceRules.FullTank;
        }

        ShowHearts(gsm.maxHP);
    }

    private static readonly string?[] SpeedTexts = new string?[1000];

    /// <summary>"100KM" for 100; the texts of 0..999 are made once, so the readout allocates nothing while racing.</summary>
    public static string SpeedText(int kmh)
    {
        if ((uint)kmh >= (uint)SpeedTexts.Length)
        {
            return kmh.ToString(CultureInfo.InvariantCulture) + "KM";
        }

        return SpeedTexts[kmh] ??= kmh.ToString(CultureInfo.InvariantCulture) + "KM";
    }

    /// <summary>The heart icons show the hearts left (icon 0 is the last heart, pulsing when it is the only one).</summary>
    private void ShowHearts(int hearts)
    {
        if (hearts == _shownHearts)
        {
            return;
        }

        _shownHearts = hearts;
        for (var i = 0; i < levelStar.Length; i++)
        {
            levelStar[i]?.SetSprite(i < hearts ? RaceScenes.HeartLeftSprite : RaceScenes.HeartLostSprite);
        }

        var pulse = levelStar.Length > 0 ? levelStar[0]?.GetComponent<ScalePulse>() : null;
        if (pulse == null)
        {
            return;
        }

        if (hearts == 1)
        {
            pulse.Play();
        }
        else
        {
            pulse.Stop();
            pulse.transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>The fuel-out respawn: back at "SpawnPoint", reset, one heart less, a full tank, the offer's countdown at 4.</summary>
    public void SpawnVehicle()
    {
        MoveToSpawnPoint();
        if (GameState != null)
        {
            GameState.maxHP--;
        }

        playerHit?.fuel?.Refill();
        freeHearthCounter = 4f;
        if (!Prefs.Contains(PrefKeys.FirstCrash))
        {
            Prefs.WriteString(PrefKeys.FirstCrash, "true");
        }

        RaceServices.CheckAndUnlockAchievement(Engine, "achievement_the_first_crash");
    }

    /// <summary>The free heart earned by watching the video to its end.</summary>
    public void SpawnRewardedHP()
    {
        MoveToSpawnPoint();
        if (GameState != null)
        {
            GameState.maxHP = 1;
        }

        freeHearthPanel?.SetActive(false);
        freeHearthCounter = 4f;
    }

    /// <summary>The free-heart button: asks for the rewarded video of the "GiveHP" placement.</summary>
    public void OnHPRewardVideoClick() => RaceServices.ShowAd(Engine, "GiveHP");

    private void MoveToSpawnPoint()
    {
        var spawn = Find(RaceScenes.SpawnPointName);
        if (VC != null && spawn != null)
        {
            VC.transform.Position = spawn.transform.Position;
            VehicleReset.Apply(VC);
        }
    }
}
