using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Game.Vehicle;

/// <summary>
/// Keeps a held button or a left-over axis value from driving the car after the situation changed: the vehicle reset
/// presses and releases every on-screen D-pad control, the finish releases them, and next level and replay clear the
/// controller's inputs and the buttons' axes. The synthetic events carry pointer id −1.
/// </summary>
public static class HeldInputRelease
{
    /// <summary>A pointer-down and then a pointer-up on every on-screen D-pad control of the scene (the reset's step).</summary>
    public static void PressAndReleaseAll(EngineRuntime engine)
    {
        var eventSystem = engine.FindObjectOfType<EventSystem>();
        foreach (var pad in engine.FindObjectsOfType<OnScreenButton>())
        {
            var e = new PointerEventData(eventSystem) { pointerId = -1 };
            pad.OnPointerDown(e);
            pad.OnPointerUp(e);
        }
    }

    /// <summary>A pointer-up on every on-screen D-pad control (the finish line's step).</summary>
    public static void ReleaseAll(EngineRuntime engine)
    {
        var eventSystem = engine.FindObjectOfType<EventSystem>();
        foreach (var pad in engine.FindObjectsOfType<OnScreenButton>())
        {
            pad.OnPointerUp(new PointerEventData(eventSystem) { pointerId = -1 });
        }
    }

    /// <summary>The controller's inputs to zero and each given button's virtual axis to 0 (next level and replay).</summary>
    public static void ResetInputsAndAxes(VehicleController? controller, params OnScreenButton?[] buttons)
    {
        controller?.ResetInputs();
        foreach (var b in buttons)
        {
            if (b != null)
            {
                b.Input.SetVirtualAxis(b.axisName, 0f);
            }
        }
    }
}
