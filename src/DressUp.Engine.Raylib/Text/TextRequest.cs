namespace DressUp.Engine.Raylib.Text;

/// <summary>Horizontal placement of each line inside the text box.</summary>
/// <remarks>
/// Honoured as asked in both directions: <see cref="Left"/> means the left edge also in a
/// right-to-left paragraph (whose runs are still ordered right to left inside the line).
/// </remarks>
public enum TextHorizontalAlign
{
    Left = 0,
    Center = 1,
    Right = 2,
}

/// <summary>Vertical placement of the block of lines inside the text box.</summary>
public enum TextVerticalAlign
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}

/// <summary>A straight (not premultiplied) 8-bit RGBA colour.</summary>
public readonly record struct TextColor(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static TextColor White => new(255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static TextColor Black => new(0, 0, 0);
}

/// <summary>
/// Everything that decides how a text is rasterised. Two equal requests give byte-identical
/// pixels, so the request is also the identity of a cached texture (see <see cref="TextCacheKey"/>).
/// </summary>
/// <param name="Text">The text; "\n" (or "\r\n", U+2028, U+2029) starts a new paragraph. Null draws nothing.</param>
/// <param name="FontSizePx">Font size in pixels (the em square); clamped to 1..512, NaN reads as 16.</param>
/// <param name="Color">Text colour; the output pixels carry it unpremultiplied.</param>
/// <param name="Bold">Bold weight of every font of the chain (synthetic emboldening where a font has no bold file).</param>
/// <param name="BoxWidth">Box width in pixels; 0 sizes the bitmap to the text (and never wraps).</param>
/// <param name="BoxHeight">Box height in pixels; 0 sizes the bitmap to the text.</param>
/// <param name="HorizontalAlign">Placement of each line inside the box width.</param>
/// <param name="VerticalAlign">Placement of the block of lines inside the box height.</param>
/// <param name="Wrap">Breaks lines to fit <paramref name="BoxWidth"/> (at spaces; between characters for CJK, and inside over-long words).</param>
/// <param name="LineSpacing">Multiplier of the natural line height; 0, negative or NaN reads as 1.</param>
/// <param name="Language">
/// Optional BCP 47 language of the text ("ja", "zh-Hant", "zh-HK", "ko", "ar"...). It selects the
/// regional glyph forms of Han characters and other language-specific shapes. Null guesses per
/// paragraph: kana means Japanese, Hangul Korean, other Han simplified Chinese.
/// </param>
public readonly record struct TextRequest(
    string Text,
    float FontSizePx,
    TextColor Color,
    bool Bold = false,
    int BoxWidth = 0,
    int BoxHeight = 0,
    TextHorizontalAlign HorizontalAlign = TextHorizontalAlign.Left,
    TextVerticalAlign VerticalAlign = TextVerticalAlign.Top,
    bool Wrap = false,
    float LineSpacing = 1f,
    string? Language = null);

/// <summary>The measured size of laid-out text, in pixels.</summary>
/// <param name="Width">Width of the widest line (trailing spaces excluded).</param>
/// <param name="Height">Height of the block of lines, from the first line's ascent to the last line's descent.</param>
/// <param name="LineCount">Number of lines after wrapping (0 for an empty text).</param>
public readonly record struct TextSize(float Width, float Height, int LineCount);
