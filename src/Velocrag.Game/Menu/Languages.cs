using Velocrag.Engine.Core;

namespace Velocrag.Game.Menu;

/// <summary>Picks the language from the device: Turkish on a Turkish system, English everywhere else.</summary>
public sealed class Languages : Behaviour
{
    public const string English = "English";
    public const string Turkish = "Turkish";

    public string selectedLanguage = English;

    protected override void Awake()
    {
        selectedLanguage = Choose(Input.DeviceLanguage);
        XLocalization.language = selectedLanguage;
    }

    /// <summary>"Turkish" for the device language Turkish, otherwise "English".</summary>
    public static string Choose(string? deviceLanguage) =>
        string.Equals(deviceLanguage, Turkish, StringComparison.Ordinal) ? Turkish : English;
}
