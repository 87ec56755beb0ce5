using System.Globalization;

namespace Velocrag.Engine.Hosting;

/// <summary>
/// The user's language as an English language name ("English", "Turkish", ...), read from the POSIX locale
/// variables (LC_ALL, then LC_MESSAGES, then LANG) or, when none names a language, the UI culture.
/// </summary>
public static class DeviceLanguage
{
    public const string Fallback = "English";

    /// <summary>The language of this process's environment.</summary>
    public static string Detect()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var fromLocale = FromLocale(Environment.GetEnvironmentVariable(name));
            if (fromLocale != null)
            {
                return fromLocale;
            }
        }

        return FromCulture(CultureInfo.CurrentUICulture) ?? Fallback;
    }

    /// <summary>
    /// The language named by a locale such as "tr_TR.UTF-8", "en_GB@euro" or "tr-TR"; null for an empty,
    /// "C" or "POSIX" locale or an unknown language.
    /// </summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return null;
        }

        var s = locale.Trim();
        var cut = s.IndexOfAny(['.', '@', ':']);
        if (cut >= 0)
        {
            s = s[..cut];
        }

        if (s.Length == 0 || s == "C" || s == "POSIX")
        {
            return null;
        }

        var sep = s.IndexOfAny(['_', '-']);
        var code = (sep >= 0 ? s[..sep] : s).ToLowerInvariant();
        if (code.Length is < 2 or > 3)
        {
            return null;
        }

        foreach (var c in code)
        {
            if (c is < 'a' or > 'z')
            {
                return null;
            }
        }

        return Names.TryGetValue(code, out var name) ? name : null;
    }

    // ISO 639 codes of the languages a player's system may name, with their English names. A table rather than
    // the culture data, so the game runs without ICU (3.5 MB less resident, and faster to start).
    private static readonly Dictionary<string, string> Names = new(StringComparer.Ordinal)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["zh"] = "Chinese", ["hr"] = "Croatian", ["cs"] = "Czech", ["da"] = "Danish",
        ["nl"] = "Dutch", ["en"] = "English", ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish",
        ["fr"] = "French", ["gl"] = "Galician", ["ka"] = "Georgian", ["de"] = "German", ["el"] = "Greek",
        ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hi"] = "Hindi", ["hu"] = "Hungarian", ["is"] = "Icelandic",
        ["id"] = "Indonesian", ["in"] = "Indonesian", ["ga"] = "Irish", ["it"] = "Italian", ["ja"] = "Japanese",
        ["kk"] = "Kazakh", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["mk"] = "Macedonian",
        ["ms"] = "Malay", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["fa"] = "Persian",
        ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "Serbian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese", ["cy"] = "Welsh",
        ["eng"] = "English", ["tur"] = "Turkish", ["deu"] = "German", ["ger"] = "German", ["fra"] = "French",
        ["fre"] = "French", ["spa"] = "Spanish", ["por"] = "Portuguese", ["rus"] = "Russian", ["ita"] = "Italian",
    };

    private static string? FromCulture(CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName;
        return code.Length == 0 || code == "iv" ? null : Names.GetValueOrDefault(code.ToLowerInvariant());
    }
}
