/*
 * Sets up a camera, the event system and the persistent services, then a canvas with a readout and
 * two columns of buttons. The left column passes each button's name to the ad manager; the right
 * one calls achievements, scores, service screens and sharing. ServicesDemo, added to the canvas,
 * updates the readout and can press one button by name.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Scenes;
using Velocrag.Engine.UI;
using Velocrag.Game.Ads;
using Velocrag.Game.SavedState;
using Velocrag.Game.Services;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>
/// Development scene "services": one button per ad placement and per service screen, to try the desktop stand-ins
/// without playing to them. VELOCRAG_DEMO names a button to press two seconds after the start (for screenshots),
/// e.g. VELOCRAG_DEMO=ShowInterstitial.
/// </summary>
public sealed class ServicesDemoSceneBuilder : ISceneBuilder
{
    public const string DemoVariable = "VELOCRAG_DEMO";

    /// <summary>
    /// Each entry is the button's name, its caption and the argument to Initialize, so renaming one
    /// also changes the value VELOCRAG_DEMO needs to press it.
    /// </summary>
    private static readonly string[] Placements =
        ["ShowBanner", "HideBanner", "ShowInterstitial", "ReklamA", "Win5000CoinButton", "RewardedVideo2X", "GiveHP", "VideoCombo"];

    public void Build(EngineRuntime engine, Scene scene)
    {
        var cam = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.12f, 0.14f, 0.18f);
        // An empty mask selects no layers, so this camera supplies just the background colour.
        camera.cullingMask = 0;
        UiFactory.CreateEventSystem(engine);
        PersistentServices.Create(engine);

        var canvas = UiFactory.CreateCanvas(engine, "DemoCanvas", spritePixelsPerUnit: 2f);
        var root = canvas.transform;
        var coins = UiFactory.CreateText(root, "Coins", Anchor.TopLeft, new Vector2(30f, 110f), new Vector2(600f, 40f), "", 28, TextAlignment.MiddleLeft, Color.White, true);
        canvas.gameObject.AddComponent<Menu.Languages>();
        var demo = canvas.gameObject.AddComponent<ServicesDemo>();
        demo.coins = coins;
        // Rows are 60 apart and 52 high, which leaves a gap of 8; the eight placements run from
        // 170 to 590.
        var y = 170f;
        foreach (var placement in Placements)
        {
            var id = placement;
            var b = UiFactory.CreateButton(root, id, Anchor.TopLeft, new Vector2(30f, y), new Vector2(300f, 52f), "Ui/ButtonPrimary", id,
                () => AdManager.instance?.Initialize(id), 20);
            // Only the interstitial's own button also takes part in the every-click interstitial rule.
            if (id != "ShowInterstitial")
            {
                b.Tag = ButtonActionController.RewardedVideoTag;
            }

            y += 60f;
        }

        // The first column's buttons are 300 wide at x = 30, so starting at 360 leaves a gap of
        // 30.
        var x = 360f;
        y = 170f;
        Add(root, "Achievement", new Vector2(x, y), () =>
        {
            // Pressing this writes the flag to the prefs store, so it changes saved state as well
            // as asking for the unlock.
            engine.RequireService<PrefsStore>().WriteString(PrefKeys.FirstCrash, "true");
            MyGameService.CheckAndUnlockAchievement("achievement_the_first_crash");
        });
        Add(root, "Score", new Vector2(x, y + 60f), () => new GameObject(engine, "Boards").AddComponent<LeaderBoardScript>().SendScoreForRich());
        Add(root, "Achievements", new Vector2(x, y + 120f), MyGameService.ShowAchievementsScreen);
        Add(root, "Leaderboards", new Vector2(x, y + 180f), MyGameService.ShowLeaderboardsScreen);
        var share = new GameObject(engine, "Sharing");
        share.AddComponent<ShareScript>();
        var social = share.AddComponent<ShareOnSocialNetwork>();
        Add(root, "Share", new Vector2(x, y + 240f), social.FaceShare);
        // Null when the variable is unset, in which case ServicesDemo schedules no press.
        demo.autoPress = Environment.GetEnvironmentVariable(DemoVariable);
    }

    /// <summary>
    /// Tags the button like the ad buttons other than ShowInterstitial, which keeps it out of the
    /// every-click interstitial rule.
    /// </summary>
    private static void Add(Transform root, string name, Vector2 at, Action onClick) =>
        UiFactory.CreateButton(root, name, Anchor.TopLeft, at, new Vector2(300f, 52f), "Ui/ButtonSecondary", name, onClick, 20).Tag =
            ButtonActionController.RewardedVideoTag;
}
