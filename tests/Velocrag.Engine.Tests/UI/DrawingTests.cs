/*
 * Checks what the UI module hands to its painter for sprites, fills, tints, effects and text, by
 * stepping a headless rig and reading what RecordingUiPainter recorded. The constructor fills a
 * temporary resource folder with two PNG files and a slice table, Rig registers that folder with
 * the engine, and Dispose deletes it. Tests build widgets first, then step, then read the painter,
 * because the recording describes the latest frame and follows draw order. Several checks rely on
 * that order, taking the first or last entry as the one below or on top.
 */
using System.Buffers.Binary;
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;

namespace Velocrag.Engine.Tests.UI;

public sealed class DrawingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives each test its own folder and
    /// the recursive delete cannot hit files that another test is using.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velocrag-ui-" + Guid.NewGuid().ToString("N"));

    public DrawingTests()
    {
        // Creates the root as well as "Ui". It has to come first, because the file writes below do
        // not create folders.
        Directory.CreateDirectory(Path.Combine(_root, "Ui"));
        WritePng("Ui/Panel", 160, 160);
        WritePng("Ui/Heart", 96, 96);
        // "Ui/Panel" gets four borders and "Ui/Bad" only two, to provoke the warning about its
        // format. "Ui/Heart" is left out on purpose, so it stands for sprites that stretch.
        File.WriteAllText(Path.Combine(_root, "Ui", "slices.json"), "{ \"Ui/Panel\": [40, 40, 40, 40], \"Ui/Bad\": [1, 2] }");
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The caller disposes the rig. The resource root is added before any widget is built, so
    /// sprite paths given to UiFactory can resolve at once.
    /// </summary>
    private UiRig Rig(int w = 1280, int h = 720)
    {
        var rig = new UiRig(w, h);
        rig.Engine.Resources.AddRoot(_root);
        return rig;
    }

    [Fact]
    public void Sprites_listed_in_the_slice_table_draw_as_9_slices_and_others_stretch()
    {
        using var rig = Rig();
        UiFactory.CreateImage(rig.Root, "Panel", Anchor.Center, Vector2.Zero, new Vector2(400, 300), "Ui/Panel");
        UiFactory.CreateImage(rig.Root, "Heart", Anchor.TopLeft, Vector2.Zero, new Vector2(48, 48), "Ui/Heart");
        rig.Step();
        // A 9-slice reaches the painter as one quad with a flag, not as nine quads, which is why a
        // single match is expected here.
        Assert.True(Assert.Single(rig.Painter.QuadsOf("Ui/Panel")).Sliced);
        Assert.False(Assert.Single(rig.Painter.QuadsOf("Ui/Heart")).Sliced);
        Assert.Equal(new SliceBorder(40, 40, 40, 40), rig.Ui.GetSliceBorder(rig.Engine.Resources.Load<Texture>("Ui/Panel")!));
        // The malformed entry costs a warning only: the valid "Ui/Panel" entry of the same table
        // was still applied above.
        Assert.True(rig.Engine.Log.Contains("\"Ui/Bad\" needs [left, top, right, bottom]", LogLevel.Warning));
    }

    [Fact]
    public void A_missing_sprite_draws_a_placeholder_and_warns_with_its_path()
    {
        using var rig = Rig();
        var image = UiFactory.CreateImage(rig.Root, "Logo", Anchor.Center, Vector2.Zero, new Vector2(100, 100), "Ui/NoSuchSprite");
        rig.Step();
        Assert.Null(image.sprite);
        Assert.Equal("Ui/NoSuchSprite", image.MissingSpritePath);
        Assert.True(rig.Engine.Log.Contains("\"Ui/NoSuchSprite\"", LogLevel.Warning));
        // The placeholder is recognised by having no texture and being magenta: red and blue above
        // 0.9, green below 0.1.
        Assert.Contains(rig.Painter.Quads, q => q.Texture == null && q.Color.R > 0.9f && q.Color.B > 0.9f && q.Color.G < 0.1f);
    }

    [Fact]
    public void A_filled_image_shows_the_fill_amount_of_its_width()
    {
        using var rig = Rig();
        var gauge = UiFactory.CreateImage(rig.Root, "Fuel", Anchor.TopLeft, new Vector2(100, 10), new Vector2(200, 20), "Ui/Heart");
        gauge.type = ImageType.Filled;
        gauge.fillAmount = 0.25f;
        rig.Step();
        var q = Assert.Single(rig.Painter.QuadsOf("Ui/Heart"));
        // 0.25 of the 200 pixel width leaves 50, with the left edge still at 100. The UV width
        // shrinks by the same factor, so the sprite is cropped rather than squeezed.
        Assert.Equal(new Rect(100, 10, 50, 20), q.Rect);
        Assert.Equal(0.25f, q.Uv.Width);
    }

    [Fact]
    public void Colours_with_alpha_and_button_tints_reach_the_painter()
    {
        using var rig = Rig();
        var bar = UiFactory.CreateImage(rig.Root, "Bar", Anchor.TopLeft, Vector2.Zero, new Vector2(10, 40), color: new Color(1, 1, 1, 0.3137f));
        var button = UiFactory.CreateButton(rig.Root, "Locked", Anchor.Center, Vector2.Zero, new Vector2(100, 40), null, null);
        button.interactable = false;
        rig.Step();
        // Quads follow creation order, so index 0 is the bar and index 1 the button. Adding a
        // widget before them would shift both indices.
        Assert.Equal(0.3137f, rig.Painter.Quads[0].Color.A, 4);
        Assert.Equal(button.colors.disabledColor, rig.Painter.Quads[1].Color);
        _ = bar;
    }

    [Fact]
    public void The_hologram_effect_draws_over_its_widget_only_while_enabled()
    {
        using var rig = Rig();
        var button = UiFactory.CreateButton(rig.Root, "Race", Anchor.Center, Vector2.Zero, new Vector2(300, 90), null, "RACE");
        var effect = button.gameObject.AddComponent<HologramEffect>();
        // Switched off before the first step, so the count taken below is that of the button
        // alone.
        effect.enabled = false;
        rig.Step();
        var plain = rig.Painter.Quads.Count;

        effect.enabled = true;
        rig.Step();
        Assert.True(rig.Painter.Quads.Count > plain + 5);
        var bounds = rig.Ui.GetScreenRect(button.gameObject)!.Value;
        // The effect draws after its widget, so the entries from index plain onwards are its own.
        // Each must be clipped to the button's rectangle, or the effect would spill over its
        // neighbours.
        for (var i = plain; i < rig.Painter.Quads.Count; i++)
        {
            Assert.Equal(bounds, rig.Painter.Quads[i].Clip);
        }

        // A depth of zero at the end of the frame means each clip pushed was also popped.
        Assert.Equal(0, rig.Painter.ClipDepth);
        effect.enabled = false;
        rig.Step();
        Assert.Equal(plain, rig.Painter.Quads.Count);
    }

    [Fact]
    public void A_scale_pulse_swings_between_its_scales_and_resets_when_stopped()
    {
        using var rig = Rig();
        var heart = UiFactory.CreateImage(rig.Root, "Heart0", Anchor.TopLeft, new Vector2(50, 50), new Vector2(40, 40), "Ui/Heart", pivot: Anchor.Center);
        var pulse = heart.gameObject.AddComponent<ScalePulse>();
        pulse.enabled = false;
        // Play is called while the component is disabled, so the movement sampled below shows that
        // Play itself starts the pulse.
        pulse.Play();
        var seen = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            rig.Step();
            seen.Add(heart.transform.LocalScale.X);
        }

        // Frames sample the swing at separate moments and can miss the exact top, so the largest
        // scale seen only has to come within 0.05 of 1.25.
        Assert.InRange(seen.Max(), 1.2f, 1.25f);
        Assert.All(seen, s => Assert.InRange(s, 1f, 1.25f));
        pulse.Stop();
        // Checked before another step: Stop resets the scale at once. The five frames after it
        // show that the pulse does not resume.
        Assert.Equal(Vector3.One, heart.transform.LocalScale);
        rig.Step(5);
        Assert.Equal(Vector3.One, heart.transform.LocalScale);
    }

    [Fact]
    public void Gui_labels_from_a_gui_pass_are_drawn_in_window_pixels_over_the_widgets()
    {
        using var rig = Rig(1920, 1080);
        UiFactory.CreateText(rig.Root, "Title", Anchor.Center, Vector2.Zero, new Vector2(300, 50), "Title");
        var overlay = new GameObject(rig.Engine, "Fps").AddComponent<GuiProbe>();
        rig.Step(2);
        var texts = rig.Painter.Texts;
        Assert.Equal("Title", texts[0].Text);
        var label = texts[^1];
        Assert.Equal("16.7 ms (60 fps)", label.Text);
        // 2 % of 1080 is 21.6, cut to 21 by integer division. Rectangle and font size both stay at
        // 21, so no canvas scale is applied to GUI labels.
        Assert.Equal(new Rect(0, 0, 1920, 21), label.Rect);
        Assert.Equal(21f, label.FontSize);
        Assert.Equal(new Color(0, 0, 0.5f, 1), label.Color);
        _ = overlay;
    }

    /// <summary>
    /// Writes just a PNG signature and IHDR chunk: 8 + 4 + 4 + 13 + 4 = 33 bytes. Bit depth, colour
    /// type and checksum stay zero and no pixel data follows, so the file only suits code that
    /// takes the size from the header. The path is relative to the root, without extension.
    /// </summary>
    private void WritePng(string path, int width, int height)
    {
        var bytes = new byte[33];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(bytes, 0);
        // The chunk length counts only the 13 payload bytes, not type or checksum. PNG integers
        // are big-endian.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(Path.Combine(_root, path + ".png"), bytes);
    }

    /// <summary>A frame-time label like the race's overlay: 2 % of the screen height, dark blue, top left.</summary>
    public sealed class GuiProbe : Behaviour
    {
        private readonly GuiStyle _style = new() { textColor = new Color(0, 0, 0.5f, 1) };

        protected internal override void OnGUI()
        {
            var screen = Input.ScreenSize;
            // The cast applies to screen.Y alone, and the rest is integer arithmetic: 1080 * 2 /
            // 100 gives 21.
            var h = (int)screen.Y * 2 / 100;
            _style.fontSize = h;
            var dt = Time.UnscaledDeltaTime;
            // The invariant culture keeps the decimal point on machines that write a comma. A step
            // of 1/60 s gives "16.7 ms (60 fps)".
            var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", dt * 1000f, 1f / dt);
            Engine.GetModule<UiModule>()!.Gui.Label(new Rect(0, 0, screen.X, h), text, _style);
        }
    }

    [Fact]
    public void An_outlined_text_draws_a_dark_rim_around_the_letters_under_the_text_itself()
    {
        using var rig = Rig(2560, 1440);
        var label = UiFactory.CreateText(rig.Root, "Hint", Anchor.TopLeft, new Vector2(100, 50), new Vector2(300, 30), "Hint", 18, TextAlignment.MiddleLeft, Color.White);
        label.outline = true;
        label.outlineWidth = 1.5f;
        rig.Step();
        var drawn = rig.Painter.Texts.Where(t => t.Text == "Hint").ToList();
        // Four rim copies plus the text itself.
        Assert.Equal(5, drawn.Count);

        // The text itself comes last, on top, at its own place and colour.
        var main = drawn[^1];
        Assert.Equal(Color.White, main.Color);
        var rim = drawn.Take(4).ToList();
        Assert.All(rim, r => Assert.Equal(label.outlineColor, r.Color));

        // The rim copies sit all around it, moved by the outline width on both axes (scaled with the canvas: 2x here).
        var offsets = rim.Select(r => new Vector2(r.Rect.X - main.Rect.X, r.Rect.Y - main.Rect.Y)).ToList();
        Assert.All(offsets, o => Assert.Equal(3f, MathF.Abs(o.X), 0.01f));
        Assert.All(offsets, o => Assert.Equal(3f, MathF.Abs(o.Y), 0.01f));
        // The checks above ignore signs and would pass with all four copies in one corner. Offsets
        // of 3 pixels placed evenly around the text cancel out to zero.
        var sum = offsets.Aggregate(Vector2.Zero, (a, o) => a + o);
        Assert.True(sum.Length() < 0.01f, "the rim is lopsided: " + sum);

        label.outline = false;
        rig.Step();
        Assert.Single(rig.Painter.Texts, t => t.Text == "Hint");
    }
}
