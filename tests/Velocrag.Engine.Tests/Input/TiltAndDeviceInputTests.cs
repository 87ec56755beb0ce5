/*
 * Checks how raw device readings become engine input, with no window or real device. The tilt
 * tests feed TiltInput made-up pointer, key and stick values and read back the lean; the rest
 * check the Raylib lookup tables, the axis conversion and the path of typed text into InputSystem.
 * TiltInput keeps its lean between Update calls, so the steps of the tilt test build on one
 * another and their order matters.
 */
using Raylib_cs;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Input;
using PadAxis = Velocrag.Engine.Input.GamepadAxis;

namespace Velocrag.Engine.Tests.Input;

public sealed class TiltAndDeviceInputTests
{
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(320f, -0.5f)]
    [InlineData(640f, 0f)]
    [InlineData(1280f, 1f)]
    [InlineData(-50f, -1f)]
    [InlineData(2000f, 1f)]
    public void Mouse_tilt_runs_from_the_left_edge_to_the_right_edge(float x, float tilt) =>
        Assert.Equal(tilt, TiltInput.MouseTilt(x, 1280f), 1e-5f);

    [Fact]
    public void Keys_lean_gradually_and_the_stick_wins_over_keys_and_mouse()
    {
        var t = new TiltInput { Source = TiltSource.Keys, KeyRate = 2f };
        // At a rate of 2 per second, 0.1 s with the right key held moves the lean from 0 to 2 ×
        // 0.1 = 0.2.
        Assert.Equal(0.2f, t.Update(0.1f, 0f, 1280f, false, true, 0f), 1e-5f);
        // Twenty more steps would add 4, so the exact 1 asserted below shows that the lean is
        // clamped.
        for (var i = 0; i < 20; i++)
        {
            t.Update(0.1f, 0f, 1280f, false, true, 0f);
        }

        Assert.Equal(1f, t.Value);
        Assert.Equal(0.8f, t.Update(0.1f, 0f, 1280f, false, false, 0f), 1e-5f); // eases back

        var auto = new TiltInput();
        // 960 / 640 − 1 = 0.5, reached within a single 16 ms frame: the mouse sets the lean
        // directly, where keys ease it.
        Assert.Equal(0.5f, auto.Update(0.016f, 960f, 1280f, false, false, 0f), 1e-5f); // mouse
        Assert.Equal(-0.7f, auto.Update(0.016f, 960f, 1280f, false, false, -0.7f), 1e-5f); // stick beats mouse
        Assert.Equal(0.5f, auto.Update(0.016f, 960f, 1280f, false, false, 0.1f), 1e-5f); // inside the dead zone: mouse again
        Assert.True(auto.Update(0.016f, 960f, 1280f, true, false, 0f) < 0f); // a held key beats the mouse

        // Off, the device reads level whatever the sources say.
        Assert.Equal(0f, auto.Acceleration.X);
        auto.Enabled = true;
        Assert.Equal(auto.Value, auto.Acceleration.X);
        Assert.Equal(-1f, auto.Acceleration.Z);
    }

    [Fact]
    public void Every_key_has_its_own_Raylib_key()
    {
        var seen = new HashSet<KeyboardKey>();
        // Walks the enum by number from the member after None up to Count, so a key added without
        // a table entry fails here.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var rk = RaylibInputMap.Keys[(int)k];
            Assert.NotEqual(KeyboardKey.Null, rk);
            Assert.True(seen.Add(rk), k + " shares " + rk);
        }

        Assert.Equal(KeyboardKey.Escape, RaylibInputMap.Keys[(int)Key.Escape]);
        Assert.Equal(KeyboardKey.A, RaylibInputMap.Keys[(int)Key.A]);
        Assert.Equal(KeyboardKey.Nine, RaylibInputMap.Keys[(int)Key.Digit9]);
        Assert.Equal(KeyboardKey.F11, RaylibInputMap.Keys[(int)Key.F11]);
        Assert.Equal((int)Velocrag.Engine.Input.GamepadButton.Count, RaylibInputMap.PadButtons.Length);
        Assert.Equal((int)PadAxis.Count, RaylibInputMap.PadAxes.Length);
    }

    /// <summary>
    /// Small stick values become 0 while larger ones pass unscaled, stick Y changes sign, and
    /// triggers map from −1..1 to 0..1: raw 0 gives (0 + 1) / 2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(PadAxis.LeftX, 0.5f, 0.5f)]
    [InlineData(PadAxis.LeftX, 0.1f, 0f)]
    [InlineData(PadAxis.LeftY, -1f, 1f)] // raylib: up is −1
    [InlineData(PadAxis.RightY, 0.6f, -0.6f)]
    [InlineData(PadAxis.LeftTrigger, -1f, 0f)]
    [InlineData(PadAxis.RightTrigger, 1f, 1f)]
    [InlineData(PadAxis.RightTrigger, 0f, 0.5f)]
    public void GamepadAxesUseTheEngineConvention(PadAxis axis, float raw, float expected) =>
        Assert.Equal(expected, RaylibInputMap.ConvertAxis(axis, raw), 1e-5f);

    [Fact]
    public void Typed_code_points_become_utf16()
    {
        var input = new InputSystem();
        // The last two must vanish: 8 is a control character and 0xD800 half a surrogate pair.
        // 0x1F600 lies above 0xFFFF, so it takes two UTF-16 chars.
        foreach (var cp in new[] { 'ş', 'İ', 'a', 0x1F600, 8, 0xD800 })
        {
            RaylibInputMap.AddCodePoint(input, cp);
        }

        input.BeginFrame();
        Assert.Equal("şİa\U0001F600", new string([.. input.TypedText]));
    }
}
