/*
 * Checks how a window size is parsed from text, how the default size is fitted to the height of a
 * monitor, and which options a new WindowOptions starts with.
 */
namespace DressUp.Engine.Raylib.Tests;

public sealed class WindowOptionsTests
{
    /// <summary>
    /// The separator may be x, X or the multiplication sign, and spaces around the whole text are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("720X1280", 720, 1280)]
    [InlineData(" 300×400 ", 300, 400)]
    [InlineData("1x1", 1, 1)]
    public void ParseSizeReadsWidthAndHeight(string text, int width, int height) =>
        Assert.Equal((width, height), WindowOptions.ParseSize(text));

    /// <summary>
    /// Refusal is a null result, not an exception. Zero, signs, a third number and a width as large
    /// as 99999 are all refused.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("540")]
    [InlineData("x960")]
    [InlineData("540x")]
    [InlineData("0x960")]
    [InlineData("-5x960")]
    [InlineData("540x960x2")]
    [InlineData("wide x tall")]
    [InlineData("99999x100")]
    [InlineData("+540x960")]
    public void ParseSizeRefusesAnythingButTwoPositiveNumbers(string? text) => Assert.Null(WindowOptions.ParseSize(text));

    /// <summary>
    /// A monitor height of 0 also keeps the default size instead of shrinking the window to
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1024)]
    [InlineData(1080)]
    [InlineData(2160)]
    [InlineData(0)]
    public void DefaultPhoneShapeIsKeptOnScreensThatFitIt(int monitorHeight) =>
        Assert.Equal((WindowOptions.DefaultWidth, WindowOptions.DefaultHeight), WindowOptions.FitDefault(monitorHeight));

    [Theory]
    [InlineData(768)]
    [InlineData(900)]
    [InlineData(600)]
    public void DefaultPhoneShapeShrinksToShortScreensKeepingItsAspect(int monitorHeight)
    {
        var (w, h) = WindowOptions.FitDefault(monitorHeight);
        // The height must leave at least 64 free: on a 768 monitor it may be 704 at most.
        Assert.True(h < WindowOptions.DefaultHeight && h <= monitorHeight - 64, $"{w}x{h} does not fit {monitorHeight}");
        // Compared to two decimals, because whole-pixel sizes can rarely hit 0.5625 exactly.
        Assert.Equal(9f / 16f, w / (float)h, 2);
    }

    [Fact]
    public void DefaultsOpenAResizablePacedWindowWithSound()
    {
        var o = new WindowOptions();
        Assert.Null(o.Width);
        Assert.Null(o.ScreenshotPath);
        Assert.True(o.Resizable);
        Assert.True(o.Audio);
        Assert.Equal(60, o.TargetFps);
        Assert.Equal(0, o.MaxFrames);
    }
}
