/*
 * Steps a chase camera through three views, one per call to ChangeCamera. The camera is looked up
 * once in Start, and sayac carries the position in the cycle between calls. Update closes the
 * cycle by turning 3 back into 0.
 */
using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Game.Race;

/// <summary>The view button: presses cycle the chase camera fixed → wheel view → smooth follow → fixed.</summary>
public sealed class CameraChange : Behaviour
{
#pragma warning disable IDE1006
    /// <summary>
    /// Selects the view that the next press sets: 0 fixed, 1 wheel view, 2 smooth follow. 3 means
    /// the cycle has ended and lasts until the next Update.
    /// </summary>
    public int sayac;
    public VehicleCamera? VehicleCamController;
#pragma warning restore IDE1006

    protected override void Start() => VehicleCamController = FindWithTag(Camera.MainCameraTag)?.GetComponent<VehicleCamera>();

    protected override void Update()
    {
        if (sayac == 3)
        {
            sayac = 0;
        }
    }

    public void ChangeCamera()
    {
        switch (sayac)
        {
            case 0:
                SetMode(VehicleCameraMode.Fixed);
                sayac = 1;
                break;
            case 1:
                SetMode(VehicleCameraMode.WheelView);
                sayac = 2;
                break;
            case 2:
                SetMode(VehicleCameraMode.SmoothFollow);
                sayac = 3;
                break;
            // Reached when a press comes before Update has wrapped 3 to 0: the counter wraps here
            // and the view stays as it is.
            default:
                sayac = 0;
                break;
        }

        Debug.Log("camera view " + sayac.ToString(CultureInfo.InvariantCulture));
    }

    private void SetMode(VehicleCameraMode mode)
    {
        if (VehicleCamController != null)
        {
            VehicleCamController.mode = mode;
        }
    }
}
