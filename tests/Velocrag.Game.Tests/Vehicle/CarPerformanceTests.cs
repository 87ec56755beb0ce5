/*
 * Measures every car once and holds the results against speed bands, a braking limit and the order
 * of the cars. Results are printed before the first assertion, so the full table is there to read
 * when a band fails.
 */
using System.Globalization;
using Velocrag.Tools.Cars;
using Xunit.Abstractions;

namespace Velocrag.Game.Tests.Vehicle;

public sealed class CarPerformanceTests(ITestOutputHelper output)
{
    /// <summary>Top-speed bands by car (km/h). More power means more acceleration and a higher top speed.</summary>
    private static readonly (string Car, float Min, float Max)[] Bands =
    [
        ("Car_1", 120f, 134f),
        ("Car_2", 130f, 144f),
        ("Car_3", 140f, 154f),
        ("Car_4", 149f, 163f),
        ("Car_5", 158f, 172f),
        ("Car_6", 169f, 183f),
        ("Car_7", 184f, 198f),
    ];

    /// <summary>Every car stops from 100 km/h at a full brake pedal within this distance.</summary>
    public const float BrakingDistanceLimit = 40f;

    [Fact]
    public void Full_throttle_reaches_each_cars_top_speed_band_the_cars_rank_by_power_and_all_brake_within_40_m()
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        // ToArray runs the measurements once; a lazy query would repeat them each time it was
        // read.
        var results = Bands.Select(b => CarPerformance.Measure(resources, b.Car)).ToArray();
        foreach (var r in results)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.Car}: 0-100 {r.ZeroTo100Seconds:0.00} s, top {r.TopSpeedKmh:0.0} km/h, 100-0 in {r.BrakingDistance100:0.0} m"));
        }

        for (var i = 0; i < results.Length; i++)
        {
            var (car, min, max) = Bands[i];
            Assert.InRange(results[i].TopSpeedKmh, min, max);
            // The lower limit catches braking that is too good to be true: stopping from 100 km/h
            // (27.8 m/s) in 20 m already takes about 19 m/s².
            Assert.InRange(results[i].BrakingDistance100, 20f, BrakingDistanceLimit);
            // NaN makes any less-than comparison false, so without this check the acceleration
            // test below would fail with a misleading message.
            Assert.False(float.IsNaN(results[i].ZeroTo100Seconds), car + " never reached 100 km/h");
            // Each car is compared with the one before it, so Bands must stay ordered from weakest
            // to strongest. The bands alone do not prove the order: those of Car_1 and Car_2
            // overlap from 130 to 134.
            if (i > 0)
            {
                Assert.True(results[i].TopSpeedKmh > results[i - 1].TopSpeedKmh, car + " is not faster than " + Bands[i - 1].Car);
                Assert.True(results[i].ZeroTo100Seconds < results[i - 1].ZeroTo100Seconds, car + " does not accelerate harder than " + Bands[i - 1].Car);
            }
        }
    }
}
