namespace Velocrag.Game.Vehicle;

/// <summary>
/// Turns the pedal demands into the vehicle's throttle and brake. With continuous forward and reverse one pedal pair
/// serves both: rolling forwards (speed above 0.1) the lower pedal brakes; otherwise the lower pedal reverses; and the
/// gas pedal brakes a car rolling backwards faster than 0.1. Every comparison is strict.
/// </summary>
public static class DrivePedals
{
    public const float Threshold = 0.1f;

    /// <param name="continuous">One pedal pair for braking and reversing.</param>
    /// <param name="speed">Signed forward speed of the car (positive forwards).</param>
    /// <param name="forwardInput">Gas demand, 0..1.</param>
    /// <param name="reverseInput">Brake or reverse demand, 0..1.</param>
    /// <param name="controlHeld">A Control key is held (reverses in the non-continuous mode).</param>
    public static (float Throttle, float Brake) Resolve(bool continuous, float speed, float forwardInput, float reverseInput, bool controlHeld)
    {
        if (!continuous)
        {
            return controlHeld ? (-reverseInput, 0f) : (forwardInput, reverseInput);
        }

        if (speed > Threshold)
        {
            return (forwardInput, reverseInput);
        }

        if (reverseInput > Threshold)
        {
            return (-reverseInput, 0f);
        }

        if (forwardInput > Threshold)
        {
            return speed < -Threshold ? (0f, forwardInput) : (forwardInput, 0f);
        }

        return (0f, 0f);
    }
}
