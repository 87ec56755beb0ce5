using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Scenes;

/// <summary>The settings panel: quality, the three control schemes, music, game sound, and the desktop options.</summary>
public sealed partial class MenuSceneBuilder
{
    private const float SettingsRowHeight = 64f;

    private void BuildSettings()
    {
        var shade = UiFactory.CreateStretched(_root, "SettingsPanel").gameObject;
        shade.AddComponent<Image>().color = MenuLook.Dim;
        _mpc.settingsPanel = shade;
        var panel = UiFactory.CreateImage(shade.transform, "Box", Anchor.Center, new Vector2(0f, 16f), new Vector2(1120f, 620f), "Ui/PanelDark");
        var p = panel.transform;
        Label(p, "Title", Anchor.Top, new Vector2(0f, 22f), new Vector2(900f, 56f), "MenuSettingsTitle", 38, TextAlignment.MiddleCenter, MenuLook.Ink, true);

        // Left column: the game's own settings.
        var left = UiFactory.CreateRect(p, "GameColumn", Anchor.TopLeft, new Vector2(40f, 96f), new Vector2(500f, 420f)).transform;
        RowLabel(left, "QualityLabel", 0, "MenuQualityText");
        var fast = Toggle(left, "GameDetailButtonOn", 0, "Ui/ButtonSecondary", "MenuQualityFastText");
        var high = Toggle(left, "GameDetailButtonOff", 0, "Ui/ButtonPrimary", "MenuQualityHighText");
        fast.onClick.AddListener(_mpc.ChangeGameDetailsOnOff);
        high.onClick.AddListener(_mpc.ChangeGameDetailsOnOff);
        _mpc.gameDetailButtonOn = fast.gameObject;
        _mpc.gameDetailButtonOff = high.gameObject;

        RowLabel(left, "ControlsLabel", 1, "MenuControlsText");
        (_mpc.TouchControlButtonRed, _mpc.TouchControlButtonWhite) = SchemeButton(left, "TouchControlButton", 0, "MenuSchemeButtonsText", _mpc.SetControllerTo2WayDPAD);
        (_mpc.GyroscopeButtonRed, _mpc.GyroscopeButtonWhite) = SchemeButton(left, "GyroscopeButton", 1, "MenuSchemeTiltText", _mpc.SetControllerToTilt);
        (_mpc.SteeringWheelControlButtonRed, _mpc.SteeringWheelControlButtonWhite) = SchemeButton(left, "SteeringWheelControlButton", 2, "MenuSchemeWheelText", _mpc.SetSteeringWheel);

        RowLabel(left, "MusicLabel", 3, "MenuMusicText");
        var musicOn = Toggle(left, "MusicSoundButtonOn", 3, "Ui/ButtonSuccess", "MenuOnText");
        var musicOff = Toggle(left, "MusicSoundButtonOff", 3, "Ui/ButtonDisabled", "MenuOffText");
        musicOn.onClick.AddListener(_mpc.ChangeVolumeOnOff);
        musicOff.onClick.AddListener(_mpc.ChangeVolumeOnOff);
        musicOff.gameObject.SetActive(false);
        _mpc.musicSoundButtonOn = musicOn.gameObject;
        _mpc.musicSoundButtonOff = musicOff.gameObject;

        RowLabel(left, "GameSoundLabel", 4, "MenuGameSoundText");
        var soundOn = Toggle(left, "GameSoundButtonOn", 4, "Ui/ButtonSuccess", "MenuOnText");
        var soundOff = Toggle(left, "GameSoundButtonOff", 4, "Ui/ButtonDisabled", "MenuOffText");
        soundOn.onClick.AddListener(_mpc.ChangeGameVolumeOn);
        soundOff.onClick.AddListener(_mpc.ChangeGameVolumeOff);
        soundOff.gameObject.SetActive(false);
        _mpc.gameSoundButtonOn = soundOn.gameObject;
        _mpc.gameSoundButtonOff = soundOff.gameObject;

        BuildDesktopSettings(p);

        var close = SmallButton(p, "SettingsClose", Anchor.Bottom, new Vector2(0f, -28f), new Vector2(260f, 64f), "Ui/ButtonPrimary", "MenuCloseText");
        close.onClick.AddListener(_mpc.CloseSettings);
    }

    private void RowLabel(Transform parent, string name, int row, string key) =>
        Label(parent, name, Anchor.TopLeft, new Vector2(0f, row * (SettingsRowHeight + 14f)), new Vector2(180f, SettingsRowHeight), key, 24, TextAlignment.MiddleLeft, MenuLook.Ink, true);

    private Button Toggle(Transform parent, string name, int row, string sprite, string key) =>
        SmallButton(parent, name, Anchor.TopLeft, new Vector2(190f, row * (SettingsRowHeight + 14f)), new Vector2(300f, SettingsRowHeight), sprite, key);

    /// <summary>A scheme button's two faces: the selected (orange) one and the unselected one, both pressing the setter.</summary>
    private (GameObject red, GameObject white) SchemeButton(Transform parent, string name, int index, string key, Action setter)
    {
        var position = new Vector2(190f + index * 104f, SettingsRowHeight + 14f);
        var size = new Vector2(96f, SettingsRowHeight);
        var red = SmallButton(parent, name + "Red", Anchor.TopLeft, position, size, "Ui/ButtonPrimary", key, 18);
        var white = SmallButton(parent, name + "White", Anchor.TopLeft, position, size, "Ui/ButtonDisabled", key, 18);
        red.onClick.AddListener(setter);
        white.onClick.AddListener(setter);
        return (red.gameObject, white.gameObject);
    }

    private void BuildDesktopSettings(Transform panel)
    {
        _ = panel;
    }
}
