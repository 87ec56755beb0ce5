using Velocrag.Game.Vehicle;

namespace Velocrag.Game.Tests.Vehicle;

public sealed class DrivePedalsTests
{
    /// <summary>
    /// The pedal rule. "pedal" is the throttle-and-brake axis (+ gas, − brake/reverse); speed is the car's signed
    /// forward speed. The thresholds are strict: exactly 0.1 is neither side.
    /// </summary>
    [Theory]
    //          continuous control speed   pedal  throttle brake
    [InlineData(true, false, 0f, -1f, -1f, 0f)] // standing, brake pedal: reverses
    [InlineData(true, false, 5f, -1f, 0f, 1f)] // rolling forwards, brake pedal: brakes
    [InlineData(true, false, 5f, 1f, 1f, 0f)] // rolling forwards, gas
    [InlineData(true, false, 5f, 0.4f, 0.4f, 0f)]
    [InlineData(true, false, 5f, 0f, 0f, 0f)]
    [InlineData(true, false, -2f, 1f, 0f, 1f)] // rolling backwards, gas pedal: brakes
    [InlineData(true, false, -2f, -1f, -1f, 0f)] // rolling backwards, brake pedal: keeps reversing
    [InlineData(true, false, -0.05f, 1f, 1f, 0f)] // barely rolling back: gas drives
    [InlineData(true, false, 0.1f, -1f, -1f, 0f)] // 0.1 is not "rolling forwards"
    [InlineData(true, false, 0.11f, -1f, 0f, 1f)]
    [InlineData(true, false, -0.1f, 1f, 1f, 0f)] // −0.1 is not "rolling backwards"
    [InlineData(true, false, -0.11f, 1f, 0f, 1f)]
    [InlineData(true, false, 0f, 0.1f, 0f, 0f)] // a pedal of exactly 0.1 does nothing
    [InlineData(true, false, 0f, -0.1f, 0f, 0f)]
    [InlineData(true, false, 0f, 0.11f, 0.11f, 0f)]
    [InlineData(true, false, 0f, -0.11f, -0.11f, 0f)]
    [InlineData(false, false, 0f, -1f, 0f, 1f)] // separate pedals: the lower one brakes
    [InlineData(false, false, -3f, 1f, 1f, 0f)]
    [InlineData(false, true, 5f, -0.7f, -0.7f, 0f)] // separate pedals with Control: reverses
    [InlineData(false, true, 5f, 1f, 0f, 0f)]
    public void Pedals_give_throttle_and_brake(bool continuous, bool control, float speed, float pedal, float throttle, float brake)
    {
        var forward = Math.Clamp(pedal, 0f, 1f);
        var reverse = Math.Clamp(-pedal, 0f, 1f);
        var (t, b) = DrivePedals.Resolve(continuous, speed, forward, reverse, control);
        Assert.Equal(throttle, t, 5);
        Assert.Equal(brake, b, 5);
    }
}
