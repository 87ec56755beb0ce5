using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Scenes;
using Velocrag.Engine.UI;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Race.Pieces;
using Velocrag.Game.Vehicle;

namespace Velocrag.Game.Scenes.Development;

/// <summary>
/// The test track ("testtrack"), where the handling is tuned and measured: a circuit on a wide concrete pad with
/// barriers round it. The straight along +Z has two tabletop jumps, a bar turning about its forward axis at 20°/s
/// across the road, a sliding platform beside it, a slalom and a wall; banked half turns at both ends join it to
/// the way back along x = 80. Beside the start lies a water pool (a trigger: falling in puts the car back at the
/// start). The car is the one given by
/// <c>--car Car_N</c> (<see cref="StartOptions"/>, default "Car_1"), driven with the arrows or WASD, space for
/// the handbrake, Enter to reset; C cycles the camera views.
/// </summary>
public sealed class TestTrackSceneBuilder : ISceneBuilder
{
    public const string DefaultCar = "Car_1";
    public static readonly Vector3 Spawn = Vector3.Zero;

    public void Build(EngineRuntime engine, Scene scene)
    {
        var res = engine.Resources;
        var settings = RenderSettings.For(engine);
        settings.Fog = true;
        settings.FogStartDistance = 150f;
        settings.FogEndDistance = 900f;

        var concrete = new Material("TestConcrete") { MainTexture = res.Load<Texture>("Materials/Concrete"), TextureScale = new Vector2(40f, 80f), Color = new Color(0.85f, 0.86f, 0.88f), Smoothness = 0.1f };
        var road = new Material("TestRoad") { MainTexture = res.Load<Texture>("Materials/Road"), TextureScale = new Vector2(1f, 60f), Smoothness = 0.15f };
        var ramp = new Material("TestRamp") { MainTexture = res.Load<Texture>("Materials/Grid"), TextureScale = new Vector2(2f, 4f), Color = new Color(0.95f, 0.8f, 0.45f), Smoothness = 0.2f };
        var hazard = new Material("TestHazard") { MainTexture = res.Load<Texture>("Materials/Kerb"), TextureScale = new Vector2(6f, 1f), Smoothness = 0.3f };
        var cone = new Material("TestCone") { Color = new Color(1f, 0.45f, 0.05f), Smoothness = 0.4f };
        var water = new Material("TestWater")
        {
            Shader = MaterialShader.Water,
            Transparent = true,
            Color = new Color(0.05f, 0.33f, 0.42f, 0.82f),
            NormalMap = res.Load<Texture>("Materials/WaterNormal"),
            TextureScale = new Vector2(0.05f, 0.05f),
            Scroll = new Vector2(0.02f, 0.012f),
        };

        // The pad, with a hole for the pool at x 30..60, z 40..80.
        Solid(engine, "Pad_West", concrete, new Vector3(-60f, -0.5f, 250f), new Vector3(180f, 1f, 700f));
        Solid(engine, "Pad_East", concrete, new Vector3(105f, -0.5f, 250f), new Vector3(90f, 1f, 700f));
        Solid(engine, "Pad_PoolSouth", concrete, new Vector3(45f, -0.5f, -30f), new Vector3(30f, 1f, 140f));
        Solid(engine, "Pad_PoolNorth", concrete, new Vector3(45f, -0.5f, 342.5f), new Vector3(30f, 1f, 525f));
        Solid(engine, "PoolFloor", concrete, new Vector3(45f, -6.5f, 60f), new Vector3(30f, 1f, 40f));
        Visual(engine, "Road", road, new Vector3(0f, 0.005f, 200f), new Vector3(10f, 0.01f, 420f));

        // Two tabletop jumps: a kicker, a table at the height of its lip (a short jump lands on it) and a slope
        // down to the road (a long one lands going down).
        Ramp(engine, "Kicker1", ramp, 9f, 55f, 0f, 65f, 2.1f);
        Block(engine, "Table1", ramp, 9f, 65f, 95f, 2.1f);
        Ramp(engine, "Landing1", ramp, 9f, 95f, 2.1f, 115f, 0f);
        Ramp(engine, "Kicker2", ramp, 9f, 182f, 0f, 196f, 4.3f);
        Block(engine, "Table2", ramp, 9f, 196f, 232f, 4.3f);
        Ramp(engine, "Landing2", ramp, 9f, 232f, 4.3f, 267f, 0f);

        // A bar turning about its forward axis across the road, and a platform sliding to and fro beside it.
        var pivot = new GameObject(engine, "RotatingBar");
        pivot.transform.Position = new Vector3(0f, 4.6f, 140f);
        pivot.AddComponent<Spinner>().degreesPerSecond = 20f;
        Solid(engine, "Bar", hazard, new Vector3(0f, 0f, 0f), new Vector3(8.8f, 0.6f, 0.6f), Vector3.Zero, pivot.transform);
        var platform = Solid(engine, "SlidingPlatform", hazard, new Vector3(-20f, 0.25f, 140f), new Vector3(6f, 0.5f, 10f));
        var shuttle = platform.AddComponent<Shuttle>();
        shuttle.from = new Vector3(-26f, 0.25f, 140f);
        shuttle.to = new Vector3(-14f, 0.25f, 140f);

        // Slalom cones and a wall to hit.
        for (var i = 0; i < 8; i++)
        {
            Solid(engine, "Cone" + i.ToString(CultureInfo.InvariantCulture), cone, new Vector3(i % 2 == 0 ? -2f : 2f, 0.45f, 290f + i * 12f), new Vector3(0.6f, 0.9f, 0.6f));
        }

        Solid(engine, "Wall", hazard, new Vector3(-25f, 1.5f, 320f), new Vector3(1f, 3f, 40f));

        // Banked right-hand half turns at both ends: the straight, the turn, the way back along x = 80 and the
        // turn onto the straight again make a circuit.
        BankedTurn(engine, ramp, new Vector3(40f, 0f, 440f), MathF.PI);
        BankedTurn(engine, ramp, new Vector3(40f, 0f, -20f), 0f);
        Visual(engine, "RoadBack", road, new Vector3(80f, 0.005f, 210f), new Vector3(10f, 0.01f, 460f));

        // Barriers round the pad, so a car that leaves the road stays on it.
        Solid(engine, "Barrier_West", hazard, new Vector3(-150.5f, 0.75f, 250f), new Vector3(1f, 1.5f, 700f));
        Solid(engine, "Barrier_East", hazard, new Vector3(150.5f, 0.75f, 250f), new Vector3(1f, 1.5f, 700f));
        Solid(engine, "Barrier_South", hazard, new Vector3(0f, 0.75f, -100.5f), new Vector3(302f, 1.5f, 1f));
        Solid(engine, "Barrier_North", hazard, new Vector3(0f, 0.75f, 600.5f), new Vector3(302f, 1.5f, 1f));

        // The pool: water seen at the road's level, a trigger volume below it.
        Visual(engine, "PoolWater", water, new Vector3(45f, -0.6f, 60f), new Vector3(3f, 1f, 4f), PrimitiveMeshes.Plane);
        var pool = new GameObject(engine, "TrackWater");
        pool.transform.Position = new Vector3(45f, -3.5f, 60f);
        var volume = pool.AddComponent<BoxCollider>();
        volume.size = new Vector3(30f, 5.6f, 40f);
        volume.isTrigger = true;
        pool.AddComponent<PoolRespawn>().respawnPoint = Spawn;

        // Sun and sky.
        var sunObject = new GameObject(engine, "Sun");
        sunObject.transform.Rotation = Quaternion.CreateFromYawPitchRoll(35f * EulerMath.Deg2Rad + MathF.PI, 45f * EulerMath.Deg2Rad, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.shadowDistance = 80f;

        // The car.
        var carId = engine.GetService<StartOptions>()?.Car ?? DefaultCar;
        var car = CarSpawner.Spawn(engine, carId, Spawn);

        // The camera follows it.
        var cam = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 1500f;
        cam.AddComponent<Skybox>().material = res.Load<Material>("Skyboxes/sunnydesert");
        var follow = cam.AddComponent<VehicleCamera>();
        if (car != null)
        {
            follow.followTarget = car.transform.Find("CoM");
            follow.fixedViewPoint = car.transform.Find("FPView");
            follow.secondFixedViewPoint = car.transform.Find("WheelCam");
        }

        var keys = cam.AddComponent<TestTrackControls>();
        keys.carName = carId;
    }

    /// <summary>A plate along +Z on the road's centre line whose top runs from (z0, y0) to (z1, y1).</summary>
    private static void Ramp(EngineRuntime engine, string name, Material material, float width, float z0, float y0, float z1, float y1)
    {
        const float thickness = 0.5f;
        var pitch = MathF.Atan2(y1 - y0, z1 - z0);
        var length = MathF.Sqrt((z1 - z0) * (z1 - z0) + (y1 - y0) * (y1 - y0));
        var top = new Vector3(0f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f);
        var down = new Vector3(0f, -MathF.Cos(pitch), MathF.Sin(pitch)) * (thickness * 0.5f);
        Solid(engine, name, material, top + down, new Vector3(width, thickness, length + 0.2f), new Vector3(-pitch * EulerMath.Rad2Deg, 0f, 0f));
    }

    /// <summary>A solid block on the road's centre line from z0 to z1, its top at <paramref name="height"/>.</summary>
    private static void Block(EngineRuntime engine, string name, Material material, float width, float z0, float z1, float height) =>
        Solid(engine, name, material, new Vector3(0f, height * 0.5f, (z0 + z1) * 0.5f), new Vector3(width, height, z1 - z0));

    /// <summary>
    /// A right-hand half turn of radius 40 round <paramref name="centre"/>, entered at angle <paramref name="start"/>
    /// (π: from the −X side heading +Z). Plates tilt about their centre line, which stays at the road's level, and
    /// the bank grows over the first three plates and eases over the last three, so the road runs on without a step.
    /// </summary>
    private static void BankedTurn(EngineRuntime engine, Material material, Vector3 centre, float start)
    {
        const int segments = 14;
        const float radius = 40f;
        const float thickness = 0.5f;
        const float bank = 15f;
        var prefix = start > 1f ? "Bank" : "BankBack";
        for (var i = 0; i <= segments; i++)
        {
            var a = start - i * MathF.PI / segments;
            var at = centre + new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            var heading = MathF.Atan2(MathF.Sin(a), -MathF.Cos(a)) * EulerMath.Rad2Deg;
            var roll = bank * Math.Min(1f, Math.Min(i, segments - i) / 3f);
            var lift = 0.01f - thickness * 0.5f * MathF.Cos(roll * EulerMath.Deg2Rad);
            Solid(engine, prefix + i.ToString(CultureInfo.InvariantCulture), material, at + new Vector3(0f, lift, 0f), new Vector3(14f, thickness, 10f), new Vector3(0f, heading, -roll));
        }
    }

    private static GameObject Solid(EngineRuntime engine, string name, Material material, Vector3 position, Vector3 scale, Vector3? euler = null, Transform? parent = null)
    {
        var go = Visual(engine, name, material, position, scale, PrimitiveMeshes.Cube, parent);
        go.transform.LocalEulerAngles = euler ?? Vector3.Zero;
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static GameObject Visual(EngineRuntime engine, string name, Material material, Vector3 position, Vector3 scale, Mesh? mesh = null, Transform? parent = null)
    {
        var go = new GameObject(engine, name, parent);
        go.transform.LocalPosition = position;
        go.transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().mesh = mesh ?? PrimitiveMeshes.Cube;
        go.AddComponent<MeshRenderer>().sharedMaterials = [material];
        return go;
    }

    /// <summary>
    /// C cycles the camera views (fixed, wheel, chase); a small speed readout, and the lap times: a lap runs from one
    /// crossing of the start line (5 m ahead of the start, heading +Z) to the next.
    /// </summary>
    internal sealed class TestTrackControls : Behaviour
    {
#pragma warning disable IDE1006
        public string carName = DefaultCar;
#pragma warning restore IDE1006

        private static readonly VehicleCameraMode[] Cycle = [VehicleCameraMode.Fixed, VehicleCameraMode.WheelView, VehicleCameraMode.SmoothFollow];
        private int _next;
        private VehicleController? _car;
        private string? _text;
        private string? _shownName;
        private int _shownKmh;
        private int _shownGear;
        private int _shownRpm;
        private const float StartLineZ = 5f;
        private float _lastZ = float.NaN;
        private double _lapStart = -1;
        private string? _lapText;

        /// <summary>The last lap's time in seconds (0 before the first lap is done).</summary>
        public float LastLap { get; private set; }

        /// <summary>The best lap's time in seconds (0 before the first lap is done).</summary>
        public float BestLap { get; private set; }

        protected override void FixedUpdate()
        {
            _car ??= Find(carName)?.GetComponent<VehicleController>();
            if (_car == null)
            {
                return;
            }

            var p = _car.transform.Position;
            if (_lastZ < StartLineZ && p.Z >= StartLineZ && MathF.Abs(p.X) < 12f)
            {
                var now = Time.FixedTime;
                if (_lapStart >= 0)
                {
                    LastLap = (float)(now - _lapStart);
                    BestLap = BestLap > 0f ? MathF.Min(BestLap, LastLap) : LastLap;
                    _lapText = string.Create(CultureInfo.InvariantCulture, $"last lap {LastLap:F2} s  best {BestLap:F2} s");
                }

                _lapStart = now;
            }

            _lastZ = p.Z;
        }

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.C) && GetComponent<VehicleCamera>() is { } cam)
            {
                cam.mode = Cycle[_next];
                _next = (_next + 1) % Cycle.Length;
            }
        }

        protected override void OnGUI()
        {
            _car ??= Find(carName)?.GetComponent<VehicleController>();
            var gui = Engine.GetModule<UiModule>()?.Gui;
            if (_car == null || gui == null)
            {
                return;
            }

            gui.Label(new Rect(12f, 12f, 600f, 24f), Readout(_car.speedKmh, _car.currentGear, _car.engineRpm));
            if (_lapText != null)
            {
                gui.Label(new Rect(12f, 36f, 600f, 24f), _lapText);
            }
        }

        /// <summary>
        /// The readout line, rebuilt only when one of the shown whole numbers (or the car's name) changes. Values are
        /// rounded to whole numbers first, so a car creeping backwards at rest reads "0 km/h", never "-0 km/h".
        /// </summary>
        internal string Readout(float speedKmh, int gear, float rpm)
        {
            var kmh = (int)MathF.Round(speedKmh, MidpointRounding.AwayFromZero);
            var shownRpm = (int)MathF.Round(rpm, MidpointRounding.AwayFromZero);
            if (_text == null || kmh != _shownKmh || gear != _shownGear || shownRpm != _shownRpm || !string.Equals(carName, _shownName, StringComparison.Ordinal))
            {
                _shownKmh = kmh;
                _shownGear = gear;
                _shownRpm = shownRpm;
                _shownName = carName;
                _text = string.Create(CultureInfo.InvariantCulture, $"{carName}  {kmh} km/h  gear {gear}  {shownRpm} rpm");
            }

            return _text;
        }
    }
}
