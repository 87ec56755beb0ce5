namespace Velocrag.Game.Vehicle.Drivers;

/// <summary>
/// Who drives a car: the player (<see cref="PlayerDriver"/>, the only one that reads live input), a bot, or a
/// recording (<see cref="RecordedDriver"/>). The car's input component asks its driver once per physics step and
/// turns the answer into the vehicle controller's four inputs with the game's pedal rule.
/// </summary>
public interface ICarDriver
{
    /// <summary>
    /// The controls for one physics step. <paramref name="step"/> counts the steps this car has been driven by
    /// this driver: 0 at the first step after the driver was set, then 1, 2, … without gaps.
    /// </summary>
    DriveControls Drive(int step);
}
