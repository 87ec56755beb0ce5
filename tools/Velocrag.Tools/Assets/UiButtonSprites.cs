/*
 * Draws the interface's buttons, panels, toast and level tiles, and hands the canvases to the
 * asset output under their sprite names. Write is the entry point; it calls one small recipe per
 * look and passes a palette entry where the look varies in colour, so one geometry serves several
 * sprites. A recipe paints back to front on a new canvas, and the slice borders are the only state
 * kept here. Those borders depend on the margins and radii in the recipes, so change them
 * together.
 */
namespace Velocrag.Tools.Assets;

/// <summary>Buttons, panels, the toast and the level buttons.</summary>
internal static class UiButtonSprites
{
    /// <summary>
    /// The border must reach past the rounded corner, or stretching distorts the curve. In Button
    /// the left margin of 8 plus the radius of 28 ends at x = 36, within 40.
    /// </summary>
    private static readonly int[] ButtonSlice = [40, 40, 40, 40];
    /// <summary>
    /// Pill's corner ends at 8 + 36 = 44, within 48. Of its 120 rows, 120 - 96 = 24 are left to
    /// stretch.
    /// </summary>
    private static readonly int[] PillSlice = [48, 48, 48, 48];
    /// <summary>
    /// Shared by both panels and the toast, whose corners end at x = 12 + 36 = 48 and 12 + 34 = 46.
    /// </summary>
    private static readonly int[] PanelSlice = [56, 56, 56, 56];

    public static void Write(AssetOutput o)
    {
        o.Sprite("Ui/ButtonPrimary", Button(UiPalette.Primary), "primary action button, orange", ButtonSlice);
        o.Sprite("Ui/ButtonSecondary", Button(UiPalette.Secondary), "secondary button, blue", ButtonSlice);
        o.Sprite("Ui/ButtonDanger", Button(UiPalette.Danger), "destructive / quit button, red", ButtonSlice);
        o.Sprite("Ui/ButtonSuccess", Button(UiPalette.Success), "confirm / active button, green", ButtonSlice);
        o.Sprite("Ui/ButtonDisabled", Button(UiPalette.Neutral), "greyed-out button", ButtonSlice);
        o.Sprite("Ui/ButtonRound", Round(UiPalette.Secondary), "round icon button background, blue; put an Ui/Icons glyph on it");
        o.Sprite("Ui/ButtonRoundPrimary", Round(UiPalette.Primary), "round icon button background, orange");
        o.Sprite("Ui/ButtonRoundDanger", Round(UiPalette.Danger), "round icon button background, red");
        o.Sprite("Ui/ButtonRoundDark", Glass(), "round translucent HUD button background");

        o.Sprite("Ui/MediumButton", Button(UiPalette.Primary), "car gallery select button: car not selected", ButtonSlice);
        o.Sprite("Ui/MediumButton1", Button(UiPalette.Success), "car gallery select button: this car is selected", ButtonSlice);
        o.Sprite("Ui/BackButton", RoundWithGlyph(UiPalette.Secondary, UiIcons.Back()), "menu back button (round, back arrow)");
        o.Sprite("Ui/Quit", RoundWithGlyph(UiPalette.Danger, UiIcons.Power()), "menu quit button shown on the main menu (round, power)");

        o.Sprite("NewUi/NewBuyUseButton", Pill(UiPalette.Primary), "paint shop finish button: buy or use", PillSlice);
        o.Sprite("NewUi/NewActiveButton", Pill(UiPalette.Success), "paint shop finish button: the active finish", PillSlice);
        o.Sprite("NewUi/CustomizedHeightBuyButton", Pill(UiPalette.Secondary), "wheel shop buy / use button", PillSlice);
        o.Sprite("NewUi/CustomizedHeightActiveButton", Pill(UiPalette.Success), "wheel shop button: level in use", PillSlice);

        o.Sprite("Ui/PanelDark", PanelDark(), "dark translucent panel", PanelSlice);
        o.Sprite("Ui/PanelLight", PanelLight(), "light panel", PanelSlice);
        o.Sprite("Ui/Toast", Toast(), "toast / achievement pop-up background", PanelSlice);

        o.Sprite("Ui/NewLevel/NormalLevelIn", Level(UiPalette.Secondary, locked: false), "level map: open level button (normal groups); number drawn on top");
        o.Sprite("Ui/NewLevel/EasyLevelIn", Level(UiPalette.Success, locked: false), "level map: open level button (easy group)");
        o.Sprite("Ui/NewLevel/PassiveLevel", Level(UiPalette.Neutral, locked: true), "level map: locked level button");
        o.Sprite("Ui/LevelOpen", Level(UiPalette.Secondary, locked: false), "generic open level button");
        o.Sprite("Ui/LevelLocked", LevelWithLock(), "generic locked level button with its padlock");
    }

    /// <summary>192 × 112 raised button, 9-slice border 40 on every side.</summary>
    public static Canvas Button(ButtonColours col)
    {
        // The lip is taken out of the 96 px height, so the face is 88 high. The button ends at y =
        // 102, and the 10 rows below leave room for the shadow.
        var c = new Canvas(192, 112);
        UiDraw.RaisedRect(c, 8f, 6f, 176f, 96f, 28f, col, lip: 8f, gloss: 28f);
        return c;
    }

    /// <summary>208 × 120 rounder button, 9-slice border 48.</summary>
    public static Canvas Pill(ButtonColours col)
    {
        var c = new Canvas(208, 120);
        UiDraw.RaisedRect(c, 8f, 6f, 192f, 102f, 36f, col, lip: 8f, gloss: 30f);
        return c;
    }

    public static Canvas Round(ButtonColours col)
    {
        // The centre sits 6 px above the middle because the lip hangs below: the face covers y = 6
        // to 110 and the lip reaches 117.
        var c = new Canvas(128, 128);
        UiDraw.RaisedDisc(c, 64f, 58f, 52f, col, lip: 7f);
        return c;
    }

    public static Canvas RoundWithGlyph(ButtonColours col, Shape glyph)
    {
        var c = Round(col);
        // The glyph is centred on the face at y = 58, not on the canvas at 64; move it together
        // with the disc in Round. Size 80 scales the 128 frame by 0.625.
        UiDraw.Glyph(c, glyph, 64f, 58f, 80f, Rgba.White);
        return c;
    }

    private static Canvas Glass()
    {
        var c = new Canvas(128, 128);
        UiDraw.GlassDisc(c, 64f, 62f, 54f);
        return c;
    }

    private static Canvas PanelDark()
    {
        var c = new Canvas(160, 160);
        var panel = Shape.RoundRect(12f, 8f, 136f, 136f, 36f);
        c.Shadow(panel, 0f, 5f, 9f, UiDraw.Black(0.40f));
        c.Fill(panel, Paint.Vertical(8f, 144f, Rgba.Hex("#1E2638E6"), Rgba.Hex("#10151FE6")));
        // The highlight fades to nothing at y = 48, exactly where the clipping rectangle ends, so
        // the band shows no lower edge. It also stays inside the 56 px top slice.
        c.Fill(panel.Intersect(Shape.Rect(0f, 8f, 160f, 40f)), Paint.Vertical(8f, 48f, UiDraw.White(0.07f), UiDraw.White(0f)));
        c.Stroke(panel.Grow(-1f), 2f, Paint.Vertical(8f, 144f, UiDraw.White(0.22f), UiDraw.White(0.06f)));
        return c;
    }

    private static Canvas PanelLight()
    {
        var c = new Canvas(160, 160);
        var panel = Shape.RoundRect(12f, 8f, 136f, 136f, 36f);
        c.Shadow(panel, 0f, 5f, 9f, UiDraw.Black(0.30f));
        c.Fill(panel, Paint.Vertical(8f, 144f, UiPalette.PanelLightTop, UiPalette.PanelLightBottom));
        c.Stroke(panel.Grow(-1.5f), 3f, Paint.Vertical(8f, 144f, Rgba.White, UiDraw.White(0.3f)));
        // Painted after the white rim so that the thin dark line stays visible on top of it at the
        // panel's edge.
        c.Stroke(panel.Grow(-0.5f), 1f, UiDraw.Black(0.12f));
        return c;
    }

    private static Canvas Toast()
    {
        var c = new Canvas(240, 136);
        var pill = Shape.RoundRect(12f, 10f, 216f, 104f, 34f);
        c.Shadow(pill, 0f, 5f, 8f, UiDraw.Black(0.40f));
        c.Fill(pill, Paint.Vertical(10f, 114f, Rgba.Hex("#232C40F2"), Rgba.Hex("#141A27F2")));
        c.Stroke(pill.Grow(-1.5f), 3f, Paint.Vertical(10f, 114f, Rgba.Hex("#FFC12ECC"), Rgba.Hex("#FF741766")));
        return c;
    }

    /// <summary>
    /// The flag changes just the inner frame, dark when locked and light when open; the caller must
    /// pick the matching colours itself.
    /// </summary>
    private static Canvas Level(ButtonColours col, bool locked)
    {
        var c = new Canvas(192, 192);
        UiDraw.RaisedRect(c, 14f, 10f, 164f, 168f, 40f, col, lip: 12f, gloss: 60f);
        // Centred on the face rather than on the whole button: with the 12 px lip removed the face
        // spans y = 10 to 166, which leaves 14 px above and below this frame.
        var inner = Shape.RoundRect(30f, 24f, 132f, 128f, 28f);
        c.Stroke(inner, 3f, locked ? UiDraw.Black(0.10f) : UiDraw.White(0.22f));
        return c;
    }

    private static Canvas LevelWithLock()
    {
        var c = Level(UiPalette.Neutral, locked: true);
        // Composited last, so the padlock lies over the finished button and its frame.
        c.Composite(UiItemSprites.Lock(), 32, 20);
        return c;
    }
}
