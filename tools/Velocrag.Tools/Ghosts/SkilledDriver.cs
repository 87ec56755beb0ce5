using Velocrag.Engine.Input;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Online;
using Velocrag.Game.Vehicle.Drivers;

namespace Velocrag.Tools.Ghosts;

/// <summary>
/// The bot at a skill: it lifts off the gas whenever the car runs faster than <c>skill</c> × the speed the bot
/// wants, and hands its steering and pedal to the named axes, where the car's recorder samples them as live input.
/// </summary>
internal sealed class SkilledDriver(BotDriver bot, VehicleController car, InputSystem input, float skill) : ICarDriver
{
    public DriveControls Drive(int step)
    {
        var c = bot.Drive(step);
        if (car.speed > bot.WantedSpeed * skill)
        {
            c.Pedal = MathF.Min(c.Pedal, 0f);
        }

        input.SetScriptedAxis(InputVCR.SteerAxis, c.Steer);
        input.SetScriptedAxis(InputVCR.PedalAxis, c.Pedal);
        return c;
    }
}
