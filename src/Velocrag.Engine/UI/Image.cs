using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>
/// A sprite (a texture by resource path) tinted by <see cref="Graphic.color"/>; 9-slice when the sprite lists borders
/// in "Ui/slices" (<see cref="ImageType.Sliced"/>, the default); a horizontal gauge with <see cref="ImageType.Filled"/>
/// and <see cref="fillAmount"/>. Without a sprite it is a solid rectangle (with <see cref="cornerRadius"/>).
/// A sprite that could not be loaded draws a magenta placeholder.
/// </summary>
public sealed class Image : Graphic
{
    private static readonly Color PlaceholderColor = new(1f, 0f, 1f, 0.8f);
    private static readonly Color PlaceholderInner = new(0.25f, 0f, 0.25f, 0.8f);

    private Texture? _borderFor;
    private SliceBorder _border;

#pragma warning disable IDE1006
    public Texture? sprite;

    public ImageType type = ImageType.Sliced;

    /// <summary>For <see cref="ImageType.Filled"/>: the shown fraction of the width, 0..1.</summary>
    public float fillAmount = 1f;

    /// <summary>Fit the sprite inside the rectangle keeping its proportions (centred).</summary>
    public bool preserveAspect;

    /// <summary>Corner radius in reference units of a sprite-less image.</summary>
    public float cornerRadius;

    /// <summary>Scales the 9-slice borders (2 halves them).</summary>
    public float pixelsPerUnitMultiplier = 1f;
#pragma warning restore IDE1006

    /// <summary>Resource path of a sprite that was asked for but could not be loaded (drawn as a placeholder).</summary>
    public string? MissingSpritePath { get; private set; }

    /// <summary>Loads the sprite at <paramref name="path"/>; a missing one logs a warning naming the path and shows a placeholder.</summary>
    public bool SetSprite(string path)
    {
        var texture = Resources.Load<Texture>(path);
        sprite = texture;
        if (texture == null)
        {
            if (!string.Equals(MissingSpritePath, path, StringComparison.Ordinal))
            {
                Debug.LogWarning("Image on \"" + Name + "\": sprite \"" + path + "\" is missing, drawing a placeholder");
            }

            MissingSpritePath = path;
            return false;
        }

        MissingSpritePath = null;
        return true;
    }

    /// <summary>Sizes the rect transform to the sprite's pixel size divided by the canvas's sprite pixels per unit.</summary>
    public void SetNativeSize()
    {
        var rt = GetComponent<RectTransform>();
        if (sprite == null || rt == null)
        {
            return;
        }

        var ppu = GetComponentInParent<Canvas>()?.spritePixelsPerUnit ?? 1f;
        rt.sizeDelta = new Vector2(sprite.Width, sprite.Height) / (ppu * (pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f));
    }

    protected internal override void Draw(in UiDrawContext context)
    {
        var tint = DrawColor(context);
        if (tint.A <= 0f)
        {
            return;
        }

        var painter = context.Painter;
        var rect = context.Rect;
        var texture = sprite;
        if (texture == null || texture.IsPlaceholder)
        {
            if (MissingSpritePath != null || texture != null)
            {
                painter.FillRect(rect, PlaceholderColor, 0f, context.Rotation, context.Pivot);
                painter.FillRect(rect.Inflate(-MathF.Min(rect.Width, rect.Height) * 0.2f), PlaceholderInner, 0f, context.Rotation, context.Pivot);
                return;
            }

            if (type == ImageType.Filled)
            {
                rect = rect with { Width = rect.Width * Math.Clamp(fillAmount, 0f, 1f) };
                if (rect.Width <= 0f)
                {
                    return;
                }
            }

            painter.FillRect(rect, tint, cornerRadius * context.Scale, context.Rotation, context.Pivot);
            return;
        }

        if (preserveAspect && texture.Width > 0 && texture.Height > 0)
        {
            rect = Fit(rect, texture.Width / (float)texture.Height);
        }

        var border = type == ImageType.Simple ? SliceBorder.None : Border(context.Module, texture);
        var ppu = context.SpritePixelsPerUnit * (pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f);
        var borderScale = context.Scale / (ppu > 0f ? ppu : 1f);
        if (type == ImageType.Filled)
        {
            var fill = Math.Clamp(fillAmount, 0f, 1f);
            if (fill <= 0f)
            {
                return;
            }

            var width = rect.Width * fill;
            if (border.IsEmpty)
            {
                painter.DrawTexture(texture, rect with { Width = width }, new Rect(0f, 0f, fill, 1f), tint, context.Rotation, context.Pivot);
                return;
            }

            // A sliced gauge keeps its rounded ends; below the width of its two end caps it is cut off instead.
            var minWidth = (border.Left + border.Right) * borderScale;
            if (width >= minWidth)
            {
                painter.DrawSliced(texture, rect with { Width = width }, border, borderScale, tint, context.Rotation, context.Pivot);
            }
            else
            {
                painter.PushClip(rect with { Width = width });
                painter.DrawSliced(texture, rect with { Width = MathF.Min(minWidth, rect.Width) }, border, borderScale, tint, context.Rotation, context.Pivot);
                painter.PopClip();
            }

            return;
        }

        if (border.IsEmpty)
        {
            painter.DrawTexture(texture, rect, Rect.Unit, tint, context.Rotation, context.Pivot);
        }
        else
        {
            painter.DrawSliced(texture, rect, border, borderScale, tint, context.Rotation, context.Pivot);
        }
    }

    private SliceBorder Border(UiModule module, Texture texture)
    {
        if (!ReferenceEquals(_borderFor, texture))
        {
            _borderFor = texture;
            _border = module.GetSliceBorder(texture);
        }

        return _border;
    }

    private static Rect Fit(Rect rect, float aspect)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }
}
