using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Scenes;

/// <summary>
/// The 3D world behind the menu's panels: a desert plateau with a road, a ramp and a few blocks under the sunny
/// sky, seen by a camera that circles slowly. Built from primitive meshes and three small textures.
/// </summary>
public static class MenuBackdrop
{
    public static Camera Build(EngineRuntime engine)
    {
        var res = engine.Resources;
        var settings = RenderSettings.For(engine);
        settings.Fog = true;
        settings.FogColor = new Color(0.8f, 0.84f, 0.9f);
        settings.FogStartDistance = 60f;
        settings.FogEndDistance = 420f;

        var cam = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClipPlane = 1000f;
        cam.AddComponent<Skybox>().material = res.Load<Material>("Skyboxes/sunnydesert");
        var orbit = cam.AddComponent<BackdropOrbit>();
        orbit.target = new Vector3(6f, 1.5f, 0f);
        orbit.radius = 24f;
        orbit.height = 7f;

        var sunObject = new GameObject(engine, "Sun");
        sunObject.transform.Rotation = Quaternion.CreateFromYawPitchRoll(35f * MathF.PI / 180f + MathF.PI, 40f * MathF.PI / 180f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.color = new Color(1f, 0.95f, 0.86f);
        sun.intensity = 0.95f;
        sun.ambient = new Color(0.5f, 0.58f, 0.7f);
        sun.groundAmbient = new Color(0.42f, 0.36f, 0.28f);
        sun.shadowStrength = 0.7f;
        sun.shadowDistance = 60f;

        var sand = new Material("MenuSand") { MainTexture = res.Load<Texture>("Materials/Sand"), TextureScale = new Vector2(10f, 10f), Color = new Color(0.93f, 0.85f, 0.74f), Smoothness = 0.05f };
        var road = new Material("MenuRoad") { MainTexture = res.Load<Texture>("Materials/Road"), TextureScale = new Vector2(1f, 8f), Smoothness = 0.15f };
        var concrete = new Material("MenuConcrete") { MainTexture = res.Load<Texture>("Materials/Concrete"), Color = new Color(0.92f, 0.92f, 0.95f), Smoothness = 0.1f };
        var stripe = new Material("MenuStripe") { Color = new Color(1f, 0.55f, 0.12f), Smoothness = 0.5f };

        // The cylinder is two units tall: its top sits at y = 0.
        Shape(engine, "Ground", PrimitiveMeshes.Cylinder, sand, new Vector3(0f, -1f, 0f), new Vector3(160f, 1f, 160f), Vector3.Zero, false);
        Shape(engine, "Road", PrimitiveMeshes.Cube, road, new Vector3(6f, 0.04f, 0f), new Vector3(8f, 0.08f, 80f), Vector3.Zero, false);
        Shape(engine, "Ramp", PrimitiveMeshes.Cube, concrete, new Vector3(6f, 1.2f, 6f), new Vector3(7f, 0.5f, 8f), new Vector3(-16f, 0f, 0f), true);
        Shape(engine, "Landing", PrimitiveMeshes.Cube, concrete, new Vector3(6f, 1.2f, 18f), new Vector3(7.4f, 2.4f, 6f), Vector3.Zero, true);
        Shape(engine, "StripeLeft", PrimitiveMeshes.Cube, stripe, new Vector3(2.2f, 2.45f, 18f), new Vector3(0.4f, 0.12f, 6f), Vector3.Zero, true);
        Shape(engine, "StripeRight", PrimitiveMeshes.Cube, stripe, new Vector3(9.8f, 2.45f, 18f), new Vector3(0.4f, 0.12f, 6f), Vector3.Zero, true);
        for (var i = 0; i < 4; i++)
        {
            Shape(engine, "Block" + i, PrimitiveMeshes.Cube, concrete, new Vector3(-8f - i * 3.2f, 0.9f + (i % 2) * 0.6f, -6f + i * 5f),
                new Vector3(2.4f, 1.8f + (i % 2) * 1.2f, 2.4f), new Vector3(0f, i * 23f, 0f), true);
        }

        return camera;
    }

    private static void Shape(EngineRuntime engine, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler, bool castShadows)
    {
        var go = new GameObject(engine, name);
        go.transform.LocalPosition = position;
        go.transform.LocalScale = scale;
        go.transform.LocalEulerAngles = euler;
        go.AddComponent<MeshFilter>().mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = [material];
        r.castShadows = castShadows;
    }
}
