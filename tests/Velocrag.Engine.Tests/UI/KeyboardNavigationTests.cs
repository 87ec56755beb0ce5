/*
 * Checks how Tab, Shift+Tab, arrows and Enter move and use the UI focus, and when they must leave
 * the widgets alone. Row builds three buttons whose clicks append their names to a log, with the
 * middle one disabled so that skipping it can be seen. Tab is what makes the keyboard focus
 * visible; after a mouse click alone, arrows and Enter do nothing to the buttons.
 */
using System.Numerics;
using Velocrag.Engine.Input;
using Velocrag.Engine.UI;

namespace Velocrag.Engine.Tests.UI;

public sealed class KeyboardNavigationTests
{
    private static (UiRig Rig, Button[] Buttons, List<string> Log) Row()
    {
        var rig = new UiRig();
        var log = new List<string>();
        var buttons = new Button[3];
        string[] names = ["Play", "Garage", "Quit"];
        for (var i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each click handler captures its own name. Capturing
            // i instead would share one variable, which is 3 by the time a button is clicked.
            var name = names[i];
            buttons[i] = UiFactory.CreateButton(rig.Root, name, Anchor.Center, new Vector2(-300 + 300 * i, 0), new Vector2(200, 80), null, name);
            buttons[i].onClick.AddListener(() => log.Add(name));
        }

        buttons[1].interactable = false;
        return (rig, buttons, log);
    }

    [Fact]
    public void Tab_focuses_interactable_buttons_in_order_and_enter_presses_the_focused_one()
    {
        var (rig, buttons, log) = Row();
        using var _ = rig;
        rig.TapKey(Key.Tab);
        Assert.Same(buttons[0].gameObject, rig.Ui.SelectedObject);
        Assert.True(rig.Ui.KeyboardFocusVisible);
        // The focus ring is drawn as four quads in its own colour.
        Assert.Equal(4, rig.Painter.Quads.Count(q => q.Color == rig.Ui.FocusRingColor));

        // The second Tab passes over the disabled "Garage", going from index 0 to 2.
        rig.TapKey(Key.Tab);
        Assert.Same(buttons[2].gameObject, rig.Ui.SelectedObject);

        rig.TapKey(Key.Enter);
        Assert.Equal(["Quit"], log);

        // Shift has to stay down through the whole tap for Tab to go backwards.
        rig.Host.Press(Key.LeftShift);
        rig.TapKey(Key.Tab);
        rig.Host.Release(Key.LeftShift);
        Assert.Same(buttons[0].gameObject, rig.Ui.SelectedObject);

        rig.TapKey(Key.Right);
        Assert.Same(buttons[2].gameObject, rig.Ui.SelectedObject);
        rig.TapKey(Key.Left);
        rig.TapKey(Key.Enter);
        Assert.Equal(["Quit", "Play"], log);
    }

    [Fact]
    public void Arrows_and_enter_leave_a_button_alone_until_tab_shows_the_focus()
    {
        // Arrows and Enter drive the car: a button the player clicked must not react to them.
        var (rig, buttons, log) = Row();
        using var _ = rig;
        rig.Click(buttons[0]);
        Assert.Equal(["Play"], log);
        Assert.False(rig.Ui.KeyboardFocusVisible);

        rig.TapKey(Key.Right);
        rig.TapKey(Key.Enter);
        Assert.Same(buttons[0].gameObject, rig.Ui.SelectedObject);
        Assert.Equal(["Play"], log);

        // Tab carries on from the clicked button, so the focus lands on "Quit", and Enter now
        // works because the focus is visible.
        rig.TapKey(Key.Tab);
        rig.TapKey(Key.Enter);
        Assert.Equal(["Play", "Quit"], log);
    }

    [Fact]
    public void An_event_system_with_navigation_off_ignores_tab()
    {
        var (rig, _, _) = Row();
        using var __ = rig;
        rig.EventSystem.sendNavigationEvents = false;
        rig.TapKey(Key.Tab);
        Assert.Null(rig.Ui.SelectedObject);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider()
    {
        using var rig = new UiRig();
        var slider = UiFactory.CreateSlider(rig.Root, "Volume", Anchor.Center, Vector2.Zero, new Vector2(400, 30), null, null, null, 0, 10, 5);
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // Tab has to focus the slider first. From 5, each arrow then moves it by one whole number:
        // 6, 7 and back to 6.
        rig.TapKey(Key.Tab);
        rig.TapKey(Key.Right);
        rig.TapKey(Key.Right);
        rig.TapKey(Key.Left);
        Assert.Equal([6f, 7f, 6f], seen);
    }
}
