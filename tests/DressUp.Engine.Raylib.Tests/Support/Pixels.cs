using SkiaSharp;

namespace DressUp.Engine.Raylib.Tests.Support;

internal static class Pixels
{
    /// <summary>Asserts a pixel's colour within a tolerance per channel (filtering and rounding move a few steps).</summary>
    public static void AssertColor(SKBitmap picture, int x, int y, byte r, byte g, byte b, int tolerance = 6)
    {
        var c = picture.GetPixel(x, y);
        Assert.True(
            Math.Abs(c.Red - r) <= tolerance && Math.Abs(c.Green - g) <= tolerance && Math.Abs(c.Blue - b) <= tolerance,
            $"pixel ({x},{y}) is {c.Red},{c.Green},{c.Blue}; expected {r},{g},{b} ±{tolerance}");
    }

    /// <summary>Pixels inside the rectangle (top-left origin) that differ from the colour by more than the tolerance.</summary>
    public static int CountDifferent(SKBitmap picture, int x0, int y0, int x1, int y1, SKColor from, int tolerance = 24)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var c = picture.GetPixel(x, y);
                if (Math.Abs(c.Red - from.Red) + Math.Abs(c.Green - from.Green) + Math.Abs(c.Blue - from.Blue) > tolerance)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
