/*
 * Builds ready-made UI objects in code, from a bare rectangle up to a slider with its child
 * images. A call creates a GameObject, gives it a RectTransform, adds the graphic and the control,
 * and returns the component a caller is likely to configure further. The image-based widgets go
 * through CreateImage, which chains CreateRect for placement and SetupImage for sprite and colour.
 * Composite widgets also add child objects and store references to them in the control, so those
 * children must stay alive with it. The class holds no state; a new object under a parent takes
 * its engine from that parent.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>
/// Short-hands for scene builders: each makes an object under <c>parent</c> with a <see cref="RectTransform"/> placed at
/// <c>anchor</c> (the pivot is the same point unless given), offset by <c>position</c> and sized <c>size</c>
/// (reference units), and the widget's components wired together.
/// </summary>
public static class UiFactory
{
    /// <summary>A canvas (reference 1280 x 720) on a new root object.</summary>
    public static Canvas CreateCanvas(EngineRuntime engine, string name, int sortingOrder = 0, float spritePixelsPerUnit = 1f)
    {
        // No parent is passed, which makes this a root object. Only the sorting order and sprite
        // density are set here; the reference size is the one Canvas starts with.
        var go = new GameObject(engine, name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.spritePixelsPerUnit = spritePixelsPerUnit;
        return canvas;
    }

    public static EventSystem CreateEventSystem(EngineRuntime engine, string name = "EventSystem") =>
        new GameObject(engine, name).AddComponent<EventSystem>();

    /// <summary>
    /// Base of the anchored widgets. The parent must not be null, because its Engine is read to
    /// create the child in the same runtime.
    /// </summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(parent.Engine, name, parent);
        return go.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
    }

    /// <summary>An object stretched over its parent, inset by the margins.</summary>
    public static RectTransform CreateStretched(Transform parent, string name, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        var go = new GameObject(parent.Engine, name, parent);
        return go.AddComponent<RectTransform>().Stretch(left, top, right, bottom);
    }

    /// <summary>An image; <paramref name="sprite"/> is a resource path (null: a solid rectangle of <paramref name="color"/>).</summary>
    public static Image CreateImage(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string? sprite = null, Color? color = null, Vector2? pivot = null)
    {
        var rt = CreateRect(parent, name, anchor, position, size, pivot);
        return SetupImage(rt.gameObject, sprite, color);
    }

    /// <summary>
    /// Wrapping stays at Text's default of true, so a long string breaks at spaces to fit the
    /// width. Set wrap to false on the returned Text for a single line.
    /// </summary>
    public static Text CreateText(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize = 24,
        TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null, bool bold = false, Vector2? pivot = null)
    {
        var rt = CreateRect(parent, name, anchor, position, size, pivot);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Color.White;
        t.bold = bold;
        return t;
    }

    /// <summary>A button with a background image and, unless <paramref name="label"/> is null, a centred bold label child named "Text".</summary>
    public static Button CreateButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string? sprite, string? label,
        Action? onClick = null, int fontSize = 24, Vector2? pivot = null)
    {
        var image = CreateImage(parent, name, anchor, position, size, sprite, null, pivot);
        var button = image.gameObject.AddComponent<Button>();
        // The background is the button's target graphic; the label added below is a separate
        // graphic that the button does not reference.
        button.targetGraphic = image;
        if (label != null)
        {
            // Text switches raycastTarget off in its constructor, so the label does not catch the
            // pointer and presses reach the background image.
            var text = new GameObject(parent.Engine, "Text", image.transform).AddComponent<Text>();
            text.gameObject.AddComponent<RectTransform>().Stretch(8f, 4f, 8f, 4f);
            text.text = label;
            text.fontSize = fontSize;
            text.alignment = TextAlignment.MiddleCenter;
            text.bold = true;
            text.shadow = true;
            // A label wider than the button stays on one line instead of breaking at its spaces;
            // "\n" still starts a new line.
            text.wrap = false;
        }

        if (onClick != null)
        {
            button.onClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>An input field: background image, a "Text" child and a grey "Placeholder" child.</summary>
    public static InputField CreateInputField(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string? sprite,
        string placeholder, int fontSize = 24, int characterLimit = 0, Vector2? pivot = null)
    {
        // The dark fill is used only without a sprite. With one, null is passed and SetupImage
        // turns it into white, so the dark colour does not tint the sprite.
        var image = CreateImage(parent, name, anchor, position, size, sprite, sprite == null ? new Color(0.08f, 0.1f, 0.14f, 0.9f) : null, pivot);
        var field = image.gameObject.AddComponent<InputField>();
        field.targetGraphic = image;
        field.characterLimit = characterLimit;

        var hint = new GameObject(parent.Engine, "Placeholder", image.transform).AddComponent<Text>();
        // Same margins, font size and alignment as the "Text" child below, so the hint sits where
        // the typed text appears. Change both together.
        hint.gameObject.AddComponent<RectTransform>().Stretch(16f, 4f, 16f, 4f);
        hint.text = placeholder;
        hint.fontSize = fontSize;
        hint.alignment = TextAlignment.MiddleLeft;
        hint.wrap = false;
        hint.color = new Color(1f, 1f, 1f, 0.45f);

        var text = new GameObject(parent.Engine, "Text", image.transform).AddComponent<Text>();
        text.gameObject.AddComponent<RectTransform>().Stretch(16f, 4f, 16f, 4f);
        text.fontSize = fontSize;
        text.alignment = TextAlignment.MiddleLeft;
        text.wrap = false;

        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    /// <summary>
    /// A slider: a background track ("Background"), a fill area with its "Fill" image and, when
    /// <paramref name="handleSprite"/> is given, a "Handle" of the track's height.
    /// </summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string? trackSprite, string? fillSprite, string? handleSprite, float minValue = 0f, float maxValue = 1f, float value = 0f, Vector2? pivot = null)
    {
        var rt = CreateRect(parent, name, anchor, position, size, pivot);
        var go = rt.gameObject;
        var track = new GameObject(parent.Engine, "Background", go.transform);
        track.AddComponent<RectTransform>().Stretch();
        SetupImage(track, trackSprite, trackSprite == null ? new Color(0f, 0f, 0f, 0.45f) : null);

        // Slider takes the parent of its fill as the track when it converts a pointer position to
        // a value. This area covers the whole slider, so its left edge gives the minimum and its
        // right edge the maximum.
        var area = new GameObject(parent.Engine, "Fill Area", go.transform);
        area.AddComponent<RectTransform>().Stretch();
        var fill = new GameObject(parent.Engine, "Fill", area.transform);
        var fillRt = fill.AddComponent<RectTransform>();
        // Starts with zero width and full height. Slider rewrites only the X anchors, so the Y
        // anchors 0 and 1 must be set here. With sizeDelta at zero the anchors alone decide the
        // size: at a fraction of 0.25 on a 200-unit track the fill is 50 units wide.
        fillRt.anchorMin = Vector2.Zero;
        fillRt.anchorMax = new Vector2(0f, 1f);
        fillRt.sizeDelta = Vector2.Zero;
        fillRt.pivot = new Vector2(0f, 0.5f);
        SetupImage(fill, fillSprite, fillSprite == null ? new Color(0.3f, 0.85f, 0.45f) : null);

        var slider = go.AddComponent<Slider>();
        slider.fillRect = fillRt;
        if (handleSprite != null)
        {
            // Shares the fill's parent, so the same anchor fraction puts the handle at the fill's
            // right end.
            var handle = new GameObject(parent.Engine, "Handle", area.transform);
            var hrt = handle.AddComponent<RectTransform>();
            hrt.anchorMin = new Vector2(0f, 0f);
            hrt.anchorMax = new Vector2(0f, 1f);
            hrt.pivot = new Vector2(0.5f, 0.5f);
            // The X anchors coincide, so X is the full width, while the Y anchors span the track,
            // so Y is added to its height. For a size.Y of 20 that gives 32 wide and 20 + 12 = 32
            // high, a square.
            hrt.sizeDelta = new Vector2(size.Y * 1.6f, size.Y * 0.6f);
            var himg = SetupImage(handle, handleSprite, null);
            himg.preserveAspect = true;
            slider.handleRect = hrt;
            slider.targetGraphic = himg;
        }
        else
        {
            // Without a handle the fill image, added by SetupImage above, serves as the target
            // graphic.
            slider.targetGraphic = fill.GetComponent<Image>();
        }

        // The range must be set before the value, which is clamped to it: with the default range
        // 0..1, a value of 50 would be stored as 1.
        slider.minValue = minValue;
        slider.maxValue = maxValue;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A held control that drives the virtual axis <paramref name="axisName"/> to <paramref name="multiplier"/>.</summary>
    public static OnScreenButton CreateOnScreenButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string? sprite,
        string axisName, float multiplier, Vector2? pivot = null)
    {
        var image = CreateImage(parent, name, anchor, position, size, sprite, null, pivot);
        image.preserveAspect = true;
        var button = image.gameObject.AddComponent<OnScreenButton>();
        button.axisName = axisName;
        button.multiplier = multiplier;
        button.targetGraphic = image;
        return button;
    }

    /// <summary>A steering wheel of the given diameter, pivot in its middle.</summary>
    public static SteeringWheel CreateSteeringWheel(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter, string? sprite)
    {
        // The pivot is fixed to the middle instead of following the anchor. SteeringWheel rotates
        // this object and measures pointer angles around the centre of its bounds, so another
        // pivot would make the wheel swing sideways as it turns.
        var image = CreateImage(parent, name, anchor, position, new Vector2(diameter, diameter), sprite, null, new Vector2(0.5f, 0.5f));
        image.preserveAspect = true;
        // The wheel field is left null, and SteeringWheel.Awake then picks this object's own
        // transform to rotate.
        return image.gameObject.AddComponent<SteeringWheel>();
    }

    /// <summary>
    /// With a null sprite none is assigned and the image is a plain rectangle of the colour; a null
    /// colour means white.
    /// </summary>
    private static Image SetupImage(GameObject go, string? sprite, Color? color)
    {
        var image = go.AddComponent<Image>();
        if (sprite != null)
        {
            image.SetSprite(sprite);
        }

        image.color = color ?? Color.White;
        return image;
    }
}
