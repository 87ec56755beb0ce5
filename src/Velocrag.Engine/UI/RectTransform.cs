using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.UI;

/// <summary>
/// Placement of a widget inside its parent's rectangle, in reference units, y down:
/// the anchors (fractions of the parent, (0, 0) top-left, (1, 1) bottom-right) give a reference area; the size is the
/// anchors' span plus <see cref="sizeDelta"/>; the <see cref="pivot"/> (fraction of the own rectangle) sits at
/// <see cref="anchoredPosition"/> from the point of the anchor area that the pivot fractions pick.
/// The object's transform adds scale (x, y) and rotation (its Euler z, clockwise on screen) about the pivot.
/// An object under a canvas without a rect transform fills its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
#pragma warning disable IDE1006
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 anchoredPosition;

    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The own rectangle in local units, relative to the pivot, from the last layout.</summary>
    public Rect rect { get; internal set; }
#pragma warning restore IDE1006

    /// <summary>The bounding box on screen (window pixels) from the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Offset of the top-left corner from the anchor area's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Offset of the bottom-right corner from the anchor area's bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + sizeDelta * pivot;
        }
    }

    /// <summary>Anchors at one point of the parent, with a fixed size: the usual placement of a widget.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins (reference units).</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Computes the bounding box on screen now, from the current values up to the canvas (null outside a canvas).</summary>
    public Rect? CalculateScreenRect()
    {
        var module = Engine.GetModule<UiModule>();
        return module?.CalculateScreenRect(gameObject);
    }
}
