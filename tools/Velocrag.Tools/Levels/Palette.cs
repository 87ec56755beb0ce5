/*
 * Holds the fixed colour schemes for level groups as shared records. Each pairs a name string with
 * a colour for road, trim, obstacle and scenery, while props get two colours and no name.
 */
using Velocrag.Engine.Rendering;

namespace Velocrag.Tools.Levels;

/// <summary>The look of a group of levels: road, edges and supports, obstacles, props and scenery.</summary>
public sealed record Palette(
    string Road, Color RoadColor,
    string Trim, Color TrimColor,
    string Obstacle, Color ObstacleColor,
    Color PropColor, Color PropColor2,
    string Scenery, Color SceneryColor)
{
    /// <summary>
    /// Arguments are positional: the road and trim pairs on the first line, the obstacle pair and
    /// the two prop colours on the second, the scenery pair on the third. "sand" serves here as
    /// both trim and scenery, told apart by colour.
    /// </summary>
    public static readonly Palette Desert = new(
        "road", new Color(0.95f, 0.92f, 0.86f), "sand", new Color(1f, 0.93f, 0.78f),
        "kerb", Color.White, new Color(1f, 0.45f, 0.08f), new Color(0.2f, 0.45f, 0.8f),
        "sand", new Color(0.9f, 0.72f, 0.5f));

    public static readonly Palette Harbour = new(
        "road", new Color(0.78f, 0.84f, 0.95f), "concrete", new Color(0.75f, 0.8f, 0.88f),
        "grid", new Color(1f, 0.85f, 0.2f), new Color(0.1f, 0.55f, 0.75f), new Color(0.85f, 0.25f, 0.2f),
        "concrete", new Color(0.55f, 0.6f, 0.7f));

    public static readonly Palette Sky = new(
        "road", new Color(1f, 0.88f, 0.82f), "kerb", Color.White,
        "metal", new Color(0.85f, 0.15f, 0.2f), new Color(0.95f, 0.95f, 0.98f), new Color(0.2f, 0.2f, 0.25f),
        "grid", new Color(0.95f, 0.95f, 1f));

    /// <summary>
    /// Trim and obstacle share the name "glow", so only their colours set them apart.
    /// </summary>
    public static readonly Palette Mastery = new(
        "road", new Color(0.8f, 0.72f, 0.95f), "glow", new Color(0.2f, 0.85f, 0.95f),
        "glow", new Color(1f, 0.3f, 0.75f), new Color(0.35f, 0.2f, 0.55f), new Color(0.1f, 0.9f, 0.6f),
        "metal", new Color(0.3f, 0.28f, 0.4f));

    public static readonly Palette Online = new(
        "road", Color.White, "kerb", Color.White,
        "kerb", Color.White, new Color(1f, 0.8f, 0.1f), new Color(0.15f, 0.3f, 0.9f),
        "concrete", new Color(0.8f, 0.82f, 0.85f));
}
