using Velocrag.Engine.Vehicles;
using Velocrag.Game.Vehicle;
using Velocrag.Game.Vehicle.Drivers;

namespace Velocrag.Game.Race;

/// <summary>
/// Drives the player's car once the finish line is crossed: no steering, the brake while it still rolls and the
/// handbrake on, so keys still held (or pressed on the result screen) cannot take the car off the end of the road
/// into the water and cost the hearts of a race already won. Replay and next level give the car back to the player.
/// </summary>
public sealed class FinishedDriver : ICarDriver
{
    private readonly VehicleController? _car;

    public FinishedDriver(VehicleController? car) => _car = car;

    public DriveControls Drive(int step)
    {
        var speed = _car?.speed ?? 0f;
        var pedal = speed > DrivePedals.Threshold ? -1f : speed < -DrivePedals.Threshold ? 1f : 0f;
        return new DriveControls(0f, pedal, 1f);
    }
}
