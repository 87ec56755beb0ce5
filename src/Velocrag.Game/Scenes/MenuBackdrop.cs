using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Game.Menu;
using Velocrag.Game.Race.Pieces;

namespace Velocrag.Game.Scenes;

/// <summary>
/// The 3D world behind the menu's panels: a short stretch of the game's own track standing in its sea (a kerbed
/// ramp, a jump to a landing, a start arch, a finish banner, cones, barrels and a fuel can, the levels' pieces with
/// their shared materials and meshes, none of them solid), the player's car parked on the road and dressed as in a
/// race (<see cref="BackdropCar"/>), under the race's sky with fog to the horizon. The camera circles the car slowly
/// and keeps it on the right half of the screen, clear of the buttons (<see cref="BackdropOrbit"/>).
/// </summary>
public static class MenuBackdrop
{
    /// <summary>The backdrop's root (hidden while the garage shows its showroom).</summary>
    public const string RootName = "Backdrop";

    /// <summary>Where the car stands: on the road's top, turned to face −Z, the ramp and the jump behind it.</summary>
    public static readonly Vector3 CarPosition = new(0f, 0f, 0f);

    public const float SeaLevel = -2.4f;
    private const float RoadWidth = 10f;

    private static readonly Color RoadTint = new(0.95f, 0.92f, 0.86f);
    private static readonly Color Sandstone = new(0.9f, 0.72f, 0.5f);
    private static readonly Color SandstoneLight = new(1f, 0.93f, 0.78f);

    public static Camera Build(EngineRuntime engine)
    {
        var res = engine.Resources;
        var settings = RenderSettings.For(engine);
        settings.Fog = true;
        // The sky's horizon colour; the sea reaches past the fog's end, so it melts into the sky.
        settings.FogColor = new Color(0.7f, 0.8f, 0.9f);
        settings.FogStartDistance = 120f;
        settings.FogEndDistance = 900f;

        var root = new GameObject(engine, RootName);

        var cam = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 42f;
        camera.farClipPlane = 1500f;
        cam.AddComponent<Skybox>().material = res.Load<Material>("Skyboxes/default");
        var orbit = cam.AddComponent<BackdropOrbit>();
        orbit.target = CarPosition + new Vector3(0f, 0.9f, 0f);
        orbit.radius = 11f;
        orbit.height = 2.4f;
        orbit.speed = 3f;
        orbit.startAngle = -35f;
        orbit.screenShift = 15f;
        orbit.world = root;

        var sunObject = new GameObject(engine, "Sun", root.transform);
        sunObject.transform.Rotation = Quaternion.CreateFromYawPitchRoll(35f * MathF.PI / 180f + MathF.PI, 40f * MathF.PI / 180f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.color = new Color(1f, 0.95f, 0.86f);
        sun.intensity = 1f;
        sun.ambient = new Color(0.52f, 0.6f, 0.72f);
        sun.groundAmbient = new Color(0.3f, 0.36f, 0.4f);
        sun.shadowStrength = 0.7f;
        sun.shadowDistance = 40f;

        var sea = new GameObject(engine, "Sea", root.transform);
        sea.transform.Position = new Vector3(0f, SeaLevel, 0f);
        sea.transform.LocalScale = new Vector3(300f, 1f, 300f);
        sea.AddComponent<MeshFilter>().mesh = PrimitiveMeshes.Plane;
        sea.AddComponent<MeshRenderer>().sharedMaterials = [res.Load<Material>("Materials/Water")];

        BuildTrack(engine, root.transform);

        var car = new GameObject(engine, "BackdropCar", root.transform);
        car.transform.Position = CarPosition;
        car.transform.EulerAngles = new Vector3(0f, 180f - 18f, 0f);
        car.AddComponent<BackdropCar>().standTop = 0f;

        return camera;
    }

    /// <summary>
    /// Road from behind the camera's circle to a kerbed kicker, a gap over the sea and a landing that runs on past a
    /// finish banner; the start arch stands just behind the car, props beside the road, pillars down to the sea.
    /// </summary>
    private static void BuildTrack(EngineRuntime engine, Transform root)
    {
        var gray = new Color(0.2f, 0.2f, 0.2f);
        Piece(engine, root, "RoadStart", new Vector3(0f, 0f, -36f), 0f, new TrackPiece { kind = "road", size = new Vector3(RoadWidth, 0.6f, 50f), color = RoadTint });
        Piece(engine, root, "Kicker", new Vector3(0f, 0f, 14f), 0f, new TrackPiece { kind = "ramp", size = new Vector3(RoadWidth, 0.6f, 9f), angle = 14f, material = "kerb", color = Color.White });
        var kickerTop = 9f * MathF.Sin(14f * MathF.PI / 180f);
        Piece(engine, root, "Landing", new Vector3(0f, kickerTop - 0.6f, 40f), 0f, new TrackPiece { kind = "ramp", size = new Vector3(RoadWidth + 2f, 0.6f, 14f), angle = -8f, color = RoadTint });
        var finishTop = kickerTop - 0.6f - 14f * MathF.Sin(8f * MathF.PI / 180f);
        Piece(engine, root, "RoadFinish", new Vector3(0f, finishTop, 40f + 14f * MathF.Cos(8f * MathF.PI / 180f)), 0f,
            new TrackPiece { kind = "road", size = new Vector3(RoadWidth + 2f, 0.6f, 60f), color = RoadTint });

        Piece(engine, root, "StartArch", new Vector3(0f, 0f, 13f), 0f, new TrackPiece { kind = "arch", size = new Vector3(RoadWidth, 5f, 1f), material = "glow", color = new Color(0.2f, 0.9f, 0.4f), trim = "concrete", trimColor = SandstoneLight });
        Piece(engine, root, "Finish", new Vector3(0f, finishTop, 82f), 0f, new TrackPiece { kind = "banner", size = new Vector3(RoadWidth, 6.5f, 1f), material = "metal", trim = "kerb" });

        for (var i = 0; i < 5; i++)
        {
            var z = -52f + i * 16f;
            Piece(engine, root, "Pillar" + i, new Vector3(0f, -0.6f, z), 0f, new TrackPiece { kind = "pillar", size = new Vector3(2.2f, 8f, 1f), material = "concrete", color = Sandstone });
        }

        Piece(engine, root, "PillarLanding", new Vector3(0f, kickerTop - 1.2f, 48f), 0f, new TrackPiece { kind = "pillar", size = new Vector3(2.4f, 10f, 1f), material = "concrete", color = Sandstone });
        Piece(engine, root, "PillarKicker", new Vector3(0f, -0.6f, 20f), 0f, new TrackPiece { kind = "pillar", size = new Vector3(2.2f, 8f, 1f), material = "concrete", color = Sandstone });

        var cone = new Color(1f, 0.45f, 0.1f);
        for (var i = 0; i < 4; i++)
        {
            var z = -14f - i * 2.2f;
            Piece(engine, root, "ConeL" + i, new Vector3(-RoadWidth / 2f + 0.5f, 0f, z), 0f, new TrackPiece { kind = "cone", size = new Vector3(0.45f, 0.9f, 0.45f), material = "paint", color = cone });
            Piece(engine, root, "ConeR" + i, new Vector3(RoadWidth / 2f - 0.5f, 0f, z), 0f, new TrackPiece { kind = "cone", size = new Vector3(0.45f, 0.9f, 0.45f), material = "paint", color = cone });
        }

        var barrel = new Color(0.15f, 0.45f, 0.85f);
        Piece(engine, root, "Barrel0", new Vector3(-5f, kickerTop - 0.6f - 1.4f, 49f), 0f, new TrackPiece { kind = "barrel", size = new Vector3(0.9f, 1.2f, 0.9f), material = "metal", color = barrel });
        Piece(engine, root, "Barrel1", new Vector3(-5.1f, kickerTop - 0.6f - 1.55f, 50.1f), 0f, new TrackPiece { kind = "barrel", size = new Vector3(0.9f, 1.2f, 0.9f), material = "metal", color = barrel });
        Piece(engine, root, "Barrel2", new Vector3(5f, kickerTop - 0.6f - 1.45f, 49.6f), 0f, new TrackPiece { kind = "barrel", size = new Vector3(0.9f, 1.2f, 0.9f), material = "metal", color = new Color(0.9f, 0.2f, 0.15f) });
        Piece(engine, root, "Fuel", new Vector3(2.6f, 0f, 9.5f), 0f, new TrackPiece { kind = "canister", material = "glow", color = new Color(1f, 0.8f, 0.1f), trim = "metal", trimColor = gray, spin = 40f });

        // A pontoon with containers off the road, as the levels' scenery stands in their seas.
        Piece(engine, root, "Pontoon", new Vector3(-26f, SeaLevel + 0.4f, 18f), 20f, new TrackPiece { kind = "block", size = new Vector3(14f, 1.2f, 10f), material = "concrete", color = SandstoneLight });
        Piece(engine, root, "ContainerA", new Vector3(-27f, SeaLevel + 1f, 16f), 20f, new TrackPiece { kind = "container", size = new Vector3(2.6f, 2.6f, 6f), material = "paint", color = new Color(0.8f, 0.25f, 0.15f) });
        Piece(engine, root, "ContainerB", new Vector3(-23.5f, SeaLevel + 1f, 17.5f), 20f, new TrackPiece { kind = "container", size = new Vector3(2.6f, 2.6f, 6f), material = "paint", color = new Color(0.15f, 0.5f, 0.7f) });
        Piece(engine, root, "ContainerC", new Vector3(-25.2f, SeaLevel + 3.6f, 16.8f), 20f, new TrackPiece { kind = "container", size = new Vector3(2.6f, 2.6f, 6f), material = "paint", color = new Color(0.95f, 0.75f, 0.2f) });
        Piece(engine, root, "PontoonBack", new Vector3(16f, SeaLevel + 0.4f, -34f), -30f, new TrackPiece { kind = "block", size = new Vector3(14f, 1.2f, 10f), material = "concrete", color = SandstoneLight });
        Piece(engine, root, "ContainerD", new Vector3(15f, SeaLevel + 1f, -33f), -30f, new TrackPiece { kind = "container", size = new Vector3(2.6f, 2.6f, 6f), material = "paint", color = new Color(0.15f, 0.5f, 0.7f) });
        Piece(engine, root, "ContainerE", new Vector3(18.5f, SeaLevel + 1f, -35f), -30f, new TrackPiece { kind = "container", size = new Vector3(2.6f, 2.6f, 6f), material = "paint", color = new Color(0.95f, 0.75f, 0.2f) });
        Piece(engine, root, "Tower", new Vector3(-18f, SeaLevel + 16f, -50f), 0f, new TrackPiece { kind = "pillar", size = new Vector3(5f, 16f, 1f), material = "concrete", color = Sandstone });
        Piece(engine, root, "TowerTop", new Vector3(-18f, SeaLevel + 16.6f, -50f), 0f, new TrackPiece { kind = "block", size = new Vector3(7f, 1.2f, 7f), material = "glow", color = new Color(1f, 0.45f, 0.1f) });
        Piece(engine, root, "Islet", new Vector3(34f, SeaLevel - 1f, 46f), -15f, new TrackPiece { kind = "block", size = new Vector3(18f, 4f, 22f), material = "concrete", color = Sandstone });
    }

    private static void Piece(EngineRuntime engine, Transform root, string name, Vector3 position, float yaw, TrackPiece piece)
    {
        var go = new GameObject(engine, name, root);
        go.transform.Position = position;
        go.transform.EulerAngles = new Vector3(0f, yaw, 0f);
        // Nothing drives here: no colliders.
        piece.solid = false;
        go.AddComponent(piece);
    }
}
