/*
 * Drives a text input field with simulated taps, keys, typed text and a clipboard, and checks
 * text, caret, selection and focus. The constructor centres a 400 by 200 field on a 1000 by 800
 * screen. The helpers Focus, Press and Type queue input and step the host, so a test reads like a
 * sequence of user actions. Most of these sequences call Focus first, because typing into an
 * unfocused field is ignored.
 */
using System.Numerics;
using DressUp.Engine.Ui;
using static DressUp.Engine.Tests.Ui.UiTestKit;

namespace DressUp.Engine.Tests.Ui;

public sealed class InputFieldTests : IDisposable
{
    private static readonly Vector2 Inside = new(500, 400);
    private readonly HeadlessHost _host = Host(1000, 800);
    private readonly Canvas _canvas;
    private readonly InputField _field;

    public InputFieldTests()
    {
        _canvas = UiFactory.CreateCanvas();
        _field = UiFactory.CreateInputField(_canvas.SceneObject, "Field", new Vector2(400, 200), placeholder: "Type here");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private void Focus()
    {
        _host.Input.Tap(Inside);
        _host.StepFrames(2);
    }

    /// <summary>
    /// Taps one key while the given modifier keys are down. The modifiers are let go only after the
    /// frames have been stepped; releasing them earlier would lose the combination, and leaving
    /// them down would alter later key presses.
    /// </summary>
    private void Press(Key key, params Key[] held)
    {
        foreach (var h in held)
        {
            _host.Input.HoldKey(h, true);
        }

        _host.Input.PressKey(key);
        _host.StepFrames(2);
        foreach (var h in held)
        {
            _host.Input.HoldKey(h, false);
        }
    }

    private void Type(string text)
    {
        _host.Input.Type(text);
        _host.Step();
    }

    [Fact]
    public void PressingTheFieldFocusesItAndTypingEditsTheText()
    {
        Assert.False(_field.IsFocused);
        Assert.True(_field.Placeholder!.Enabled);
        // Typed before the field has focus, so the text must stay empty.
        Type("ignored");
        Assert.Equal("", _field.Text);

        Focus();
        Assert.True(_field.IsFocused);
        Assert.Same(_field.SceneObject, EventSystem.Current!.CurrentSelected);
        Type("Hello");

        Assert.Equal("Hello", _field.Text);
        Assert.Equal("Hello", _field.TextComponent!.Value);
        Assert.Same(_field, _field.TextComponent.OwnerInputField);
        Assert.False(_field.Placeholder.Enabled);
        Assert.Equal(5, _field.CaretPosition);
    }

    /// <summary>
    /// After Backspace the caret is at 4, and two steps left bring it to 2. The X goes in there and
    /// moves it to 3, so Delete then removes the l that follows the caret.
    /// </summary>
    [Fact]
    public void BackspaceDeleteAndArrowsEditAroundTheCaret()
    {
        Focus();
        Type("Hello");
        Press(Key.Backspace);
        Assert.Equal("Hell", _field.Text);

        Press(Key.Left);
        Press(Key.Left);
        Type("X");
        Assert.Equal("HeXll", _field.Text);
        Assert.Equal(3, _field.CaretPosition);

        Press(Key.Delete);
        Assert.Equal("HeXl", _field.Text);
        Press(Key.Home);
        Assert.Equal(0, _field.CaretPosition);
        Press(Key.End);
        Assert.Equal(4, _field.CaretPosition);
    }

    /// <summary>
    /// The selection runs leftwards from 6 to 4, yet start is the smaller index and end the larger.
    /// The end is exclusive: 4 to 6 covers "ef".
    /// </summary>
    [Fact]
    public void ShiftArrowsSelectAndTypingReplacesTheSelection()
    {
        Focus();
        Type("abcdef");
        Press(Key.Left, Key.LeftShift);
        Press(Key.Left, Key.LeftShift);

        Assert.Equal("ef", _field.SelectedText);
        Assert.Equal(4, _field.SelectionStart);
        Assert.Equal(6, _field.SelectionEnd);

        Type("Z");
        Assert.Equal("abcdZ", _field.Text);
        Assert.False(_field.HasSelection);
    }

    [Fact]
    public void SelectAllAndCopyPutTheTextOnTheClipboard()
    {
        _field.Text = "line one\nline two";
        Focus();

        Press(Key.A, Key.LeftControl);
        Assert.Equal("line one\nline two", _field.SelectedText);
        Press(Key.C, Key.LeftControl);

        Assert.Equal("line one\nline two", _host.Clipboard.Text);
        Assert.Equal("line one\nline two", _field.Text);
    }

    [Fact]
    public void PasteAndCutGoThroughTheClipboard()
    {
        Focus();
        // Pasting turns a carriage return plus line feed into a single line feed, so caret
        // positions count a line break as one character.
        _host.Clipboard.Text = "pasted\r\ntext";
        Press(Key.V, Key.LeftControl);
        Assert.Equal("pasted\ntext", _field.Text);

        Press(Key.A, Key.RightControl);
        Press(Key.X, Key.RightControl);
        Assert.Equal("", _field.Text);
        Assert.Equal("pasted\ntext", _host.Clipboard.Text);
    }

    [Fact]
    public void AReadOnlyFieldCanBeSelectedAndCopiedButNotChanged()
    {
        // ReadOnly blocks edits by the user only; the assignment to Text on the next line still
        // takes effect.
        _field.ReadOnly = true;
        _field.Text = "Device: test\nVersion: 1.0";
        Focus();

        Type("x");
        Press(Key.Backspace);
        // Serves two checks: it must not be pasted into the field, and the later copy must replace
        // it.
        _host.Clipboard.Text = "other";
        Press(Key.V, Key.LeftControl);
        Assert.Equal("Device: test\nVersion: 1.0", _field.Text);
        Assert.False(_field.CaretVisible);

        Press(Key.A, Key.LeftControl);
        Press(Key.C, Key.LeftControl);
        Assert.Equal("Device: test\nVersion: 1.0", _host.Clipboard.Text);
    }

    /// <summary>
    /// The caret starts at 7, which is column 2 of the second line, so Up leads to column 2 of the
    /// first. From column 4, Down is limited to the end of the shorter line "ef", index 5 + 2 = 7.
    /// </summary>
    [Fact]
    public void EnterMakesNewLinesAndUpDownMoveBetweenThem()
    {
        Focus();
        Type("abcd");
        Press(Key.Enter);
        Type("ef");
        Assert.Equal("abcd\nef", _field.Text);

        Press(Key.Up);
        Assert.Equal(2, _field.CaretPosition);
        Press(Key.End);
        Assert.Equal(4, _field.CaretPosition);
        Press(Key.Down);
        Assert.Equal(7, _field.CaretPosition);
    }

    [Fact]
    public void ASingleLineFieldTurnsLineBreaksIntoSpacesAndEnterEndsTheEdit()
    {
        _field.MultiLine = false;
        string? ended = null;
        // Subscribed before the edit starts, so the text handed over when Enter ends it is caught.
        _field.EndEdit += t => ended = t;
        Focus();
        _host.Clipboard.Text = "a\nb";
        Press(Key.V, Key.LeftControl);
        Assert.Equal("a b", _field.Text);

        Press(Key.Enter);
        Assert.False(_field.IsFocused);
        Assert.Equal("a b", ended);
    }

    [Fact]
    public void PressingElsewhereTakesTheFocusAway()
    {
        var changes = new List<string>();
        // Subscribed before focusing, so the single entry also shows that gaining or losing focus
        // raises no change. Text typed in one go is reported once, as the whole new text.
        _field.ValueChanged += changes.Add;
        Focus();
        Type("hi");

        _host.Input.Tap(new Vector2(20, 20));
        _host.StepFrames(2);
        Type("more");

        Assert.False(_field.IsFocused);
        Assert.Null(EventSystem.Current!.CurrentSelected);
        Assert.Equal("hi", _field.Text);
        Assert.Equal(["hi"], changes);
    }

    /// <summary>
    /// Two of five characters are still free after "abc", so the paste is cut to "de" and not
    /// refused as a whole.
    /// </summary>
    [Fact]
    public void TheCharacterLimitCutsTypingAndPasting()
    {
        _field.CharacterLimit = 5;
        Focus();
        Type("abc");
        _host.Clipboard.Text = "defgh";
        Press(Key.V, Key.LeftControl);

        Assert.Equal("abcde", _field.Text);
    }

    [Fact]
    public void WithAHitTesterAClickPlacesTheCaretAndADragSelects()
    {
        // Registered with the engine, from where the field finds it to turn a pointer position
        // into a character index.
        _host.Engine.Registry<ITextHitTester>().Add(new ColumnHitTester());
        _field.Text = "0123456789";

        // The text box starts at x = 310, so 335 gives (335 - 310) / 12.5 = 2. The drag to 385
        // gives 6, which selects characters 2 to 5.
        _host.Input.MouseDown(new Vector2(335, 400));
        _host.Step();
        Assert.Equal(2, _field.CaretPosition);

        _host.Input.MouseMove(new Vector2(385, 400));
        _host.Step();
        _host.Input.MouseUp(new Vector2(385, 400));
        _host.Step();

        Assert.Equal("2345", _field.SelectedText);
    }

    /// <summary>
    /// At rate 1 a full blink takes one second: the caret shows for the first half and is hidden
    /// for the second. It therefore is off after 0.5 seconds and on again after 1.
    /// </summary>
    [Fact]
    public void TheCaretBlinksInRealTime()
    {
        _field.CaretBlinkRate = 1f;
        Focus();
        Assert.True(_field.CaretVisible);

        _host.StepSeconds(0.5f, 0.05f);
        Assert.False(_field.CaretVisible);
        _host.StepSeconds(0.5f, 0.05f);
        Assert.True(_field.CaretVisible);
    }

    // Each character is 12.5 px wide from the field's text box's left edge (the box starts at x = 310).
    private sealed class ColumnHitTester : ITextHitTester
    {
        /// <summary>
        /// Rounding picks the nearest gap between two characters, so a click on the right half of a
        /// character puts the caret behind it.
        /// </summary>
        public int GetCharacterIndex(Text text, Vector2 screenPosition) =>
            (int)MathF.Round((screenPosition.X - text.GetScreenRect().X) / 12.5f);
    }
}
