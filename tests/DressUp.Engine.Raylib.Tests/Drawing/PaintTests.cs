/*
 * Checks that tints are clamped to 0..1 and multiplied by alpha: white at 0.5 gives 127.5, rounded
 * to 128, and alpha 0 clears all channels.
 */
using DressUp.Engine.Raylib.Drawing;

namespace DressUp.Engine.Raylib.Tests.Drawing;

public sealed class PaintTests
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
}
