using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Scenes.Development;

/// <summary>
/// Brings the widget showcase to life: the pedals (the "Vertical" axis) drive a pretend speed shown by the speed
/// text and the speedometer needle, the fuel gauge drains while driving and refills, the wheel's value is shown,
/// and button presses report the selected object's name. Texts change only when their value does.
/// </summary>
public sealed class ShowcaseReadout : Behaviour
{
#pragma warning disable IDE1006
    public Text? status;
    public Text? speedText;
    public Text? steerText;
    public Text? pedalText;
    public Image? fuelFill;
    public Transform? needle;
    public SteeringWheel? wheel;
#pragma warning restore IDE1006

    private float _speed;
    private int _shownSpeed = -1;
    private float _shownSteer = float.NaN;
    private float _shownPedal = float.NaN;

    /// <summary>Shared by the menu buttons: tells them apart by the selected object's name.</summary>
    public void OnButton()
    {
        var selected = Engine.GetModule<UiModule>()?.SelectedObject;
        if (status != null)
        {
            status.text = "Pressed: " + (selected?.Name ?? "(keyboard)");
        }
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        var pedal = Input.GetAxis("Vertical");
        var target = pedal > 0f ? 240f * pedal : 0f;
        var rate = pedal < 0f ? 160f : pedal > 0f ? 55f : 30f;
        _speed = _speed < target ? MathF.Min(target, _speed + rate * dt) : MathF.Max(target, _speed - rate * dt);
        var kmh = (int)_speed;
        if (kmh != _shownSpeed && speedText != null)
        {
            _shownSpeed = kmh;
            speedText.text = kmh.ToString(CultureInfo.InvariantCulture) + "KM";
        }

        if (needle != null)
        {
            needle.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, (-135f + 270f * _speed / 240f) * EulerMath.Deg2Rad);
        }

        if (fuelFill != null)
        {
            fuelFill.fillAmount -= _speed / 240f * 0.04f * dt;
            if (fuelFill.fillAmount <= 0.02f)
            {
                fuelFill.fillAmount = 1f;
            }
        }

        var steer = wheel?.Value ?? 0f;
        if (steer != _shownSteer && steerText != null)
        {
            _shownSteer = steer;
            steerText.text = "Steering " + steer.ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture);
        }

        if (pedal != _shownPedal && pedalText != null)
        {
            _shownPedal = pedal;
            pedalText.text = "Vertical " + pedal.ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture);
        }
    }
}
