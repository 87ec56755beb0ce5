/*
 * Builds a small display world in code when Build is called with the running engine. Build sets
 * fog, camera and sun, then makes the materials and passes them to Shape for the scenery and to
 * BuildToyCar for the car, and ends with the sea and the canvas from ShowcaseWidgets. The layout
 * is written out as plain positions, scales and angles, many of which depend on one another: the
 * road's surface height, for one, also fixes where the car stands. Moving or resizing one piece
 * therefore usually means adjusting its neighbours.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Scenes;

namespace Velocrag.Game.Scenes.Development;

/// <summary>
/// The look-at-everything scene: a small sand island with a stretch of road, a ramp, crates, posts and a toy car,
/// in a sea of animated water under the sunny-desert sky, lit by a low sun with shadows, seen by a camera that
/// circles slowly; over it, the widget showcase (every widget, a Turkish sample text).
/// </summary>
public sealed class ShowcaseSceneBuilder : ISceneBuilder
{
    public void Build(EngineRuntime engine, Scene scene)
    {
        var res = engine.Resources;
        var settings = RenderSettings.For(engine);
        settings.Fog = true;
        settings.FogColor = new Color(0.78f, 0.85f, 0.92f);
        // The fog ends at 650, well short of the camera's far plane at 1500, so the distant sea
        // fades into the fog colour before the far plane cuts it off. Keep that order when
        // changing either number.
        settings.FogStartDistance = 80f;
        settings.FogEndDistance = 650f;

        var cam = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 1500f;
        var sky = cam.AddComponent<Skybox>();
        sky.material = res.Load<Material>("Skyboxes/sunnydesert");
        // The camera is given no position here, because Menu.BackdropOrbit places it;
        // ShowcaseOrbitCamera plays no part in this scene.
        var orbit = cam.AddComponent<Menu.BackdropOrbit>();
        orbit.target = new Vector3(0f, 1.6f, 0f);
        orbit.radius = 19f;
        orbit.height = 6.5f;
        orbit.speed = 6f;

        // The sun comes from where the sky picture has it (35° right of forward), a little lower for longer shadows.
        var sunObject = new GameObject(engine, "Sun");
        // The yaw is 35° plus half a turn because the light has to face away from the sun: at 215°
        // it travels toward −X and −Z, and so comes from 35° right of +Z. The 40° pitch tips it
        // downward and makes shadows about 1.2 times as long as their object is high (1 / tan
        // 40°).
        sunObject.transform.Rotation = Quaternion.CreateFromYawPitchRoll(35f * MathF.PI / 180f + MathF.PI, 40f * MathF.PI / 180f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.color = new Color(1f, 0.95f, 0.86f);
        sun.intensity = 0.95f;
        sun.ambient = new Color(0.5f, 0.58f, 0.7f);
        sun.groundAmbient = new Color(0.42f, 0.36f, 0.28f);
        sun.shadowStrength = 0.8f;
        // Reaches across the whole 46-unit island from the orbit: the far shore is about 19 + 23 =
        // 42 units away along the ground.
        sun.shadowDistance = 70f;

        var sand = Textured(res, "Sand", "Materials/Sand", new Vector2(6f, 6f), new Color(0.93f, 0.85f, 0.74f), 0.05f);
        var road = Textured(res, "Road", "Materials/Road", new Vector2(1f, 4f), Color.White, 0.15f);
        var concrete = Textured(res, "Concrete", "Materials/Concrete", Vector2.One, new Color(0.92f, 0.92f, 0.95f), 0.1f);
        var kerb = Textured(res, "Kerb", "Materials/Kerb", new Vector2(1f, 12f), Color.White, 0.2f);
        var crate = new Material("Crate") { Color = new Color(0.78f, 0.55f, 0.32f), Smoothness = 0.1f };
        var paint = new Material("Red-bodycolor") { Color = new Color(0.86f, 0.12f, 0.1f), Smoothness = 0.85f };
        var glass = new Material("Glass-trim") { Color = new Color(0.12f, 0.16f, 0.22f), Smoothness = 0.95f };
        var tyre = new Material("Tyre-rubber") { Color = new Color(0.1f, 0.1f, 0.11f), Smoothness = 0.15f };
        var pole = new Material("Pole") { Color = new Color(0.95f, 0.75f, 0.15f), Smoothness = 0.5f };
        var ball = new Material("Ball") { Color = new Color(0.2f, 0.55f, 0.95f), Smoothness = 0.9f };

        // Island and road.
        Shape(engine, "Island", PrimitiveMeshes.Cylinder, sand, new Vector3(0f, -0.6f, 0f), new Vector3(46f, 1f, 46f), Vector3.Zero, castShadows: false);
        Shape(engine, "Road", PrimitiveMeshes.Cube, road, new Vector3(0f, 0.42f, 0f), new Vector3(7f, 0.08f, 38f), Vector3.Zero, castShadows: false);
        // The centre at 3.8 less half the width, 0.3, gives 3.5, the road's half width, so the
        // kerbs meet its edges exactly. Their tops are at 0.56, a step of 0.1 above the road.
        Shape(engine, "KerbLeft", PrimitiveMeshes.Cube, kerb, new Vector3(-3.8f, 0.47f, 0f), new Vector3(0.6f, 0.18f, 38f), Vector3.Zero);
        Shape(engine, "KerbRight", PrimitiveMeshes.Cube, kerb, new Vector3(3.8f, 0.47f, 0f), new Vector3(0.6f, 0.18f, 38f), Vector3.Zero);

        // A ramp across the road and a landing block.
        Shape(engine, "Ramp", PrimitiveMeshes.Cube, concrete, new Vector3(0f, 1.15f, 9f), new Vector3(6f, 0.4f, 6f), new Vector3(-14f, 0f, 0f));
        // The ramp's −14° pitch lifts its +Z end to about 2.07 at z = 11.9. This block begins at z
        // = 14.5 with its top at 1.45, which leaves a gap of about 2.6 units and a drop of 0.6.
        Shape(engine, "Landing", PrimitiveMeshes.Cube, concrete, new Vector3(0f, 0.9f, 16.5f), new Vector3(6.4f, 1.1f, 4f), Vector3.Zero);

        // Crates stacked beside the road.
        for (var i = 0; i < 3; i++)
        {
            Shape(engine, "Crate" + i, PrimitiveMeshes.Cube, crate, new Vector3(-7.5f + i * 1.3f, 1.05f, -6f), new Vector3(1.2f, 1.2f, 1.2f), new Vector3(0f, i * 17f, 0f));
        }

        // Rests across Crate0 and Crate1 (x = −7.5 and −6.2). Its underside, 2.25 − 0.6, equals
        // their tops, 1.05 + 0.6 = 1.65, so a change of crate size must change this height too.
        Shape(engine, "CrateTop", PrimitiveMeshes.Cube, crate, new Vector3(-6.8f, 2.25f, -6f), new Vector3(1.2f, 1.2f, 1.2f), new Vector3(0f, 40f, 0f));

        // Checkpoint posts and a ball.
        Shape(engine, "PostLeft", PrimitiveMeshes.Cylinder, pole, new Vector3(-4.6f, 2.4f, -12f), new Vector3(0.35f, 2f, 0.35f), Vector3.Zero);
        Shape(engine, "PostRight", PrimitiveMeshes.Cylinder, pole, new Vector3(4.6f, 2.4f, -12f), new Vector3(0.35f, 2f, 0.35f), Vector3.Zero);
        Shape(engine, "Banner", PrimitiveMeshes.Cube, pole, new Vector3(0f, 4.3f, -12f), new Vector3(9.6f, 0.5f, 0.25f), Vector3.Zero);
        Shape(engine, "Ball", PrimitiveMeshes.Sphere, ball, new Vector3(7.5f, 1.6f, 5f), new Vector3(2.2f, 2.2f, 2.2f), Vector3.Zero);

        // The height is the road's top, 0.42 + 0.08 / 2 = 0.46, since the car's parts are measured
        // upward from the ground.
        BuildToyCar(engine, new Vector3(0f, 0.46f, -2f), 20f, paint, glass, tyre);

        // The sea: a wide plane of animated, see-through water around the island.
        var water = res.Load<Material>("Materials/Water") ?? new Material("Water") { Shader = MaterialShader.Water, Transparent = true };
        Shape(engine, "TrackWater", PrimitiveMeshes.Plane, water, new Vector3(0f, 0.05f, 0f), new Vector3(300f, 1f, 300f), Vector3.Zero, castShadows: false);

        // The widget showcase draws over the world.
        ShowcaseWidgets.Build(engine);
    }

    /// <summary>
    /// The tiling is not derived from a shape's scale, so it has to be changed by hand when the
    /// shape is resized.
    /// </summary>
    private static Material Textured(Engine.Content.ResourceStore res, string name, string texture, Vector2 tiling, Color tint, float smoothness) =>
        new(name) { MainTexture = res.Load<Texture>(texture), TextureScale = tiling, Color = tint, Smoothness = smoothness };

    /// <summary>
    /// Position, scale and angles (in degrees) are local: world values without a parent, relative
    /// to the car for its parts. No collider is added, so the scenery can only be looked at.
    /// </summary>
    private static GameObject Shape(EngineRuntime engine, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler,
        Transform? parent = null, bool castShadows = true)
    {
        var go = new GameObject(engine, name, parent);
        go.transform.LocalPosition = position;
        go.transform.LocalScale = scale;
        go.transform.LocalEulerAngles = euler;
        go.AddComponent<MeshFilter>().mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = [material];
        r.castShadows = castShadows;
        return go;
    }

    /// <summary>
    /// The root has no mesh and only carries place and yaw, so the car moves as one. The parts
    /// overlap slightly in height to leave no slits: the body ends at 1.025 and the cabin starts at
    /// 1.0, the cabin ends at 1.5 and the roof starts at 1.49.
    /// </summary>
    private static void BuildToyCar(EngineRuntime engine, Vector3 position, float yaw, Material paint, Material glass, Material tyre)
    {
        var car = new GameObject(engine, "ToyCar");
        car.transform.LocalPosition = position;
        car.transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        Shape(engine, "Body", PrimitiveMeshes.Cube, paint, new Vector3(0f, 0.75f, 0f), new Vector3(1.9f, 0.55f, 4.1f), Vector3.Zero, car.transform);
        Shape(engine, "Cabin", PrimitiveMeshes.Cube, glass, new Vector3(0f, 1.25f, -0.3f), new Vector3(1.6f, 0.5f, 2f), Vector3.Zero, car.transform);
        Shape(engine, "Roof", PrimitiveMeshes.Cube, paint, new Vector3(0f, 1.53f, -0.3f), new Vector3(1.62f, 0.08f, 1.8f), Vector3.Zero, car.transform);
        var wheel = 0;
        foreach (var x in new[] { -0.95f, 0.95f })
        {
            foreach (var z in new[] { -1.35f, 1.35f })
            {
                // The 90° roll lays the cylinder's axis across the car. The centre height of 0.4
                // is half the 0.8 diameter, so the wheels touch the ground at the car's own zero
                // height.
                Shape(engine, "Wheel" + wheel++, PrimitiveMeshes.Cylinder, tyre, new Vector3(x, 0.4f, z), new Vector3(0.8f, 0.15f, 0.8f), new Vector3(0f, 0f, 90f), car.transform);
            }
        }
    }
}
