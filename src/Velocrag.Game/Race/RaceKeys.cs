using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.SavedState;
using Velocrag.Game.Vehicle;

namespace Velocrag.Game.Race;

/// <summary>
/// The race's keys and gamepad buttons: Escape or Start pauses and resumes, C or the north button cycles the camera
/// view, V or a press of the right stick switches between the orbit view (mouse drag or right stick) and the chase,
/// R or Select restarts the level at once, the west button resets the car (Enter does on the keyboard).
/// </summary>
public sealed class RaceKeys : Behaviour
{
    public const Key CameraKey = Key.C;
    public const Key RestartKey = Key.R;
    public const Key OrbitKey = Key.V;

#pragma warning disable IDE1006
    public GameObject? pausePanel;
#pragma warning restore IDE1006

    private PanelController? _panels;
    private CameraChange? _camera;
    private ReSpawn? _water;

    public bool IsPaused => pausePanel != null && pausePanel.ActiveSelf;

    protected override void Start()
    {
        _panels = GetComponent<PanelController>();
        _camera = FindObjectOfType<CameraChange>();
        _water = Find(RaceScenes.TrackWaterName)?.GetComponent<ReSpawn>();
    }

    protected override void Update()
    {
        var input = Input;
        if ((input.BackPressed || input.GetKeyDown(Menu.DesktopKeys.Pause) || input.GetGamepadButtonDown(GamepadButton.Start)) && !Platform.Desktop.DesktopOverlays.Covers(Engine))
        {
            if (IsPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }

            return;
        }

        if (IsPaused)
        {
            return;
        }

        if (input.GetKeyDown(CameraKey) || input.GetGamepadButtonDown(GamepadButton.North))
        {
            _camera?.ChangeCamera();
        }

        if ((input.GetKeyDown(OrbitKey) || input.GetGamepadButtonDown(GamepadButton.RightStick)) &&
            FindWithTag(Camera.MainCameraTag)?.GetComponent<VehicleCamera>() is { } view)
        {
            // Like the water, this sets the view directly and leaves the button's cycle where it was.
            view.mode = view.mode == VehicleCameraMode.MouseOrbit ? VehicleCameraMode.SmoothFollow : VehicleCameraMode.MouseOrbit;
        }

        if (input.GetKeyDown(RestartKey) || input.GetGamepadButtonDown(GamepadButton.Select))
        {
            _panels?.PlaySameLevel();
        }

        if (input.GetGamepadButtonDown(GamepadButton.West))
        {
            var car = Find(Engine.GetService<PrefsStore>()?.ReadString(PrefKeys.SelectedCar) ?? "");
            var drive = car?.GetComponent<PlayerDriveInput>();
            if (drive != null)
            {
                drive.m_doReset = true;
            }
        }
    }

    /// <summary>Pauses a race in progress (not on a result screen) and shows the pause screen.</summary>
    public void Pause()
    {
        if (_panels == null || !string.Equals(_panels.ActivePanelName, RaceScenes.GameInPanelName, StringComparison.Ordinal) || _water == null)
        {
            return;
        }

        _water.PauseGame();
        pausePanel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        pausePanel?.SetActive(false);
        _water?.ResumeGame();
    }
}
