using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velocrag.Engine.Content;

/// <summary>
/// Lets template fields name resources by path: a JSON string in a field whose type has a resource loader
/// (meshes, textures, materials, audio clips...) is loaded through the <see cref="ResourceStore"/>.
/// A JSON object in such a field is read as an inline value of the type.
/// </summary>
public sealed class ResourceReferenceConverterFactory(ResourceStore resources, Func<JsonSerializerOptions> inlineOptions) : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => !typeToConvert.IsValueType && typeToConvert != typeof(string) && resources.HasLoader(typeToConvert);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert), resources, inlineOptions)!;

    private sealed class Converter<T>(ResourceStore resources, Func<JsonSerializerOptions> inlineOptions) : JsonConverter<T>
        where T : class
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Null:
                    return null;
                case JsonTokenType.String:
                    var path = reader.GetString()!;
                    return resources.Load<T>(path) ?? throw new JsonException("resource \"" + path + "\" (" + typeof(T).Name + ") not found");
                case JsonTokenType.StartObject:
                    return JsonSerializer.Deserialize<T>(ref reader, inlineOptions());
                default:
                    throw new JsonException("expected a resource path for " + typeof(T).Name);
            }
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            throw new NotSupportedException("resources are written by their tools");
    }
}
