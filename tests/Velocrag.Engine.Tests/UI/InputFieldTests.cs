/*
 * Drives a text field through simulated clicks, typed characters and keys, and checks its text,
 * focus, placeholder, caret and end-of-edit events. Make builds the rig, the field and a list that
 * collects each onEndEdit call, so tests can prove that an edit ended exactly once. Typed text and
 * held keys take effect when a frame is stepped, so a step comes before the checks.
 */
using System.Numerics;
using Velocrag.Engine.Input;
using Velocrag.Engine.UI;

namespace Velocrag.Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it.
    /// </summary>
    private static (UiRig Rig, InputField Field, List<string> Ended) Make(int limit = 0)
    {
        var rig = new UiRig();
        var field = UiFactory.CreateInputField(rig.Root, "NickField", Anchor.Center, Vector2.Zero, new Vector2(400, 70), null, "Nickname", 28, limit);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        return (rig, field, ended);
    }

    [Fact]
    public void Typing_backspace_and_enter_end_the_edit_once_with_the_text()
    {
        var (rig, field, ended) = Make();
        // The rig comes out of a tuple, so this extra variable exists only to dispose it when the
        // test ends.
        using var _ = rig;
        rig.Click(field);
        Assert.True(field.isFocused);
        Assert.Same(field.gameObject, rig.Ui.SelectedObject);

        rig.Host.Type("Ayşe");
        rig.Step();
        Assert.Equal("Ayşe", field.text);
        Assert.Equal("Ayşe", field.textComponent!.text);
        Assert.False(field.placeholder!.enabled);

        // TapKey steps its own frames, so the deletion is done before the next characters are
        // queued: "Ayşe" becomes "Ayş", then "Ayşğ!".
        rig.TapKey(Key.Backspace);
        rig.Host.Type("ğ!");
        rig.Step();
        Assert.Equal("Ayşğ!", field.text);
        Assert.Empty(ended);

        rig.TapKey(Key.Enter);
        Assert.Equal(["Ayşğ!"], ended);
        Assert.False(field.isFocused);

        // Typing after the edit ended goes nowhere, and leaving the field does not end it again.
        rig.Host.Type("xyz");
        rig.Step();
        rig.Host.Click(new Vector2(5, 5));
        Assert.Equal("Ayşğ!", field.text);
        Assert.Equal(["Ayşğ!"], ended);
    }

    [Fact]
    public void Pressing_elsewhere_while_editing_ends_the_edit()
    {
        var (rig, field, ended) = Make();
        using var _ = rig;
        rig.Click(field);
        rig.Host.Type("Can");
        rig.Step();
        // The field is 400 by 70 around the centre of a 1280 by 720 window, so (5, 5) is well
        // outside it.
        rig.Host.Click(new Vector2(5, 5));
        Assert.Equal(["Can"], ended);
        Assert.Null(rig.Ui.SelectedObject);

        // Clicking it again edits again, caret at the end.
        rig.Click(field);
        rig.Host.Type("er");
        rig.Step();
        Assert.Equal("Caner", field.text);
    }

    [Fact]
    public void The_character_limit_caps_typing_and_held_backspace_repeats()
    {
        var (rig, field, _) = Make(limit: 5);
        using var __ = rig;
        rig.Click(field);
        rig.Host.Type("abcdefgh");
        rig.Step();
        Assert.Equal("abcde", field.text);

        rig.Host.Press(Key.Backspace);
        rig.Step();
        Assert.Equal("abcd", field.text);
        // The press has removed one character already. Nothing more goes during this 0.3 s, so the
        // repeat delay is longer than that, and the next 0.4 s is enough to remove the remaining
        // four.
        rig.Host.RunSeconds(0.3f);
        Assert.Equal("abcd", field.text);
        rig.Host.RunSeconds(0.4f);
        Assert.Equal("", field.text);
        rig.Host.Release(Key.Backspace);
        rig.Step();
        Assert.True(field.placeholder!.enabled);
    }

    [Fact]
    public void The_caret_is_drawn_after_the_text_while_editing()
    {
        var (rig, field, _) = Make();
        using var __ = rig;
        rig.Click(field);
        rig.Host.Type("Ali");
        rig.Step();
        var label = rig.Painter.FindText("Ali")!.Value;
        // The caret belongs at the left edge of the label plus the measured width of its text. It
        // is recognised as an untextured quad at most 3 pixels wide.
        var caretX = label.Rect.X + rig.Painter.MeasureText("Ali", label.FontSize, false).X;
        Assert.Contains(rig.Painter.Quads, q => q.Texture == null && MathF.Abs(q.Rect.X - caretX) < 0.01f && q.Rect.Width <= 3f);
    }
}
