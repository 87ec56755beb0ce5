/*
 * Lets System.Text.Json read and write vectors and quaternions as bare number arrays. AddTo
 * registers one private converter per type; each Read goes through ReadArray, which checks token
 * kinds and count, and builds its value from the returned floats. Vectors are written with all
 * their components, while a quaternion is written as three Euler angles whichever form it was read
 * from.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velocrag.Engine.Content;

/// <summary>JSON forms of the math types: arrays of numbers ([x, y, z]; quaternions as Euler degrees [x, y, z] or [x, y, z, w]).</summary>
public static class VectorJsonConverters
{
    public static void AddTo(JsonSerializerOptions options)
    {
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new Vector4Converter());
        options.Converters.Add(new QuaternionConverter());
    }

    /// <summary>
    /// Expects the reader on the StartArray token and leaves it on EndArray, where a converter has
    /// to stop. The returned length is the count actually read, between min and max, so a caller
    /// can tell a short form from a long one.
    /// </summary>
    internal static float[] ReadArray(ref Utf8JsonReader reader, int min, int max, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException(what + " must be an array of numbers");
        }

        // Four slots suffice because the callers pass a max of at most 4; a new caller with a
        // larger max needs a larger buffer.
        Span<float> buf = stackalloc float[4];
        var n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Tested before the store: with max 3, a fourth number arrives while n is 3 and is
            // rejected. Strings, nulls and nested arrays fail the token test.
            if (reader.TokenType != JsonTokenType.Number || n >= max)
            {
                throw new JsonException(what + " must be an array of " + min + " to " + max + " numbers");
            }

            buf[n++] = reader.GetSingle();
        }

        // The array closed too early, as when [1, 2] is given for a Vector3 and n stops at 2.
        if (n < min)
        {
            throw new JsonException(what + " must be an array of " + min + " to " + max + " numbers");
        }

        return buf[..n].ToArray();
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var a = ReadArray(ref reader, 2, 2, "a 2D vector");
            return new Vector2(a[0], a[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var a = ReadArray(ref reader, 3, 3, "a vector");
            return new Vector3(a[0], a[1], a[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var a = ReadArray(ref reader, 4, 4, "a 4D vector");
            return new Vector4(a[0], a[1], a[2], a[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteNumberValue(value.W);
            writer.WriteEndArray();
        }
    }

    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var a = ReadArray(ref reader, 3, 4, "a rotation");
            // The length picks the form: three numbers are Euler angles, four are x, y, z, w. The
            // latter are normalized, so [0, 0, 0, 2] becomes the unit rotation (0, 0, 0, 1).
            return a.Length == 3 ? Core.EulerMath.FromEuler(a[0], a[1], a[2]) : Quaternion.Normalize(new Quaternion(a[0], a[1], a[2], a[3]));
        }

        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
        {
            var e = Core.EulerMath.ToEuler(value);
            writer.WriteStartArray();
            writer.WriteNumberValue(e.X);
            writer.WriteNumberValue(e.Y);
            writer.WriteNumberValue(e.Z);
            writer.WriteEndArray();
        }
    }
}
