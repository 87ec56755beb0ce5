/*
 * Holds the menu's shared palette as read-only colours with red, green and blue from 0 to 1; Shade
 * and Dim add an alpha below 1, so what lies behind them still shows through.
 */
using Velocrag.Engine.Rendering;

namespace Velocrag.Game.Menu;

/// <summary>The front end's colours.</summary>
public static class MenuLook
{
    public static readonly Color Night = new(0.035f, 0.05f, 0.09f);
    public static readonly Color Ink = new(0.95f, 0.96f, 0.99f);
    public static readonly Color Muted = new(0.66f, 0.72f, 0.82f);
    public static readonly Color Accent = new(1f, 0.72f, 0.25f);
    public static readonly Color Good = new(0.45f, 0.9f, 0.5f);
    public static readonly Color Shade = new(0.02f, 0.03f, 0.06f, 0.72f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>The opaque face of a pop-up.</summary>
    public static readonly Color Plate = new(0.09f, 0.11f, 0.16f, 1f);
}
