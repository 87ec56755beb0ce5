using Velocrag.Engine.Audio;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>The settings panel's handlers: quality, control scheme, music, game sound and the nickname.</summary>
public partial class MenuPanelController
{
    public const string QualityFastest = "Fastest";
    public const string QualityBeautiful = "Beautiful";
    public const string Controller2WayDPAD = "2WayDPAD";
    public const string ControllerTilt = "Tilt";
    public const string ControllerSteeringWheel = "SteeringWheel";
    public const string ActivePanelNormal = "NORMAL";
    public const int StartingCoins = 40000;

    public GameObject? gameDetailButtonOn;
    public GameObject? gameDetailButtonOff;
    public GameObject? TouchControlButtonRed;
    public GameObject? TouchControlButtonWhite;
    public GameObject? GyroscopeButtonRed;
    public GameObject? GyroscopeButtonWhite;
    public GameObject? SteeringWheelControlButtonRed;
    public GameObject? SteeringWheelControlButtonWhite;
    public GameObject? musicSoundButtonOn;
    public GameObject? musicSoundButtonOff;
    public GameObject? gameSoundButtonOn;
    public GameObject? gameSoundButtonOff;

    /// <summary>Presses of the music toggle during this menu visit.</summary>
    public int musicSoundCounter;

    /// <summary>Presses of the quality toggle during this menu visit.</summary>
    public int gameDetailsCounter;

    /// <summary>Quality level 0 (no shadows, no multisampling); takes effect at once.</summary>
    public void ChangeQualitySettingsToFast()
    {
        QualitySettings.SetQualityLevel(0);
        Show(gameDetailButtonOn);
        Hide(gameDetailButtonOff);
        Prefs.WriteString(PrefKeys.GameQuality, QualityFastest);
    }

    /// <summary>Quality level 1 (sun shadows, multisampling where the renderer can); takes effect at once.</summary>
    public void ChangeQualitySettingsToHigh()
    {
        QualitySettings.SetQualityLevel(1);
        Show(gameDetailButtonOff);
        Hide(gameDetailButtonOn);
        Prefs.WriteString(PrefKeys.GameQuality, QualityBeautiful);
    }

    /// <summary>The quality toggle: the first press of a visit selects "Fastest", then it alternates.</summary>
    public void ChangeGameDetailsOnOff()
    {
        if (gameDetailsCounter % 2 == 0)
        {
            ChangeQualitySettingsToFast();
            Hide(gameDetailButtonOff);
            Show(gameDetailButtonOn);
        }
        else
        {
            ChangeQualitySettingsToHigh();
            Hide(gameDetailButtonOn);
            Show(gameDetailButtonOff);
        }

        gameDetailsCounter++;
    }

    public void SetControllerTo2WayDPAD() =>
        SetScheme(Controller2WayDPAD, TouchControlButtonRed, GyroscopeButtonWhite, SteeringWheelControlButtonWhite,
            TouchControlButtonWhite, GyroscopeButtonRed, SteeringWheelControlButtonRed);

    public void SetControllerToTilt() =>
        SetScheme(ControllerTilt, TouchControlButtonWhite, GyroscopeButtonRed, SteeringWheelControlButtonWhite,
            TouchControlButtonRed, GyroscopeButtonWhite, SteeringWheelControlButtonRed);

    public void SetSteeringWheel() =>
        SetScheme(ControllerSteeringWheel, TouchControlButtonWhite, GyroscopeButtonWhite, SteeringWheelControlButtonRed,
            TouchControlButtonRed, GyroscopeButtonRed, SteeringWheelControlButtonWhite);

    /// <summary>The music toggle: the first press of a visit mutes, then it alternates. Not saved.</summary>
    public void ChangeVolumeOnOff()
    {
        var audio = AudioSettings.For(Engine);
        if (musicSoundCounter % 2 == 0)
        {
            audio.MasterVolume = 0f;
            Hide(musicSoundButtonOn);
            Show(musicSoundButtonOff);
        }
        else
        {
            audio.MasterVolume = 1f;
            Hide(musicSoundButtonOff);
            Show(musicSoundButtonOn);
        }

        musicSoundCounter++;
    }

    public void ChangeVolumeToOn() => AudioSettings.For(Engine).MasterVolume = 1f;

    /// <summary>The "sound off" face: turn game sound on.</summary>
    public void ChangeGameVolumeOff()
    {
        Hide(gameSoundButtonOff);
        Show(gameSoundButtonOn);
        Prefs.WriteInt(PrefKeys.GameSound, 1);
    }

    /// <summary>The "sound on" face: turn game sound off (until the next menu start).</summary>
    public void ChangeGameVolumeOn()
    {
        Hide(gameSoundButtonOn);
        Show(gameSoundButtonOff);
        Prefs.WriteInt(PrefKeys.GameSound, 0);
    }

    /// <summary>Asks for a nickname when none is saved.</summary>
    public void NickName()
    {
        if (Prefs.Contains(PrefKeys.NickName))
        {
            return;
        }

        Show(inputField, nicknamePanel);
    }

    /// <summary>Saves the typed nickname unless it is "" or a single space; the prompt then closes.</summary>
    public void SaveNick()
    {
        var text = inputField?.GetComponent<InputField>()?.text ?? "";
        if (text.Length == 0 || text == " ")
        {
            return;
        }

        Prefs.WriteString(PrefKeys.NickName, text);
        Hide(nicknamePanel);
    }

    private void SetScheme(string value, GameObject? show1, GameObject? show2, GameObject? show3, GameObject? hide1, GameObject? hide2, GameObject? hide3)
    {
        Show(show1, show2, show3);
        Hide(hide1, hide2, hide3);
        Prefs.WriteString(PrefKeys.Controller, value);
    }
}
