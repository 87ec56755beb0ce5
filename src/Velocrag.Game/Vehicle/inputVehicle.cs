namespace Velocrag.Game.Vehicle;

/// <summary>
/// The autopilot input of a demonstration car: like <see cref="PlayerDriveInput"/>, but the throttle demand is a
/// constant half at every step, the steering is the component's own <see cref="DriveInputBase.steerInput"/> (set by
/// <see cref="CarHit"/>), and the control scheme is not read. The pedal rule and the reset key work the same.
/// </summary>
#pragma warning disable IDE1006 // the game's own class name
public sealed class inputVehicle : DriveInputBase
#pragma warning restore IDE1006
{
    public const float AutopilotThrottle = 0.5f;

    protected override bool SteersFromControls => false;

    protected override void FixedUpdate()
    {
        if (target == null)
        {
            return;
        }

        Drive(NextControls(), true, AutopilotThrottle);
    }
}
