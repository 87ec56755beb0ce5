/*
 * Holds the shared colours as read-only statics, so one edit here recolours each drawing that
 * reads the field, while shades written as hex literals inside a sprite method stay as they are.
 */
namespace Velocrag.Tools.Assets;

/// <summary>The colours every sprite is drawn from, so the whole interface reads as one set.</summary>
internal static class UiPalette
{
    /// <summary>
    /// Each button set lists its shades from lightest to darkest; keep that order when adding one.
    /// </summary>
    public static readonly ButtonColours Primary = new(Rgba.Hex("#FFB13D"), Rgba.Hex("#FF7417"), Rgba.Hex("#C9520C"));
    public static readonly ButtonColours Secondary = new(Rgba.Hex("#55AAFF"), Rgba.Hex("#2F6FEB"), Rgba.Hex("#1E48A8"));
    public static readonly ButtonColours Danger = new(Rgba.Hex("#FF6F6F"), Rgba.Hex("#E23A3D"), Rgba.Hex("#A0181D"));
    public static readonly ButtonColours Success = new(Rgba.Hex("#6BE08A"), Rgba.Hex("#22B04B"), Rgba.Hex("#147A36"));
    public static readonly ButtonColours Neutral = new(Rgba.Hex("#9EA7B6"), Rgba.Hex("#6E7789"), Rgba.Hex("#4A5263"));
    public static readonly ButtonColours Glass = new(Rgba.Hex("#3A4459E6"), Rgba.Hex("#1C2233E6"), Rgba.Hex("#0C1019E6"));

    public static readonly Rgba Ink = Rgba.Hex("#1B2333");
    public static readonly Rgba PanelDark = Rgba.Hex("#121826");
    public static readonly Rgba PanelLightTop = Rgba.Hex("#FAFBFD");
    public static readonly Rgba PanelLightBottom = Rgba.Hex("#E3E8F1");
    public static readonly Rgba GoldLight = Rgba.Hex("#FFE27A");
    public static readonly Rgba Gold = Rgba.Hex("#FFC12E");
    public static readonly Rgba GoldDark = Rgba.Hex("#D98A00");
    /// <summary>
    /// Painted under the gold faces, where it shows as their rim, so it has to stay darker than
    /// GoldDark.
    /// </summary>
    public static readonly Rgba GoldEdge = Rgba.Hex("#A86200");
    public static readonly Rgba HeartLight = Rgba.Hex("#FF7A88");
    public static readonly Rgba Heart = Rgba.Hex("#E8304A");
    public static readonly Rgba HeartEdge = Rgba.Hex("#9E1430");
    /// <summary>
    /// Shared by the empty star and the empty heart, which keeps the two matching.
    /// </summary>
    public static readonly Rgba EmptyFill = Rgba.Hex("#2A3142A0");
    public static readonly Rgba EmptyEdge = Rgba.Hex("#AEB6C6");
    public static readonly Rgba Shadow = Rgba.Hex("#00000050");
    /// <summary>
    /// The scanline overlay replaces this colour's alpha row by row.
    /// </summary>
    public static readonly Rgba Cyan = Rgba.Hex("#5CE1FF");
}
