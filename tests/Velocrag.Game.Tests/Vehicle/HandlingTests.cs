using Velocrag.Tools.Handling;
using Xunit;

namespace Velocrag.Game.Tests.Vehicle;

/// <summary>The handling the levels are laid out for, measured on a flat pad (figures and their history in docs/HANDLING.md).</summary>
public sealed class HandlingTests
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");

    [Theory]
    [InlineData("Car_1")]
    [InlineData("Car_4")]
    [InlineData("Car_7")]
    public void A_handbrake_pull_at_100_is_a_slide_that_settles_not_a_spin(string car)
    {
        // one second of full lock and handbrake swings the tail out...
        var yaw = HandlingMeasure.Handbrake(Resources, car, out var yawRateAfter);
        Assert.InRange(yaw, 35f, 80f);

        // ...and half a second after letting go with the wheel straight the car has nearly stopped turning (a spin went on at 120-190°/s)
        Assert.True(yawRateAfter < 90f, car + " still turns at " + yawRateAfter + "°/s");
    }

    [Theory]
    [InlineData("Car_1")]
    [InlineData("Car_7")]
    public void A_wall_deflects_a_glancing_car_and_a_head_on_hit_bounces_it_back_a_little(string car)
    {
        Assert.True(HandlingMeasure.Glancing(Resources, car) >= 75f, car + " lost too much speed along the wall");
        Assert.InRange(HandlingMeasure.HeadOn(Resources, car), 2f, 12f);
    }

    [Theory]
    [InlineData("Car_4", 0.25f)]
    [InlineData("Car_7", 0.25f)]
    public void The_car_turns_in_quickly_at_speed(string car, float seconds)
    {
        Assert.True(HandlingMeasure.TurnIn(Resources, car) <= seconds);
        Assert.True(HandlingMeasure.TurnRadius(Resources, car, 100f) < 55f);
    }
}
