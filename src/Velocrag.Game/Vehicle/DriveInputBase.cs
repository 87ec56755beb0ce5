using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Game.Vehicle;

/// <summary>
/// What the player's and the autopilot's input components share: the demands, the target controller, the axis
/// names, the pedal rule and the reset key (a press in a frame sets <see cref="m_doReset"/>; the next physics step
/// resets the car once, however often the key went down before it).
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

    private IDriveInputSource? _source;
    private bool _sourceSet;

    /// <summary>Where the axes come from: set by code (a bot), else a source component on this object, else the live input.</summary>
    public IDriveInputSource? InputSource
    {
        get => _source;
        set
        {
            _source = value;
            _sourceSet = value != null;
        }
    }

    protected override void OnEnable()
    {
        target ??= GetComponent<VehicleController>();
        if (!_sourceSet)
        {
            _source = GetComponent<IDriveInputSource>();
        }
    }

    protected override void Update()
    {
        if (target != null && Input.GetKeyDown(resetVehicleKey))
        {
            m_doReset = true;
        }
    }

    /// <summary>An axis from the input source, or the engine's input.</summary>
    protected float Axis(string name) => _source != null ? _source.GetAxis(name) : Input.GetAxis(name);

    /// <summary>Reads the pedals, applies the pedal rule, writes the four inputs and carries out a pending reset.</summary>
    protected void Drive(bool overrideForward, float forward)
    {
        var v = Axis(throttleAndBrakeAxis);
        forwardInput = overrideForward ? forward : Math.Clamp(v, 0f, 1f);
        reverseInput = Math.Clamp(-v, 0f, 1f);
        handbrakeInput = Math.Clamp(Axis(handbrakeAxis), 0f, 1f);
        var t = target!;
        var control = !continuousForwardAndReverse && (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl));
        var (throttle, brake) = DrivePedals.Resolve(continuousForwardAndReverse, t.speed, forwardInput, reverseInput, control);
        t.steerInput = steerInput;
        t.throttleInput = throttle;
        t.brakeInput = brake;
        t.handbrakeInput = handbrakeInput;
        if (m_doReset)
        {
            VehicleReset.Apply(t);
            m_doReset = false;
        }
    }
}
