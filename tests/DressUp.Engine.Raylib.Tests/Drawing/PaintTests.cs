using DressUp.Engine.Raylib.Drawing;

namespace DressUp.Engine.Raylib.Tests.Drawing;

public sealed class PaintAndClipTests
{
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, 255, 128, 0, 255)]
    [InlineData(1f, 1f, 1f, 0.5f, 128, 128, 128, 128)]
    [InlineData(0.2f, 0.4f, 1f, 0f, 0, 0, 0, 0)]
    [InlineData(2f, -1f, 1f, 1.5f, 255, 0, 255, 255)]
    public void TintsArePremultipliedByTheirAlpha(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        var c = Paint.Premultiplied(new Color(r, g, b, a));
        Assert.Equal((er, eg, eb, ea), (c.R, c.G, c.B, c.A));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 10f, 5f, 5f, 10f, 10f, 5f, 5f, 5f, 5f)]
    [InlineData(0f, 0f, 10f, 10f, 2f, 3f, 4f, 4f, 2f, 3f, 4f, 4f)]
    [InlineData(0f, 0f, 10f, 10f, 20f, 20f, 5f, 5f, 20f, 20f, 0f, 0f)]
    public void NestedClipsKeepOnlyTheirOverlap(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, float ex, float ey, float ew, float eh) =>
        Assert.Equal(new Rect(ex, ey, ew, eh), ClipStack.Intersect(new Rect(ax, ay, aw, ah), new Rect(bx, by, bw, bh)));

    [Theory]
    [InlineData(1920, 508, 1f, 96f)]
    [InlineData(1280, 338, 1f, 96.2f)]
    [InlineData(2560, 300, 1f, 216.7f)]
    [InlineData(1280, 0, 1f, 96f)]
    [InlineData(1280, 0, 2f, 192f)]
    [InlineData(1280, 5, 1.5f, 144f)]
    public void DpiComesFromTheMonitorSizeOrTheSystemScale(int pixels, int millimetres, float scale, float expected) =>
        Assert.Equal(expected, DpiMath.FromMonitor(pixels, millimetres, scale), 1);
}
