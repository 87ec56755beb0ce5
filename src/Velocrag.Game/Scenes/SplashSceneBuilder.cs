using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Scenes;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Scenes;

/// <summary>
/// Build index 0: the maker's logo and "GameLogo" on a plain dark screen (no 3D world, so the first frame is
/// quick), the language chosen from the device, and the timer that loads the menu. The objects that live for the
/// whole run are created on its second frame, long before the menu's creation step.
/// </summary>
public sealed class SplashSceneBuilder : ISceneBuilder
{
    public const string MakerName = "QUORIN STUDIOS";

    public void Build(EngineRuntime engine, Scene scene)
    {
        var cam = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = MenuLook.Night;
        camera.cullingMask = 0;

        var canvas = UiFactory.CreateCanvas(engine, "SplashCanvas", spritePixelsPerUnit: 2f);
        var root = canvas.transform;
        UiFactory.CreateStretched(root, "Backdrop").gameObject.AddComponent<Image>().color = MenuLook.Night;

        // Two font sizes only (28 and 64 bold): each size is rasterised when first drawn, and the first frame waits for it.
        var maker = UiFactory.CreateRect(root, "MakerLogo", Anchor.Center, new Vector2(0f, -70f), new Vector2(640f, 120f));
        UiFactory.CreateText(maker.transform, "MakerName", Anchor.Center, Vector2.Zero, new Vector2(640f, 60f), MakerName, 28,
            color: MenuLook.Muted, bold: true);
        UiFactory.CreateImage(maker.transform, "MakerRule", Anchor.Bottom, new Vector2(0f, -18f), new Vector2(220f, 4f), null, MenuLook.Accent);

        var logo = UiFactory.CreateRect(root, "GameLogo", Anchor.Center, new Vector2(0f, 70f), new Vector2(900f, 140f));
        var title = UiFactory.CreateText(logo.transform, "Title", Anchor.Center, Vector2.Zero, new Vector2(900f, 110f), "VELOCRAG", 64,
            color: MenuLook.Ink, bold: true);
        title.shadow = true;
        UiFactory.CreateText(logo.transform, "Tagline", Anchor.Bottom, new Vector2(0f, 22f), new Vector2(900f, 36f), "STUNT  ·  DRIVE  ·  FLY", 24,
            color: MenuLook.Accent, bold: true);

        var changer = canvas.gameObject.AddComponent<SplashChanger>();
        changer.secondSplash = logo.gameObject;
        canvas.gameObject.AddComponent<Languages>();

        canvas.gameObject.AddComponent<SurvivingObjectsStarter>();
    }
}
