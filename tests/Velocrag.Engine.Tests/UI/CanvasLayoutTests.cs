/*
 * Verifies how the canvas maps reference units to window pixels, and how anchors, pivots, scale
 * and masks shape a widget's screen rectangle. Tests create widgets on a UiRig of a given window
 * size, call Step to run the layout, and compare ScreenRect or the painter's records with values
 * worked out by hand. The reference size is 1280 by 720, and y grows downwards from the top left
 * corner.
 */
using System.Numerics;
using Velocrag.Engine.UI;

namespace Velocrag.Engine.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// For 800 by 600 the ratios are 800/1280 = 0.625 and 600/720 = 0.833. The smaller one is the
    /// scale, so the width stays 1280 and the height grows to 600/0.625 = 960.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        // width, height, scale, canvas width, canvas height (reference units)
        { 1280, 720, 1f, 1280f, 720f },
        { 1920, 1080, 1.5f, 1280f, 720f },
        { 800, 600, 0.625f, 1280f, 960f },
        { 2560, 720, 1f, 2560f, 720f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_scales_by_the_smaller_ratio_and_grows_along_the_other_side(int w, int h, float scale, float cw, float ch)
    {
        using var rig = new UiRig(w, h);
        rig.Step();
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(cw, ch), rig.Canvas.Size);
        Assert.Equal(new Vector2(100f * scale, 50f * scale), rig.Canvas.ReferenceToScreen(new Vector2(100, 50)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Anchored_rectangles_land_on_the_expected_window_pixels(int w, int h)
    {
        using var rig = new UiRig(w, h);
        var s = rig.Canvas.GetScaleFactor(new Vector2(w, h));
        // The canvas size in reference units; expected rectangles are worked out in these units
        // and then multiplied by s.
        var cw = w / s;
        var ch = h / s;
        var topLeft = UiFactory.CreateRect(rig.Root, "TopLeft", Anchor.TopLeft, new Vector2(100, 50), new Vector2(200, 100));
        var centre = UiFactory.CreateRect(rig.Root, "Centre", Anchor.Center, Vector2.Zero, new Vector2(200, 100));
        // The pivot follows the anchor here, so the offset moves the bottom right corner: the left
        // edge is cw - 20 - 100 and the top is ch - 20 - 50.
        var bottomRight = UiFactory.CreateRect(rig.Root, "BottomRight", Anchor.BottomRight, new Vector2(-20, -20), new Vector2(100, 50));
        var stretched = UiFactory.CreateStretched(rig.Root, "Bar", 10, 0, 30, 0);
        // Turns the full stretch into a bar along the top edge, with a fixed height of 40. Only Y
        // of sizeDelta is replaced, because X carries the side insets of 10 and 30 that make the
        // width cw - 40.
        stretched.anchorMax = new Vector2(1, 0);
        stretched.pivot = new Vector2(0.5f, 0);
        stretched.sizeDelta = stretched.sizeDelta with { Y = 40 };
        // The anchor is the parent's bottom right corner and the pivot the child's own top left,
        // so the child starts exactly where the parent ends.
        var child = UiFactory.CreateRect(centre.transform, "Child", Anchor.BottomRight, Vector2.Zero, new Vector2(20, 10), Anchor.TopLeft);

        rig.Step();
        AssertRect(new Rect(100 * s, 50 * s, 200 * s, 100 * s), topLeft.ScreenRect);
        AssertRect(new Rect((cw / 2 - 100) * s, (ch / 2 - 50) * s, 200 * s, 100 * s), centre.ScreenRect);
        AssertRect(new Rect((cw - 120) * s, (ch - 70) * s, 100 * s, 50 * s), bottomRight.ScreenRect);
        AssertRect(new Rect(10 * s, 0, (cw - 40) * s, 40 * s), stretched.ScreenRect);
        AssertRect(new Rect((cw / 2 + 100) * s, (ch / 2 + 50) * s, 20 * s, 10 * s), child.ScreenRect);
        AssertRect(centre.ScreenRect, rig.Ui.CalculateScreenRect(centre.gameObject)!.Value);
    }

    [Fact]
    public void Match_width_or_height_blends_the_two_ratios_geometrically()
    {
        using var rig = new UiRig(800, 600);
        rig.Canvas.scaleMode = CanvasScaleMode.MatchWidthOrHeight;
        rig.Canvas.matchWidthOrHeight = 0.5f;
        // Halfway between the ratios is their geometric mean: the square root of 0.625 * 0.833 is
        // about 0.722, where a plain average would give 0.729.
        Assert.Equal(MathF.Sqrt(0.625f * (600f / 720f)), rig.Canvas.GetScaleFactor(new Vector2(800, 600)), 4);
        rig.Canvas.matchWidthOrHeight = 0f;
        Assert.Equal(0.625f, rig.Canvas.GetScaleFactor(new Vector2(800, 600)), 4);
    }

    [Fact]
    public void Text_is_drawn_in_its_scaled_rectangle_at_the_scaled_font_size()
    {
        using var rig = new UiRig(1920, 1080);
        UiFactory.CreateText(rig.Root, "Speed", Anchor.TopLeft, new Vector2(40, 20), new Vector2(300, 60), "120KM", 32);
        rig.Step();
        var t = rig.Painter.FindText("120KM")!.Value;
        // The scale is 1080/720 = 1.5, applied to position, size and the font size of 32 alike.
        AssertRect(new Rect(60, 30, 450, 90), t.Rect);
        Assert.Equal(48f, t.FontSize, 3);
    }

    [Fact]
    public void Transform_scale_grows_a_widget_about_its_pivot_and_its_children_with_it()
    {
        using var rig = new UiRig();
        // With a centre pivot the offset places the middle of the widget at (100, 100). Scaled by
        // 1.5 the side is 60, so the edges start at 100 - 30 = 70, and the 10 unit badge in that
        // corner becomes 15.
        var heart = UiFactory.CreateImage(rig.Root, "Heart", Anchor.TopLeft, new Vector2(100, 100), new Vector2(40, 40), pivot: Anchor.Center);
        var badge = UiFactory.CreateRect(heart.transform, "Badge", Anchor.TopLeft, Vector2.Zero, new Vector2(10, 10));
        heart.transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        rig.Step();
        AssertRect(new Rect(70, 70, 60, 60), heart.GetComponent<RectTransform>()!.ScreenRect);
        AssertRect(new Rect(70, 70, 15, 15), badge.ScreenRect);
    }

    [Fact]
    public void A_rect_mask_clips_its_children_for_drawing_and_for_the_pointer()
    {
        using var rig = new UiRig();
        var viewport = UiFactory.CreateImage(rig.Root, "Viewport", Anchor.TopLeft, new Vector2(100, 100), new Vector2(200, 100));
        viewport.gameObject.AddComponent<RectMask>();
        var inside = UiFactory.CreateButton(viewport.transform, "Inside", Anchor.TopLeft, new Vector2(10, 10), new Vector2(80, 80), null, "In");
        // Starts 250 units into a viewport only 200 wide, so it is clipped away completely.
        var outside = UiFactory.CreateButton(viewport.transform, "Outside", Anchor.TopLeft, new Vector2(250, 10), new Vector2(80, 80), null, "Out");
        var clicks = new List<string>();
        inside.onClick.AddListener(() => clicks.Add("in"));
        outside.onClick.AddListener(() => clicks.Add("out"));
        rig.Click(inside);
        rig.Click(outside);
        Assert.Equal(["in"], clicks);
        // The clipped caption still reaches the painter, carrying the viewport as its clip
        // rectangle.
        Assert.Equal(new Rect(100, 100, 200, 100), rig.Painter.FindText("Out")!.Value.Clip);
        // Every clip pushed while drawing must be popped again by the end of the frame.
        Assert.Equal(0, rig.Painter.ClipDepth);
    }

    /// <summary>
    /// Compares to two decimals, since scaled float coordinates rarely match exactly.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
