/*
 * Drives a text input field through simulated pointer, key, typing and paste input and checks its
 * text, caret, selection, focus and notifications. Input is queued on State and takes effect when
 * Step runs a frame, so the small helpers below pair the two. A field has to be focused, normally
 * by Tap inside its box, before typed text reaches it. The two lists collect what the field
 * reports, in order, so a test can check how often it reported as well as what.
 */
using System.Numerics;
using HexPop.Runtime.Input;
using HexPop.Runtime.UI;

namespace HexPop.Runtime.Tests.UI;

public sealed class InputFieldTests : UiTest
{
    private readonly List<string> _changes = new();
    private readonly List<string> _ends = new();

    /// <summary>
    /// The field covers 0 to 300 by 0 to 60, so Tap(10, 10) lands on it, while the box at 400 to
    /// 500 gives tests something else to press. The listeners are added last, so setting up the
    /// field leaves nothing in the lists. A second call would build another canvas and feed the
    /// same two lists.
    /// </summary>
    private InputField NewField(ContentType type = ContentType.Standard, int limit = 0)
    {
        var canvas = NewCanvas();
        ImageBox(canvas, "Elsewhere", 400, 400, 100, 100);
        var field = ImageBox(canvas, "Email", 0, 0, 300, 60).AddComponent<InputField>();
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.TextComponent = Box(field, "Text", 0, 0, 300, 60).AddComponent<Text>();
        field.Placeholder = Box(field, "Placeholder", 0, 0, 300, 60).AddComponent<Text>();
        field.OnValueChanged.AddListener(_changes.Add);
        field.OnEndEdit.AddListener(_ends.Add);
        return field;
    }

    /// <summary>
    /// Queues a full press and release for each key before one Step, so several keys are handled
    /// within a single frame and in the order given.
    /// </summary>
    private void Keys(params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            State.PressKey(k);
            State.ReleaseKey(k);
        }

        Step();
    }

    /// <summary>
    /// Keys runs its Step while Shift is still down, which is what makes the keys extend the
    /// selection. The release is queued afterwards and is seen by the next Step.
    /// </summary>
    private void WithShift(params KeyCode[] keys)
    {
        State.PressKey(KeyCode.Shift);
        Keys(keys);
        State.ReleaseKey(KeyCode.Shift);
    }

    private void Type(string s)
    {
        State.TypeText(s);
        Step();
    }

    [Fact]
    public void A_press_focuses_typing_edits_and_the_display_follows()
    {
        var field = NewField();
        // Text typed without focus is dropped, not kept for later: after the tap the content
        // starts from nothing and reaches exactly "ab".
        Type("ignored while unfocused");
        Assert.Equal(string.Empty, field.Text);

        Tap(10, 10);
        Assert.True(field.IsFocused);
        Assert.Same(field, Events.FocusedInputField);
        Type("ab");
        Type("c");
        Keys(KeyCode.Backspace);
        Assert.Equal("ab", field.Text);
        Assert.Equal(2, field.CaretPosition);
        Assert.Equal("ab", field.TextComponent!.DisplayText);
        Assert.False(field.Placeholder!.Enabled);
        // One report per edit: "ab" typed as a block counts once, then "c", then the Backspace.
        // The text typed before focus reported nothing.
        Assert.Equal(new[] { "ab", "abc", "ab" }, _changes.ToArray());
    }

    [Fact]
    public void Caret_keys_delete_and_selection_replace()
    {
        var field = NewField();
        Tap(10, 10);
        Type("hello");
        Keys(KeyCode.Home, KeyCode.Delete);
        Assert.Equal("ello", field.Text);
        // Delete at Home left the caret at 0, so two steps right put it at 2, between "el" and
        // "lo", and Shift with End selects the rest.
        Keys(KeyCode.Right, KeyCode.Right);
        WithShift(KeyCode.End);
        Assert.Equal("lo", field.SelectedText);
        Type("X");
        Assert.Equal("elX", field.Text);

        // Typing over the selection left the caret at 3, after the X; two steps back with Shift
        // select from 1 to 3.
        WithShift(KeyCode.Left, KeyCode.Left);
        Assert.Equal("lX", field.SelectedText);
        Keys(KeyCode.Left); // collapses to the start of the selection
        Assert.Equal(1, field.CaretPosition);
        Assert.False(field.HasSelection);

        // Control must stay down across the Step inside Keys, so that A selects the whole text and
        // a single Backspace then empties it.
        State.PressKey(KeyCode.Control);
        Keys(KeyCode.A);
        State.ReleaseKey(KeyCode.Control);
        Keys(KeyCode.Backspace);
        Assert.Equal(string.Empty, field.Text);
        Assert.True(field.Placeholder!.Enabled);
    }

    [Fact]
    public void The_limit_cuts_typing_and_pasting_but_a_selection_can_still_be_replaced()
    {
        var field = NewField(limit: 5);
        Tap(10, 10);
        Type("abcdefg");
        Assert.Equal("abcde", field.Text);
        // Selecting "de" frees two of the five places, so the paste is cut to "XY" and the rest of
        // it is lost.
        WithShift(KeyCode.Left, KeyCode.Left);
        State.Paste("XYZ\nW");
        Step();
        Assert.Equal("abcXY", field.Text);

        // Assigning the text obeys the same limit as typing and keeps the first five characters.
        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
    }

    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a3-4", "-1234")]
    [InlineData(ContentType.IntegerNumber, "a", "")]
    [InlineData(ContentType.EmailAddress, "me @x@y..com", "me@xy.com")]
    [InlineData(ContentType.Standard, "tab\tand\r\nbreaks", "tabandbreaks")]
    public void Content_types_filter_typed_and_pasted_text(ContentType type, string typed, string expected)
    {
        var field = NewField(type);
        Tap(10, 10);
        Type(typed);
        Assert.Equal(expected, field.Text);

        // Emptied first so that the paste is filtered from the same starting point as the typing,
        // not inserted into its result.
        field.Text = string.Empty;
        State.Paste(typed);
        Step();
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void An_integer_field_accepts_no_digit_before_its_minus_sign()
    {
        var field = NewField(ContentType.IntegerNumber);
        Tap(10, 10);
        Type("-5");
        Keys(KeyCode.Home);
        // With the caret at 0, the 7 would stand before the minus sign and the new minus would be
        // a second one, so both are refused.
        Type("7-");
        Assert.Equal("-5", field.Text);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("escape")]
    [InlineData("press elsewhere")]
    [InlineData("press on nothing")]
    public void Editing_ends_once_with_the_text(string how)
    {
        var field = NewField();
        Tap(10, 10);
        Type("me@x.com");
        switch (how)
        {
            case "enter": Keys(KeyCode.Enter); break;
            case "escape": Keys(KeyCode.Escape); break;
            // The point 450, 450 lies on the "Elsewhere" box; 700, 1200 lies outside both boxes.
            // Either press has to end the editing.
            case "press elsewhere": Tap(450, 450); break;
            case "press on nothing": Tap(700, 1200); break;
        }

        Assert.False(field.IsFocused);
        Assert.Null(Events.FocusedInputField);
        Assert.Equal(new[] { "me@x.com" }, _ends.ToArray());

        // Focus is gone, so further typing must leave the text as it was.
        Type("more");
        Assert.Equal("me@x.com", field.Text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus()
    {
        var field = NewField();
        field.Interactable = false;
        Tap(10, 10);
        Assert.False(field.IsFocused);
        // Activation from code is refused in the same way as a press.
        field.ActivateInputField();
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Pressing_from_one_field_to_another_moves_focus()
    {
        var first = NewField();
        var canvas = first.Transform.Parent!.SceneObject;
        // Placed on the first field's canvas and given no listeners, so the single entry in _ends
        // can come from the first field alone.
        var second = ImageBox(canvas.GetComponent<Canvas>()!, "Account", 0, 100, 300, 60).AddComponent<InputField>();
        Tap(10, 10);
        Tap(10, 110);
        Assert.False(first.IsFocused);
        Assert.True(second.IsFocused);
        Assert.Single(_ends);
        Assert.Equal(new Vector2(10, 110), Events.Pointer.Position);
    }
}
