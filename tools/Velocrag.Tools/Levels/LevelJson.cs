/*
 * Turns a LevelNode tree into JSON text by walking it depth first into one shared StringBuilder.
 * Node writes an object and calls itself for the children, Value picks the JSON form from a
 * field's runtime type, and Num and Quote give the number and string forms. Parts left at their
 * default are omitted, so a reader has to assume them.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Velocrag.Tools.Levels;

/// <summary>Writes a level as an engine template: compact JSON, invariant numbers rounded to centimetres and hundredths of degrees.</summary>
public static class LevelJson
{
    public static string Write(LevelNode root)
    {
        var sb = new StringBuilder(32 * 1024);
        Node(sb, root, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void Node(StringBuilder sb, LevelNode n, int depth)
    {
        sb.Append("{\"name\":").Append(Quote(n.Name));
        if (n.Tag != null)
        {
            sb.Append(",\"tag\":").Append(Quote(n.Tag));
        }

        // Compared before rounding: an exact zero is left out, while an offset of 0.001 is still
        // written, as [0,0,0].
        if (n.Position != Vector3.Zero)
        {
            sb.Append(",\"position\":");
            Value(sb, n.Position);
        }

        if (n.Yaw != 0f)
        {
            sb.Append(",\"rotation\":[0,").Append(Num(n.Yaw)).Append(",0]");
        }

        if (n.Components.Count > 0)
        {
            sb.Append(",\"components\":[");
            for (var i = 0; i < n.Components.Count; i++)
            {
                var (type, fields) = n.Components[i];
                sb.Append(i > 0 ? "," : "").Append("{\"type\":").Append(Quote(type));
                foreach (var (field, value) in fields)
                {
                    // Fields go beside "type" in the same object, in the order they were added.
                    sb.Append(',').Append(Quote(field)).Append(':');
                    Value(sb, value);
                }

                sb.Append('}');
            }

            sb.Append(']');
        }

        if (n.Children.Count > 0)
        {
            sb.Append(",\"children\":[");
            for (var i = 0; i < n.Children.Count; i++)
            {
                // Only children start a new line, indented one space per level of depth, so an
                // object and its components share one line.
                sb.Append(i > 0 ? "," : "").Append('\n').Append(' ', depth + 1);
                Node(sb, n.Children[i], depth + 1);
            }

            sb.Append(']');
        }

        sb.Append('}');
    }

    private static void Value(StringBuilder sb, object value)
    {
        switch (value)
        {
            case string s:
                sb.Append(Quote(s));
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case int i:
                sb.Append(i.ToString(CultureInfo.InvariantCulture));
                break;
            case float f:
                sb.Append(Num(f));
                break;
            case Vector3 v:
                sb.Append('[').Append(Num(v.X)).Append(',').Append(Num(v.Y)).Append(',').Append(Num(v.Z)).Append(']');
                break;
            // Colours arrive here too, as four floats.
            case float[] a:
                sb.Append('[');
                for (var k = 0; k < a.Length; k++)
                {
                    sb.Append(k > 0 ? "," : "").Append(Num(a[k]));
                }

                sb.Append(']');
                break;
            default:
                // Fails loudly on a type without a JSON form; a new kind of field value needs its
                // own case above.
                throw new ArgumentException("unsupported level value " + value.GetType().Name);
        }
    }

    internal static string Num(float f)
    {
        // Halves go to the even digit: 0.125 becomes 0.12, not 0.13.
        var r = MathF.Round(f, 2);
        if (r == 0f)
        {
            r = 0f; // no "-0"
        }

        return r.ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The serializer adds the surrounding quotes and escapes what JSON requires, so callers must
    /// not add quotes of their own.
    /// </summary>
    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
