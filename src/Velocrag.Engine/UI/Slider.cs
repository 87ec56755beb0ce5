using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;

namespace Velocrag.Engine.UI;

/// <summary>
/// A horizontal slider (also used as a read-only gauge with <see cref="Selectable.interactable"/> off). The value is kept
/// within <see cref="minValue"/>..<see cref="maxValue"/> (rounded with <see cref="wholeNumbers"/>); pressing or dragging
/// on the track moves it, and so do Left/Right while it has the keyboard focus. <see cref="fillRect"/> is stretched from
/// the left up to the value and <see cref="handleRect"/> placed at it (their anchors are set; the track is the fill's
/// parent). <see cref="onValueChanged"/> fires on every change.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;

#pragma warning disable IDE1006
    public float minValue;

    public float maxValue = 1f;

    public bool wholeNumbers;

    public RectTransform? fillRect;

    public RectTransform? handleRect;

    public UiEvent<float> onValueChanged = new();

    public float value
    {
        get => Constrain(_value);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float normalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => this.value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f));
    }
#pragma warning restore IDE1006

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable() && eventData.button == MouseButton.Left)
        {
            SetFromPointer(eventData.position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && IsPointerDown)
        {
            SetFromPointer(eventData.position);
        }
    }

    internal override bool OnMove(Vector2 direction)
    {
        if (MathF.Abs(direction.X) < 0.5f || !IsInteractable())
        {
            return false;
        }

        var step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        value += MathF.Sign(direction.X) * step;
        return true;
    }

    internal override void OnClonedFrom(Component source)
    {
        if (source is Slider s)
        {
            onValueChanged = s.onValueChanged.Copy();
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        var track = fillRect?.transform.Parent?.gameObject ?? handleRect?.transform.Parent?.gameObject ?? gameObject;
        if (Module == null || !Module.ScreenToLocal(track, screen, out var local, out var rect) || rect.Width <= 0f)
        {
            return;
        }

        normalizedValue = (local.X - rect.X) / rect.Width;
    }

    private float Constrain(float v)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }

    private void Set(float newValue, bool notify)
    {
        var v = Constrain(newValue);
        if (v == _value)
        {
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify && Awoken)
        {
            try
            {
                onValueChanged.Invoke(v);
            }
            catch (Exception e)
            {
                Debug.LogException(e, "exception in Slider.onValueChanged on \"" + Name + "\"");
            }
        }
    }

    private void UpdateVisuals()
    {
        var t = normalizedValue;
        if (fillRect != null)
        {
            fillRect.anchorMin = fillRect.anchorMin with { X = 0f };
            fillRect.anchorMax = fillRect.anchorMax with { X = t };
        }

        if (handleRect != null)
        {
            handleRect.anchorMin = handleRect.anchorMin with { X = t };
            handleRect.anchorMax = handleRect.anchorMax with { X = t };
        }
    }
}
