using Velocrag.Engine.Content;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Menu;

/// <summary>
/// The key-to-text table of the current language, one for the whole run. Language files are text resources
/// "Localization/English" and "Localization/Turkish": one "key = text" per line. Writing <see cref="language"/>
/// loads a file; <see cref="Get(string)"/> never loads. The table is swapped whole on a load, so a lookup never
/// sees a half-built table.
/// </summary>
public static class XLocalization
{
    public const string Separator = " = ";

    private static readonly object Gate = new();
    private static Func<string, string?>? _loadText;
    private static DebugLog? _log;
    private static Dictionary<string, string> _dictionary = new(StringComparer.Ordinal);

    /// <summary>Resource folder of the language files.</summary>
    public static string filePath { get; set; } = "Localization/";

    /// <summary>Name of the current language, also the file name inside <see cref="filePath"/>.</summary>
    public static string currentLanguage { get; private set; } = "Turkish";

    /// <summary>True once a language file was read.</summary>
    public static bool localizationLoaded { get; private set; }

    /// <summary>The loaded table (read-only view).</summary>
    public static IReadOnlyDictionary<string, string> dictionary => _dictionary;

    /// <summary>Objects to localise again when the language changes (they carry an <see cref="ILocalizable"/>).</summary>
    public static List<GameObject> localizeGameObjects { get; } = new();

    /// <summary>Where language files and warnings go: the engine's resources and log.</summary>
    public static void Use(ResourceStore resources, DebugLog log) =>
        Use(path => resources.Load<TextAsset>(path)?.Text, log);

    /// <summary>Where language files come from (a resource path gives the file's text, or null) and where warnings go.</summary>
    public static void Use(Func<string, string?> loadText, DebugLog log)
    {
        lock (Gate)
        {
            _loadText = loadText;
            _log = log;
        }
    }

    /// <summary>The current language; writing it loads that language's file and localises the registered objects again.</summary>
    public static string language
    {
        get => currentLanguage;
        set
        {
            List<GameObject> toRefresh;
            lock (Gate)
            {
                currentLanguage = value;
                localizationLoaded = false;
                _dictionary = new Dictionary<string, string>(StringComparer.Ordinal);
                var path = filePath + currentLanguage;
                var text = _loadText?.Invoke(path);
                if (text == null)
                {
                    _log?.LogWarning("[Localization] Localization not found: " + path);
                    return;
                }

                _dictionary = Parse(text, _log);
                localizationLoaded = true;
                toRefresh = new List<GameObject>(localizeGameObjects);
            }

            foreach (var obj in toRefresh)
            {
                if (obj.IsAlive)
                {
                    obj.GetComponent<ILocalizable>()?.LoadKey();
                }
            }
        }
    }

    /// <summary>The text for the key; the key itself (with a warning) when the table is not loaded or lacks it.</summary>
    public static string Get(string key)
    {
        var table = _dictionary;
        if (!localizationLoaded)
        {
            _log?.LogWarning("[Localization] Localization hasn't been loaded yet.");
            return key;
        }

        if (!table.TryGetValue(key, out var value))
        {
            _log?.LogWarning("[Localization] Could not find the key " + key);
            return key;
        }

        return value;
    }

    /// <summary>As <see cref="Get(string)"/>, and remembers the object to localise again on a language change.</summary>
    public static string Get(GameObject currentGameObject, string key)
    {
        lock (Gate)
        {
            if (!localizeGameObjects.Contains(currentGameObject))
            {
                localizeGameObjects.Add(currentGameObject);
            }
        }

        return Get(key);
    }

    /// <summary>
    /// Parses a language file: lines end at LF (a CR before it is dropped); each line is cut at " = "; a line of
    /// fewer than two parts is skipped; further parts that differ from the key and from the value so far are joined
    /// to the value with " = "; "\n" in the value becomes a line break; the first line of a key wins.
    /// </summary>
    public static Dictionary<string, string> Parse(string text, DebugLog? log)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var rawLine in text.Split('\n'))
        {
            var line = rawLine.EndsWith('\r') ? rawLine[..^1] : rawLine;
            var parts = line.Split(Separator, StringSplitOptions.None);
            if (parts.Length < 2)
            {
                continue;
            }

            var key = parts[0];
            var value = parts[1];
            for (var i = 2; i < parts.Length; i++)
            {
                if (!string.Equals(parts[i], key, StringComparison.Ordinal) && !string.Equals(parts[i], value, StringComparison.Ordinal))
                {
                    value = value + Separator + parts[i];
                }
            }

            value = value.Replace("\\n", "\n", StringComparison.Ordinal);
            if (!table.TryAdd(key, value))
            {
                log?.LogWarning("[Localization] Identical keys (" + key + ") found while loading localization");
            }
        }

        return table;
    }
}
