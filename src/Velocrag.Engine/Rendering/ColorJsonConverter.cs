/*
 * Converts colours between JSON and Color: reading takes a hex string or a number array, while
 * writing emits the four-number array, so a hex colour does not come back as hex.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velocrag.Engine.Rendering;

/// <summary>Reads colours as [r, g, b(, a)] (0..1) or "#RRGGBB(AA)".</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            return Color.TryParseHex(reader.GetString()!, out var c) ? c : throw new JsonException("a colour must be \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        var a = Content.VectorJsonConverters.ReadArray(ref reader, 3, 4, "a colour");
        // Alpha falls back to 1 when three numbers are given: [1, 0, 0] becomes (1, 0, 0, 1).
        return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}
