using Velocrag.Engine.UI;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Vehicle;

/// <summary>
/// The player's car input. Every physics step it reads the control scheme "Controller" from the saved state again
/// and steers from the device tilt ("Tilt", passed on as it comes), the on-screen steering wheel ("SteeringWheel";
/// without one in the scene the steering keeps its last value) or the <see cref="DriveInputBase.steerAxis"/> axis
/// (any other scheme, none included); the pedals come from <see cref="DriveInputBase.throttleAndBrakeAxis"/> and the
/// handbrake from <see cref="DriveInputBase.handbrakeAxis"/>, through the pedal rule of <see cref="DrivePedals"/>.
/// </summary>
public sealed class PlayerDriveInput : DriveInputBase
{
    public const string SchemeTilt = "Tilt";
    public const string SchemeSteeringWheel = "SteeringWheel";
    public const string SchemeButtons = "2WayDPAD";

    private PrefsStore? _prefs;
    private SteeringWheel? _wheel;

    protected override void Awake() => _prefs = Engine.GetService<PrefsStore>();

    protected override void FixedUpdate()
    {
        if (target == null)
        {
            return;
        }

        var scheme = _prefs?.ReadString(PrefKeys.Controller) ?? "";
        if (string.Equals(scheme, SchemeTilt, StringComparison.Ordinal))
        {
            steerInput = Input.Acceleration.X;
        }
        else if (string.Equals(scheme, SchemeSteeringWheel, StringComparison.Ordinal))
        {
            var wheel = FindWheel();
            if (wheel != null)
            {
                steerInput = wheel.Value;
            }
        }
        else
        {
            steerInput = Math.Clamp(Axis(steerAxis), -1f, 1f);
        }

        Drive(false, 0f);
    }

    /// <summary>The scene's active steering-wheel widget (looked up again only when the last one is gone).</summary>
    private SteeringWheel? FindWheel()
    {
        if (_wheel == null || _wheel.IsDestroyed || !_wheel.IsActiveAndEnabled)
        {
            _wheel = Engine.FindObjectOfType<SteeringWheel>();
        }

        return _wheel;
    }
}
