/*
 * Checks how TextDrawer prepares text, without opening a window. Align splits an anchor into
 * horizontal and vertical alignment, and Request builds the text request from which a TextCacheKey
 * is made, so equal keys mean that a texture can be reused.
 */
using DressUp.Engine.Raylib.Drawing;
using DressUp.Engine.Raylib.Text;

namespace DressUp.Engine.Raylib.Tests.Drawing;

public sealed class TextDrawerTests
{
    /// <summary>
    /// The anchor names its vertical part first, but Align returns the horizontal part first:
    /// UpperRight gives (Right, Top).
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, TextHorizontalAlign.Left, TextVerticalAlign.Top)]
    [InlineData(TextAnchor.UpperCenter, TextHorizontalAlign.Center, TextVerticalAlign.Top)]
    [InlineData(TextAnchor.UpperRight, TextHorizontalAlign.Right, TextVerticalAlign.Top)]
    [InlineData(TextAnchor.MiddleLeft, TextHorizontalAlign.Left, TextVerticalAlign.Middle)]
    [InlineData(TextAnchor.MiddleCenter, TextHorizontalAlign.Center, TextVerticalAlign.Middle)]
    [InlineData(TextAnchor.MiddleRight, TextHorizontalAlign.Right, TextVerticalAlign.Middle)]
    [InlineData(TextAnchor.LowerLeft, TextHorizontalAlign.Left, TextVerticalAlign.Bottom)]
    [InlineData(TextAnchor.LowerCenter, TextHorizontalAlign.Center, TextVerticalAlign.Bottom)]
    [InlineData(TextAnchor.LowerRight, TextHorizontalAlign.Right, TextVerticalAlign.Bottom)]
    public void AnchorsSplitIntoLineAndBlockAlignment(TextAnchor anchor, TextHorizontalAlign h, TextVerticalAlign v) =>
        Assert.Equal((h, v), TextDrawer.Align(anchor));

    [Fact]
    public void RequestsAreWhiteSoThatColourChangesNeverRasteriseAgain()
    {
        // The boxes differ in position and by fractions of a pixel. Rounding turns 99.6 x 30.2
        // into 100 x 30, the size of the second box, so the keys can match.
        var a = TextDrawer.Request("Install", new Rect(10.4f, 20f, 99.6f, 30.2f), 18, TextAnchor.MiddleCenter, true, false, null);
        var b = TextDrawer.Request("Install", new Rect(50f, 70f, 100f, 30f), 18, TextAnchor.MiddleCenter, true, false, null);

        Assert.Equal(TextColor.White, a.Color);
        Assert.Equal((100, 30), (a.BoxWidth, a.BoxHeight));

        // Moving a label keeps its key: only its text, size, box or layout make a new texture.
        Assert.Equal(new TextCacheKey(a), new TextCacheKey(b));
    }
}
