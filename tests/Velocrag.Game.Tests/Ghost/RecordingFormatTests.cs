/*
 * Pins the text form of a recording and the small calculations around it, without running an
 * engine. Text goes through Recording.ParseRecording and comes back through ToString; the reader
 * is lenient about order and extra or missing members but answers null for wrong types, bad rates
 * and cut text. Warnings go to a log passed in by the test, so they can be counted. The frame
 * lookups and the vector text helpers of InputVCR are checked in the same way.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Game.Online;

namespace Velocrag.Game.Tests.Ghost;

public class RecordingFormatTests
{
    [Fact]
    public void Writer_emits_the_compact_file_form_and_reads_back_to_the_same_text()
    {
        // The values are picked for their written form: whole numbers keep ".0" as axis values but
        // not inside vectors, and -0.0001 comes out as 0.0.
        var rec = new Recording(60);
        rec.AddInput(0, new InputInfo { iN = "_h", iA = true, aV = 0f });
        rec.AddInput(0, new InputInfo { iN = "_v", iA = true, aV = 1f });
        rec.AddProperty(0, new FrameProperty("p", InputVCR.Vector3ToString(new Vector3(12.5f, 0.25f, -3f))));
        rec.AddProperty(0, new FrameProperty("r", InputVCR.Vector3ToString(new Vector3(0f, 90f, 0f))));
        rec.AddInput(1, new InputInfo { iN = "_h", iA = true, aV = 0.12345f });
        rec.AddInput(1, new InputInfo { iN = "_v", iA = true, aV = -0.0001f });
        rec.AddInput(1, new InputInfo { iN = "_h", iA = true, aV = 0.5f }); // replaces the first "_h" in place

        var text = rec.ToString();

        Assert.Equal(
            "{\"frameRate\":60,\"frames\":[" +
            "{\"rT\":0.0,\"i\":[{\"iN\":\"_h\",\"iA\":true,\"aV\":0.0},{\"iN\":\"_v\",\"iA\":true,\"aV\":1.0}],\"sP\":[{\"_n\":\"p\",\"_p\":\"12.5,0.25,-3\"},{\"_n\":\"r\",\"_p\":\"0,90,0\"}]}," +
            "{\"rT\":0.0,\"i\":[{\"iN\":\"_h\",\"iA\":true,\"aV\":0.5},{\"iN\":\"_v\",\"iA\":true,\"aV\":0.0}],\"sP\":[]}]}",
            text);
        var back = Recording.ParseRecording(text)!;
        Assert.Equal(text, back.ToString());
        // The mouse field is not in the text, so reading it back gives its default of -1.
        Assert.Equal(-1, back.frames[0].i[0]._m);
    }

    [Theory]
    [InlineData(0.12345f, "0.123")]
    [InlineData(0.0625f, "0.062")] // an exact tie goes to the even digit
    [InlineData(-0.0004f, "0.0")] // negative zero is written as zero
    [InlineData(-1f, "-1.0")]
    [InlineData(2.5f, "2.5")]
    public void Axis_values_are_rounded_to_three_decimals(float value, string written)
    {
        var rec = new Recording(10);
        rec.AddInput(0, new InputInfo { iN = "_h", iA = true, aV = value });
        // The closing brace is part of the search, so extra digits after the third decimal would
        // fail the test.
        Assert.Contains("\"aV\":" + written + "}", rec.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Reader_takes_members_in_any_order_with_extras_and_the_unwritten_mouse_fields()
    {
        // The second frame is an empty object and must still count as a frame, with an empty input
        // list.
        var rec = Recording.ParseRecording(
            "{ \"frames\": [ { \"sP\": [], \"i\": [ { \"aV\": 0.25, \"bS\": true, \"_m\": 1, \"iA\": false, \"iN\": \"mousebutton1\", \"x\": 3 } ] }, {} ], \"frameRate\": 30, \"note\": \"hi\" }")!;

        Assert.Equal(30, rec.frameRate);
        Assert.Equal(2, rec.totalFrames);
        var input = rec.frames[0].i[0];
        Assert.Equal(("mousebutton1", false, 1, true, 0.25f), (input.iN, input.iA, input._m, input.bS, input.aV));
        Assert.Empty(rec.frames[1].i);
        // Both members may be missing; the rate is then 60.
        Assert.Equal(60, Recording.ParseRecording("{}")!.frameRate);
    }

    /// <summary>
    /// Besides broken JSON, these are well-formed texts with a wrong kind of value: a rate that is
    /// zero, negative or fractional, a list where an object belongs, or 1e300, which does not fit a
    /// float.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"frameRate\":0,\"frames\":[]}")]
    [InlineData("{\"frameRate\":-5,\"frames\":[]}")]
    [InlineData("{\"frameRate\":1.5,\"frames\":[]}")]
    [InlineData("{\"frameRate\":60,\"frames\":{}}")]
    [InlineData("{\"frameRate\":60,\"frames\":[3]}")]
    [InlineData("{\"frameRate\":60,\"frames\":[{\"i\":[{\"iN\":5}]}]}")]
    [InlineData("{\"frameRate\":60,\"frames\":[{\"i\":[{\"aV\":\"1\"}]}]}")]
    [InlineData("{\"frameRate\":60,\"frames\":[{\"i\":[{\"aV\":1e300}]}]}")]
    [InlineData("{\"frameRate\":60,\"frames\":[{\"sP\":[{\"_p\":[]}]}]}")]
    [InlineData("{\"frameRate\":60,\"frames\":[{\"rT\":0.0,\"i\":[")]
    public void Malformed_text_yields_no_recording_and_one_warning(string text)
    {
        using var log = new DebugLog();
        Assert.Null(Recording.ParseRecording(text, log));
        // Reading stops at the first problem, so even a text with several gives a single warning.
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.StartsWith("Recording:", log.Entries[^1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Random_bytes_and_cut_files_never_throw()
    {
        var good = SampleText();
        var random = new Random(7);
        for (var k = 0; k < 300; k++)
        {
            var chars = good.ToCharArray();
            // One to five characters are overwritten with printable ones. The result may still be
            // a valid recording, so it only has to parse and write without an exception.
            for (var m = random.Next(1, 6); m > 0; m--)
            {
                chars[random.Next(chars.Length)] = (char)random.Next(32, 127);
            }

            var mangled = new string(chars);
            // The cut is always shorter than the text, so at least the final brace is missing and
            // the answer must be null.
            var cut = good[..random.Next(good.Length)];
            var parsed = Recording.ParseRecording(mangled);
            _ = parsed?.ToString();
            Assert.Null(Recording.ParseRecording(cut));
        }
    }

    /// <summary>
    /// A wrong number of parts zeroes the whole vector, while NaN or Infinity zeroes only its own
    /// part: "NaN,2,Infinity" keeps the 2. "1,5,2,3" splits into four parts and so gives zero.
    /// </summary>
    [Theory]
    [InlineData("1.5,2,3", 1.5f, 2f, 3f)]
    [InlineData(" 1.5 , 2 ,3 ", 1.5f, 2f, 3f)]
    [InlineData("1.5,2", 0f, 0f, 0f)]
    [InlineData("a,b,c", 0f, 0f, 0f)]
    [InlineData("1,2,3,4", 0f, 0f, 0f)]
    [InlineData("NaN,2,Infinity", 0f, 2f, 0f)]
    [InlineData("1,5,2,3", 0f, 0f, 0f)] // a Turkish decimal comma is not a number
    public void ParseVector3_reads_three_invariant_numbers_or_gives_zero(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), InputVCR.ParseVector3(text));

    [Fact]
    public void Frame_arithmetic_truncates()
    {
        var rec = new Recording(60);
        // 0.0166 * 60 is 0.996 and gives frame 0; 0.0167 * 60 is 1.002 and gives frame 1.
        Assert.Equal(0, rec.GetClosestFrame(0.0166f));
        Assert.Equal(1, rec.GetClosestFrame(0.0167f));
        // Adding to frame 178 fills in the frames before it, so there are 179, and 179 / 60 drops
        // to 2 s.
        rec.AddInput(178, new InputInfo { iN = "_h", iA = true });
        Assert.Equal(2f, rec.recordingLength);
        Assert.Equal(0f, new Recording(new Recording(60) { frames = { new RecordingFrame() } }).recordingLength);
        // The constructor raises a rate of 0 to 1, whereas the parser refuses such a text.
        Assert.Equal(1, new Recording(0).frameRate);
    }

    [Fact]
    public void Out_of_range_frames_and_missing_inputs_warn_and_give_none()
    {
        using var log = new DebugLog();
        var rec = Recording.ParseRecording(SampleText())!;
        Assert.Null(rec.GetInput(5, "_h", log));
        Assert.Null(rec.GetInputs(-1, log));
        Assert.Null(rec.GetInput(0, "_x", log));
        // A missing property gives null without a log entry, unlike a missing input; the list
        // below therefore holds three messages for four failed lookups.
        Assert.Null(rec.GetProperty(1, "p", log));
        Assert.Equal("12.5,0.25,-3", rec.GetProperty(0, "p", log));
        Assert.Equal(["Frame 5 out of bounds", "Frame -1 out of bounds", "Input _x not found in frame 0"], log.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// Shared with the folder player's test. The lookups above depend on its shape: two frames, of
    /// which only the first has "_v" and properties.
    /// </summary>
    internal static string SampleText() =>
        "{\"frameRate\":60,\"frames\":[{\"rT\":0.0,\"i\":[{\"iN\":\"_h\",\"iA\":true,\"aV\":0.0},{\"iN\":\"_v\",\"iA\":true,\"aV\":1.0}],\"sP\":[{\"_n\":\"p\",\"_p\":\"12.5,0.25,-3\"},{\"_n\":\"r\",\"_p\":\"0,90,0\"}]},{\"rT\":0.0,\"i\":[{\"iN\":\"_h\",\"iA\":true,\"aV\":0.5}],\"sP\":[]}]}";
}
