using System.Numerics;
using DressUp.Engine.Raylib.Text;

namespace DressUp.Engine.Raylib.Drawing;

/// <summary>
/// Caret positions, selection boxes and hit tests on laid-out text, placed the way the rasteriser places the
/// lines inside the text box (pixels from the box's top-left corner, y down).
/// </summary>
internal sealed class TextGeometry
{
    private readonly TextLayout _layout;
    private readonly string _text;
    private readonly TextHorizontalAlign _horizontal;
    private readonly float _contentWidth;
    private readonly float _blockTop;
    private readonly float _emptyLineHeight;

    public TextGeometry(TextLayout layout, in TextRequest request)
    {
        _layout = layout;
        _text = request.Text ?? "";
        _horizontal = request.HorizontalAlign;
        _contentWidth = request.BoxWidth > 0 ? request.BoxWidth : MathF.Ceiling(layout.Size.Width);
        float contentHeight = request.BoxHeight > 0 ? request.BoxHeight : MathF.Ceiling(layout.Size.Height);
        _emptyLineHeight = TextRasterizerSize(request.FontSizePx) * 1.2f;
        float blockHeight = layout.Lines.Count == 0 ? _emptyLineHeight : layout.Size.Height;
        _blockTop = request.VerticalAlign switch
        {
            TextVerticalAlign.Middle => (contentHeight - blockHeight) / 2f,
            TextVerticalAlign.Bottom => contentHeight - blockHeight,
            _ => 0f,
        };
    }

    /// <summary>The caret before <paramref name="index"/>: its x, the top of its line and the line's height.</summary>
    public (float X, float Top, float Height) Caret(int index)
    {
        index = System.Math.Clamp(index, 0, _text.Length);
        var lines = _layout.Lines;
        if (lines.Count == 0)
        {
            return (Align(0f), _blockTop, _emptyLineHeight);
        }

        // After a final line break the caret sits on the empty line below the text.
        if (index == _text.Length && _text.Length > 0 && _text[^1] == '\n')
        {
            var last = lines[^1];
            float height = last.Ascent + last.Descent;
            return (Align(0f), _blockTop + last.Top + height, height);
        }

        var line = lines[LineOf(index)];
        return (Align(line.Width) + CaretX(line, index), _blockTop + line.Top, line.Ascent + line.Descent);
    }

    /// <summary>Boxes covering the characters from <paramref name="start"/> to <paramref name="end"/>, one per line.</summary>
    public int SelectionBoxes(int start, int end, Span<Rect> boxes)
    {
        start = System.Math.Clamp(start, 0, _text.Length);
        end = System.Math.Clamp(end, 0, _text.Length);
        int n = 0;
        var lines = _layout.Lines;
        for (int i = 0; i < lines.Count && n < boxes.Length; i++)
        {
            var line = lines[i];
            int lineEnd = i + 1 < lines.Count ? lines[i + 1].Start : _text.Length;
            int a = System.Math.Max(start, line.Start);
            int b = System.Math.Min(end, lineEnd);
            if (a >= b)
            {
                continue;
            }

            float left = Align(line.Width);
            float x0 = CaretX(line, a);
            float x1 = b >= line.Start + line.Length ? (line.IsRightToLeft ? 0f : line.Width) : CaretX(line, b);
            if (b > line.Start + line.Length && !line.IsRightToLeft)
            {
                // The selection runs on over the line break: show it reaching past the last letter.
                x1 = line.Width + (_emptyLineHeight * 0.25f);
            }

            float lo = MathF.Min(x0, x1);
            float hi = MathF.Max(x0, x1);
            boxes[n++] = new Rect(left + lo, _blockTop + line.Top, System.Math.Max(1f, hi - lo), line.Ascent + line.Descent);
        }

        return n;
    }

    /// <summary>The caret index nearest to a point (pixels from the text box's top-left corner).</summary>
    public int IndexAt(Vector2 point)
    {
        var lines = _layout.Lines;
        if (lines.Count == 0)
        {
            return 0;
        }

        float y = point.Y - _blockTop;
        int li = lines.Count - 1;
        for (int i = 0; i < lines.Count; i++)
        {
            if (y < lines[i].Top + lines[i].Ascent + lines[i].Descent)
            {
                li = i;
                break;
            }
        }

        var line = lines[li];
        float x = point.X - Align(line.Width);
        int best = line.Start;
        float bestDistance = float.MaxValue;
        int last = line.Start + line.Length;
        for (int index = line.Start; index <= last; index++)
        {
            if (index > line.Start && index < _text.Length && char.IsLowSurrogate(_text[index]))
            {
                continue;
            }

            float d = MathF.Abs(CaretX(line, index) - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = index;
            }
        }

        return best;
    }

    /// <summary>The line holding the caret before <paramref name="index"/> (trailing spaces and the break belong to their line).</summary>
    public int LineOf(int index)
    {
        var lines = _layout.Lines;
        for (int i = lines.Count - 1; i > 0; i--)
        {
            if (index >= lines[i].Start)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>x of the caret before <paramref name="index"/> from the line's left edge.</summary>
    public static float CaretX(TextLine line, int index)
    {
        int end = line.Start + line.Length;
        if (index <= line.Start)
        {
            return line.IsRightToLeft ? line.Width : 0f;
        }

        if (index >= end)
        {
            return line.IsRightToLeft ? 0f : line.Width;
        }

        var runs = line.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (index < run.Start || index >= run.Start + run.Length)
            {
                continue;
            }

            int[] clusters = run.Clusters;
            int n = clusters.Length;
            if (!run.IsRightToLeft)
            {
                for (int g = 0; g < n; g++)
                {
                    if (clusters[g] >= index)
                    {
                        return run.X + run.GlyphX[g];
                    }
                }

                return run.X + run.Width;
            }

            // Right to left: glyphs run left to right with falling clusters; the caret sits at the right edge of
            // the rightmost glyph that belongs at or after the index.
            int rightmost = -1;
            for (int g = 0; g < n; g++)
            {
                if (clusters[g] >= index)
                {
                    rightmost = g;
                }
            }

            return rightmost < 0 ? run.X : run.X + (rightmost + 1 < n ? run.GlyphX[rightmost + 1] : run.Width);
        }

        return line.IsRightToLeft ? 0f : line.Width;
    }

    private float Align(float lineWidth) => _horizontal switch
    {
        TextHorizontalAlign.Center => (_contentWidth - lineWidth) / 2f,
        TextHorizontalAlign.Right => _contentWidth - lineWidth,
        _ => 0f,
    };

    private static float TextRasterizerSize(float size) => float.IsNaN(size) ? 16f : System.Math.Clamp(size, 1f, 512f);
}
