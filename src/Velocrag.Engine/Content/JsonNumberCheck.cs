using System.Globalization;
using System.Text.Json;

namespace Velocrag.Engine.Content;

/// <summary>
/// Finds numbers in content JSON that no float can hold (1e400, 1e39): parsed, they would become infinities and
/// carry into positions, masses and wheels. Content never needs a number beyond a float's range.
/// </summary>
internal static class JsonNumberCheck
{
    /// <summary>
    /// The place of the first such number ("children[Wheel FL].components[WheelCollider].radius = 1e39"), or null.
    /// Array items that are objects are named by their "name" or "type" member when they have one.
    /// </summary>
    public static string? FindNonFinite(JsonElement element) => Find(element, "");

    private static string? Find(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                return element.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue
                    ? null
                    : (path.Length == 0 ? "the value" : path) + " = " + Excerpt(element.GetRawText());
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    if (Find(p.Value, path.Length == 0 ? p.Name : path + "." + p.Name) is { } found)
                    {
                        return found;
                    }
                }

                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (Find(item, path + "[" + Label(item, i) + "]") is { } found)
                    {
                        return found;
                    }

                    i++;
                }

                return null;
            default:
                return null;
        }
    }

    private static string Label(JsonElement item, int index)
    {
        if (item.ValueKind == JsonValueKind.Object)
        {
            foreach (var key in (ReadOnlySpan<string>)["name", "type"])
            {
                if (item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String)
                {
                    return Excerpt(v.GetString()!);
                }
            }
        }

        return index.ToString(CultureInfo.InvariantCulture);
    }

    private static string Excerpt(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
