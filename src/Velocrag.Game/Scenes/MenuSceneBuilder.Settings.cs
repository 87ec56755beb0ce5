/*
 * Builds the settings panel on a dimmed full-screen shade, in two columns: game options on the
 * left, desktop options and key bindings on the right. BuildSettings lays out the left one with
 * RowLabel, Toggle and SchemeButton, then calls BuildDesktopSettings for the other. A two-way
 * choice is a pair of buttons in one place, and both go to the menu controller, whose methods
 * handle the clicks. Buttons that show a value start with an empty caption, and their Text is
 * handed over for filling. The fields _mpc and _root must be set beforehand.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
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
        shade.AddComponent<ModalScope>();
        // The controller gets the shade and not the box, so hiding settingsPanel takes the
        // dimming, the box and both columns with it.
        _mpc.settingsPanel = shade;
        shade.AddComponent<AnalyticsPanel>();
        var panel = UiFactory.CreateImage(shade.transform, "Box", Anchor.Center, new Vector2(0f, 16f), new Vector2(1120f, 620f), "Ui/PanelDark");
        var p = panel.transform;
        Label(p, "Title", Anchor.Top, new Vector2(0f, 22f), new Vector2(900f, 56f), "MenuSettingsTitle", 38, TextAlignment.MiddleCenter, MenuLook.Ink, true);

        // Left column: the game's own settings.
        var left = UiFactory.CreateRect(p, "GameColumn", Anchor.TopLeft, new Vector2(40f, 96f), new Vector2(520f, 420f)).transform;
        RowLabel(left, "QualityLabel", 0, "MenuQualityText");
        // Both faces stand on row 0 in the same place and call the same handler, so a press has
        // the same effect whichever of them is showing.
        var fast = Toggle(left, "GameDetailButtonOn", 0, "Ui/ButtonSecondary", "MenuQualityFastText");
        var high = Toggle(left, "GameDetailButtonOff", 0, "Ui/ButtonPrimary", "MenuQualityHighText");
        fast.onClick.AddListener(_mpc.ChangeGameDetailsOnOff);
        high.onClick.AddListener(_mpc.ChangeGameDetailsOnOff);
        // Until a quality is chosen, the toggle shows the level the window started with.
        (QualitySettings.Level == 0 ? high : fast).gameObject.SetActive(false);
        // The field names do not follow the captions: gameDetailButtonOn is the "fast" face and
        // gameDetailButtonOff the "high" one.
        _mpc.gameDetailButtonOn = fast.gameObject;
        _mpc.gameDetailButtonOff = high.gameObject;

        RowLabel(left, "ControlsLabel", 1, "MenuControlsText");
        (_mpc.TouchControlButtonRed, _mpc.TouchControlButtonWhite) = SchemeButton(left, "TouchControlButton", 0, "MenuSchemeButtonsText", _mpc.SetControllerTo2WayDPAD);
        (_mpc.GyroscopeButtonRed, _mpc.GyroscopeButtonWhite) = SchemeButton(left, "GyroscopeButton", 1, "MenuSchemeTiltText", _mpc.SetControllerToTilt);
        (_mpc.SteeringWheelControlButtonRed, _mpc.SteeringWheelControlButtonWhite) = SchemeButton(left, "SteeringWheelControlButton", 2, "MenuSchemeWheelText", _mpc.SetSteeringWheel);

        RowLabel(left, "MusicLabel", 2, "MenuMusicText");
        var musicOn = Toggle(left, "MusicSoundButtonOn", 2, "Ui/ButtonSuccess", "MenuOnText");
        var musicOff = Toggle(left, "MusicSoundButtonOff", 2, "Ui/ButtonDisabled", "MenuOffText");
        musicOn.onClick.AddListener(_mpc.ChangeVolumeOnOff);
        musicOff.onClick.AddListener(_mpc.ChangeVolumeOnOff);
        // The two faces overlap, so one of them has to be hidden. The On face is the starting one;
        // no stored choice is read here.
        musicOff.gameObject.SetActive(false);
        _mpc.musicSoundButtonOn = musicOn.gameObject;
        _mpc.musicSoundButtonOff = musicOff.gameObject;

        RowLabel(left, "GameSoundLabel", 3, "MenuGameSoundText");
        var soundOn = Toggle(left, "GameSoundButtonOn", 3, "Ui/ButtonSuccess", "MenuOnText");
        var soundOff = Toggle(left, "GameSoundButtonOff", 3, "Ui/ButtonDisabled", "MenuOffText");
        // Unlike music, game sound has a separate handler for each face, so a listener must stay
        // with its own button.
        soundOn.onClick.AddListener(_mpc.ChangeGameVolumeOn);
        soundOff.onClick.AddListener(_mpc.ChangeGameVolumeOff);
        soundOff.gameObject.SetActive(false);
        _mpc.gameSoundButtonOn = soundOn.gameObject;
        _mpc.gameSoundButtonOff = soundOff.gameObject;

        RowLabel(left, "LanguageLabel", 4, "MenuLanguageText");
        // Row 4 begins at 4 * 78 = 312 and ends at 376, inside the column's 420. The caption is
        // left empty, and its Text is handed over as languageLabel.
        var language = UiFactory.CreateButton(left, "LanguageButton", Anchor.TopLeft, new Vector2(170f, 4 * (SettingsRowHeight + 14f)), new Vector2(340f, SettingsRowHeight), "Ui/ButtonSecondary", "", fontSize: 24);
        language.onClick.AddListener(_mpc.ToggleLanguage);
        _mpc.languageLabel = language.GetComponentInChildren<Text>();

        BuildDesktopSettings(p);

        // This button and ResetKeysButton sit at +150 and -150 from the middle of the bottom edge.
        // At 260 wide each, they leave 40 between them.
        var close = SmallButton(p, "SettingsClose", Anchor.Bottom, new Vector2(150f, -28f), new Vector2(260f, 64f), "Ui/ButtonPrimary", "MenuCloseText");
        close.onClick.AddListener(_mpc.CloseSettings);
    }

    /// <summary>
    /// Rows are 64 high with 14 between them, a step of 78, so row 2 starts at 156. The same sum is
    /// written out in Toggle, SchemeButton and the language button, and must be changed in all of
    /// them together.
    /// </summary>
    private void RowLabel(Transform parent, string name, int row, string key) =>
        Label(parent, name, Anchor.TopLeft, new Vector2(0f, row * (SettingsRowHeight + 14f)), new Vector2(180f, SettingsRowHeight), key, 24, TextAlignment.MiddleLeft, MenuLook.Ink, true);

    /// <summary>
    /// The button runs from 170 to 510 in the 520-wide column. Two calls with the same row put
    /// their buttons exactly on top of each other, which is how the pairs are made.
    /// </summary>
    private Button Toggle(Transform parent, string name, int row, string sprite, string key) =>
        SmallButton(parent, name, Anchor.TopLeft, new Vector2(170f, row * (SettingsRowHeight + 14f)), new Vector2(340f, SettingsRowHeight), sprite, key);

    /// <summary>A scheme button's two faces: the selected (orange) one and the unselected one, both pressing the setter.</summary>
    private (GameObject red, GameObject white) SchemeButton(Transform parent, string name, int index, string key, Action setter)
    {
        // The schemes share row 1, so y is always 78. They start at 170, 286 and 402, and the last
        // ends at 510, in line with the wide buttons of the other rows.
        var position = new Vector2(170f + index * 116f, SettingsRowHeight + 14f);
        var size = new Vector2(108f, SettingsRowHeight);
        var red = SmallButton(parent, name + "Red", Anchor.TopLeft, position, size, "Ui/ButtonPrimary", key, 16);
        var white = SmallButton(parent, name + "White", Anchor.TopLeft, position, size, "Ui/ButtonDisabled", key, 16);
        red.onClick.AddListener(setter);
        white.onClick.AddListener(setter);
        // The order counts: callers take the pair apart into the controller's Red field first and
        // its White field second.
        return (red.gameObject, white.gameObject);
    }

    /// <summary>
    /// Takes the whole box and not just a column, because the reset button belongs on the box's
    /// bottom edge beside Close.
    /// </summary>
    private void BuildDesktopSettings(Transform panel)
    {
        var right = UiFactory.CreateRect(panel, "DesktopColumn", Anchor.TopLeft, new Vector2(600f, 96f), new Vector2(480f, 440f)).transform;
        const float rowHeight = 48f;
        const float step = 56f;
        // The order of these rows is also the order in which the labels are assigned to the
        // controller after the loop. Moving a row without changing that assignment would put one
        // option's value on another option's button.
        var rows = new (string Name, string Key, Action Press)[]
        {
            ("WindowSizeButton", "MenuResolutionText", _mpc.CycleWindowSize),
            ("FullscreenButton", "MenuFullscreenText", _mpc.ToggleFullscreen),
            ("VsyncButton", "MenuVsyncText", _mpc.ToggleVsync),
            ("FpsCapButton", "MenuFpsCapText", _mpc.CycleFpsCap),
        };
        var labels = new Text[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            Label(right, rows[i].Name + "Label", Anchor.TopLeft, new Vector2(0f, i * step), new Vector2(190f, rowHeight), rows[i].Key, 22, TextAlignment.MiddleLeft, MenuLook.Ink, true);
            var button = UiFactory.CreateButton(right, rows[i].Name, Anchor.TopLeft, new Vector2(200f, i * step), new Vector2(280f, rowHeight), "Ui/ButtonSecondary", "", fontSize: 22);
            button.onClick.AddListener(rows[i].Press);
            // The button is created with an empty caption so that its Text can be fetched here;
            // the values are written into it later.
            labels[i] = button.GetComponentInChildren<Text>()!;
        }

        (_mpc.windowSizeLabel, _mpc.fullscreenLabel, _mpc.vsyncLabel, _mpc.fpsCapLabel) = (labels[0], labels[1], labels[2], labels[3]);

        // Four rows of 56 plus 10 give 234. A fifth option row would push the key bindings down by
        // 56, and their last row would then end at 468, beyond the column's 440.
        var keysTop = rows.Length * step + 10f;
        Label(right, "KeysLabel", Anchor.TopLeft, new Vector2(0f, keysTop), new Vector2(480f, 30f), "MenuKeyBindingsText", 22, TextAlignment.MiddleLeft, MenuLook.Accent, true);
        // This list runs beside DesktopKeys.Actions: one index picks both the caption and the
        // action, so the two must have the same order, and each name needs an action at its index.
        string[] names = ["MenuBindSteerLeft", "MenuBindSteerRight", "MenuBindThrottle", "MenuBindBrake", "MenuBindReset", "MenuBindPause"];
        for (var a = 0; a < names.Length; a++)
        {
            // Two bindings to a row, by remainder and whole division: a = 3 lands in column 1, row
            // 1, at (244, 320).
            var x = (a % 2) * 244f;
            var y = keysTop + 36f + (a / 2) * 50f;
            Label(right, "Bind" + DesktopKeys.Actions[a] + "Label", Anchor.TopLeft, new Vector2(x, y), new Vector2(126f, 42f), names[a], 17, TextAlignment.MiddleLeft, MenuLook.Ink);
            var button = UiFactory.CreateButton(right, "Bind" + DesktopKeys.Actions[a], Anchor.TopLeft, new Vector2(x + 128f, y), new Vector2(104f, 42f), "Ui/ButtonDisabled", "", fontSize: 18);
            var binding = button.gameObject.AddComponent<KeyBindingButton>();
            // The binding knows its action only by this index, and the click starts listening on
            // this button's own component.
            binding.action = a;
            binding.label = button.GetComponentInChildren<Text>();
            button.onClick.AddListener(binding.BeginListening);
        }

        var reset = SmallButton(panel, "ResetKeysButton", Anchor.Bottom, new Vector2(-150f, -28f), new Vector2(260f, 64f), "Ui/ButtonSecondary", "MenuResetKeysText", 20);
        reset.onClick.AddListener(_mpc.ResetKeys);
    }
}
