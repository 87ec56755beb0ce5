/*
 * Turns a file into a Material by one of two routes chosen by its extension: a PNG becomes the
 * main texture of an otherwise default material, and anything else is parsed as JSON. Parse walks
 * the keys and hands most values to a Read helper that checks the JSON kind before converting. Bad
 * content ends in a FormatException, whereas a missing texture costs only a warning. Textures are
 * requested from the same kind of resource store by path, through LoadTexture.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Materials from JSON or PNG files.
/// <code>
/// { "name": "Red-bodycolor", "shader": "Lit", "color": "#C81E1E", "texture": "Materials/paint_flakes",
///   "tiling": [1, 1], "offset": [0, 0], "scroll": [0, 0], "emission": [0, 0, 0], "smoothness": 0.7,
///   "transparent": false, "doubleSided": false, "normalMap": "Materials/water_normal", "fresnelColor": [0.8, 0.9, 1] }
/// </code>
/// Every key is optional; the name defaults to the file name. Colours are [r, g, b(, a)] in 0..1 or "#RRGGBB(AA)".
/// A PNG file is a textured material named after the file (skies are such materials). A texture that cannot be
/// found leaves a warning naming its path and a placeholder that draws magenta.
/// </summary>
public sealed class MaterialLoader(ResourceStore resources, DebugLog log) : IResourceLoader
{
    public Type ResourceType => typeof(Material);

    public IReadOnlyList<string> Extensions { get; } = [".json", ".png"];

    public object? Load(string filePath, string resourcePath)
    {
        // "Materials/Red-bodycolor" gives "Red-bodycolor".
        var defaultName = Path.GetFileName(resourcePath);
        if (filePath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            // The same resource path is requested again, this time as a Texture, so the image goes
            // through the texture loader; the second argument only serves the warning.
            return new Material(defaultName) { MainTexture = LoadTexture(resourcePath, resourcePath) };
        }

        try
        {
            // Comments and trailing commas are tolerated for hand-written files. The document is
            // disposed on return, so Parse must copy values out and keep no JsonElement. Errors
            // from reading the file itself are not converted here.
            using var doc = JsonDocument.Parse(File.ReadAllText(filePath), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // Runs before Parse because a literal too large for a float, such as 1e999, is valid
            // JSON and GetSingle can return infinity for it instead of failing.
            if (Content.JsonNumberCheck.FindNonFinite(doc.RootElement) is { } number)
            {
                throw new FormatException("material JSON: " + number + " is not a finite number");
            }

            return Parse(doc.RootElement, defaultName, resourcePath);
        }
        catch (JsonException e)
        {
            // Callers see one exception type for bad content, with the parser's exception kept as
            // the inner one. A FormatException thrown inside the try matches neither catch and
            // passes through unchanged.
            throw new FormatException("material JSON: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // A value of the wrong JSON kind (a number where a name belongs...).
            throw new FormatException("material JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// Keys that are absent keep the defaults set by Material. Key names are case-sensitive, and
    /// when a key is repeated the last one wins, because properties are applied in file order.
    /// </summary>
    private Material Parse(JsonElement root, string defaultName, string resourcePath)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("a material must be a JSON object");
        }

        var m = new Material(defaultName);
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                    // A JSON null falls back to the file name; a number or other wrong kind makes
                    // GetString throw InvalidOperationException, which Load converts.
                    m.Name = v.GetString() ?? defaultName;
                    break;
                case "shader":
                    // Case matters here: "Water" is accepted, "water" is an error.
                    m.Shader = Enum.TryParse<MaterialShader>(v.GetString(), false, out var kind) ? kind
                        : throw new FormatException("unknown shader \"" + v.GetString() + "\" (Lit, Unlit, Water)");
                    break;
                case "color":
                    m.Color = ReadColor(v, p.Name);
                    break;
                case "emission":
                    m.Emission = ReadColor(v, p.Name);
                    break;
                case "fresnelColor":
                    m.FresnelColor = ReadColor(v, p.Name);
                    break;
                case "texture":
                    // An explicit null means no texture and gives no warning, unlike a path that
                    // cannot be found. It is tested first because ReadString rejects null.
                    m.MainTexture = v.ValueKind == JsonValueKind.Null ? null : LoadTexture(ReadString(v, p.Name), resourcePath);
                    break;
                case "normalMap":
                    m.NormalMap = v.ValueKind == JsonValueKind.Null ? null : LoadTexture(ReadString(v, p.Name), resourcePath);
                    break;
                case "tiling":
                    m.TextureScale = ReadVector2(v, p.Name);
                    break;
                case "offset":
                    m.TextureOffset = ReadVector2(v, p.Name);
                    break;
                case "scroll":
                    m.Scroll = ReadVector2(v, p.Name);
                    break;
                case "smoothness":
                    // Out-of-range values are pulled in rather than refused: 1.5 becomes 1 and
                    // -0.2 becomes 0.
                    m.Smoothness = Math.Clamp(ReadNumber(v, p.Name), 0f, 1f);
                    break;
                case "transparent":
                    m.Transparent = ReadBool(v, p.Name);
                    break;
                case "doubleSided":
                    m.DoubleSided = ReadBool(v, p.Name);
                    break;
                default:
                    // Refusing unknown keys makes a misspelt setting show up as an error instead
                    // of being silently ignored. A new material setting therefore needs a case
                    // here before files can use it.
                    throw new FormatException("unknown material key \"" + p.Name + "\"");
            }
        }

        return m;
    }

    /// <summary>
    /// Never returns null: a failed load gives a new 1 x 1 texture flagged as a placeholder and
    /// keeping the requested path, so the rest of the material still loads.
    /// </summary>
    private Texture LoadTexture(string texturePath, string materialPath)
    {
        var t = resources.Load<Texture>(texturePath);
        if (t != null)
        {
            return t;
        }

        log.LogWarning("material \"" + materialPath + "\": texture \"" + texturePath + "\" is missing; drawing a placeholder");
        return new Texture(texturePath, 1, 1) { IsPlaceholder = true };
    }

    /// <summary>
    /// Accepts a hex string or an array of three or four numbers; with three, alpha is 1, so [0.8,
    /// 0.9, 1] is opaque. The key is passed along only to name the setting in error messages.
    /// </summary>
    internal static Color ReadColor(JsonElement v, string key)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHex(v.GetString()!, out var c) ? c : throw new FormatException(key + ": a colour must be \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        // The kind is tested first because GetArrayLength throws on anything but an array.
        // Checking the length here is what makes the indexing below valid.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 3 or > 4)
        {
            throw new FormatException(key + ": a colour must be [r, g, b] or [r, g, b, a]");
        }

        var a = ReadNumbers(v, key);
        return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
    }

    private static Vector2 ReadVector2(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
        {
            throw new FormatException(key + ": expected [x, y]");
        }

        var a = ReadNumbers(v, key);
        return new Vector2(a[0], a[1]);
    }

    /// <summary>
    /// The caller must already have checked that the value is an array of the right length. One
    /// element that is not a number fails the whole list.
    /// </summary>
    private static float[] ReadNumbers(JsonElement v, string key)
    {
        var a = new float[v.GetArrayLength()];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            a[i++] = ReadNumber(e, key);
        }

        return a;
    }

    /// <summary>
    /// No conversion from text: the string "0.7" fails with "expected a number, got string".
    /// </summary>
    private static float ReadNumber(JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException(key + ": expected a number, got " + v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture));

    /// <summary>
    /// Only the JSON literals count; 1 or "true" in quotes is an error.
    /// </summary>
    private static bool ReadBool(JsonElement v, string key) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException(key + ": expected true or false"),
    };

    private static string ReadString(JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException(key + ": expected a resource path");
}
