/*
 * Turns the parsed JSON tree into a Recording, walking from the top level through frames to their
 * inputs and properties. Each value's kind is checked before it is read, and a mismatch throws a
 * FormatException that names the place. Recording.ParseRecording catches that, logs the message
 * and returns null, so a half-filled recording never reaches a caller. Names match by exact case,
 * and unknown members are skipped.
 */
using System.Text.Json;

namespace Velocrag.Game.Online;

/// <summary>Maps a parsed recording file onto the records by member name; a member of the wrong kind throws <see cref="FormatException"/>.</summary>
internal static class RecordingReader
{
    public static Recording Read(JsonElement root)
    {
        Expect(root, JsonValueKind.Object, "the top level");
        var rec = new Recording();
        foreach (var m in root.EnumerateObject())
        {
            switch (m.Name)
            {
                case "frameRate":
                    // TryGetInt32 throws InvalidOperationException on a non-number, which
                    // ParseRecording does not catch, so the kind is tested first. A number such as
                    // 60.5 makes it return false and is refused here too.
                    if (m.Value.ValueKind != JsonValueKind.Number || !m.Value.TryGetInt32(out var rate))
                    {
                        throw new FormatException("\"frameRate\" is not an integer");
                    }

                    // GetClosestFrame multiplies by the rate, so a rate of 0 would map every time
                    // to frame 0.
                    if (rate < 1)
                    {
                        throw new FormatException("\"frameRate\" is " + rate + ", below 1");
                    }

                    rec.frameRate = rate;
                    break;
                case "frames":
                    Expect(m.Value, JsonValueKind.Array, "\"frames\"");
                    foreach (var f in m.Value.EnumerateArray())
                    {
                        // The count is taken before the add, so it is the zero-based index of the
                        // frame being read, as used in error messages.
                        rec.frames.Add(ReadFrame(f, rec.frames.Count));
                    }

                    break;
            }
        }

        return rec;
    }

    /// <summary>
    /// Members absent from the JSON keep the new frame's defaults: time 0 and empty lists.
    /// </summary>
    private static RecordingFrame ReadFrame(JsonElement e, int index)
    {
        var where = "frame " + index;
        Expect(e, JsonValueKind.Object, where);
        var frame = new RecordingFrame();
        foreach (var m in e.EnumerateObject())
        {
            switch (m.Name)
            {
                case "rT":
                    frame.rT = Float(m.Value, where + " \"rT\"");
                    break;
                case "i":
                    Expect(m.Value, JsonValueKind.Array, where + " \"i\"");
                    foreach (var input in m.Value.EnumerateArray())
                    {
                        frame.i.Add(ReadInput(input, where));
                    }

                    break;
                case "sP":
                    Expect(m.Value, JsonValueKind.Array, where + " \"sP\"");
                    foreach (var p in m.Value.EnumerateArray())
                    {
                        Expect(p, JsonValueKind.Object, where + " property");
                        // Both start empty, so a property lacking either member is still added,
                        // with empty text instead of null.
                        string n = "", v = "";
                        foreach (var pm in p.EnumerateObject())
                        {
                            if (pm.Name == "_n")
                            {
                                n = Text(pm.Value, where + " \"_n\"");
                            }
                            else if (pm.Name == "_p")
                            {
                                v = Text(pm.Value, where + " \"_p\"");
                            }
                        }

                        frame.sP.Add(new FrameProperty(n, v));
                    }

                    break;
            }
        }

        return frame;
    }

    private static InputInfo ReadInput(JsonElement e, string where)
    {
        Expect(e, JsonValueKind.Object, where + " input");
        var input = new InputInfo();
        foreach (var m in e.EnumerateObject())
        {
            switch (m.Name)
            {
                case "iN":
                    input.iN = Text(m.Value, where + " \"iN\"");
                    break;
                case "iA":
                    input.iA = Bool(m.Value, where + " \"iA\"");
                    break;
                case "_m":
                    // Recording.ToString writes only iN, iA and aV, so _m and bS are lost once a
                    // recording is written out and parsed again, as the playback routines do.
                    if (m.Value.ValueKind != JsonValueKind.Number || !m.Value.TryGetInt32(out input._m))
                    {
                        throw new FormatException(where + " \"_m\" is not an integer");
                    }

                    break;
                case "bS":
                    input.bS = Bool(m.Value, where + " \"bS\"");
                    break;
                case "aV":
                    input.aV = Float(m.Value, where + " \"aV\"");
                    break;
            }
        }

        return input;
    }

    /// <summary>
    /// The message joins place, found kind and wanted kind, for example: frame 3 "i" is Object, not
    /// Array.
    /// </summary>
    private static void Expect(JsonElement e, JsonValueKind kind, string what)
    {
        if (e.ValueKind != kind)
        {
            throw new FormatException(what + " is " + e.ValueKind + ", not " + kind);
        }
    }

    private static float Float(JsonElement e, string what)
    {
        Expect(e, JsonValueKind.Number, what);
        // Narrowing to float can overflow: 1e39 fits a double but becomes infinity as a float, so
        // finiteness is tested after the cast.
        var f = (float)e.GetDouble();
        return float.IsFinite(f) ? f : throw new FormatException(what + " is out of range");
    }

    /// <summary>
    /// JSON true and false are two separate kinds, so the single-kind Expect cannot check them. The
    /// number 1 and the string "true" are both refused.
    /// </summary>
    private static bool Bool(JsonElement e, string what) =>
        e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException(what + " is " + e.ValueKind + ", not a boolean"),
        };

    private static string Text(JsonElement e, string what)
    {
        Expect(e, JsonValueKind.String, what);
        // GetString gives null only for a JSON null, which Expect has already refused; the
        // fallback just satisfies the non-null return type.
        return e.GetString() ?? "";
    }
}
