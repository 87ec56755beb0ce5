/*
 * Checks that ButtonActionController hooks visible buttons so that a click asks AdManager for an
 * interstitial, and that it leaves rewarded-video buttons alone. Tests create buttons with
 * MakeButton, run frames so that the controller can find them, and invoke onClick directly.
 * Requests are counted through AdManager's log line, and HasListenerButtons shows which buttons
 * are hooked.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.Ads;

namespace Velocrag.Game.Tests.Ads;

public sealed class ButtonActionControllerTests
{
    /// <summary>
    /// Written when an interstitial is asked for, so counting it measures requests and not ads
    /// shown.
    /// </summary>
    private const string Request = "[AdManager] Çağrılan id : ShowInterstitial";

    private static Button MakeButton(AdsWorld world, string name, string? tag = null, bool active = true)
    {
        var canvas = UiFactory.CreateCanvas(world.Engine, name + "Canvas");
        var button = UiFactory.CreateButton(canvas.transform, name, Anchor.Center, Vector2.Zero, new Vector2(100f, 40f), null, name);
        if (tag != null)
        {
            button.Tag = tag;
        }

        // Set before any frame runs, so no frame ever sees a hidden button as active.
        button.gameObject.SetActive(active);
        return button;
    }

    [Fact]
    public void Rewarded_video_buttons_never_ask_for_an_interstitial()
    {
        using var world = new AdsWorld();
        world.ExpireCooldown();
        var rv = MakeButton(world, "RVCoins", ButtonActionController.RewardedVideoTag);
        // These frames give the controller its chance to hook the button, so the absence checked
        // below means something.
        world.Host.Step(2);
        rv.onClick.Invoke();
        Assert.Equal(0, world.Logged(Request));
        Assert.DoesNotContain(rv.gameObject, ButtonActionController.instance!.HasListenerButtons);
    }

    [Fact]
    public void A_hidden_button_is_hooked_when_it_shows_and_clicks_ask_once_per_cooldown()
    {
        using var world = new AdsWorld();
        var play = MakeButton(world, "Play", active: false);
        var garage = MakeButton(world, "Garage");
        // The frames run here pass while "Play" is hidden, and must not hook it.
        world.ExpireCooldown();
        Assert.DoesNotContain(play.gameObject, ButtonActionController.instance!.HasListenerButtons);

        play.gameObject.SetActive(true);
        // A single frame after showing must be enough to hook the button.
        world.Host.Step();
        play.onClick.Invoke();
        Assert.Equal(1, world.Logged(Request));
        Assert.NotNull(world.Network.Showing);
        world.WatchToEnd();

        // Within the cooldown nothing more is asked, whichever button is clicked, even in the same frame.
        garage.onClick.Invoke();
        play.onClick.Invoke();
        world.Host.RunSeconds(10f);
        garage.onClick.Invoke();
        Assert.Equal(1, world.Logged(Request));
    }

    [Fact]
    public void Two_clicks_in_one_frame_after_the_cooldown_make_one_request()
    {
        using var world = new AdsWorld();
        var a = MakeButton(world, "A");
        var b = MakeButton(world, "B");
        world.ExpireCooldown();
        a.onClick.Invoke();
        // No frame runs between the clicks, so the first one must close the gate at once.
        b.onClick.Invoke();
        Assert.Equal(1, world.Logged(Request));
    }

    [Fact]
    public void A_second_controller_destroys_itself_and_the_first_keeps_its_list()
    {
        using var world = new AdsWorld();
        var first = ButtonActionController.instance!;
        MakeButton(world, "Menu");
        world.Host.Step();
        // Baseline for the last check: neither the copy nor the scene change may shrink the first
        // controller's list.
        var hooked = first.HasListenerButtons.Count;

        var copy = new GameObject(world.Engine, "Copy").AddComponent<ButtonActionController>();
        world.Engine.Scenes.LoadScene(2);
        world.Host.Step(2);
        Assert.True(copy.IsDestroyed || copy.gameObject.IsDestroyed);
        Assert.Same(first, ButtonActionController.instance);
        Assert.True(first.HasListenerButtons.Count >= hooked);
    }
}
