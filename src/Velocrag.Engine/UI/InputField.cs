/*
 * Holds a text buffer and a caret index, and turns each frame's key input into changes to them.
 * Pointer, selection and submit callbacks can lead to ActivateInputField, ProcessKeyboard then
 * edits the buffer, and ending keys, deselection or disabling lead to DeactivateInputField.
 * CaretPosition has to stay between 0 and the text length, because the slicing in ProcessKeyboard
 * and DrawOverlay throws outside that range. The label and placeholder are separate widgets that
 * UpdateLabel brings into line with the buffer, and DrawOverlay places the caret from the
 * rectangle and size the label last recorded.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>
/// A one-line text input. A click selects and focuses it; typed characters go in at the caret (up to
/// <see cref="characterLimit"/>, 0 = no limit), Backspace and Delete remove (held, they repeat), Left/Right/Home/End
/// move the caret. Enter, Escape, Tab or a press elsewhere end the edit: <see cref="onEndEdit"/> then fires once with the
/// text. <see cref="textComponent"/> shows the text; <see cref="placeholder"/> shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IUiOverlay
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;

    private string _text = "";
    private float _caretResetTime;
    /// <summary>
    /// One key repeats at a time: pressing another takes over this slot and its timer, and the
    /// earlier key stays silent until it is pressed anew.
    /// </summary>
    private Key _repeatKey;
    private float _repeatTimer;

#pragma warning disable IDE1006
    public Text? textComponent;

    public Graphic? placeholder;

    public int characterLimit;

    /// <summary>Caret blinks per second (0 keeps it shown).</summary>
    public float caretBlinkRate = 0.85f;

    public Color caretColor = Color.White;

    /// <summary>Caret width in reference units.</summary>
    public float caretWidth = 2f;

    /// <summary>Fires with the text when an edit ends.</summary>
    public UiEvent<string> onEndEdit = new();

    /// <summary>Fires with the text after every change made by typing.</summary>
    public UiEvent<string> onValueChanged = new();

    public string text
    {
        get => _text;
        // Null becomes empty, and text over the limit loses its tail. The caret is pulled back if
        // needed: at 8, with "abc" assigned, it moves to 3. onValueChanged is not raised here, so
        // a listener may assign the text without calling itself again.
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit)
            {
                v = v[..characterLimit];
            }

            _text = v;
            CaretPosition = Math.Min(CaretPosition, _text.Length);
            UpdateLabel();
        }
    }

    /// <summary>Whether the field is being edited (it takes the keyboard).</summary>
    public bool isFocused { get; private set; }
#pragma warning restore IDE1006

    public int CaretPosition { get; private set; }

    /// <summary>Starts editing (caret at the end).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }

        // A field already in edit is left as it is, so repeated activation or another click does
        // not move the caret.
        if (!isFocused)
        {
            isFocused = true;
            CaretPosition = _text.Length;
            ResetBlink();
        }
    }

    /// <summary>Ends editing; <see cref="onEndEdit"/> fires when an edit was under way.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused)
        {
            return;
        }

        // Cleared before the event fires, so a listener that ends the edit again returns early and
        // onEndEdit is not raised twice.
        isFocused = false;
        try
        {
            onEndEdit.Invoke(_text);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "exception in InputField.onEndEdit on \"" + Name + "\"");
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // Disabling in mid-edit still reports the text through onEndEdit.
        DeactivateInputField();
        base.OnDisable();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable() && eventData.button == MouseButton.Left)
        {
            ActivateInputField();
        }
    }

    internal override void OnSelect(bool byKeyboard)
    {
        // Reaching the field by keyboard only selects it; OnSubmit then starts the edit.
        if (!byKeyboard)
        {
            ActivateInputField();
        }
    }

    internal override void OnDeselect() => DeactivateInputField();

    internal override void OnSubmit() => ActivateInputField();

    /// <summary>This frame's typing, while focused. Returns false when the edit ended and Tab asked to move on.</summary>
    internal bool ProcessKeyboard(InputSystem input, float deltaTime, float time)
    {
        var changed = false;
        var typed = input.TypedText;
        for (var i = 0; i < typed.Count; i++)
        {
            var c = typed[i];
            // At the limit further characters are dropped, but the loop goes on to the keys below,
            // so deleting and moving still work.
            if (char.IsControl(c) || (characterLimit > 0 && _text.Length >= characterLimit))
            {
                continue;
            }

            // Inserts at the caret: "ac" with the caret at 1 and "b" typed gives "abc" with the
            // caret at 2.
            _text = string.Concat(_text.AsSpan(0, CaretPosition), new ReadOnlySpan<char>(in c), _text.AsSpan(CaretPosition));
            CaretPosition++;
            changed = true;
        }

        // Repeats comes first in the condition so that its timer keeps running even when there is
        // nothing to remove.
        if (Repeats(input, Key.Backspace, deltaTime) && CaretPosition > 0)
        {
            _text = _text.Remove(CaretPosition - 1, 1);
            CaretPosition--;
            changed = true;
        }

        if (Repeats(input, Key.Delete, deltaTime) && CaretPosition < _text.Length)
        {
            _text = _text.Remove(CaretPosition, 1);
            changed = true;
        }

        var moved = false;
        if (Repeats(input, Key.Left, deltaTime) && CaretPosition > 0)
        {
            CaretPosition--;
            moved = true;
        }

        if (Repeats(input, Key.Right, deltaTime) && CaretPosition < _text.Length)
        {
            CaretPosition++;
            moved = true;
        }

        if (input.GetKeyDown(Key.Home))
        {
            CaretPosition = 0;
            moved = true;
        }

        if (input.GetKeyDown(Key.End))
        {
            CaretPosition = _text.Length;
            moved = true;
        }

        if (changed || moved)
        {
            _caretResetTime = time;
        }

        if (changed)
        {
            UpdateLabel();
            // A throwing listener is logged and swallowed, so an Enter or Tab in the same frame is
            // still handled below.
            try
            {
                onValueChanged.Invoke(_text);
            }
            catch (Exception e)
            {
                Debug.LogException(e, "exception in InputField.onValueChanged on \"" + Name + "\"");
            }
        }

        // Checked after the edits, so characters typed in this frame are in the text onEndEdit
        // gets. Escape keeps the changes too; nothing is rolled back.
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return true;
        }

        if (input.GetKeyDown(Key.Tab))
        {
            DeactivateInputField();
            return false;
        }

        return true;
    }

    public void DrawOverlay(in UiDrawContext context)
    {
        if (!isFocused || textComponent == null || !textComponent.IsActiveAndEnabled)
        {
            return;
        }

        // The product runs from 0 to 2 per blink and the caret shows in the first half. At 0.85
        // blinks per second that is about 0.59 s on, 0.59 s off, starting with on after each
        // reset.
        if (caretBlinkRate > 0f && ((context.Time - _caretResetTime) * caretBlinkRate * 2f % 2f) >= 1f)
        {
            return;
        }

        var rect = textComponent.LastScreenRect;
        var size = textComponent.LastPixelSize;
        if (size <= 0f)
        {
            return;
        }

        var painter = context.Painter;
        var full = painter.MeasureText(_text, size, textComponent.bold);
        // Measuring the text before the caret gives its x offset, while the full width is needed
        // to find where the aligned line starts.
        var prefix = painter.MeasureText(_text.AsSpan(0, CaretPosition), size, textComponent.bold);
        var origin = TextLayout.LineOrigin(rect, full.X, 0, 1, full.Y, textComponent.alignment);
        var width = MathF.Max(1f, caretWidth * context.Scale);
        var c = caretColor with { A = caretColor.A * context.Alpha };
        painter.FillRect(new Rect(origin.X + prefix.X, origin.Y + full.Y * 0.08f, width, full.Y * 0.84f), c);
    }

    internal override void OnClonedFrom(Component source)
    {
        if (source is InputField f)
        {
            onEndEdit = f.onEndEdit.Copy();
            onValueChanged = f.onValueChanged.Copy();
        }
    }

    /// <summary>
    /// Must use the same clock as the time passed to ProcessKeyboard and context.Time, since
    /// DrawOverlay subtracts one from the other.
    /// </summary>
    private void ResetBlink() => _caretResetTime = Module?.UnscaledTime ?? 0f;

    private bool Repeats(InputSystem input, Key key, float deltaTime)
    {
        if (input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatTimer = RepeatDelay;
            return true;
        }

        if (_repeatKey != key || !input.GetKey(key))
        {
            if (_repeatKey == key)
            {
                _repeatKey = Key.None;
            }

            return false;
        }

        _repeatTimer -= deltaTime;
        if (_repeatTimer > 0f)
        {
            return false;
        }

        // Adding keeps the overshoot, so the average rate holds. With 0.016 s frames the first
        // repeat comes on frame 29, leaving the timer at −0.014; it becomes 0.026 and the next
        // comes two frames later. A call yields one repeat at most.
        _repeatTimer += RepeatInterval;
        return true;
    }

    /// <summary>
    /// Has to run after each change of _text. Assigning textComponent or placeholder later does not
    /// refresh them by itself.
    /// </summary>
    private void UpdateLabel()
    {
        if (textComponent != null)
        {
            textComponent.text = _text;
        }

        if (placeholder != null)
        {
            placeholder.enabled = _text.Length == 0;
        }
    }
}
