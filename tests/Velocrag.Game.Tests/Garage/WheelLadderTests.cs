/*
 * Checks the two price ladders for wheel height and tyre size without any menu. Up and Down turn
 * one preview value into the next, and PriceOf turns a value into its price. PressUp plays a run
 * of "+" presses by feeding each result into the next call, which is how float rounding gets into
 * the expected numbers.
 */
using Velocrag.Game.Garage;

namespace Velocrag.Game.Tests.Garage;

public sealed class WheelLadderTests
{
    /// <summary>"+" pressed again and again in a fresh menu visit, in single precision, as the shop does it.</summary>
    private static List<(float Value, int Price)> PressUp(WheelLadder ladder, float start, int presses)
    {
        var steps = new List<(float, int)>();
        var v = start;
        var price = ladder.BasePrice;
        for (var i = 0; i < presses; i++)
        {
            // Only press 0 is flagged as the first of the visit; later presses climb from the
            // value just returned.
            var (next, capped) = ladder.Up(v, i == 0);
            v = next;
            // A capped press moves the value to the limit but keeps the last price, so the limit
            // is not a priced step.
            if (!capped)
            {
                price = ladder.PriceOf(v);
            }

            steps.Add((v, price));
        }

        return steps;
    }

    [Theory]
    [InlineData(true, 0.4f, 20, 0.7499998f, 42000, 0.75f)]
    [InlineData(false, 1f, 22, 1.7699993f, 45000, 1.8f)]
    public void The_ladders_have_their_priced_steps_then_stop_at_the_limit(bool height, float start, int pricedSteps, float lastValue, int lastPrice, float limit)
    {
        var ladder = height ? WheelLadder.Height : WheelLadder.Tire;
        // Three presses beyond the last priced step show that the limit holds. For tyres, 22 steps
        // of 0.035 reach about 1.77, and the next would pass 1.8, so it is cut to 1.8 at 45000.
        var steps = PressUp(ladder, start, pricedSteps + 3);
        for (var i = 0; i < pricedSteps; i++)
        {
            Assert.Equal(ladder.BasePrice + ((i + 1) * 2000), steps[i].Price);
        }

        Assert.Equal(ladder.FirstStep, steps[0].Value);
        Assert.Equal(lastValue, steps[pricedSteps - 1].Value);
        Assert.Equal(lastPrice, steps[pricedSteps - 1].Price);
        Assert.All(steps.Skip(pricedSteps), s => Assert.Equal((limit, lastPrice), s));
    }

    [Theory]
    [InlineData(true, 0.6f, 0.4175f)]
    [InlineData(true, 0.75f, 0.4175f)]
    [InlineData(false, 1.5f, 1.035f)]
    [InlineData(false, 0f, 1.035f)]
    public void The_first_press_of_a_visit_lands_on_the_first_step_whatever_the_preview_held(bool height, float stored, float first)
    {
        var ladder = height ? WheelLadder.Height : WheelLadder.Tire;
        Assert.Equal((first, false), ladder.Up(stored, true));
        Assert.Equal(ladder.BasePrice + 2000, ladder.PriceOf(first));
    }

    /// <summary>
    /// The price counts whole steps above the base. Height 0.715 is 18 steps, 2000 + 18 * 2000 =
    /// 38000; tyre 1.765 lies between steps 21 and 22 and costs 1000 + 21 * 2000 = 43000.
    /// </summary>
    [Theory]
    [InlineData(true, 0.4175f, 0.4f, 2000)]
    [InlineData(true, 0.4f, 0.4f, 2000)]
    [InlineData(true, 0.7325f, 0.715f, 38000)]
    [InlineData(false, 1.035f, 1f, 1000)]
    [InlineData(false, 1.8f, 1.765f, 43000)]
    public void Minus_floors_at_the_base_and_the_price_follows_the_value(bool height, float from, float to, int price)
    {
        var ladder = height ? WheelLadder.Height : WheelLadder.Tire;
        var (v, _) = ladder.Down(from);
        Assert.Equal(to, v, 5);
        Assert.Equal(price, ladder.PriceOf(v));
    }
}
