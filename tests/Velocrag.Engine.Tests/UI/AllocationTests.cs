/*
 * Checks that a settled UI allocates no managed memory per frame. It builds a scene with a masked
 * panel, many buttons, a hologram effect, a slider and other controls, runs it until one-time work
 * is done, then measures 200 rounds of input and drawing.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;

namespace Velocrag.Engine.Tests.UI;

public sealed class AllocationTests
{
    [Fact]
    public void Steady_ui_frames_allocate_nothing()
    {
        using var rig = new UiRig();
        // Swapped in so that the measurement covers the UI code and not what the rig's own painter
        // does with each draw.
        rig.Ui.Painter = new NullUiPainter();
        var panel = UiFactory.CreateImage(rig.Root, "Panel", Anchor.Center, Vector2.Zero, new Vector2(900, 600));
        panel.gameObject.AddComponent<RectMask>();
        for (var i = 0; i < 20; i++)
        {
            var b = UiFactory.CreateButton(panel.transform, "B" + i, Anchor.TopLeft, new Vector2(20 + 40 * i, 20), new Vector2(36, 36), null, "B");
            b.onClick.AddListener(() => { });
        }

        var hologram = UiFactory.CreateButton(panel.transform, "Holo", Anchor.Center, Vector2.Zero, new Vector2(200, 60), null, "Holo");
        hologram.gameObject.AddComponent<HologramEffect>();
        UiFactory.CreateSlider(panel.transform, "Slider", Anchor.Bottom, new Vector2(0, -40), new Vector2(300, 20), null, null, null).value = 0.4f;
        UiFactory.CreateInputField(panel.transform, "Field", Anchor.Bottom, new Vector2(0, -100), new Vector2(300, 50), null, "Name");
        UiFactory.CreateOnScreenButton(rig.Root, "Gas", Anchor.BottomRight, new Vector2(-20, -20), new Vector2(100, 150), null, "Vertical", 1f);
        UiFactory.CreateSteeringWheel(rig.Root, "Wheel", Anchor.BottomLeft, new Vector2(150, -150), 200f, null);
        var speed = UiFactory.CreateText(rig.Root, "Speed", Anchor.Top, new Vector2(0, 20), new Vector2(300, 40), "0KM");
        // The pointer rests on the hologram button, so hover handling is part of the measured
        // frames.
        rig.Host.MoveMouse(rig.CentreOf(hologram));
        rig.Step(5);

        var ui = rig.Ui;
        // Unmeasured rounds, so that buffers growing to size and other first-use allocations fall
        // before the baseline.
        for (var i = 0; i < 10; i++)
        {
            ui.OnFrameStart();
            ui.OnDrawUi();
        }

        // The counter covers the current thread only, so tests running in parallel do not affect
        // it. The loop must stay on this thread, without awaits.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            ui.OnFrameStart();
            ui.OnDrawUi();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        _ = speed;
    }
}
