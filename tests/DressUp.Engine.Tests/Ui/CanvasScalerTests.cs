/*
 * Checks how the canvas scaler turns screen size or dpi into the canvas scale factor, and how
 * canvas size, pixel conversion and nested canvases follow from that factor. Tests set the fake
 * screen, create a canvas through UiFactory, change its scaler and read the canvas. Several read
 * the factor without stepping a frame, so a changed setting must show at once. Sizes in canvas
 * units are pixels divided by the factor.
 */
using System.Numerics;
using DressUp.Engine.Ui;
using static DressUp.Engine.Tests.Ui.UiTestKit;

namespace DressUp.Engine.Tests.Ui;

public sealed class CanvasScalerTests : IDisposable
{
    private readonly HeadlessHost _host = Host(1080, 1920);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With match m the factor is widthRatio^(1-m) * heightRatio^m. For 1440 x 1920 the ratios are
    /// 1.3333 and 1, so m = 0.5 gives the square root of 1.3333, about 1.1547. Expand takes the
    /// smaller ratio and Shrink the larger, and both ignore the match value.
    /// </summary>
    [Theory]
    // Reference 1080 x 1920. Ratios: width W/1080, height H/1920; match m blends them in log space.
    [InlineData(1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(720, 1280, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.666667f)]
    [InlineData(1440, 1920, ScreenMatchMode.MatchWidthOrHeight, 0f, 1.333333f)]
    [InlineData(1440, 1920, ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(1440, 1920, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.154701f)]
    [InlineData(1440, 1920, ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(1440, 1920, ScreenMatchMode.Shrink, 0f, 1.333333f)]
    [InlineData(1080, 2400, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(1080, 2400, ScreenMatchMode.MatchWidthOrHeight, 1f, 1.25f)]
    [InlineData(1080, 2400, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.118034f)]
    [InlineData(1080, 2400, ScreenMatchMode.Expand, 0.5f, 1f)]
    [InlineData(1080, 2400, ScreenMatchMode.Shrink, 0.5f, 1.25f)]
    [InlineData(2048, 1536, ScreenMatchMode.MatchWidthOrHeight, 0f, 1.896296f)]
    [InlineData(2048, 1536, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.8f)]
    [InlineData(2048, 1536, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.231680f)]
    [InlineData(2048, 1536, ScreenMatchMode.Expand, 0f, 0.8f)]
    [InlineData(2048, 1536, ScreenMatchMode.Shrink, 0f, 1.896296f)]
    public void ScaleWithScreenSizeMatchesTheHandComputedFactor(int width, int height, ScreenMatchMode mode, float match, float expected)
    {
        _host.Screen.SetSize(width, height);
        var canvas = UiFactory.CreateCanvas(referenceResolution: new Vector2(1080, 1920));
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The expected factors are rounded to six decimals, so the sizes derived from them need a
        // looser tolerance than the factor itself.
        AssertVector(new Vector2(width / expected, height / expected), canvas.Size, 0.05f);
        AssertRect(new Rect(0, 0, width, height), canvas.PixelRect);
    }

    /// <summary>
    /// The odd 777 x 555 screen would show up in the result if screen size played a part. Constant
    /// pixel size uses the given factor, and a factor of 0 gives 1. Constant physical size gives
    /// dpi / 96, so 192 yields 2, and a dpi of 0 falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(UiScaleMode.ConstantPixelSize, 1.5f, 96f, 1.5f)]
    [InlineData(UiScaleMode.ConstantPixelSize, 0f, 96f, 1f)]
    [InlineData(UiScaleMode.ConstantPhysicalSize, 1f, 192f, 2f)]
    [InlineData(UiScaleMode.ConstantPhysicalSize, 1f, 0f, 1f)]
    public void ConstantModesIgnoreTheScreenSize(UiScaleMode mode, float factor, float dpi, float expected)
    {
        _host.Screen.SetSize(777, 555);
        _host.Screen.Dpi = dpi;
        var canvas = UiFactory.CreateCanvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = mode;
        scaler.ScaleFactor = factor;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void TheScalerRectangleIsTheScreenInCanvasUnits()
    {
        // Reference 1080 x 1920, match height, a 2400-pixel-high screen: 1.25 px per unit, so 1920 units high.
        _host.Screen.SetSize(1080, 2400);
        var canvas = UiFactory.CreateCanvas(referenceResolution: new Vector2(1080, 1920), matchWidthOrHeight: 1f);
        var scaler = canvas.GetComponent<CanvasScaler>()!;

        var rect = ((RectTransform)scaler.Transform).Rect;
        Assert.Equal(1920f, rect.Height, 3);
        // The width is not the reference width: 1080 pixels / 1.25 = 864 units, because only the
        // height is matched here.
        Assert.Equal(864f, rect.Width, 3);
        // Canvas units per pixel, the inverse of the factor: 1 / 1.25 = 0.8.
        Assert.Equal(0.8f, rect.Height / 2400f, 4);
        Assert.Equal(10f, canvas.PixelsToCanvas(12.5f), 4);
        Assert.Equal(12.5f, canvas.CanvasToPixels(10f), 4);
    }

    [Fact]
    public void TheFactorFollowsAResizeAndNestedCanvasesShareTheRootFactor()
    {
        var canvas = UiFactory.CreateCanvas(referenceResolution: new Vector2(1080, 1920), matchWidthOrHeight: 0f);
        // The nested canvas gets no scaler of its own, so its factor can only come from the root.
        var nested = SceneObject.CreateUi("nested", canvas.SceneObject).AddComponent<Canvas>();
        _host.Step();
        Assert.Equal(1f, canvas.ScaleFactor, 4);

        // Width alone decides at match 0: 540 / 1080 = 0.5. The factor is applied as local scale
        // on x and y, while z stays 1.
        _host.Screen.SetSize(540, 960);
        _host.Step();

        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(0.5f, nested.ScaleFactor, 4);
        Assert.Same(canvas, nested.RootCanvas);
        Assert.False(nested.IsRootCanvas);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), canvas.Transform.LocalScale);
    }

    /// <summary>
    /// The host screen is 1080 x 1920, twice the reference in both directions, so the factor is 2
    /// whatever the match value. Once the scaler is disabled the canvas goes back to 1 without a
    /// frame being stepped.
    /// </summary>
    [Fact]
    public void DisablingTheScalerReturnsTheCanvasToItsOwnFactor()
    {
        var canvas = UiFactory.CreateCanvas(referenceResolution: new Vector2(540, 960));
        Assert.Equal(2f, canvas.ScaleFactor, 4);

        canvas.GetComponent<CanvasScaler>()!.Enabled = false;

        Assert.Equal(1f, canvas.ScaleFactor, 4);
    }
}
