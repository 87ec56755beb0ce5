namespace Velocrag.Game.Vehicle;

/// <summary>
/// Where a car's driving axes come from: the player's live controls, a bot, or a ghost's recording. A component on
/// the car's root that implements this is asked for "Horizontal", "Vertical" and "Jump" instead of the engine's input,
/// so one input component drives the player's car, a bot's and a ghost's.
/// </summary>
public interface IDriveInputSource
{
    /// <summary>The axis value, as the engine's named axes read (−1..1).</summary>
    float GetAxis(string axisName);
}
