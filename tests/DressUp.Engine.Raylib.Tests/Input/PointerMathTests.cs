/*
 * Checks the small conversions between window input and engine input: the flip of the y axis, the
 * recognition of a touch that only repeats the mouse, and the turning of typed code points into
 * text.
 */
using System.Numerics;
using DressUp.Engine.Hosting;
using DressUp.Engine.Raylib.Input;

namespace DressUp.Engine.Raylib.Tests.Input;

public sealed class PointerMathTests
{
    /// <summary>
    /// The new y is the height minus the old one: 960 - 950 = 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 960, 0f, 960f)]
    [InlineData(10f, 950f, 960, 10f, 10f)]
    [InlineData(270f, 480f, 960, 270f, 480f)]
    public void WindowPointsBecomeBottomLeftScreenPoints(float x, float y, int height, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), PointerMath.ToEngineScreen(new Vector2(x, y), height));

    /// <summary>
    /// A difference of 0.2 in each axis still counts as the same point, but only while the button
    /// is held.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, 100f, 200f, true, true)]
    [InlineData(100f, 200f, 100.2f, 200.2f, true, true)]
    [InlineData(100f, 200f, 100f, 200f, false, false)]
    [InlineData(100f, 200f, 300f, 200f, true, false)]
    public void TouchAtThePressedMouseIsTheMouseAgain(float tx, float ty, float mx, float my, bool held, bool echo) =>
        Assert.Equal(echo, PointerMath.IsMouseEcho(new Vector2(tx, ty), new Vector2(mx, my), held));

    /// <summary>
    /// U+1F600 becomes a surrogate pair; a lone surrogate (0xD800) and a value above 0x10FFFF are
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0x61, 0xE9, 0x5B89 }, "aé安")]
    [InlineData(new[] { 0x1F600 }, "\U0001F600")]
    [InlineData(new[] { 0x0A, 0x08, 0x1B, 0x7F, 0x41 }, "A")]
    [InlineData(new[] { 0xD800, 0x110000, 0x42 }, "B")]
    public void TypedCodePointsArriveAsUtf16WithoutControlCharacters(int[] codePoints, string expected)
    {
        using var host = new HeadlessHost();
        foreach (int cp in codePoints)
        {
            PointerMath.AppendCodePoint(host.Engine.Input.Feed, cp);
        }

        // The fed characters are read from InputString after a step.
        host.Step();
        Assert.Equal(expected, host.Engine.Input.InputString);
    }
}
