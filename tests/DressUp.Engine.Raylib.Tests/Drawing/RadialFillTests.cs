/*
 * Checks the shapes RadialFill produces in a unit square whose y axis points up, with 0 degrees to
 * the right and positive angles turning counter-clockwise. The sweep tests go through Outline,
 * which calls Build, while the ray test calls EdgePoint directly.
 */
using System.Numerics;
using DressUp.Engine.Raylib.Drawing;

namespace DressUp.Engine.Raylib.Tests.Drawing;

public sealed class RadialFillTests
{
    /// <summary>
    /// Rounding to three decimals absorbs trigonometric error, so whole outlines can be compared
    /// exactly.
    /// </summary>
    private static Vector2[] Outline(float start, float sweep)
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Build(start, sweep, points);
        return points[..n].ToArray().Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).ToArray();
    }

    [Fact]
    public void AQuarterClockwiseFromTheTopTakesTheTopRightCorner() =>
        Assert.Equal([new(0.5f, 0.5f), new(0.5f, 1f), new(1f, 1f), new(1f, 0.5f)], Outline(90f, -90f));

    [Fact]
    public void AHalfCounterClockwiseFromTheRightTakesBothTopCorners() =>
        Assert.Equal([new(0.5f, 0.5f), new(1f, 0.5f), new(1f, 1f), new(0f, 1f), new(0f, 0.5f)], Outline(0f, 180f));

    [Fact]
    public void AFullTurnPassesEveryCornerAndCloses()
    {
        var outline = Outline(-90f, 360f);
        // Centre, starting point (0.5, 0), four corners and the closing point make 1 + 1 + 4 + 1 =
        // 7.
        Assert.Equal(7, outline.Length);
        Assert.Equal(outline[1], outline[^1]);
        foreach (var corner in new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) })
        {
            Assert.Contains(corner, outline);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void NothingIsSweptWithoutAnAmount(float sweep) => Assert.Empty(Outline(90f, sweep));

    [Theory]
    [InlineData(0f, 1f, 0.5f)]
    [InlineData(90f, 0.5f, 1f)]
    [InlineData(45f, 1f, 1f)]
    [InlineData(-90f, 0.5f, 0f)]
    [InlineData(200f, 0f, 0.318f)]
    public void RaysLeaveTheSquareOnItsEdge(float degrees, float x, float y)
    {
        // At 200 degrees the ray meets the left edge at 0.5 - 0.5 * tan(20°) = 0.318.
        var p = RadialFill.EdgePoint(degrees);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }
}
