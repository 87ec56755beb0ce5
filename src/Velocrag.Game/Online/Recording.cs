using System.Text;
using System.Text.Json;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Online;

/// <summary>
/// An input recording: frames at <see cref="frameRate"/> per second, frame k covering k / rate to (k + 1) / rate
/// seconds. <see cref="ToString"/> writes the recording file's compact JSON; <see cref="ParseRecording"/> reads it
/// back and yields null (with a log line, when given a log) for anything that is not a recording.
/// </summary>
public sealed class Recording
{
#pragma warning disable IDE1006, CA1002 // the recording file's member names
    public int frameRate;

    public List<RecordingFrame> frames;
#pragma warning restore IDE1006, CA1002

    public Recording()
    {
        frameRate = 60;
        frames = new List<RecordingFrame>();
    }

    public Recording(int frameRate)
    {
        this.frameRate = Math.Max(1, frameRate);
        frames = new List<RecordingFrame>();
    }

    /// <summary>The same rate and a new list holding the same frame objects.</summary>
    public Recording(Recording oldRecording)
    {
        ArgumentNullException.ThrowIfNull(oldRecording);
        frameRate = oldRecording.frameRate;
        frames = new List<RecordingFrame>(oldRecording.frames);
    }

#pragma warning disable IDE1006
    public int totalFrames => frames.Count;

    /// <summary>Whole seconds recorded (the remainder dropped: 179 frames at 60 give 2).</summary>
    public float recordingLength => totalFrames / Math.Max(1, frameRate);
#pragma warning restore IDE1006

    /// <summary>The frame number of a time in seconds, truncated toward zero.</summary>
    public int GetClosestFrame(float toTime) => (int)(frameRate * toTime);

    public void AddInput(int atFrame, InputInfo inputInfo)
    {
        ArgumentNullException.ThrowIfNull(inputInfo);
        var list = CheckFrame(atFrame).i;
        for (var k = 0; k < list.Count; k++)
        {
            if (string.Equals(list[k].iN, inputInfo.iN, StringComparison.Ordinal))
            {
                list[k] = new InputInfo(inputInfo);
                return;
            }
        }

        list.Add(new InputInfo(inputInfo));
    }

    public void AddProperty(int atFrame, FrameProperty propertyInfo)
    {
        var list = CheckFrame(atFrame).sP;
        for (var k = 0; k < list.Count; k++)
        {
            if (string.Equals(list[k]._n, propertyInfo._n, StringComparison.Ordinal))
            {
                list[k] = propertyInfo;
                return;
            }
        }

        list.Add(propertyInfo);
    }

    /// <summary>The frame's input of that name; null with a warning when the frame has none or is out of range.</summary>
    public InputInfo? GetInput(int atFrame, string inputName, DebugLog? log = null)
    {
        if (!InRange(atFrame, log))
        {
            return null;
        }

        foreach (var input in frames[atFrame].i)
        {
            if (string.Equals(input.iN, inputName, StringComparison.Ordinal))
            {
                return input;
            }
        }

        log?.LogWarning("Input " + inputName + " not found in frame " + atFrame);
        return null;
    }

    public InputInfo[]? GetInputs(int atFrame, DebugLog? log = null) => InRange(atFrame, log) ? frames[atFrame].i.ToArray() : null;

    /// <summary>The text of the frame's property of that name, or null (a warning only when out of range).</summary>
    public string? GetProperty(int atFrame, string propertyName, DebugLog? log = null)
    {
        if (!InRange(atFrame, log))
        {
            return null;
        }

        foreach (var p in frames[atFrame].sP)
        {
            if (string.Equals(p._n, propertyName, StringComparison.Ordinal))
            {
                return p._p;
            }
        }

        return null;
    }

    /// <summary>The recording file's text: compact JSON, members in fixed order, numbers rounded to 3 decimals.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(64 + frames.Count * 96);
        sb.Append("{\"frameRate\":").Append(frameRate.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(",\"frames\":[");
        for (var f = 0; f < frames.Count; f++)
        {
            var frame = frames[f];
            if (f > 0)
            {
                sb.Append(',');
            }

            sb.Append("{\"rT\":");
            RecordingText.AppendNumber(sb, frame.rT);
            sb.Append(",\"i\":[");
            for (var k = 0; k < frame.i.Count; k++)
            {
                var input = frame.i[k];
                sb.Append(k > 0 ? ",{\"iN\":" : "{\"iN\":");
                AppendString(sb, input.iN);
                sb.Append(",\"iA\":").Append(input.iA ? "true" : "false").Append(",\"aV\":");
                RecordingText.AppendNumber(sb, input.aV);
                sb.Append('}');
            }

            sb.Append("],\"sP\":[");
            for (var k = 0; k < frame.sP.Count; k++)
            {
                sb.Append(k > 0 ? ",{\"_n\":" : "{\"_n\":");
                AppendString(sb, frame.sP[k]._n);
                sb.Append(",\"_p\":");
                AppendString(sb, frame.sP[k]._p);
                sb.Append('}');
            }

            sb.Append("]}");
        }

        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// Reads a recording file's text. Members map by name; a missing member keeps its default. Anything else —
    /// text that is not JSON, a member of the wrong kind, a frame rate below 1 — yields null and, given a log, one
    /// warning naming the fault.
    /// </summary>
    public static Recording? ParseRecording(string? jsonRecording, DebugLog? log = null)
    {
        if (string.IsNullOrWhiteSpace(jsonRecording))
        {
            log?.LogWarning("Recording: the text is empty");
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(jsonRecording, new JsonDocumentOptions { MaxDepth = 16 });
            return RecordingReader.Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            log?.LogWarning("Recording: not a recording file: " + e.Message);
        }
        catch (FormatException e)
        {
            log?.LogWarning("Recording: not a recording file: " + e.Message);
        }

        return null;
    }

    private RecordingFrame CheckFrame(int atFrame)
    {
        while (frames.Count <= atFrame)
        {
            frames.Add(new RecordingFrame());
        }

        return frames[atFrame];
    }

    private bool InRange(int atFrame, DebugLog? log)
    {
        if (atFrame >= 0 && atFrame < totalFrames)
        {
            return true;
        }

        log?.LogWarning("Frame " + atFrame + " out of bounds");
        return false;
    }

    private static void AppendString(StringBuilder sb, string s) => sb.Append(JsonSerializer.Serialize(s ?? ""));
}
