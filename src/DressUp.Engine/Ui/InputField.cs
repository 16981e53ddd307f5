using System.Numerics;
using System.Text;

namespace DressUp.Engine.Ui;

/// <summary>
/// Finds the character under a screen point in a laid-out label. The window backend, which shapes the text,
/// provides one by adding it to <c>Engine.Registry&lt;ITextHitTester&gt;()</c>; without one, clicks put the caret at
/// the end of the text and keyboard selection still works.
/// </summary>
public interface ITextHitTester
{
    /// <summary>The caret index (0..text length, UTF-16 units) nearest to the screen point in the label.</summary>
    int GetCharacterIndex(Text text, Vector2 screenPosition);
}

/// <summary>
/// An editable (or read-only, selectable and copyable) text box shown through <see cref="TextComponent"/>. It gets
/// the focus when pressed (it becomes the event system's selected object) and loses it when something else is
/// pressed. With the focus it reads typed characters (<c>Input.InputString</c>), Backspace, Delete, the arrows
/// (Shift extends the selection), Home/End, Enter (a new line when <see cref="MultiLine"/>), and Ctrl+A (select
/// all), Ctrl+C (copy), Ctrl+X (cut), Ctrl+V (paste) through the platform clipboard. Indices count UTF-16 units; the
/// selection runs between <see cref="SelectionAnchorPosition"/> and the caret (<see cref="SelectionFocusPosition"/>).
/// While enabled on an active object the field is listed in <c>Engine.Registry&lt;InputField&gt;()</c>.
/// </summary>
public class InputField : Selectable, IBeginDragHandler, IDragHandler
{
    private string _text = string.Empty;
    private Text? _textComponent;
    private Graphic? _placeholder;
    private bool _readOnly;
    private bool _multiLine = true;
    private int _characterLimit;
    private float _caretBlinkRate = 0.85f;
    private Color _caretColor = new(0.2f, 0.2f, 0.2f);
    private Color _selectionColor = new(0.66f, 0.81f, 1f, 0.75f);

    [NotCopied]
    private int _anchor;

    [NotCopied]
    private int _focus;

    [NotCopied]
    private bool _focused;

    [NotCopied]
    private bool _caretPlaced;

    [NotCopied]
    private float _focusTime;

    /// <summary>Raised when the text changes (typing, paste, delete, or set in code).</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised when the field loses the focus, with its text.</summary>
    public event Action<string>? EndEdit;

    /// <summary>The text. Set in code it is normalised (line breaks become "\n"; none in a single-line field) and cut to <see cref="CharacterLimit"/>.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            if (_textComponent is not null && ReferenceEquals(_textComponent.OwnerInputField, this))
            {
                _textComponent.OwnerInputField = null;
            }

            _textComponent = value;
            UpdateDisplay();
        }
    }

    /// <summary>Shown instead of the text while the text is empty (enabled and disabled by the field).</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateDisplay();
        }
    }

    /// <summary>The text can be selected and copied but not changed.</summary>
    public bool ReadOnly
    {
        get => _readOnly;
        set => _readOnly = value;
    }

    /// <summary>Enter and pasted line breaks make new lines (default true); otherwise the text is one line.</summary>
    public bool MultiLine
    {
        get => _multiLine;
        set => _multiLine = value;
    }

    /// <summary>Most UTF-16 units the text may hold; 0 = no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set => _characterLimit = Math.Max(0, value);
    }

    /// <summary>Caret blinks per second (0 = steady).</summary>
    public float CaretBlinkRate
    {
        get => _caretBlinkRate;
        set => _caretBlinkRate = Math.Max(0f, value);
    }

    /// <summary>Colour the backend draws the caret in.</summary>
    public Color CaretColor
    {
        get => _caretColor;
        set => _caretColor = value;
    }

    /// <summary>Colour the backend draws the selection highlight in.</summary>
    public Color SelectionColor
    {
        get => _selectionColor;
        set => _selectionColor = value;
    }

    /// <summary>True while the field has the keyboard focus.</summary>
    public bool IsFocused => _focused;

    /// <summary>The caret index; setting it clears the selection.</summary>
    public int CaretPosition
    {
        get => _focus;
        set
        {
            _focus = Clamp(value);
            _anchor = _focus;
            _caretPlaced = true;
        }
    }

    /// <summary>The fixed end of the selection.</summary>
    public int SelectionAnchorPosition
    {
        get => _anchor;
        set
        {
            _anchor = Clamp(value);
            _caretPlaced = true;
        }
    }

    /// <summary>The moving end of the selection (where the caret is).</summary>
    public int SelectionFocusPosition
    {
        get => _focus;
        set
        {
            _focus = Clamp(value);
            _caretPlaced = true;
        }
    }

    /// <summary>Start of the selection (the smaller index).</summary>
    public int SelectionStart => Math.Min(_anchor, _focus);

    /// <summary>End of the selection (the larger index, exclusive).</summary>
    public int SelectionEnd => Math.Max(_anchor, _focus);

    /// <summary>True when at least one character is selected.</summary>
    public bool HasSelection => _anchor != _focus;

    /// <summary>The selected text (empty without a selection).</summary>
    public string SelectedText => HasSelection ? _text.Substring(SelectionStart, SelectionEnd - SelectionStart) : string.Empty;

    /// <summary>Whether the backend draws the caret now: focused, editable, in the visible half of a blink.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!_focused || _readOnly)
            {
                return false;
            }

            if (_caretBlinkRate <= 0)
            {
                return true;
            }

            float t = (SceneObject?.Engine?.Time.RealTime ?? 0f) - _focusTime;
            return ((int)MathF.Floor(t * _caretBlinkRate * 2f) & 1) == 0;
        }
    }

    /// <summary>Sets the text without raising <see cref="ValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    /// <summary>Gives the field the focus (through the event system when there is one).</summary>
    public void ActivateInputField()
    {
        var es = SceneObject?.Engine is { } engine ? EventSystem.CurrentOf(engine) : null;
        if (es is not null)
        {
            es.SetSelected(SceneObject);
        }

        if (!_focused)
        {
            Focus();
        }
    }

    /// <summary>Takes the focus away (raising <see cref="EndEdit"/>).</summary>
    public void DeactivateInputField()
    {
        var es = SceneObject?.Engine is { } engine ? EventSystem.CurrentOf(engine) : null;
        if (es is not null && ReferenceEquals(es.CurrentSelected, SceneObject))
        {
            es.SetSelected(null);
        }

        if (_focused)
        {
            Unfocus();
        }
    }

    /// <summary>Selects the whole text (the caret at its end).</summary>
    public void SelectAll()
    {
        _anchor = 0;
        _focus = _text.Length;
        _caretPlaced = true;
    }

    /// <summary>Copies the selection to the platform clipboard; false when nothing is selected or the clipboard failed.</summary>
    public bool CopySelection()
    {
        if (!HasSelection)
        {
            return false;
        }

        var engine = SceneObject?.Engine;
        if (engine is null)
        {
            return false;
        }

        try
        {
            engine.Platform.Clipboard.SetText(SelectedText);
            return true;
        }
        catch (Exception e)
        {
            engine.Log.Warning($"Could not copy to the clipboard: {e.Message}");
            return false;
        }
    }

    /// <summary>Copies the selection and removes it (not in a read-only field).</summary>
    public void Cut()
    {
        if (!_readOnly && CopySelection())
        {
            DeleteSelection();
        }
    }

    /// <summary>Inserts the clipboard's text at the caret, replacing the selection (not in a read-only field).</summary>
    public void Paste()
    {
        if (_readOnly)
        {
            return;
        }

        var engine = SceneObject?.Engine;
        if (engine is null)
        {
            return;
        }

        string text;
        try
        {
            text = engine.Platform.Clipboard.GetText() ?? string.Empty;
        }
        catch (Exception e)
        {
            engine.Log.Warning($"Could not read the clipboard: {e.Message}");
            return;
        }

        Insert(text);
    }

    /// <summary>Inserts text at the caret, replacing the selection (not in a read-only field); line breaks are normalised.</summary>
    public void Insert(string? value)
    {
        if (_readOnly || string.IsNullOrEmpty(value))
        {
            return;
        }

        string s = Normalise(value);
        int start = SelectionStart;
        int end = SelectionEnd;
        if (_characterLimit > 0)
        {
            int room = _characterLimit - (_text.Length - (end - start));
            if (room <= 0)
            {
                return;
            }

            if (s.Length > room)
            {
                s = s[..room];
                if (s.Length > 0 && char.IsHighSurrogate(s[^1]))
                {
                    s = s[..^1];
                }
            }
        }

        if (s.Length == 0 && start == end)
        {
            return;
        }

        string result = string.Concat(_text.AsSpan(0, start), s, _text.AsSpan(end));
        _focus = start + s.Length;
        _anchor = _focus;
        _caretPlaced = true;
        ReplaceText(result);
    }

    /// <summary>Removes the selected text (not in a read-only field).</summary>
    public void DeleteSelection()
    {
        if (_readOnly || !HasSelection)
        {
            return;
        }

        int start = SelectionStart;
        string result = _text.Remove(start, SelectionEnd - start);
        _anchor = _focus = start;
        ReplaceText(result);
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }

        if (!_focused)
        {
            Focus();
        }

        int index = HitIndex(eventData.Position);
        if (index >= 0)
        {
            bool shift = InputOf()?.GetKey(Key.LeftShift) == true || InputOf()?.GetKey(Key.RightShift) == true;
            _focus = index;
            if (!shift)
            {
                _anchor = index;
            }

            _caretPlaced = true;
        }
    }

    /// <inheritdoc />
    public virtual void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    /// <inheritdoc />
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || !_focused)
        {
            return;
        }

        int index = HitIndex(eventData.Position);
        if (index >= 0)
        {
            _focus = index;
        }
    }

    /// <inheritdoc />
    public override void OnSelect(PointerEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable() && !_focused)
        {
            Focus();
        }
    }

    /// <inheritdoc />
    public override void OnDeselect(PointerEventData eventData)
    {
        base.OnDeselect(eventData);
        if (_focused)
        {
            Unfocus();
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        UpdateDisplay();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        SceneObject.Engine?.Registry<InputField>().Add(this);
        UpdateDisplay();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_focused)
        {
            Unfocus();
        }

        SceneObject.Engine?.Registry<InputField>().Remove(this);
        base.OnDisable();
    }

    /// <summary>Reads the keyboard while focused.</summary>
    protected override void Update()
    {
        if (!_focused || !IsInteractable() || InputOf() is not { } input)
        {
            return;
        }

        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (ctrl)
        {
            if (input.GetKeyDown(Key.A))
            {
                SelectAll();
            }

            if (input.GetKeyDown(Key.C))
            {
                CopySelection();
            }

            if (input.GetKeyDown(Key.X))
            {
                Cut();
            }

            if (input.GetKeyDown(Key.V))
            {
                Paste();
            }
        }

        if (input.GetKeyDown(Key.Backspace))
        {
            DeleteBackward();
        }

        if (input.GetKeyDown(Key.Delete))
        {
            DeleteForward();
        }

        if (input.GetKeyDown(Key.Left))
        {
            MoveTo(HasSelection && !shift ? SelectionStart : PreviousIndex(_focus), shift);
        }

        if (input.GetKeyDown(Key.Right))
        {
            MoveTo(HasSelection && !shift ? SelectionEnd : NextIndex(_focus), shift);
        }

        if (input.GetKeyDown(Key.Up))
        {
            MoveTo(LineUp(_focus), shift);
        }

        if (input.GetKeyDown(Key.Down))
        {
            MoveTo(LineDown(_focus), shift);
        }

        if (input.GetKeyDown(Key.Home))
        {
            MoveTo(ctrl ? 0 : LineStart(_focus), shift);
        }

        if (input.GetKeyDown(Key.End))
        {
            MoveTo(ctrl ? _text.Length : LineEnd(_focus), shift);
        }

        string typed = ctrl ? string.Empty : input.InputString;
        bool typedNewLine = typed.Contains('\n') || typed.Contains('\r');
        if (typed.Length > 0 && !_readOnly)
        {
            InsertTyped(typed);
        }

        if (input.GetKeyDown(Key.Enter) && !typedNewLine)
        {
            if (_multiLine)
            {
                Insert("\n");
            }
            else
            {
                DeactivateInputField();
            }
        }
    }

    private InputState? InputOf() => SceneObject?.Engine?.Input;

    private void Focus()
    {
        _focused = true;
        _focusTime = SceneObject?.Engine?.Time.RealTime ?? 0f;
        if (!_caretPlaced)
        {
            _anchor = _focus = _text.Length;
            _caretPlaced = true;
        }
    }

    private void Unfocus()
    {
        _focused = false;
        _anchor = _focus;
        try
        {
            EndEdit?.Invoke(_text);
        }
        catch (Exception e)
        {
            SceneObject?.Engine?.ReportException(e, "an input field's end-edit listener");
        }
    }

    private int HitIndex(Vector2 screen)
    {
        var engine = SceneObject?.Engine;
        if (engine is null || _textComponent is null)
        {
            return -1;
        }

        var testers = engine.Registry<ITextHitTester>().Items;
        if (testers.Count == 0)
        {
            return -1;
        }

        try
        {
            return Clamp(testers[0].GetCharacterIndex(_textComponent, screen));
        }
        catch (Exception e)
        {
            engine.Log.Warning($"Text hit test failed: {e.Message}");
            return -1;
        }
    }

    private void InsertTyped(string typed)
    {
        var sb = new StringBuilder(typed.Length);
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\r')
            {
                if (i + 1 < typed.Length && typed[i + 1] == '\n')
                {
                    continue;
                }

                c = '\n';
            }

            if (c == '\n' || c == '\t' || !char.IsControl(c))
            {
                sb.Append(c);
            }
        }

        if (sb.Length > 0)
        {
            Insert(sb.ToString());
        }
    }

    private void DeleteBackward()
    {
        if (_readOnly)
        {
            return;
        }

        if (HasSelection)
        {
            DeleteSelection();
            return;
        }

        if (_focus == 0)
        {
            return;
        }

        int from = PreviousIndex(_focus);
        string result = _text.Remove(from, _focus - from);
        _anchor = _focus = from;
        ReplaceText(result);
    }

    private void DeleteForward()
    {
        if (_readOnly)
        {
            return;
        }

        if (HasSelection)
        {
            DeleteSelection();
            return;
        }

        if (_focus >= _text.Length)
        {
            return;
        }

        int to = NextIndex(_focus);
        ReplaceText(_text.Remove(_focus, to - _focus));
    }

    private void MoveTo(int index, bool extend)
    {
        _focus = Clamp(index);
        if (!extend)
        {
            _anchor = _focus;
        }

        _caretPlaced = true;
    }

    private int PreviousIndex(int i)
    {
        if (i <= 0)
        {
            return 0;
        }

        i--;
        if (i > 0 && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1]))
        {
            i--;
        }

        return i;
    }

    private int NextIndex(int i)
    {
        if (i >= _text.Length)
        {
            return _text.Length;
        }

        i++;
        if (i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1]))
        {
            i++;
        }

        return i;
    }

    private int LineStart(int i) => i <= 0 ? 0 : _text.LastIndexOf('\n', i - 1) + 1;

    private int LineEnd(int i)
    {
        int n = _text.IndexOf('\n', Math.Min(i, _text.Length));
        return n < 0 ? _text.Length : n;
    }

    private int LineUp(int i)
    {
        int start = LineStart(i);
        if (start == 0)
        {
            return 0;
        }

        int column = i - start;
        int previousStart = LineStart(start - 1);
        return Math.Min(previousStart + column, start - 1);
    }

    private int LineDown(int i)
    {
        int end = LineEnd(i);
        if (end >= _text.Length)
        {
            return _text.Length;
        }

        int column = i - LineStart(i);
        int nextStart = end + 1;
        return Math.Min(nextStart + column, LineEnd(nextStart));
    }

    private int Clamp(int i) => Math.Clamp(i, 0, _text.Length);

    private string Normalise(string value)
    {
        string s = value.Contains('\r') ? value.Replace("\r\n", "\n").Replace('\r', '\n') : value;
        if (!_multiLine && s.Contains('\n'))
        {
            s = s.Replace('\n', ' ');
        }

        return s;
    }

    private void SetText(string? value, bool notify)
    {
        string s = Normalise(value ?? string.Empty);
        if (_characterLimit > 0 && s.Length > _characterLimit)
        {
            s = s[.._characterLimit];
        }

        if (string.Equals(s, _text, StringComparison.Ordinal))
        {
            return;
        }

        _text = s;
        _anchor = Clamp(_anchor);
        _focus = Clamp(_focus);
        UpdateDisplay();
        if (notify)
        {
            RaiseValueChanged();
        }
    }

    private void ReplaceText(string value)
    {
        _text = value;
        _anchor = Clamp(_anchor);
        _focus = Clamp(_focus);
        UpdateDisplay();
        RaiseValueChanged();
    }

    private void RaiseValueChanged()
    {
        try
        {
            ValueChanged?.Invoke(_text);
        }
        catch (Exception e)
        {
            SceneObject?.Engine?.ReportException(e, "an input field's value listener");
        }
    }

    private void UpdateDisplay()
    {
        if (_textComponent is not null)
        {
            _textComponent.Value = _text;
            _textComponent.OwnerInputField = this;
        }

        if (_placeholder is not null)
        {
            _placeholder.Enabled = _text.Length == 0;
        }
    }
}
