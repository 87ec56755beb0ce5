/*
 * Covers sharing from both ends: the social buttons with their one-time coin reward, and the
 * desktop sheet that shows a picture with its text. The first test goes through the scripts, where
 * the headless capture fails, so the second hands an existing picture straight to the sheet.
 */
using Velocrag.Engine.Core;
using Velocrag.Game.Platform;
using Velocrag.Game.Platform.Desktop;
using Velocrag.Game.SavedState;
using Velocrag.Game.Services;
using Velocrag.Game.Tests.Ads;

namespace Velocrag.Game.Tests.Services;

public sealed class ShareTests
{
    [Fact]
    public void Each_social_button_pays_5000_once_and_a_failed_capture_opens_no_sheet()
    {
        using var world = new AdsWorld();
        var share = new GameObject(world.Engine, "Share");
        // The social buttons need the share script on the same object as the one that makes the
        // capture.
        share.AddComponent<ShareScript>();
        var social = share.AddComponent<ShareOnSocialNetwork>();
        world.Prefs.WriteInt(PrefKeys.TotalCoin, 1000);

        social.FaceShare();
        // The share work runs on later frames, so the host must step before results are read.
        world.Host.Step(2);
        social.FaceShare();
        social.TwitterShare();
        world.Host.Step(2);
        social.TwitterShare();
        world.Host.Step(2);

        // Four presses, two for each network, pay twice: 1000 + 5000 + 5000 = 11000. The saved
        // flags stop the second payment.
        Assert.Equal(11000, world.Prefs.ReadInt(PrefKeys.TotalCoin));
        Assert.Equal(1, world.Prefs.ReadInt(PrefKeys.FaceShare));
        Assert.Equal(1, world.Prefs.ReadInt(PrefKeys.TwitterShare));

        // Headless there is no frame to capture: each press logs the failure, no sheet opens, the coins stay.
        Assert.Equal(4, world.Engine.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("[ShareScript]", StringComparison.Ordinal)));
        Assert.Null(((DesktopShareSheet)world.Engine.GetService<IShareSheet>()!).Sheet);
    }

    [Fact]
    public void The_share_sheet_shows_the_picture_subject_and_text_and_copies_the_text()
    {
        using var world = new AdsWorld();
        var sheet = (DesktopShareSheet)world.Engine.GetService<IShareSheet>()!;
        var picture = Path.Combine(AppContext.BaseDirectory, "Resources", "Ui", "Coin.png");
        // The text starts with a space on purpose; the sheet must show and copy it without that
        // space.
        sheet.Share(picture, ShareScript.Subject, " https://example.test/store/apps/details?id=x");
        world.Host.Step();
        var texts = sheet.Sheet!.GetComponentsInChildren<Velocrag.Engine.UI.Text>().Select(t => t.text).ToList();
        Assert.Contains(ShareScript.Subject, texts);
        Assert.Contains("https://example.test/store/apps/details?id=x", texts);
        Assert.NotNull(sheet.Sheet.GetComponentInChildren<Velocrag.Engine.UI.RawImage>()!.texture);

        // Copying must leave the sheet open, since the close button is pressed next.
        world.Press(DesktopShareSheet.CopyButtonName);
        Assert.Equal("https://example.test/store/apps/details?id=x", sheet.CopiedText);
        world.Press(DesktopShareSheet.CloseButtonName);
        Assert.Null(sheet.Sheet);
    }
}
