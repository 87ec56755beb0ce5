namespace Velocrag.Game.Vehicle.Drivers;

/// <summary>
/// Replays recorded controls, one per physics step: step k of the drive gets entry k. Past the end it lets go
/// (no steering, no pedal), so the car rolls to a stop. It never reads live input.
/// </summary>
public sealed class RecordedDriver : ICarDriver
{
    private readonly DriveControls[] _steps;

    public RecordedDriver(IEnumerable<DriveControls> steps) => _steps = steps.ToArray();

    /// <summary>Number of recorded steps.</summary>
    public int Length => _steps.Length;

    /// <summary>Whether step <paramref name="step"/> lies past the recording.</summary>
    public bool IsPastEnd(int step) => step >= _steps.Length;

    public DriveControls Drive(int step) => (uint)step < (uint)_steps.Length ? _steps[step] : default;
}
