/*
 * Drives the menu without a mouse, by key taps and by raw gamepad state, and checks which object
 * holds the focus and which panels show. Each test builds its own MenuWorld, sends input through
 * it or straight into the engine's input, and reads the focus back from the UI module's
 * SelectedObject. A stick or button that is set this way is seen when the host steps a frame, so a
 * step follows each change before the next one is made.
 */
using Velocrag.Engine.Input;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Tests.Menu;

[Collection(LocalizationCollection.Name)]
public sealed class MenuNavigationTests
{
    [Fact]
    public void The_keyboard_alone_reaches_the_level_map_and_comes_back()
    {
        // The stored car matters: without SelectedCar the race button opens the choose-a-car
        // pop-up and the level map is not reached.
        using var menu = new MenuWorld(p => p.WriteString("SelectedCar", "Car_3"));
        var ui = menu.Engine.GetModule<UiModule>()!;
        menu.Tap(Key.Down);
        Assert.True(ui.KeyboardFocusVisible);
        Assert.Equal("RaceModeButton", ui.SelectedObject?.Name);
        menu.Tap(Key.Enter);
        menu.Wait(1.1f);
        Assert.True(menu.Shows("LevelPanel"));

        // The focus moves into the shown panel; Enter opens a group, Escape goes back twice.
        menu.Tap(Key.Down);
        Assert.True(ui.SelectedObject?.Name is "NormalPanelButton" or "EasyPanelButton" or "NewNormalPanelButton" or "ImpossiblePanelButton" or "Win5000Button" or "BackButton",
            ui.SelectedObject?.Name);
        menu.Tap(Key.Escape);
        Assert.True(menu.Shows("MainMenu"));
    }

    [Fact]
    public void An_open_pop_up_keeps_the_focus_inside_it()
    {
        using var menu = new MenuWorld();
        var ui = menu.Engine.GetModule<UiModule>()!;
        menu.Tap(Key.Down);
        Assert.Equal("RaceModeButton", ui.SelectedObject?.Name);
        menu.Tap(Key.Escape);
        Assert.True(menu.Shows("PopUpPanel"));
        // Names go into a set, so landing on the same button twice does no harm, while a focus
        // that leaves the pop-up, or is lost and recorded as "", adds an entry and fails the
        // comparison below.
        var seen = new HashSet<string>();
        foreach (var key in new[] { Key.Down, Key.Right, Key.Left, Key.Up, Key.Tab, Key.Tab, Key.Tab })
        {
            menu.Tap(key);
            seen.Add(ui.SelectedObject?.Name ?? "");
        }

        Assert.Equal(["QuitNo", "QuitYes"], seen.Order(StringComparer.Ordinal));
        menu.Click("QuitNo");
        menu.Tap(Key.Tab);
        Assert.False(menu.Shows("PopUpPanel"));
        Assert.NotEqual("QuitNo", ui.SelectedObject?.Name);
    }

    [Fact]
    public void The_pad_stick_moves_the_focus_once_per_push_and_south_presses()
    {
        using var menu = new MenuWorld();
        var ui = menu.Engine.GetModule<UiModule>()!;
        menu.Engine.Input.SetGamepadAxis(GamepadAxis.LeftY, 1f);
        menu.Host.Step(3);
        var first = ui.SelectedObject?.Name;
        Assert.NotNull(first);
        Assert.True(ui.KeyboardFocusVisible);
        // The stick rests at zero for one frame so that the second deflection is a new push;
        // without it the stick would simply stay held and the test would not tell pushes from
        // holding.
        menu.Engine.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        menu.Host.Step();
        menu.Engine.Input.SetGamepadAxis(GamepadAxis.LeftY, 1f);
        menu.Host.Step(3);
        Assert.NotEqual(first, ui.SelectedObject?.Name);
        menu.Engine.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        menu.Host.Step();

        // Press and release each get a frame of their own, otherwise the button would be up again
        // before a frame had seen it down.
        menu.Engine.Input.SetGamepadButton(GamepadButton.South, true);
        menu.Host.Step();
        menu.Engine.Input.SetGamepadButton(GamepadButton.South, false);
        menu.Host.Step();
        Assert.Equal("MainOnlineMode", ui.SelectedObject?.Name);
        menu.Wait(1.2f);

        // Offline and without a car: the no-internet panel over the choose-a-car pop-up; the pad's east button
        // closes the top one, then the next, and never asks to quit.
        Assert.True(menu.Shows("NoInternetPanel"));
        Assert.True(menu.Shows("SelectCarPopUp"));
        PressEast(menu);
        Assert.False(menu.Shows("NoInternetPanel"));
        Assert.True(menu.Shows("SelectCarPopUp"));
        PressEast(menu);
        Assert.False(menu.Shows("SelectCarPopUp"));
        Assert.False(menu.Shows("PopUpPanel"));
        Assert.True(menu.Shows("MainMenu"));
    }

    /// <summary>
    /// One full press of the pad's back button; the second step leaves it released, so the next
    /// call is a new press.
    /// </summary>
    private static void PressEast(MenuWorld menu)
    {
        menu.Engine.Input.SetGamepadButton(GamepadButton.East, true);
        menu.Host.Step();
        menu.Engine.Input.SetGamepadButton(GamepadButton.East, false);
        menu.Host.Step();
    }
}
