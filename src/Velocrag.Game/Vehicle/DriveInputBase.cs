using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Vehicle.Drivers;

namespace Velocrag.Game.Vehicle;

/// <summary>
/// What the player's and the autopilot's input components share: the demands, the target controller, the axis
/// names, the pedal rule, the reset and the car's driver. Once per physics step the driver is asked for the step's
/// <see cref="DriveControls"/>; the component turns them into the controller's four inputs. The driver is the one set
/// with <see cref="SetDriver"/> (a bot, a recording), else an <see cref="ICarDriver"/> component on this object
/// (looked for when the component is enabled and again at its start step),
/// else the player (<see cref="PlayerDriver"/>, the only one that reads live input). Only under the player does the
/// reset key count: a press in a frame sets <see cref="m_doReset"/>, and the next physics step resets the car once,
/// however often the key went down before it; any other driver asks for a reset through its controls.
/// </summary>
public abstract class DriveInputBase : Behaviour
{
#pragma warning disable IDE1006 // the game's own field names
    /// <summary>Steering computed at the last physics step.</summary>
    public float steerInput;

    /// <summary>Throttle demand, 0..1.</summary>
    public float forwardInput;

    /// <summary>Reverse or brake demand, 0..1.</summary>
    public float reverseInput;

    /// <summary>Handbrake demand, 0..1.</summary>
    public float handbrakeInput;

    /// <summary>The controller that receives the inputs; the one on the same object when unset.</summary>
    public VehicleController? target;

    /// <summary>One pedal pair serves both for braking and for reversing.</summary>
    public bool continuousForwardAndReverse = true;

    public string steerAxis = "Horizontal";

    public string throttleAndBrakeAxis = "Vertical";

    public string handbrakeAxis = "Jump";

    public Key resetVehicleKey = Key.Enter;

    /// <summary>A reset was asked for; the next physics step carries it out.</summary>
    public bool m_doReset;
#pragma warning restore IDE1006

    private ICarDriver? _driver;
    private PlayerDriver? _player;
    private bool _driverSet;
    private int _step;

    /// <summary>Who drives this car (null only before the component was first enabled).</summary>
    public ICarDriver? Driver => _driver;

    /// <summary>Hands the car to <paramref name="driver"/> (null: back to the default), counting steps from 0 again.</summary>
    public void SetDriver(ICarDriver? driver)
    {
        _driverSet = driver != null;
        _driver = driver ?? DefaultDriver();
        _step = 0;
    }

    /// <summary>Whether the player drives the car through this component.</summary>
    protected abstract bool SteersFromControls { get; }

    protected override void OnEnable()
    {
        target ??= GetComponent<VehicleController>();
        if (!_driverSet)
        {
            _driver = DefaultDriver();
        }
    }

    // Again at the start step: a driver component added after this one (a template's later component) is seen.
    protected override void Start()
    {
        if (!_driverSet)
        {
            _driver = DefaultDriver();
        }
    }

    protected override void Update()
    {
        if (target != null && _driver is PlayerDriver player && player.ResetKeyWentDown)
        {
            m_doReset = true;
        }
    }

    /// <summary>Asks the driver for this physics step's controls; a reset request among them is carried out at this step.</summary>
    protected DriveControls NextControls()
    {
        var controls = _driver?.Drive(_step++) ?? default;
        if (controls.Reset)
        {
            m_doReset = true;
        }

        return controls;
    }

    /// <summary>Takes the pedals from the controls, applies the pedal rule, writes the four inputs and carries out a pending reset.</summary>
    protected void Drive(in DriveControls controls, bool overrideForward, float forward)
    {
        var v = controls.Pedal;
        forwardInput = overrideForward ? forward : Math.Clamp(v, 0f, 1f);
        reverseInput = Math.Clamp(-v, 0f, 1f);
        handbrakeInput = Math.Clamp(controls.Handbrake, 0f, 1f);
        var t = target!;
        var reverseHeld = !continuousForwardAndReverse && controls.Reverse;
        var (throttle, brake) = DrivePedals.Resolve(continuousForwardAndReverse, t.speed, forwardInput, reverseInput, reverseHeld);
        t.steerInput = steerInput;
        t.throttleInput = throttle;
        t.brakeInput = brake;
        t.handbrakeInput = handbrakeInput;
        if (m_doReset)
        {
            VehicleReset.Apply(t, _driver is PlayerDriver);
            m_doReset = false;
        }
    }

    private ICarDriver DefaultDriver() => GetComponent<ICarDriver>() ?? (_player ??= new PlayerDriver(this, SteersFromControls));
}
