using Velocrag.Engine.Input;
using Velocrag.Engine.UI;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Vehicle.Drivers;

/// <summary>
/// The player at the controls, and the only place the car's live input is read: keys, gamepad and the on-screen
/// buttons through the named axes, the device tilt, the steering-wheel widget, the Control key, the reset key and
/// the stored control scheme "Controller". At every step it reads the scheme again and steers from the tilt
/// ("Tilt", passed on as it comes, and the desktop tilt stand-in is switched on), the wheel widget
/// ("SteeringWheel", with the keys and stick steering while the wheel stands centred; without a wheel in the scene
/// the steering keeps its last value) or the car's steering axis
/// (any other scheme, none included), clamped to −1..1. An autopilot (<c>steers: false</c>) keeps its own
/// steering and never reads the scheme.
/// </summary>
public sealed class PlayerDriver : ICarDriver
{
    private readonly DriveInputBase _car;
    private readonly bool _steers;
    private readonly PrefsStore? _prefs;
    private readonly TiltInput _tilt;
    private SteeringWheel? _wheel;

    public PlayerDriver(DriveInputBase car, bool steers = true)
    {
        _car = car;
        _steers = steers;
        _prefs = car.Engine.GetService<PrefsStore>();
        _tilt = TiltInput.For(car.Engine);
    }

    /// <summary>The car's reset key went down in this frame.</summary>
    public bool ResetKeyWentDown => _car.Input.GetKeyDown(_car.resetVehicleKey) || _car.Input.GetKeyDown(Menu.DesktopKeys.Reset);

    public DriveControls Drive(int step)
    {
        var input = _car.Input;
        return new DriveControls(
            _steers ? Steer(input) : _car.steerInput,
            input.GetAxis(_car.throttleAndBrakeAxis),
            input.GetAxis(_car.handbrakeAxis),
            input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl));
    }

    private float Steer(InputSystem input)
    {
        var scheme = _prefs?.ReadString(PrefKeys.Controller) ?? "";
        var tilt = string.Equals(scheme, PlayerDriveInput.SchemeTilt, StringComparison.Ordinal);
        _tilt.Enabled = tilt;
        if (tilt)
        {
            return input.Acceleration.X;
        }

        if (string.Equals(scheme, PlayerDriveInput.SchemeSteeringWheel, StringComparison.Ordinal))
        {
            // On the desktop the keys and the stick steer too while the wheel stands centred (not dragged).
            var wheel = FindWheel();
            if (wheel == null)
            {
                return _car.steerInput;
            }

            var keys = Math.Clamp(input.GetAxis(_car.steerAxis), -1f, 1f);
            return wheel.Value == 0f && keys != 0f ? keys : wheel.Value;
        }

        return Math.Clamp(input.GetAxis(_car.steerAxis), -1f, 1f);
    }

    /// <summary>The scene's active steering-wheel widget (looked up again only when the last one is gone).</summary>
    private SteeringWheel? FindWheel()
    {
        if (_wheel == null || _wheel.IsDestroyed || !_wheel.IsActiveAndEnabled)
        {
            _wheel = _car.Engine.FindObjectOfType<SteeringWheel>();
        }

        return _wheel;
    }
}
