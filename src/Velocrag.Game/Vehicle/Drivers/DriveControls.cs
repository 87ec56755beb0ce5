namespace Velocrag.Game.Vehicle.Drivers;

/// <summary>
/// What a driver asks of its car for one physics step, before the pedal rule: the steering as the car's input
/// component passes it on (−1 full left .. +1 full right; the tilt scheme's raw lean may go past 1), the pedal
/// (+1 full gas .. −1 full brake or reverse, as the "Vertical" axis reads), the handbrake (0..1), the reverse
/// modifier (the player's Control key: with continuous forward and reverse off, the lower pedal then reverses
/// instead of braking) and a reset request (the car is reset once at this step).
/// </summary>
public struct DriveControls
{
    public float Steer;

    public float Pedal;

    public float Handbrake;

    public bool Reverse;

    public bool Reset;

    public DriveControls(float steer, float pedal, float handbrake = 0f, bool reverse = false, bool reset = false)
    {
        Steer = steer;
        Pedal = pedal;
        Handbrake = handbrake;
        Reverse = reverse;
        Reset = reset;
    }
}
