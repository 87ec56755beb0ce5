/*
 * Runs the test track scene with real cars and checks the drive-off, the jumps, a full lap, the
 * pool and the text readout. Driving tests start from a CarWorld without its pad, load the scene,
 * let the car settle and then control it either through held keys or through CentreLineDriver,
 * which is plugged into the car's input component. Conditions polled while the host runs also
 * record the worst speed or tilt on the way, so a brief failure is caught even if the car
 * recovers. The readout tests need only a bare engine and no car.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Input;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Scenes;
using Velocrag.Game.Scenes.Development;
using Velocrag.Game.Vehicle;
using Velocrag.Game.Vehicle.Drivers;

namespace Velocrag.Game.Tests.Vehicle;

public sealed class TestTrackTests
{
    [Fact]
    public void The_test_track_spawns_the_chosen_car_behind_the_camera_and_it_drives_off()
    {
        using var w = new CarWorld(ground: false);
        // The chosen car has to be registered before the scene loads, because loading is what
        // spawns it.
        w.Engine.SetService(new StartOptions("Car_6"));
        w.Engine.Scenes.LoadSceneNow(GameScenes.TestTrack);
        w.Host.RunSeconds(1.5f);
        Assert.DoesNotContain(w.Engine.Log.Entries, e => e.Level == LogLevel.Error);
        var car = w.Engine.Find("Car_6")!;
        Assert.NotNull(car);
        var cam = w.Engine.FindWithTag(Camera.MainCameraTag)!.GetComponent<VehicleCamera>()!;
        Assert.Same(car.transform.Find("CoM"), cam.followTarget);

        // The chase camera sits behind (−Z) and above the car, looking at it.
        var camPos = cam.transform.Position;
        Assert.True(camPos.Z < car.transform.Position.Z - 3f);
        Assert.True(camPos.Y > car.transform.Position.Y + 1f);

        new ScriptedPlayer(w.Host).Holds(Key.W).For(4f);
        Assert.True(car.transform.Position.Z > 30f);
        Assert.True(Vector3.Distance(cam.transform.Position, car.transform.Position) < 15f);
    }

    /// <summary>
    /// Loads the track with the given car and gives it a second to settle. A car that did not spawn
    /// comes back as null despite the return type, and fails at its first use.
    /// </summary>
    private static GameObject LoadTrack(CarWorld w, string id)
    {
        w.Engine.SetService(new StartOptions(id));
        w.Engine.Scenes.LoadSceneNow(GameScenes.TestTrack);
        w.Host.RunSeconds(1f);
        return w.Engine.Find(id)!;
    }

    [Theory]
    [InlineData("Car_1")]
    [InlineData("Car_2")]
    [InlineData("Car_3")]
    [InlineData("Car_4")]
    [InlineData("Car_5")]
    [InlineData("Car_6")]
    [InlineData("Car_7")]
    public void At_full_throttle_every_car_clears_both_jumps_reaches_the_banked_turn_and_stays_on_the_pad(string id)
    {
        // At 50 frames a second each frame matches one physics step, so the polled conditions
        // sample the car at the physics rate.
        using var w = new CarWorld(1f / 50f, ground: false);
        var car = LoadTrack(w, id);
        var vc = car.GetComponent<VehicleController>()!;
        var slowest = float.MaxValue;
        new ScriptedPlayer(w.Host)
            .Holds(Key.Up)
            .WaitsUntil(() =>
            {
                // The first 20 m are left out, since the standing start would make the lowest
                // speed zero. Sampling ends with the wait, so the 20 seconds afterwards do not
                // count.
                if (car.transform.Position.Z > 20f)
                {
                    slowest = MathF.Min(slowest, vc.speed);
                }

                return car.transform.Position.Z > 450f;
            }, 40f, id + " onto the banked turn (it stands at " + car.transform.Position + ")")
            .For(20f);

        // Nothing on the way stopped it, and straight on past the turn the barrier keeps it on the pad.
        Assert.True(slowest > 5f, id + " slowed to " + slowest + " m/s");
        var at = car.transform.Position;
        Assert.True(at.Y > -1f && MathF.Abs(at.X) < 150f && at.Z < 600f, id + " left the pad: " + at);
    }

    [Theory]
    [InlineData("Car_1")]
    [InlineData("Car_7")]
    public void A_driver_following_the_centre_line_laps_the_circuit_upright(string id)
    {
        using var w = new CarWorld(1f / 50f, ground: false);
        var car = LoadTrack(w, id);
        var vc = car.GetComponent<VehicleController>()!;
        var driver = new CentreLineDriver(vc);
        car.GetComponent<PlayerDriveInput>()!.SetDriver(driver);
        var worstUp = 1f;
        Assert.True(w.Host.RunUntil(() =>
        {
            // The dot product is the cosine of the tilt: 1 is upright, and the limit of 0.7 below
            // is about 46 degrees.
            worstUp = MathF.Min(worstUp, Vector3.Dot(car.transform.Up, Vector3.UnitY));
            // The lap counter turns over where the path begins, near z = -20, so the car must also
            // drive on past z = 6 before the run ends.
            return driver.Laps > 0 && car.transform.Position.Z > 6f;
        }, 90f), id + " did not get round: at " + car.transform.Position + ", point " + driver.Index);
        w.Host.Step();
        Assert.True(worstUp > 0.7f, id + " tilted to up·Y = " + worstUp);
        Assert.InRange(car.transform.Position.X, -3f, 3f);

        // The readout timed the lap: about 1.5 km at 16 to 30 m/s.
        var controls = w.Engine.FindObjectOfType<TestTrackSceneBuilder.TestTrackControls>()!;
        // At the driver's target speeds the two 460 m straights take about 31 s and the two half
        // circles of 40 m radius about 16 s; braking and speeding up come on top.
        Assert.InRange(controls.LastLap, 45f, 70f);
        Assert.Equal(controls.LastLap, controls.BestLap);
    }

    [Fact]
    public void Falling_into_the_pool_puts_the_car_back_at_the_start()
    {
        using var w = new CarWorld(ground: false);
        w.Engine.Scenes.LoadSceneNow(GameScenes.TestTrack);
        w.Host.RunSeconds(1f);
        var car = w.Engine.Find(TestTrackSceneBuilder.DefaultCar)!;
        // Moves the car over the pool; the four seconds cover the fall, the return and settling at
        // the start.
        car.transform.Position = new Vector3(45f, 2f, 60f);
        w.Host.RunSeconds(4f);
        Assert.True(Vector3.Distance(car.transform.Position, TestTrackSceneBuilder.Spawn) < 2f, "car at " + car.transform.Position);
    }

    /// <summary>
    /// -0.3 would round to a negative zero and print a minus sign, while -0.5 has to round away
    /// from zero to -1.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, 900.2f, "Car_5  0 km/h  gear 1  900 rpm")]
    [InlineData(-0.5f, 900f, "Car_5  -1 km/h  gear 1  900 rpm")]
    [InlineData(-12.6f, 2400f, "Car_5  -13 km/h  gear 1  2400 rpm")]
    [InlineData(99.5f, 6191.6f, "Car_5  100 km/h  gear 1  6192 rpm")]
    public void The_readout_rounds_to_whole_numbers_and_never_shows_minus_zero(float kmh, float rpm, string expected)
    {
        using var engine = EngineComposition.Create();
        var controls = new GameObject(engine, "Controls").AddComponent<TestTrackSceneBuilder.TestTrackControls>();
        controls.carName = "Car_5";
        Assert.Equal(expected, controls.Readout(kmh, 1, rpm));
    }

    [Fact]
    public void The_readout_is_rebuilt_only_when_a_shown_number_changes()
    {
        using var engine = EngineComposition.Create();
        var controls = new GameObject(engine, "Controls").AddComponent<TestTrackSceneBuilder.TestTrackControls>();
        var first = controls.Readout(42.2f, 3, 3100.4f);
        // Both calls round to 42 km/h and 3100 rpm, so the very same string object must come back;
        // equal text would not prove that nothing was rebuilt.
        Assert.Same(first, controls.Readout(41.8f, 3, 3099.6f));
        Assert.NotSame(first, controls.Readout(42.6f, 3, 3100f));
        Assert.Equal("Car_1  43 km/h  gear 3  3100 rpm", controls.Readout(42.6f, 3, 3100f));
        Assert.Equal("Car_1  43 km/h  gear 4  3100 rpm", controls.Readout(42.6f, 4, 3100f));
        Assert.Equal("Car_1  43 km/h  gear 4  3101 rpm", controls.Readout(42.6f, 4, 3100.6f));
    }

    /// <summary>
    /// Steers toward a point a few metres ahead on the circuit's centre line (the straight along x = 0, the far turn,
    /// the way back along x = 80, the near turn) at 30 m/s on the straights and 16 m/s in the turns.
    /// </summary>
    private sealed class CentreLineDriver(VehicleController vc) : ICarDriver
    {
        private static readonly Vector2[] Path = BuildPath();
        /// <summary>
        /// Index of the far turn's first point: 460 m of straight at 2 m spacing gives points 0 to
        /// 229. Changing the spacing or lengths in BuildPath means changing both constants.
        /// </summary>
        private const int FarTurn = 230;
        /// <summary>
        /// First point of the near turn, 523, after the straight, the 63 points of the far turn and
        /// the way back.
        /// </summary>
        private const int NearTurn = 230 + 63 + 230;

        public int Index { get; private set; }

        public int Laps { get; private set; }

        private static Vector2[] BuildPath()
        {
            var points = new List<Vector2>();
            for (var z = -20f; z < 440f; z += 2f)
            {
                points.Add(new Vector2(0f, z));
            }

            // A half circle of radius 40 m is about 126 m long, so 63 points keep the 2 m spacing
            // of the straights. The angle falls from pi towards 0, leading from x = 0 round to x =
            // 80.
            for (var i = 0; i < 63; i++)
            {
                var a = MathF.PI - i * MathF.PI / 63f;
                points.Add(new Vector2(40f + 40f * MathF.Cos(a), 440f + 40f * MathF.Sin(a)));
            }

            for (var z = 440f; z > -20f; z -= 2f)
            {
                points.Add(new Vector2(80f, z));
            }

            for (var i = 0; i < 63; i++)
            {
                var a = -i * MathF.PI / 63f;
                points.Add(new Vector2(40f + 40f * MathF.Cos(a), -20f + 40f * MathF.Sin(a)));
            }

            return points.ToArray();
        }

        /// <summary>
        /// Works from the car's position alone and ignores the step number. It finds the nearest
        /// path point, aims beyond it and sets the pedal from the speed error.
        /// </summary>
        public DriveControls Drive(int step)
        {
            var p = new Vector2(vc.transform.Position.X, vc.transform.Position.Z);
            var best = Index;
            var bestDistance = float.MaxValue;
            // Searches only from the current point up to 58 m ahead, so progress cannot run
            // backwards or jump to the other straight.
            for (var k = 0; k < 30; k++)
            {
                var j = (Index + k) % Path.Length;
                var d = Vector2.DistanceSquared(Path[j], p);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = j;
                }
            }

            // The search only looks forward, so a smaller index means it wrapped past the end of
            // the path, for example from 580 to 4 of 586 points.
            if (best < Index)
            {
                Laps++;
            }

            Index = best;
            var forward = new Vector2(vc.transform.Forward.X, vc.transform.Forward.Z);
            // Seven points ahead is about 14 m; aiming at the nearest point itself would give an
            // erratic direction once the car is on the line.
            var toTarget = Vector2.Normalize(Path[(best + 7) % Path.Length] - p);
            var angle = MathF.Atan2(forward.X * toTarget.Y - forward.Y * toTarget.X, Vector2.Dot(forward, toTarget));
            // The far turn ends at point 292, but the slow speed holds up to 299, so the car is
            // well onto the straight before it accelerates.
            var inTurn = (best > FarTurn && best < FarTurn + 70) || best > NearTurn;
            // Facing +Z with the target towards +X gives a negative angle, hence the minus sign;
            // half a radian off is full lock. The pedal is proportional: 18 m/s in a turn gives
            // (16 - 18) * 0.3 = -0.6, and being 3.4 m/s too slow gives full gas.
            return new DriveControls(Math.Clamp(-angle / 0.5f, -1f, 1f), Math.Clamp(((inTurn ? 16f : 30f) - vc.speed) * 0.3f, -1f, 1f));
        }
    }
}
