/*
 * Splits a string into paragraphs and runs each through the same steps, building positioned lines
 * from top to bottom. LayoutParagraph first fills scratch arrays holding one entry per UTF-16
 * unit, indexed from the paragraph's start: levels, scripts, cluster boundaries and fonts. Scripts
 * and boundaries must be ready before fonts are assigned, and fonts, levels and scripts together
 * decide where a shaping run ends. With wrapping on, the paragraph is shaped once to measure it
 * and choose breaks, then each line is shaped again on its own to get its final glyphs. The arrays
 * and the HarfBuzz buffer are overwritten as work goes on, so results are copied into new arrays
 * before they are returned.
 */
using System.Globalization;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace DressUp.Engine.Raylib.Text;

/// <summary>
/// Turns text into lines of shaped glyph runs: paragraphs, bidi levels, font fallback, script
/// runs, HarfBuzz shaping, line breaking and visual reordering. Not thread-safe (one buffer and
/// scratch arrays are reused); <see cref="TextRasterizer"/> serialises calls.
/// </summary>
internal sealed class TextLayoutEngine : IDisposable
{
    /// <summary>
    /// Result of a failed font search. Chain indices start at 0, so a test for &gt;= 0 accepts only
    /// a real font.
    /// </summary>
    private const int NoFont = -1;

    /// <summary>
    /// Borrowed: Dispose leaves it alone.
    /// </summary>
    private readonly FontLibrary _fonts;
    /// <summary>
    /// Holds one shaped run at a time. The next Fill overwrites it, so glyph spans taken from it
    /// must be read before then.
    /// </summary>
    private readonly Buffer _buffer = new();
    /// <summary>
    /// Languages by requested code, created on first use and owned by this object until Dispose.
    /// </summary>
    private readonly Dictionary<string, Language> _languages = new(StringComparer.OrdinalIgnoreCase);
    private readonly Language _undetermined;

    /// <summary>
    /// The scratch arrays grow together and can be longer than the paragraph. Entries past its
    /// length are left over from earlier text and must not be read.
    /// </summary>
    private byte[] _levels = new byte[64];
    private Bidi.Kind[] _kinds = new Bidi.Kind[64];
    /// <summary>
    /// Index into the font chain for each unit. AssignPerCluster also stores a negative marker here
    /// between its two passes.
    /// </summary>
    private int[] _fontOf = new int[64];
    private Script[] _scripts = new Script[64];
    private bool[] _boundary = new bool[64];
    private float[] _advance = new float[64];
    /// <summary>
    /// One entry longer than the others, because n advances have n + 1 running totals, counting the
    /// 0 at the start.
    /// </summary>
    private float[] _prefix = new float[65];

    internal TextLayoutEngine(FontLibrary fonts)
    {
        _fonts = fonts;
        _undetermined = new Language("und");
    }

    /// <summary>
    /// A wrapWidth of 0 or less turns wrapping off, giving one line per paragraph. Empty text or an
    /// empty font chain gives no lines and a zero size.
    /// </summary>
    internal TextLayout Layout(string text, float sizePx, bool bold, float wrapWidth, float lineSpacing, string? language)
    {
        var chain = _fonts.ChainOf(bold);
        var lines = new List<TextLine>();
        if (text.Length == 0 || chain.Count == 0)
        {
            return new TextLayout(new TextSize(0, 0, 0), lines, 0);
        }

        text = WithoutControls(text);

        float top = 0;
        float width = 0;
        int missing = 0;
        int paragraphStart = 0;
        // The breaks inside end this loop. "a\n\nb" gives the paragraphs [0,1), [2,2) and [3,4),
        // so the blank line in the middle is kept.
        while (paragraphStart <= text.Length)
        {
            int paragraphEnd = paragraphStart;
            while (paragraphEnd < text.Length && !IsParagraphBreak(text[paragraphEnd]))
            {
                paragraphEnd++;
            }

            top = LayoutParagraph(text, paragraphStart, paragraphEnd, chain, sizePx, wrapWidth, lineSpacing, language, lines, top);

            if (paragraphEnd >= text.Length)
            {
                break;
            }

            // CR LF counts as one break. In "a\r\nb" the paragraph ends at 1 and the next starts
            // at 3; stepping by 1 would add an empty line between them.
            paragraphStart = paragraphEnd + (text[paragraphEnd] == '\r' && paragraphEnd + 1 < text.Length && text[paragraphEnd + 1] == '\n' ? 2 : 1);
            if (paragraphStart == text.Length)
            {
                break; // a final line break adds no empty line
            }
        }

        float height = 0;
        foreach (var line in lines)
        {
            width = MathF.Max(width, line.Width);
            // The last line's value stands: the block ends at that line's descent, without the
            // extra line spacing below it. Two lines of ascent 8 and descent 2 at spacing 1.5 have
            // tops 0 and 15, so the height is 25, not 30.
            height = line.Top + line.Ascent + line.Descent;
            foreach (var run in line.Runs)
            {
                missing += run.MissingGlyphCount;
            }
        }

        return new TextLayout(new TextSize(width, height, lines.Count), lines, missing);
    }

    /// <summary>
    /// Tabs become spaces and other control characters zero-width spaces (same length, so cluster
    /// indices still point into the caller's text); fonts have no glyphs for them.
    /// </summary>
    private static string WithoutControls(string text)
    {
        // Looking for the first control before copying lets text without one come back as the same
        // string, with no allocation.
        int first = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (IsStrayControl(text[i]))
            {
                first = i;
                break;
            }
        }
        if (first < 0)
        {
            return text;
        }

        return string.Create(text.Length, (text, first), static (span, state) =>
        {
            state.text.AsSpan().CopyTo(span);
            for (int i = state.first; i < span.Length; i++)
            {
                if (IsStrayControl(span[i]))
                {
                    // The zero-width space counts as a space for line breaking and as an ignorable
                    // for font choice, so a replaced control can allow a line break but never
                    // forces a fallback font.
                    span[i] = span[i] == '\t' ? ' ' : '\u200B';
                }
            }
        });
    }

    /// <summary>
    /// LF and CR are kept because Layout still has to split on them. U+0085 falls in the second
    /// range, so it is replaced and does not start a paragraph.
    /// </summary>
    private static bool IsStrayControl(char c) => c is (< ' ' and not '\n' and not '\r') or (>= '\u007F' and <= '\u009F');

    private static bool IsParagraphBreak(char c) => c is '\n' or '\r' or '\u2028' or '\u2029';

    /// <summary>
    /// Lays out text[start..end), which excludes the paragraph break, appends at least one line and
    /// returns the top for whatever follows. Indices inside are relative to start; BuildLine turns
    /// them back into text indices.
    /// </summary>
    private float LayoutParagraph(string text, int start, int end, FontLibrary.FontChain chain, float sizePx, float wrapWidth,
        float lineSpacing, string? language, List<TextLine> lines, float top)
    {
        int n = end - start;
        EnsureCapacity(n);
        var paragraph = text.AsSpan(start, n);
        // Entry 0 of the chain must hold a font: it gives empty lines their height and other lines
        // their minimum height.
        var primary = chain[0]!;
        if (n == 0)
        {
            // An empty paragraph has nothing to analyse or shape but still takes up one line of
            // the primary font's height.
            return AddLine(lines, new TextLine(start, 0, false, top, primary.LineAscent * sizePx, primary.LineDescent * sizePx, 0, []), lineSpacing);
        }

        byte paragraphLevel = Bidi.ResolveLevels(paragraph, _levels, _kinds);
        ResolveScripts(paragraph);
        LineBreaking.MarkGraphemeBoundaries(paragraph, _boundary);
        AssignFonts(paragraph, chain);
        var hbLanguage = ResolveLanguage(language, paragraph);

        // These widths only serve to choose breaks. Without wrapping the paragraph is a single
        // line, so the extra shaping pass is skipped.
        if (wrapWidth > 0)
        {
            MeasureAdvances(paragraph, chain, sizePx, hbLanguage);
            _prefix[0] = 0;
            for (int i = 0; i < n; i++)
            {
                // Running totals give the width of any range by one subtraction. Advances 10, 0,
                // 12 become 0, 10, 10, 22, so units 1 and 2 together measure 22 - 10 = 12.
                _prefix[i + 1] = _prefix[i] + _advance[i];
            }
        }

        int lineStart = 0;
        bool firstLine = true;
        while (lineStart < n || firstLine)
        {
            if (!firstLine)
            {
                // Spaces at the start of a wrapped line are dropped, while those opening the
                // paragraph stay as an indent. They occur when a break falls before a space: for
                // "W W" in a box narrower than W, the first line ends at 1 and the next would
                // start with the space.
                while (lineStart < n && LineBreaking.IsSpace(paragraph[lineStart]))
                {
                    lineStart++;
                }

                // Only spaces were left after the last break, so no empty line is added for them.
                if (lineStart >= n)
                {
                    break;
                }
            }

            // The result is always past lineStart, since a line takes at least one cluster even
            // when it is too wide. That is what lets this loop finish.
            int lineEnd = wrapWidth > 0
                ? LineBreaking.FindLineEnd(paragraph, _boundary.AsSpan(0, n), _prefix.AsSpan(0, n + 1), lineStart, wrapWidth)
                : n;
            int contentEnd = lineEnd;
            // Trailing spaces are neither shaped nor counted in the line's width. A paragraph of
            // spaces alone becomes a line of length 0 with no runs but normal height.
            while (contentEnd > lineStart && LineBreaking.IsSpace(paragraph[contentEnd - 1]))
            {
                contentEnd--;
            }

            var line = BuildLine(text, start, lineStart, contentEnd, paragraphLevel, chain, sizePx, hbLanguage, top);
            top = AddLine(lines, line, lineSpacing);
            // Continues from the break, not from the trimmed end, so the trimmed spaces are not
            // laid out again.
            lineStart = lineEnd;
            firstLine = false;
        }

        return top;
    }

    /// <summary>
    /// Returns the top of the next line. The spacing factor scales the whole line box: ascent 8 and
    /// descent 2 at 1.5 move it down by 15.
    /// </summary>
    private static float AddLine(List<TextLine> lines, TextLine line, float lineSpacing)
    {
        lines.Add(line);
        return line.Top + ((line.Ascent + line.Descent) * lineSpacing);
    }

    /// <summary>
    /// Takes a range relative to the paragraph with its trailing spaces already removed, shapes its
    /// runs in logical order, then places them in visual order. An empty range gives a line without
    /// runs.
    /// </summary>
    private TextLine BuildLine(string text, int paragraphStart, int lineStart, int lineEnd, byte paragraphLevel,
        FontLibrary.FontChain chain, float sizePx, Language language, float top)
    {
        // Every line is at least as tall as the primary font's: lines of different scripts keep
        // one rhythm, and scripts with short metrics (Devanagari) get room for their marks.
        var runs = new List<GlyphRun>();
        float ascent = chain[0]!.LineAscent * sizePx;
        float descent = chain[0]!.LineDescent * sizePx;
        // The shaping context is this line alone. Letters can still join across a run border
        // within the line, but not with text on the neighbouring lines.
        var context = text.AsSpan(paragraphStart + lineStart, lineEnd - lineStart);
        int runStart = lineStart;
        while (runStart < lineEnd)
        {
            int runEnd = runStart + 1;
            while (runEnd < lineEnd && SameRun(runStart, runEnd))
            {
                runEnd++;
            }

            var face = chain[_fontOf[runStart]]!;
            var run = ShapeRun(context, runStart - lineStart, runEnd - runStart, paragraphStart + lineStart,
                face, _levels[runStart], _scripts[runStart], language, sizePx);
            runs.Add(run);
            // A taller fallback font raises the whole line. At 20 px, a primary ascent of 0.8 and
            // a fallback ascent of 1.0 give 20 instead of 16.
            ascent = MathF.Max(ascent, face.LineAscent * sizePx);
            descent = MathF.Max(descent, face.LineDescent * sizePx);
            runStart = runEnd;
        }

        // L2: the runs' visual order.
        var runLevels = runs.Count <= 64 ? stackalloc byte[runs.Count] : new byte[runs.Count];
        var order = runs.Count <= 64 ? stackalloc int[runs.Count] : new int[runs.Count];
        for (int i = 0; i < runs.Count; i++)
        {
            runLevels[i] = runs[i].BidiLevel;
        }

        // order[i] is the logical index of the run shown at position i from the left. Levels 0, 1,
        // 1, 0 give 0, 2, 1, 3: the two right-to-left runs swap places.
        Bidi.ReorderRuns(runLevels, order);
        var visual = new GlyphRun[runs.Count];
        float x = 0;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[order[i]];
            // A run's left edge depends on the widths of the runs shown before it, so it can only
            // be set after reordering.
            run.X = x;
            x += run.Width;
            visual[i] = run;
        }

        return new TextLine(paragraphStart + lineStart, lineEnd - lineStart, paragraphLevel == 1, top, ascent, descent, x, visual);
    }

    /// <summary>
    /// HarfBuzz shapes with one font, direction and script at a time. Comparing levels rather than
    /// directions also splits level 0 from level 2, which reordering needs because it moves runs by
    /// level.
    /// </summary>
    private bool SameRun(int a, int b) =>
        _fontOf[a] == _fontOf[b] && _levels[a] == _levels[b] && _scripts[a] == _scripts[b];

    /// <summary>
    /// offset counts from the start of context, and contextStart is where context begins in the
    /// full text. The glyph data is copied out of the shared buffer, so the run stays valid after
    /// the next call.
    /// </summary>
    private GlyphRun ShapeRun(ReadOnlySpan<char> context, int offset, int length, int contextStart, FontFace face,
        byte level, Script script, Language language, float sizePx)
    {
        Fill(context, offset, length, face, level, script, language);
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        // Converts font units to pixels: with 1000 units per em at 20 px the scale is 0.02, so an
        // advance of 500 becomes 10 px.
        float scale = sizePx / face.UnitsPerEm;
        int count = infos.Length;
        ushort[] ids = new ushort[count];
        float[] xs = new float[count];
        float[] ys = new float[count];
        int[] clusters = new int[count];
        float pen = 0;
        for (int i = 0; i < count; i++)
        {
            // After shaping, this HarfBuzz field holds a glyph id rather than a character.
            ids[i] = (ushort)infos[i].Codepoint;
            // An offset shifts only this glyph, such as an accent over its base. The pen moves by
            // advances alone.
            xs[i] = pen + (positions[i].XOffset * scale);
            // HarfBuzz measures y upwards and GlyphY downwards, hence the sign change.
            ys[i] = -positions[i].YOffset * scale;
            // HarfBuzz numbers clusters from the start of context, not of the run, so offset must
            // not be added. With context starting at 10 and a run at offset 3, the first unit has
            // cluster 3 and maps to 13.
            clusters[i] = contextStart + (int)infos[i].Cluster;
            pen += positions[i].XAdvance * scale;
        }

        return new GlyphRun(face, level, contextStart + offset, length, 0, pen, ids, xs, ys, clusters);
    }

    /// <summary>
    /// Loads one run and also shapes it: on return the buffer holds glyphs, not characters.
    /// Direction, script and language are set on each call because clearing the buffer resets them.
    /// </summary>
    private void Fill(ReadOnlySpan<char> context, int offset, int length, FontFace face, byte level, Script script, Language language)
    {
        _buffer.ClearContents();
        _buffer.AddUtf16(context, offset, length);
        _buffer.Direction = (level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        _buffer.Script = script;
        _buffer.Language = language;
        var flags = BufferFlags.Default;
        // Only a run that touches an end of the context is marked as the beginning or end of text.
        // That is the line's end when building lines and the paragraph's end when measuring.
        if (offset == 0)
        {
            flags |= BufferFlags.BeginningOfText;
        }

        if (offset + length == context.Length)
        {
            flags |= BufferFlags.EndOfText;
        }

        _buffer.Flags = flags;
        face.HbFont.Shape(_buffer);
    }

    /// <summary>Advance of each UTF-16 unit of the paragraph (a cluster's advance sits on its first unit).</summary>
    private void MeasureAdvances(ReadOnlySpan<char> paragraph, FontLibrary.FontChain chain, float sizePx, Language language)
    {
        int n = paragraph.Length;
        // Advances are added up below, so old values must go first. Units that get no glyph of
        // their own stay at 0.
        Array.Clear(_advance, 0, n);
        int runStart = 0;
        while (runStart < n)
        {
            int runEnd = runStart + 1;
            while (runEnd < n && SameRun(runStart, runEnd))
            {
                runEnd++;
            }

            var face = chain[_fontOf[runStart]]!;
            // The whole paragraph is the context here, so the cluster values index _advance
            // directly.
            Fill(paragraph, runStart, runEnd - runStart, face, _levels[runStart], _scripts[runStart], language);
            var infos = _buffer.GetGlyphInfoSpan();
            var positions = _buffer.GetGlyphPositionSpan();
            float scale = sizePx / face.UnitsPerEm;
            for (int i = 0; i < infos.Length; i++)
            {
                int cluster = (int)infos[i].Cluster;
                // The unsigned comparison rejects negative values and values past the end in one
                // test.
                if ((uint)cluster < (uint)n)
                {
                    // Glyphs of one cluster add up on its first unit. An "fi" ligature 11 px wide
                    // gives 11 for the f and 0 for the i.
                    _advance[cluster] += positions[i].XAdvance * scale;
                }
            }
            runStart = runEnd;
        }
    }

    /// <summary>
    /// The script of each unit; Common and Inherited characters (spaces, digits, punctuation,
    /// marks) take the script of the text before them, or after them at the paragraph start.
    /// </summary>
    private void ResolveScripts(ReadOnlySpan<char> paragraph)
    {
        int n = paragraph.Length;
        var unicode = UnicodeFunctions.Default;
        var last = Script.Invalid;
        int firstReal = -1;
        for (int i = 0; i < n; i++)
        {
            int cp = LineBreaking.CodePointAt(paragraph, i);
            var script = unicode.GetScript((uint)cp);
            bool real = script != Script.Common && script != Script.Inherited && script != Script.Unknown && script != Script.Invalid;
            if (real)
            {
                last = script;
                if (firstReal == -1)
                {
                    firstReal = i;
                }
            }
            // Units before the first real script get Invalid, which marks them for the loop at the
            // end.
            _scripts[i] = real ? script : last;
            if (cp > 0xFFFF)
            {
                // Both halves of a surrogate pair get the same script, so a run never splits the
                // pair. The index is in range because a value above 0xFFFF is only read when a
                // second unit exists.
                _scripts[i + 1] = _scripts[i];
                i++;
            }
        }

        // In "12 ab" the digits and the space become Latin, like the letters after them. Text
        // without any real script becomes Common throughout.
        var leading = firstReal == -1 ? Script.Common : _scripts[firstReal];
        for (int i = 0; i < n && _scripts[i] == Script.Invalid; i++)
        {
            _scripts[i] = leading;
        }
    }

    /// <summary>
    /// Font fallback. Each script run first tries to stay in one font: the first font of the chain
    /// that covers every character of the run. When none does, each grapheme cluster takes the
    /// first font that covers all its characters, and spaces, digits and punctuation stay in the
    /// font of the text around them when it has them, so a run is not split for a space.
    /// </summary>
    private void AssignFonts(ReadOnlySpan<char> paragraph, FontLibrary.FontChain chain)
    {
        int n = paragraph.Length;
        int runStart = 0;
        while (runStart < n)
        {
            int runEnd = runStart + 1;
            while (runEnd < n && _scripts[runEnd] == _scripts[runStart])
            {
                runEnd++;
            }

            // Trying the whole run first avoids mixing fonts in a word: if font 0 lacks one letter
            // of it and font 1 has them all, the whole run uses font 1.
            int whole = FirstCovering(paragraph, runStart, runEnd, chain);
            if (whole != NoFont)
            {
                _fontOf.AsSpan(runStart, runEnd - runStart).Fill(whole);
            }
            else
            {
                AssignPerCluster(paragraph, runStart, runEnd, chain);
            }
            runStart = runEnd;
        }
    }

    /// <summary>
    /// Needs two passes because a neutral cluster may have to take the font of a letter after it,
    /// which is not known yet on the first pass.
    /// </summary>
    private void AssignPerCluster(ReadOnlySpan<char> paragraph, int start, int end, FontLibrary.FontChain chain)
    {
        // First pass: letters and other script-specific clusters; neutral clusters wait.
        const int Pending = -2;
        int clusterStart = start;
        while (clusterStart < end)
        {
            int clusterEnd = NextBoundary(clusterStart, end);
            int font = Pending;
            if (!IsNeutral(paragraph, clusterStart, clusterEnd))
            {
                font = FirstCovering(paragraph, clusterStart, clusterEnd, chain);
                if (font == NoFont)
                {
                    // No font has the whole cluster, so its first character decides. A base letter
                    // is then still drawn when only its mark is missing.
                    font = FirstCovering(paragraph, clusterStart, clusterStart + (char.IsHighSurrogate(paragraph[clusterStart]) ? 2 : 1), chain);
                }

                if (font == NoFont)
                {
                    // The primary font takes what no font covers; its missing-glyph box is then
                    // counted in the run.
                    font = 0;
                }
            }
            _fontOf.AsSpan(clusterStart, clusterEnd - clusterStart).Fill(font);
            clusterStart = clusterEnd;
        }

        // Second pass: neutral clusters join the font before them, else the one after, else fall back.
        clusterStart = start;
        // Script runs are assigned from left to right, so the unit before this run already has its
        // final font.
        int previousFont = start > 0 ? _fontOf[start - 1] : NoFont;
        while (clusterStart < end)
        {
            int clusterEnd = NextBoundary(clusterStart, end);
            if (_fontOf[clusterStart] == Pending)
            {
                int nextFont = NoFont;
                // The search stops at the end of this run, because later units have not been
                // assigned yet and may hold values from earlier text.
                for (int j = clusterEnd; j < end; j++)
                {
                    if (_fontOf[j] != Pending)
                    {
                        nextFont = _fontOf[j];
                        break;
                    }
                }

                int font = NoFont;
                // With "a" in font 0 and "ā" in font 1, the space in "a ā" stays in font 0. In
                // "(ā" at the paragraph start, the bracket goes to font 1 if that font has it.
                if (previousFont >= 0 && Covers(chain[previousFont]!, paragraph, clusterStart, clusterEnd))
                {
                    font = previousFont;
                }
                else if (nextFont >= 0 && Covers(chain[nextFont]!, paragraph, clusterStart, clusterEnd))
                {
                    font = nextFont;
                }
                else
                {
                    font = FirstCovering(paragraph, clusterStart, clusterEnd, chain);
                }

                if (font == NoFont)
                {
                    font = previousFont >= 0 ? previousFont : 0;
                }

                _fontOf.AsSpan(clusterStart, clusterEnd - clusterStart).Fill(font);
            }
            // Neutral clusters update this too, so if one needs another font, the neutral after it
            // tries that font first.
            previousFont = _fontOf[clusterStart];
            clusterStart = clusterEnd;
        }
    }

    /// <summary>
    /// Returns the end of the cluster starting at from: at least from + 1, so callers always
    /// advance, and at most end.
    /// </summary>
    private int NextBoundary(int from, int end)
    {
        int j = from + 1;
        while (j < end && !_boundary[j])
        {
            j++;
        }

        return j;
    }

    /// <summary>
    /// One drawn character outside these categories makes the whole cluster non-neutral: a letter
    /// with an accent counts as a letter. A cluster of ignorables alone is neutral.
    /// </summary>
    private static bool IsNeutral(ReadOnlySpan<char> text, int start, int end)
    {
        foreach (int cp in new DrawnCodePoints(text, start, end))
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(cp);
            bool neutral = category is UnicodeCategory.SpaceSeparator or UnicodeCategory.DecimalDigitNumber
                or UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
                or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation
                or UnicodeCategory.OtherPunctuation or UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol
                or UnicodeCategory.ModifierSymbol or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
                or UnicodeCategory.Control or UnicodeCategory.Format;
            if (!neutral)
            {
                return false;
            }
        }
        return true;
    }

    private static int FirstCovering(ReadOnlySpan<char> text, int start, int end, FontLibrary.FontChain chain)
    {
        for (int f = 0; f < chain.Count; f++)
        {
            // Empty chain entries are skipped, so an index returned from here always refers to a
            // loaded font.
            if (chain[f] is { } face && Covers(face, text, start, end))
            {
                return f;
            }
        }
        return NoFont;
    }

    /// <summary>
    /// A range with nothing to draw counts as covered, so the first loaded font takes it.
    /// </summary>
    private static bool Covers(FontFace face, ReadOnlySpan<char> text, int start, int end)
    {
        foreach (int cp in new DrawnCodePoints(text, start, end))
        {
            if (!face.HasGlyph(cp))
            {
                return false;
            }
        }
        return true;
    }

    // Font choice and direction look only at what is drawn: the run's code points (a pair read as one) without the
    // default-ignorables. A ref struct so the walk allocates nothing on the layout path.
    private ref struct DrawnCodePoints
    {
        private readonly ReadOnlySpan<char> _text;
        private readonly int _end;
        private int _next;

        public DrawnCodePoints(ReadOnlySpan<char> text, int start, int end)
        {
            _text = text;
            _next = start;
            _end = end;
        }

        public int Current { get; private set; }

        /// <summary>
        /// Returns a copy, which lets foreach walk this struct directly without an interface or a
        /// separate enumerator.
        /// </summary>
        public readonly DrawnCodePoints GetEnumerator() => this;

        public bool MoveNext()
        {
            while (_next < _end)
            {
                int cp = LineBreaking.CodePointAt(_text, _next);
                // A surrogate pair moves on by two units; an unpaired surrogate is read as a
                // single unit.
                _next += cp > 0xFFFF ? 2 : 1;
                if (!IsDefaultIgnorable(cp))
                {
                    Current = cp;
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Characters that are never drawn (HarfBuzz hides them), so no font needs a glyph for them.</summary>
    internal static bool IsDefaultIgnorable(int cp) =>
        cp is 0x00AD or 0x034F or 0x061C or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or (>= 0x180B and <= 0x180F)
            or (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x206F) or 0x3164
            or (>= 0xFE00 and <= 0xFE0F) or 0xFEFF or 0xFFA0 or (>= 0x1BCA0 and <= 0x1BCA3) or (>= 0x1D173 and <= 0x1D17A)
            or (>= 0xE0000 and <= 0xE0FFF);

    /// <summary>
    /// The shaper's language: the request's, or a guess for CJK forms (kana: Japanese; Hangul:
    /// Korean); otherwise undetermined, which gives the fonts' default forms (simplified Chinese
    /// for Han).
    /// </summary>
    private Language ResolveLanguage(string? requested, ReadOnlySpan<char> paragraph)
    {
        string? code = requested;
        if (string.IsNullOrWhiteSpace(code))
        {
            code = null;
            foreach (char c in paragraph)
            {
                if (c is >= '\u3040' and <= '\u30FF' or >= '\u31F0' and <= '\u31FF' or >= '\uFF66' and <= '\uFF9F')
                {
                    // Kana settles the guess at once, while Hangul only proposes Korean and the
                    // scan goes on, so a paragraph with both is treated as Japanese.
                    code = "ja";
                    break;
                }
                if (c is >= '\uAC00' and <= '\uD7AF' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F')
                {
                    code ??= "ko";
                }
            }
        }

        if (code is null)
        {
            return _undetermined;
        }

        if (!_languages.TryGetValue(code, out var hb))
        {
            // Language tags use hyphens, so "zh_TW" is passed on as "zh-TW". The cache key stays
            // as requested, so the two spellings have separate entries.
            hb = new Language(code.Replace('_', '-'));
            _languages[code] = hb;
        }
        return hb;
    }

    /// <summary>
    /// Must run before a paragraph is analysed, because growing discards the old contents. Sizes at
    /// least double to keep reallocations rare: from 64, a length of 65 gives 128 and a length of
    /// 200 gives 200.
    /// </summary>
    private void EnsureCapacity(int n)
    {
        if (_levels.Length >= n)
        {
            return;
        }

        int size = Math.Max(n, _levels.Length * 2);
        _levels = new byte[size];
        _kinds = new Bidi.Kind[size];
        _fontOf = new int[size];
        _scripts = new Script[size];
        _boundary = new bool[size];
        _advance = new float[size];
        _prefix = new float[size + 1];
    }

    public void Dispose()
    {
        _buffer.Dispose();
        foreach (var language in _languages.Values)
        {
            language.Dispose();
        }

        // Held outside the dictionary, so the loop above does not reach it.
        _undetermined.Dispose();
    }
}
