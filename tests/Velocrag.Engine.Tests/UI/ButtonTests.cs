/*
 * Drives buttons through simulated mouse input and checks selection, click events, tinting, hit
 * order, listener failures and cloning. Each test builds its own UiRig, queues pointer changes on
 * the host, and calls Step so that the UI processes them; rig.Click and Host.Click do a whole
 * click at once. A press sets or clears the selection, while the click event waits for a release
 * over the same button, so several tests split the two to look at the state between them.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;

namespace Velocrag.Engine.Tests.UI;

public sealed class ButtonTests
{
    [Fact]
    public void A_click_selects_the_button_on_press_and_fires_each_listener_once_on_release()
    {
        using var rig = new UiRig();
        var buy = UiFactory.CreateButton(rig.Root, "BuyRed", Anchor.Center, Vector2.Zero, new Vector2(200, 80), null, "Buy");
        var clicks = 0;
        string? selectedInHandler = null;
        buy.onClick.AddListener(() =>
        {
            clicks++;
            // Read inside the listener to show that the selection is already in place when the
            // click event runs.
            selectedInHandler = rig.EventSystem.CurrentSelectedGameObject?.Name;
        });
        var second = 0;
        buy.onClick.AddListener(() => second++);

        rig.Host.MoveMouse(rig.CentreOf(buy));
        rig.Host.MouseDown();
        rig.Step();
        Assert.Same(buy.gameObject, rig.EventSystem.CurrentSelectedGameObject);
        // The press alone has selected the button but must not fire the event.
        Assert.Equal(0, clicks);

        rig.Host.MouseUp();
        // Extra frames after the release would expose a click that repeats while the mouse is
        // idle.
        rig.Step(3);
        Assert.Equal(1, clicks);
        Assert.Equal(1, second);
        Assert.Equal("BuyRed", selectedInHandler);

        rig.Click(buy);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Releasing_over_another_widget_clicks_nothing_and_a_press_on_empty_space_clears_the_selection()
    {
        using var rig = new UiRig();
        var a = UiFactory.CreateButton(rig.Root, "A", Anchor.Center, new Vector2(-200, 0), new Vector2(150, 80), null, "A");
        var b = UiFactory.CreateButton(rig.Root, "B", Anchor.Center, new Vector2(200, 0), new Vector2(150, 80), null, "B");
        var clicks = 0;
        a.onClick.AddListener(() => clicks++);
        b.onClick.AddListener(() => clicks++);

        // The steps are spelled out because a ready-made click would press and release in the same
        // place. Stepping after the move lets the UI see the pointer over B before the button is
        // released.
        rig.Host.MoveMouse(rig.CentreOf(a));
        rig.Host.MouseDown();
        rig.Step();
        rig.Host.MoveMouse(rig.CentreOf(b));
        rig.Step();
        rig.Host.MouseUp();
        rig.Step();
        Assert.Equal(0, clicks);
        // Selection follows the press, so A keeps it even though the release came over B.
        Assert.Same(a.gameObject, rig.Ui.SelectedObject);

        // This corner point lies outside both buttons, so the press hits nothing.
        rig.Host.Click(new Vector2(5, 5));
        Assert.Null(rig.Ui.SelectedObject);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("component disabled")]
    [InlineData("object inactive")]
    public void A_button_that_is_off_does_nothing(string how)
    {
        using var rig = new UiRig();
        var other = UiFactory.CreateButton(rig.Root, "Other", Anchor.TopLeft, new Vector2(10, 10), new Vector2(100, 50), null, "O");
        var button = UiFactory.CreateButton(rig.Root, "Off", Anchor.Center, Vector2.Zero, new Vector2(200, 80), null, "Off");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Taken while the button is still on, so the later click goes to the place where it was.
        var centre = rig.CentreOf(button);
        // Selecting another button first gives the final null check something to clear.
        rig.Click(other);
        Assert.Same(other.gameObject, rig.Ui.SelectedObject);

        switch (how)
        {
            case "not interactable":
                button.interactable = false;
                break;
            case "component disabled":
                button.enabled = false;
                break;
            // Stands for "object inactive", the remaining case in the inline data.
            default:
                button.gameObject.SetActive(false);
                break;
        }

        rig.Host.Click(centre);
        Assert.Equal(0, clicks);
        // A press on a button that is off counts as a press on empty space and drops the earlier
        // selection.
        Assert.Null(rig.Ui.SelectedObject);
        if (how == "object inactive")
        {
            Assert.Null(rig.Painter.FindText("Off"));
            // The other caption shows that painting still takes place, so the missing "Off" is due
            // to the inactive object.
            Assert.NotNull(rig.Painter.FindText("O"));
        }
    }

    [Fact]
    public void The_topmost_widget_under_the_pointer_takes_the_press()
    {
        using var rig = new UiRig();
        var below = UiFactory.CreateButton(rig.Root, "Below", Anchor.Center, Vector2.Zero, new Vector2(300, 120), null, null);
        // Added to the root after the button, so it is drawn over it and is tested for hits first.
        var panel = UiFactory.CreateImage(rig.Root, "Panel", Anchor.Center, Vector2.Zero, new Vector2(200, 80));
        var above = UiFactory.CreateButton(panel.transform, "Above", Anchor.Center, Vector2.Zero, new Vector2(100, 40), null, null);
        var log = new List<string>();
        below.onClick.AddListener(() => log.Add("below"));
        above.onClick.AddListener(() => log.Add("above"));
        var centre = rig.CentreOf(above);

        rig.Host.Click(centre);
        Assert.Equal(["above"], log);

        // The panel's image blocks the button below around the small button.
        rig.Host.Click(centre + new Vector2(80, 0));
        // A point 80 to the right of the centre is beyond the small button's half width of 50 but
        // within the panel's 100, so neither listener runs.
        Assert.Equal(["above"], log);

        // Deactivating the panel takes its child "Above" away too, so a click on the same point
        // now reaches "Below".
        panel.gameObject.SetActive(false);
        rig.Host.Click(centre);
        Assert.Equal(["above", "below"], log);
    }

    [Fact]
    public void Hovering_and_pressing_tint_the_button_image()
    {
        using var rig = new UiRig();
        var button = UiFactory.CreateButton(rig.Root, "Play", Anchor.Center, Vector2.Zero, new Vector2(200, 80), null, null);
        button.colors.highlightedColor = new Color(0.9f, 0.9f, 0.9f);
        button.colors.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        rig.Step();
        // The rig holds a single button without a caption, so the first quad is its image.
        Assert.Equal(Color.White, rig.Painter.Quads[0].Color);

        rig.Host.MoveMouse(rig.CentreOf(button));
        // Several frames leave time for a gradual tint to settle before the exact comparison.
        rig.Step(10);
        Assert.Equal(button.colors.highlightedColor, rig.Painter.Quads[0].Color);
        rig.Host.MouseDown();
        rig.Step(10);
        Assert.Equal(button.colors.pressedColor, rig.Painter.Quads[0].Color);
        rig.Host.MouseUp();
        // The release and the move away are both queued before the next step, so the button ends
        // up neither pressed nor hovered.
        rig.Host.MoveMouse(new Vector2(5, 5));
        rig.Step(10);
        Assert.Equal(Color.White, rig.Painter.Quads[0].Color);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_button_keeps_working()
    {
        using var rig = new UiRig();
        var button = UiFactory.CreateButton(rig.Root, "Boom", Anchor.Center, Vector2.Zero, new Vector2(200, 80), null, "Boom");
        var after = 0;
        // The exception must not escape from the click below; it has to end up in the log, with
        // the event and the button named.
        button.onClick.AddListener(() => throw new InvalidOperationException("broken handler"));
        rig.Click(button);
        // Drops the throwing listener, so the second click shows only whether the button still
        // works.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => after++);
        rig.Click(button);
        Assert.True(rig.Engine.Log.Contains("Button.onClick on \"Boom\"", LogLevel.Error));
        Assert.Equal(1, after);
    }

    [Fact]
    public void A_cloned_button_gets_its_own_click_event_with_the_same_listeners()
    {
        using var rig = new UiRig();
        var original = UiFactory.CreateButton(rig.Root, "Level_1", Anchor.Center, Vector2.Zero, new Vector2(100, 100), null, "1");
        var clicks = new List<string>();
        // Reports whichever button is selected at click time, so one shared listener can tell the
        // original from its copy.
        original.onClick.AddListener(() => clicks.Add(rig.Ui.SelectedObject!.Name));
        var copy = rig.Engine.Instantiate(original.gameObject, rig.Root).GetComponent<Button>()!;
        // Moves the 100 wide copy 300 units away, so that the two do not overlap and each click
        // has one target.
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(300, 0);
        copy.onClick.AddListener(() => clicks.Add("extra"));

        rig.Click(original);
        rig.Click(copy);
        // The original logs one entry, which proves that "extra" went to the copy's event alone.
        // The copy runs the inherited listener first and then its own.
        Assert.Equal(["Level_1", "Level_1(Clone)", "extra"], clicks);
    }
}
