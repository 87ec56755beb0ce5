using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.UI;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Vehicle;
using Velocrag.Game.Vehicle.Drivers;

namespace Velocrag.Game.Race;

/// <summary>
/// The player's car meeting the track's triggers: fuel pick-ups (tag "Fuel", named by their value) refill the tank
/// and are used up; the finish line (tag "Finish") ends the race and fires once. Also owns the tank and drains it
/// every frame until the finish. A finish only counts while the car has a heart left: with none (the free-heart
/// offer counting down) the line is left in place.
/// </summary>
public sealed class PlayerHit : Behaviour
{
#pragma warning disable IDE1006
    public Fuel? fuel;
    public Slider? slider;
    public GameObject? gameInPanel;
    public bool isGameFinished;
    public bool gameFinished;
    public GameObject? nextButton;
#pragma warning restore IDE1006

    private GameStateManager? _gsm;

    protected override void Awake()
    {
        nextButton = Find(RaceScenes.SuccessNextButtonName);
        slider = RaceScenes.IsOnline(Engine) || RaceScenes.IsMenu(Engine) ? null : Find(RaceScenes.SliderName)?.GetComponent<Slider>();
    }

    protected override void Start()
    {
        gameInPanel = Find(RaceScenes.GameInPanelName);
        fuel = new Fuel(Engine, RaceRules.FullTank);
        _gsm = Find(RaceScenes.GameStateManagerName)?.GetComponent<GameStateManager>();
    }

    protected override void Update()
    {
        if (!gameFinished)
        {
            fuel?.DecreaseFuel(slider);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var hit = other.gameObject;
        if (hit.CompareTag(LevelFormat.FuelTag))
        {
            fuel?.fuelCar(hit, slider);
        }
        else if (hit.CompareTag(LevelFormat.FinishTag))
        {
            if (_gsm != null && _gsm.maxHP <= 0)
            {
                return;
            }

            FinishGame();
            if (RaceScenes.IsSinglePlayer(Engine) && _gsm != null && string.Equals(_gsm.ActiveLevelName, "40_LEVEL", StringComparison.Ordinal) && nextButton != null)
            {
                nextButton.SetActive(false);
            }
        }
        else
        {
            return;
        }

        hit.SetActive(false);
    }

    /// <summary>The race is finished: the HUD starts the result flow in its next frame; no drain until a restart.</summary>
    public void FinishGame()
    {
        isGameFinished = true;
        gameFinished = true;
        gameInPanel?.SetActive(false);
        var drive = GetComponent<DriveInputBase>();
        if (drive?.Driver is PlayerDriver)
        {
            drive.SetDriver(new FinishedDriver(GetComponent<VehicleController>()));
        }
    }

    /// <summary>A restart hands the car back to the player after a finish took it.</summary>
    public void GiveBackControls()
    {
        var drive = GetComponent<DriveInputBase>();
        if (drive?.Driver is FinishedDriver)
        {
            drive.SetDriver(null);
        }
    }
}
