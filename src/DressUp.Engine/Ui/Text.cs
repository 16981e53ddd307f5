namespace DressUp.Engine.Ui;

/// <summary>What a <see cref="Text"/> does with lines that do not fit its rectangle's height.</summary>
public enum TextOverflow
{
    /// <summary>Lines below the rectangle are cut off.</summary>
    Truncate = 0,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow = 1,
}

/// <summary>
/// A text label. The backend shapes and rasterises it (every script the game shows) and keeps the result until
/// <see cref="Version"/> changes, which happens on every change of what it shows: the text, the font size,
/// alignment, weight, wrapping, overflow or colour. Wrapping also depends on the rectangle's width, which the
/// backend compares itself.
/// </summary>
public class Text : Graphic
{
    private string _value = string.Empty;
    private int _fontSize = 24;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _bold;
    private bool _wrap = true;
    private TextOverflow _overflow = TextOverflow.Truncate;
    private float _lineSpacing = 1f;

    [NotCopied]
    private int _version;

    [NotCopied]
    private InputField? _inputField;

    /// <summary>The text shown ("\n" breaks lines); null counts as empty.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_value, value, StringComparison.Ordinal))
            {
                _value = value;
                _version++;
            }
        }
    }

    /// <summary>Font size in canvas units (clamped to at least 1).</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    /// <summary>Where the text block sits in the rectangle.</summary>
    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Bold weight.</summary>
    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>Breaks lines at the rectangle's width (default true); otherwise lines run on.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>What happens to lines below the rectangle.</summary>
    public TextOverflow Overflow
    {
        get => _overflow;
        set => Set(ref _overflow, value);
    }

    /// <summary>Line height as a multiple of the font's (default 1).</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, float.IsFinite(value) && value > 0 ? value : 1f);
    }

    /// <summary>Bumped on every change of what the label shows; the backend re-rasterises only then.</summary>
    public int Version => _version;

    /// <summary>The input field this label shows the text of (its caret and selection are drawn over it), or null.</summary>
    public InputField? OwnerInputField
    {
        get => _inputField;
        internal set => _inputField = value;
    }

    /// <inheritdoc />
    protected override void OnAppearanceChanged() => _version++;

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _version++;
        }
    }
}
