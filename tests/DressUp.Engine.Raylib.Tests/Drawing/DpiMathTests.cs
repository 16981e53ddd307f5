/*
 * Checks DPI as pixels over inches, 1920 / (508 / 25.4) = 96; with a width of 0 or an implausible
 * 5 mm it is 96 times the scale.
 */
using DressUp.Engine.Raylib.Drawing;

namespace DressUp.Engine.Raylib.Tests.Drawing;

public sealed class DpiMathTests
{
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
