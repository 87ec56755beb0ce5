using Velocrag.Engine.Core;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>
/// Picks the language from the device: Turkish on a Turkish system, English everywhere else, unless the player chose
/// one in the settings (saved under <see cref="SavedKey"/>, a key of our own).
/// </summary>
public sealed class Languages : Behaviour
{
    public const string English = "English";
    public const string Turkish = "Turkish";

    /// <summary>The language the player chose in the settings ("English" or "Turkish"); absent: the device's.</summary>
    public const string SavedKey = "DesktopLanguage";

    public string selectedLanguage = English;

    protected override void Awake()
    {
        selectedLanguage = Choose(Engine.GetService<PrefsStore>(), Input.DeviceLanguage);
        XLocalization.language = selectedLanguage;
    }

    /// <summary>"Turkish" for the device language Turkish, otherwise "English".</summary>
    public static string Choose(string? deviceLanguage) =>
        string.Equals(deviceLanguage, Turkish, StringComparison.Ordinal) ? Turkish : English;

    /// <summary>The language saved in the settings when it is one of the two, otherwise the device's.</summary>
    public static string Choose(PrefsStore? prefs, string? deviceLanguage)
    {
        var saved = prefs?.ReadString(SavedKey) ?? "";
        return saved is English or Turkish ? saved : Choose(deviceLanguage);
    }
}
