namespace Velocrag.Game.Vehicle;

/// <summary>
/// The player's car input. Every physics step it asks the car's driver for the step's controls and passes them on:
/// the steering as the driver gives it, the pedal through the pedal rule of <see cref="DrivePedals"/>, the handbrake.
/// Under the player (<see cref="Drivers.PlayerDriver"/>) the steering follows the stored control scheme, read again
/// at every step; a bot or a recording steers exactly as it says, whatever the scheme.
/// </summary>
public sealed class PlayerDriveInput : DriveInputBase
{
    public const string SchemeTilt = "Tilt";
    public const string SchemeSteeringWheel = "SteeringWheel";
    public const string SchemeButtons = "2WayDPAD";

    protected override bool SteersFromControls => true;

    protected override void FixedUpdate()
    {
        if (target == null)
        {
            return;
        }

        var controls = NextControls();
        steerInput = controls.Steer;
        Drive(controls, false, 0f);
    }
}
