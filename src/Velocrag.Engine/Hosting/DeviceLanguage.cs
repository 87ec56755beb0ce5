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

        try
        {
            return FromCulture(CultureInfo.GetCultureInfo(code));
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    private static string? FromCulture(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture) || culture.TwoLetterISOLanguageName == "iv")
        {
            return null;
        }

        var neutral = culture.IsNeutralCulture || culture.Parent.Equals(CultureInfo.InvariantCulture) ? culture : culture.Parent;
        var name = neutral.EnglishName;
        var paren = name.IndexOf(" (", StringComparison.Ordinal);
        if (paren > 0)
        {
            name = name[..paren];
        }

        // An unknown code comes back as a culture named after the code itself.
        return name.Length == 0 || string.Equals(name, culture.Name, StringComparison.OrdinalIgnoreCase) || name.StartsWith("Unknown", StringComparison.Ordinal) ? null : name;
    }
}
