using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Hosting;

/// <summary>
/// Fills a settings object in layers: a JSON file of defaults, then a user JSON file, then environment
/// variables. Each later layer overrides the earlier ones, setting by setting.
/// </summary>
/// <remarks>
/// <para>Settings are the public read-write properties of the target whose type is string, bool, int, long,
/// float, double or an enum. A file holds one JSON object; its member names match property names ordinally,
/// ignoring case; comments and trailing commas are allowed. Enums are written by name (any case) or number.</para>
/// <para>A missing file is fine. A bad file (unreadable, not JSON, not an object, a value of the wrong type)
/// logs an error naming the file and the problem, and the whole file is skipped, so the target keeps what the
/// earlier layers gave it. An unknown member only logs a warning.</para>
/// <para>The variable of a setting is the prefix followed by the property name upper-cased with the invariant
/// culture (prefix "APP_", property AdGameId: APP_ADGAMEID). An empty variable is ignored; a variable that
/// does not parse (numbers in the invariant culture, booleans true/false/1/0) logs an error and only that
/// variable is skipped.</para>
/// <para>Values are never written to the log, so settings may carry secrets. Names are quoted as short excerpts,
/// and only the first <see cref="WarningsPerFile"/> unknown names of a file are named; the rest are counted.</para>
/// </remarks>
public sealed class SettingsLoader
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>How many unknown settings of one file are named in the log before the rest are only counted.</summary>
    public const int WarningsPerFile = 5;

    /// <summary>Largest settings file read (1 MB); a bigger one is refused unread.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const int ExcerptLength = 60;

    private readonly DebugLog _log;

    public SettingsLoader(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>The environment variable that overrides a setting.</summary>
    public static string VariableName(string prefix, string settingName) => prefix + settingName.ToUpperInvariant();

    /// <summary>
    /// Applies the three layers in order to <paramref name="target"/> and returns it. A null user file or
    /// prefix skips that layer; <paramref name="getVariable"/> defaults to the process environment.
    /// </summary>
    public T Load<T>(T target, string defaultsFile, string? userFile, string? environmentPrefix, Func<string, string?>? getVariable = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ApplyFile(target, defaultsFile);
        if (userFile != null)
        {
            ApplyFile(target, userFile);
        }

        if (environmentPrefix != null)
        {
            ApplyEnvironment(target, environmentPrefix, getVariable);
        }

        return target;
    }

    /// <summary>Overlays a JSON file; false when it is missing or bad (and then nothing of it is applied).</summary>
    public bool ApplyFile(object target, string path)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            if (Directory.Exists(path))
            {
                _log.LogError("settings file " + path + " is a folder, not a file; skipped");
                return false;
            }

            if (!File.Exists(path))
            {
                _log.Log("settings file " + path + " not found; skipped");
                return false;
            }

            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                _log.LogError("settings file " + path + " holds " + length.ToString(CultureInfo.InvariantCulture)
                    + " bytes, more than a settings file ever needs (" + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + "); skipped");
                return false;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("settings file " + path + " cannot be read (" + e.Message + "); skipped");
            return false;
        }

        return ApplyJson(target, text, "settings file " + path);
    }

    /// <summary>
    /// Overlays JSON text; <paramref name="source"/> names it in log lines. False when the text is bad (and
    /// then nothing of it is applied).
    /// </summary>
    public bool ApplyJson(object target, string json, string source)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(json);
        var settings = Settings(target.GetType());
        var assignments = new List<(PropertyInfo Property, object Value)>();
        var unknown = 0;
        try
        {
            using var document = JsonDocument.Parse(json, JsonOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.LogError(source + ": expected a JSON object, found " + Describe(document.RootElement.ValueKind) + "; skipped");
                return false;
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!settings.TryGetValue(member.Name, out var property))
                {
                    if (++unknown <= WarningsPerFile)
                    {
                        _log.LogWarning(source + ": unknown setting \"" + Excerpt(member.Name) + "\" ignored");
                    }

                    continue;
                }

                if (!TryConvert(member.Value, property.PropertyType, out var value))
                {
                    _log.LogError(source + ": \"" + Excerpt(member.Name) + "\" must be " + Expected(property.PropertyType)
                        + ", found " + Describe(member.Value.ValueKind) + "; skipped");
                    return false;
                }

                assignments.Add((property, value));
            }
        }
        catch (JsonException e)
        {
            _log.LogError(source + " is not valid JSON (" + Excerpt(e.Message, 300) + "); skipped");
            return false;
        }
        finally
        {
            if (unknown > WarningsPerFile)
            {
                _log.LogWarning(source + ": " + (unknown - WarningsPerFile).ToString(CultureInfo.InvariantCulture) + " more unknown settings ignored");
            }
        }

        foreach (var (property, value) in assignments)
        {
            property.SetValue(target, value);
        }

        _log.Log(source + ": " + assignments.Count.ToString(CultureInfo.InvariantCulture) + " settings applied");
        return true;
    }

    /// <summary>Overlays the environment variables of the settings; returns how many were applied.</summary>
    public int ApplyEnvironment(object target, string prefix, Func<string, string?>? getVariable = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(prefix);
        getVariable ??= Environment.GetEnvironmentVariable;
        var applied = 0;
        foreach (var property in Settings(target.GetType()).Values.Distinct())
        {
            var name = VariableName(prefix, property.Name);
            var text = getVariable(name);
            if (string.IsNullOrEmpty(text))
            {
                continue;
            }

            if (!TryParse(text, property.PropertyType, out var value))
            {
                _log.LogError("environment variable " + name + " must be " + Expected(property.PropertyType) + "; ignored");
                continue;
            }

            property.SetValue(target, value);
            _log.Log("environment variable " + name + " overrides the setting " + property.Name);
            applied++;
        }

        return applied;
    }

    private static string Excerpt(string text, int length = ExcerptLength) =>
        text.Length <= length ? text : text[..length] + "… (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";

    private static Dictionary<string, PropertyInfo> Settings(Type type)
    {
        var result = new Dictionary<string, PropertyInfo>(StringComparer.OrdinalIgnoreCase);
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.CanRead && property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0
                && IsSupported(property.PropertyType))
            {
                result[property.Name] = property;
            }
        }

        return result;
    }

    private static bool IsSupported(Type type) =>
        type == typeof(string) || type == typeof(bool) || type == typeof(int) || type == typeof(long)
        || type == typeof(float) || type == typeof(double) || type.IsEnum;

    private static bool TryConvert(JsonElement element, Type type, out object value)
    {
        value = null!;
        switch (element.ValueKind)
        {
            case JsonValueKind.String when type == typeof(string):
                value = element.GetString()!;
                return true;
            case JsonValueKind.String when type.IsEnum:
                return TryParseEnum(element.GetString()!, type, out value);
            case JsonValueKind.True or JsonValueKind.False when type == typeof(bool):
                value = element.GetBoolean();
                return true;
            case JsonValueKind.Number:
                if (type == typeof(int) && element.TryGetInt32(out var i))
                {
                    value = i;
                    return true;
                }

                if (type == typeof(long) && element.TryGetInt64(out var l))
                {
                    value = l;
                    return true;
                }

                if (type == typeof(float) && element.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    value = f;
                    return true;
                }

                if (type == typeof(double) && element.TryGetDouble(out var d) && double.IsFinite(d))
                {
                    value = d;
                    return true;
                }

                if (type.IsEnum && element.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n)))
                {
                    value = Enum.ToObject(type, n);
                    return true;
                }

                return false;
            default:
                return false;
        }
    }

    private static bool TryParse(string text, Type type, out object value)
    {
        value = null!;
        if (type == typeof(string))
        {
            value = text;
            return true;
        }

        text = text.Trim();
        if (type == typeof(bool))
        {
            if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase) || text == "1")
            {
                value = true;
                return true;
            }

            if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase) || text == "0")
            {
                value = false;
                return true;
            }

            return false;
        }

        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
        {
            value = i;
            return true;
        }

        if (type == typeof(long) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
        {
            value = l;
            return true;
        }

        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
        {
            value = f;
            return true;
        }

        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
        {
            value = d;
            return true;
        }

        if (type.IsEnum)
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                value = Enum.ToObject(type, n);
                return Enum.IsDefined(type, value);
            }

            return TryParseEnum(text, type, out value);
        }

        return false;
    }

    /// <summary>An enum member by name, any case; numbers and unknown names are refused.</summary>
    private static bool TryParseEnum(string text, Type type, out object value)
    {
        value = null!;
        foreach (var name in Enum.GetNames(type))
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
            {
                value = Enum.Parse(type, name);
                return true;
            }
        }

        return false;
    }

    private static string Expected(Type type)
    {
        if (type == typeof(string))
        {
            return "a string";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type == typeof(int) || type == typeof(long))
        {
            return "an integer";
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return "a finite number";
        }

        return "one of " + string.Join(", ", Enum.GetNames(type));
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
