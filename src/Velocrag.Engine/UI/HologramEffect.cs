using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>
/// A hologram look for a widget and its children, on while the component is enabled: a tint wash, scanlines drifting
/// down, a bright sweep band, a glowing edge, and a flicker of the widget's opacity. Sizes are reference units,
/// speeds per second of unscaled time. With <see cref="scanlineTexture"/> set, that texture is tiled instead of
/// drawn lines.
/// </summary>
public sealed class HologramEffect : Behaviour, IUiOverlay
{
#pragma warning disable IDE1006
    public Color tint = new(0.35f, 0.92f, 1f);

    /// <summary>Opacity of the tint wash over the widget.</summary>
    public float tintStrength = 0.28f;

    public float scanlineSpacing = 6f;

    public float scanlineThickness = 2f;

    public float scanlineSpeed = 18f;

    public float scanlineAlpha = 0.35f;

    /// <summary>How far the opacity dips when it flickers (0 = steady).</summary>
    public float flickerStrength = 0.3f;

    public float flickerSpeed = 17f;

    /// <summary>Width of the glowing edge (0 = none).</summary>
    public float edgeWidth = 2f;

    public Texture? scanlineTexture;
#pragma warning restore IDE1006

    /// <summary>Opacity factor the effect applies to its widget at <paramref name="time"/>.</summary>
    public float OpacityAt(float time)
    {
        var n = MathF.Sin(time * flickerSpeed) * MathF.Sin(time * flickerSpeed * 0.37f + 1.3f);
        return 1f - Math.Clamp(flickerStrength, 0f, 1f) * MathF.Max(0f, n) * MathF.Max(0f, n);
    }

    public void DrawOverlay(in UiDrawContext context)
    {
        var painter = context.Painter;
        var r = context.Bounds;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var s = context.Scale;
        var t = context.Time;
        var a = context.Alpha;
        painter.PushClip(r);
        painter.FillRect(r, tint with { A = tintStrength * a });

        var spacing = MathF.Max(1f, scanlineSpacing * s);
        var offset = (t * scanlineSpeed * s) % spacing;
        if (scanlineTexture != null && scanlineTexture.Width > 0 && scanlineTexture.Height > 0)
        {
            var tw = scanlineTexture.Width * s / MathF.Max(1f, context.SpritePixelsPerUnit);
            var th = scanlineTexture.Height * s / MathF.Max(1f, context.SpritePixelsPerUnit);
            var uv = new Rect(0f, -(t * scanlineSpeed * s) / th, r.Width / tw, r.Height / th);
            painter.DrawTexture(scanlineTexture, r, uv, tint with { A = scanlineAlpha * a });
        }
        else
        {
            var lineColor = tint with { A = scanlineAlpha * a };
            var thickness = MathF.Max(1f, scanlineThickness * s);
            for (var y = r.Y - spacing + offset; y < r.YMax; y += spacing)
            {
                painter.FillRect(new Rect(r.X, y, r.Width, thickness), lineColor);
            }
        }

        // A soft bright band sweeping down once every two seconds.
        var band = r.Height * 0.22f;
        var phase = t * 0.5f % 1f;
        var by = r.Y - band + phase * (r.Height + band);
        painter.FillRect(new Rect(r.X, by, r.Width, band), Color.White with { A = 0.10f * a });
        painter.FillRect(new Rect(r.X, by + band * 0.35f, r.Width, band * 0.3f), Color.White with { A = 0.10f * a });

        if (edgeWidth > 0f)
        {
            var e = MathF.Max(1f, edgeWidth * s);
            var edge = tint with { A = 0.85f * a };
            painter.FillRect(new Rect(r.X, r.Y, r.Width, e), edge);
            painter.FillRect(new Rect(r.X, r.YMax - e, r.Width, e), edge);
            painter.FillRect(new Rect(r.X, r.Y, e, r.Height), edge);
            painter.FillRect(new Rect(r.XMax - e, r.Y, e, r.Height), edge);
        }

        painter.PopClip();
    }
}
