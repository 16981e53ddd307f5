namespace DressUp.Engine.Raylib.Text;

/// <summary>
/// Shaped and broken text, before drawing: lines top to bottom, each with its glyph runs in visual
/// order (left to right). Positions are pixels at the request's font size, relative to the
/// top-left corner of the block of lines. Produced by <see cref="TextRasterizer.Layout"/>;
/// useful to place a caret, to log missing characters, and in tests.
/// </summary>
public sealed class TextLayout
{
    internal TextLayout(TextSize size, IReadOnlyList<TextLine> lines, int missingGlyphs)
    {
        Size = size;
        Lines = lines;
        MissingGlyphCount = missingGlyphs;
    }

    /// <summary>The measured size of the block of lines.</summary>
    public TextSize Size { get; }

    /// <summary>The lines, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Glyphs that came out as the missing-glyph box (glyph id 0): characters no font covers.</summary>
    public int MissingGlyphCount { get; }

    /// <summary>True when no line has a glyph to draw.</summary>
    public bool HasGlyphs
    {
        get
        {
            foreach (var line in Lines)
            {
                foreach (var run in line.Runs)
                {
                    if (run.GlyphIds.Length > 0)
                    {
                        return true;
                    }
                }
            }
            return false;
        }
    }
}

/// <summary>One laid-out line.</summary>
public sealed class TextLine
{
    internal TextLine(int start, int length, bool rightToLeft, float top, float ascent, float descent, float width, IReadOnlyList<GlyphRun> runs)
    {
        Start = start;
        Length = length;
        IsRightToLeft = rightToLeft;
        Top = top;
        Ascent = ascent;
        Descent = descent;
        Width = width;
        Runs = runs;
    }

    /// <summary>First UTF-16 index of the line in the request's text.</summary>
    public int Start { get; }

    /// <summary>Number of UTF-16 units of the line, trailing spaces excluded.</summary>
    public int Length { get; }

    /// <summary>True when the line's paragraph runs right to left (its first strong letter is Arabic or Hebrew).</summary>
    public bool IsRightToLeft { get; }

    /// <summary>Top of the line box, from the top of the block.</summary>
    public float Top { get; }

    /// <summary>Largest ascent of the fonts of the line.</summary>
    public float Ascent { get; }

    /// <summary>Largest descent of the fonts of the line (positive).</summary>
    public float Descent { get; }

    /// <summary>Baseline, from the top of the block.</summary>
    public float Baseline => Top + Ascent;

    /// <summary>Advance width of the line.</summary>
    public float Width { get; }

    /// <summary>Glyph runs in visual order, left to right.</summary>
    public IReadOnlyList<GlyphRun> Runs { get; }
}

/// <summary>
/// Glyphs shaped together: one font, one direction, one script. Glyphs are in visual order (left
/// to right, also in a right-to-left run).
/// </summary>
public sealed class GlyphRun
{
    internal GlyphRun(FontFace font, byte level, int start, int length, float x, float width,
        ushort[] glyphIds, float[] glyphX, float[] glyphY, int[] clusters)
    {
        Font = font;
        BidiLevel = level;
        Start = start;
        Length = length;
        X = x;
        Width = width;
        GlyphIds = glyphIds;
        GlyphX = glyphX;
        GlyphY = glyphY;
        Clusters = clusters;
        int missing = 0;
        foreach (ushort id in glyphIds)
        {
            if (id == 0)
            {
                missing++;
            }
        }
        MissingGlyphCount = missing;
    }

    /// <summary>The font that shaped and draws the run.</summary>
    public FontFace Font { get; }

    /// <summary>The resolved bidi embedding level (odd: right to left).</summary>
    public byte BidiLevel { get; }

    /// <summary>True when the run was shaped right to left.</summary>
    public bool IsRightToLeft => (BidiLevel & 1) == 1;

    /// <summary>First UTF-16 index of the run in the request's text.</summary>
    public int Start { get; }

    /// <summary>Number of UTF-16 units of the run.</summary>
    public int Length { get; }

    /// <summary>Left edge of the run, from the start of the line.</summary>
    public float X { get; internal set; }

    /// <summary>Advance width of the run.</summary>
    public float Width { get; }

    /// <summary>Glyph ids of the run's font, in visual order.</summary>
    public ushort[] GlyphIds { get; }

    /// <summary>Glyph origins, from the run's left edge.</summary>
    public float[] GlyphX { get; }

    /// <summary>Glyph origins, from the baseline (down is positive).</summary>
    public float[] GlyphY { get; }

    /// <summary>For each glyph, the UTF-16 index in the request's text of the first character of its cluster.</summary>
    public int[] Clusters { get; }

    /// <summary>Glyphs of the run that are the missing-glyph box (id 0).</summary>
    public int MissingGlyphCount { get; }
}
