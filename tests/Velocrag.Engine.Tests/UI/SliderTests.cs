/*
 * Checks a slider as a control, where the pointer sets the value, and as a gauge, where only code
 * does. In both, the expected fill and handle positions follow from the value's share of a track
 * that starts at x = 100 and is 400 pixels wide.
 */
using System.Numerics;
using Velocrag.Engine.UI;

namespace Velocrag.Engine.Tests.UI;

public sealed class SliderTests
{
    [Fact]
    public void Pressing_and_dragging_on_the_track_sets_the_value_and_moves_the_fill()
    {
        using var rig = new UiRig();
        var slider = UiFactory.CreateSlider(rig.Root, "Volume", Anchor.TopLeft, new Vector2(100, 100), new Vector2(400, 30), null, null, "Handle", 0, 100, 0);
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        // (200 - 100) / 400 is a quarter of the track, so 25.
        rig.Host.MoveMouse(new Vector2(200, 115));
        rig.Host.MouseDown();
        rig.Step();
        Assert.Equal(25f, slider.value);
        // 300.4 / 400 gives 75.1, rounded to 75. y = 140 is below the track, which ends at 130,
        // yet the drag goes on.
        rig.Host.MoveMouse(new Vector2(400.4f, 140));
        rig.Step();
        Assert.Equal(75f, slider.value);
        rig.Host.MoveMouse(new Vector2(900, 115));
        rig.Step();
        rig.Host.MouseUp();
        rig.Step();
        // x = 900 is clamped to 100, and releasing the mouse adds no further event.
        Assert.Equal([25f, 75f, 100f], seen);
        Assert.Equal(new Rect(100, 100, 400, 30), slider.fillRect!.ScreenRect);
        Assert.Equal(500f, slider.handleRect!.ScreenRect.Center.X, 3);
    }

    [Fact]
    public void A_gauge_slider_ignores_the_pointer_and_clamps_values_written_by_code()
    {
        using var rig = new UiRig();
        var fuel = UiFactory.CreateSlider(rig.Root, "Slider", Anchor.TopLeft, new Vector2(100, 100), new Vector2(400, 30), null, null, null, 0, 50, 50);
        fuel.interactable = false;
        rig.Host.Click(new Vector2(150, 115));
        Assert.Equal(50f, fuel.value);

        fuel.value = 57f;
        Assert.Equal(50f, fuel.value);
        fuel.value = 12.5f;
        Assert.Equal(0.25f, fuel.normalizedValue);
        rig.Step();
        // 12.5 of 50 is a quarter, so the fill covers 100 of the 400 pixels.
        Assert.Equal(100f, fuel.fillRect!.ScreenRect.Width, 3);
    }
}
