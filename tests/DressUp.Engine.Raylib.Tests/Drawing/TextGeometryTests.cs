/*
 * Checks caret positions, selection boxes and hit testing on laid-out text, with x measured from
 * the left of the box and y growing downwards. Geometry lays out a request with the shared
 * rasterizer and wraps the result. Expectations rest on order, line starts and centring, not on
 * exact glyph widths.
 */
using System.Numerics;
using DressUp.Engine.Raylib.Drawing;
using DressUp.Engine.Raylib.Tests.Support;
using DressUp.Engine.Raylib.Text;

namespace DressUp.Engine.Raylib.Tests.Drawing;

public sealed class TextGeometryTests
{
    /// <summary>
    /// Fonts load on first use, once for all tests in the class.
    /// </summary>
    private static readonly Lazy<TextRasterizer> Rasterizer = new(() => new TextRasterizer(FontLibrary.Load(Path.Combine(Checkout.Content, "Fonts"))));

    private static TextGeometry Geometry(string text, int boxWidth = 300, TextHorizontalAlign align = TextHorizontalAlign.Left)
    {
        var request = new TextRequest(text, 20f, TextColor.White, BoxWidth: boxWidth, BoxHeight: 200, HorizontalAlign: align, Wrap: true);
        return new TextGeometry(Rasterizer.Value.Layout(request), request);
    }

    [Fact]
    public void CaretsMoveRightThroughLatinAndLeftThroughHebrew()
    {
        var latin = Geometry("Install");
        var hebrew = Geometry("להתקין");

        float[] latinXs = Enumerable.Range(0, 8).Select(i => latin.Caret(i).X).ToArray();
        // Six letters have seven caret places. Index 0 sits at the right end and the last at x =
        // 0.
        float[] hebrewXs = Enumerable.Range(0, 7).Select(i => hebrew.Caret(i).X).ToArray();

        Assert.Equal(latinXs.Order(), latinXs);
        Assert.Equal(0f, latinXs[0], 1);
        Assert.Equal(hebrewXs.OrderDescending(), hebrewXs);
        Assert.Equal(0f, hebrewXs[^1], 1);
    }

    [Fact]
    public void ALineBreakPutsTheCaretOnTheNextLine()
    {
        var g = Geometry("ab\ncd\n");

        var (_, firstTop, height) = g.Caret(1);
        var (x, secondTop, _) = g.Caret(3);
        // Index 3 stands before "c", just after the first break; index 6 is the end of the text,
        // after the final break.
        var (_, afterTop, _) = g.Caret(6);

        Assert.Equal(0f, x, 1);
        Assert.True(secondTop >= firstTop + height - 1f, "the caret after the break is not below the first line");
        Assert.True(afterTop > secondTop, "the caret after a final break is not on a new line");
    }

    [Fact]
    public void ASelectionOverTwoLinesHasABoxOnEach()
    {
        var g = Geometry("first line\nsecond line");
        Span<Rect> boxes = stackalloc Rect[4];

        // Selects "line", the break and "second": the second line starts at index 11, and 17 is
        // just after its first word.
        int n = g.SelectionBoxes(6, 17, boxes);

        Assert.Equal(2, n);
        Assert.True(boxes[1].Y > boxes[0].Y);
        Assert.Equal(0f, boxes[1].X, 1);
    }

    [Fact]
    public void CentredLinesHitTestWhereTheyAreDrawn()
    {
        var g = Geometry("Install", 300, TextHorizontalAlign.Center);
        float start = g.Caret(0).X;
        float end = g.Caret(7).X;

        Assert.True(start > 100f && end < 200f, $"{start}..{end} is not centred in 300");
        // Points 20 pixels outside the line snap to its nearer end.
        Assert.Equal(0, g.IndexAt(new Vector2(start - 20f, 10f)));
        Assert.Equal(7, g.IndexAt(new Vector2(end + 20f, 10f)));
    }
}
