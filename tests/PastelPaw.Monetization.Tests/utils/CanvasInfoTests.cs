/*
 * Tests the factors that convert between screen pixels and canvas units. CanvasInfo is initialised
 * from a UI element, finds a CanvasScaler above it and keeps that one; the factors then depend on
 * the scaler's mode, the reference resolution and the screen size. The tests therefore fix the
 * screen size through the host options and configure the scaler before calling Init. Canvas()
 * builds the hierarchy they share.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

public class CanvasInfoTests
{
    /// <summary>
    /// Factors are reference size over screen size on the matched side. On a 1080 x 2400 screen
    /// matched by height, 1920 / 2400 = 0.8, with inverse 1.25; on 720 x 1920 matched by width,
    /// 1080 / 720 = 1.5. For weights between 0 and 1, the row with 0.5 expects the height ratio and
    /// the row with 0.25 the width ratio, while the inverse throws.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float?> MatchCases => new()
    {
        // screen w, h, match weight, ref w (ref h is 1920), expected pixels2canvas, expected canvas2pixels (null: throws)
        { 1080, 2400, 1f, 1080f, 0.8f, 1.25f },
        { 540, 960, 1f, 1080f, 2f, 0.5f },
        { 540, 960, 0f, 1080f, 2f, 0.5f },
        { 720, 1920, 0f, 1080f, 1.5f, 0.6666667f },
        { 1080, 2400, 0.5f, 1080f, 0.8f, null },
        { 720, 1920, 0.25f, 1080f, 1.5f, null },
    };

    [Theory]
    [MemberData(nameof(MatchCases))]
    public void MatchWidthOrHeightConvertsByTheMatchedSide(int width, int height, float match, float refWidth, float toCanvas, float? toPixels)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var (scaler, element) = Canvas(host);
        scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.ReferenceResolution = new Vector2(refWidth, 1920);
        scaler.MatchWidthOrHeight = match;
        var info = new CanvasInfo();

        info.Init(element);

        Assert.True(info.IsInited);
        // Compared to four decimals, because ratios such as 0.8 have no exact float form.
        Assert.Equal(toCanvas, info.pixels2canvas, 4);
        if (toPixels is { } expected)
        {
            Assert.Equal(expected, info.canvas2pixels, 4);
        }
        else
        {
            // The exception comes from reading the property, not from Init, so an object that
            // reports itself initialised can still throw here.
            var e = Assert.Throws<InvalidOperationException>(() => info.canvas2pixels);
            Assert.Equal("Code an improved formule for CanvasInfo.canvas2pixels.", e.Message);
        }
    }

    [Theory]
    [InlineData(ScreenMatchMode.Expand)]
    [InlineData(ScreenMatchMode.Shrink)]
    public void ExpandAndShrinkConvertByTheCanvasHeight(ScreenMatchMode mode)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 1000, ScreenHeight = 2000 });
        var (scaler, element) = Canvas(host);
        scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
        scaler.ScreenMatchMode = mode;
        scaler.ReferenceResolution = new Vector2(800, 1000);
        // Steps a frame before the canvas height is read, so that the new scaler settings can take
        // effect on the rectangle.
        host.Step();
        float canvasHeight = ((RectTransform)scaler.Transform).Rect.Height;
        var info = new CanvasInfo();

        info.Init(element);

        // Guards the checks below: a height of zero would make the first ratio 0 and the second
        // infinite.
        Assert.True(canvasHeight > 0);
        Assert.Equal(canvasHeight / 2000f, info.pixels2canvas, 4);
        Assert.Equal(2000f / canvasHeight, info.canvas2pixels, 4);
    }

    [Fact]
    public void OtherScaleModesGiveZero()
    {
        using var host = new HeadlessHost();
        var (scaler, element) = Canvas(host);
        scaler.UiScaleMode = UiScaleMode.ConstantPixelSize;
        var info = new CanvasInfo();

        info.Init(element);

        // Both factors are 0 in this mode, not 1, so a caller that divides by them must check
        // first.
        Assert.Equal(0f, info.pixels2canvas);
        Assert.Equal(0f, info.canvas2pixels);
    }

    [Fact]
    public void WithoutAScalerAboveInitFailsLoudly()
    {
        using var host = new HeadlessHost();
        // Created without a parent, so there is no scaler anywhere above it.
        var lonely = SceneObject.CreateUi("Lonely", null).AddComponent<Image>();
        var info = new CanvasInfo();

        var e = Assert.Throws<InvalidOperationException>(() => info.Init(lonely));

        Assert.Equal("You must have CanvasScaler in up of hierarchy!", e.Message);
        // A failed Init must leave the object uninitialised, so callers can rely on the flag after
        // catching the exception.
        Assert.False(info.IsInited);
    }

    [Fact]
    public void AnInactiveScalerAboveIsFoundAndKeptForLife()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var (scaler, element) = Canvas(host);
        scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 1f;
        // Deactivated before Init, so the search upwards must include inactive objects.
        scaler.SceneObject.SetActive(false);
        var info = new CanvasInfo();
        info.Init(element);

        var (other, _) = Canvas(host);
        element.SceneObject.SetParent(other.SceneObject);
        // The element now sits under another scaler, yet a second Init must keep the first.
        // Reusing the object after moving its element therefore does not pick up the new canvas.
        info.Init(element);

        Assert.Same(scaler, info.Scaler);
    }

    /// <summary>
    /// Returns the scaler with an element two levels below it, so a search that stopped at the
    /// direct parent would fail.
    /// </summary>
    private static (CanvasScaler Scaler, Component Element) Canvas(HeadlessHost host)
    {
        // The root is created with a RectTransform because the height test casts the scaler's
        // transform to that type.
        var root = new SceneObject("Canvas", typeof(RectTransform));
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        var child = SceneObject.CreateUi("Child", root);
        var deeper = SceneObject.CreateUi("Deeper", child);
        return (scaler, deeper.AddComponent<Image>());
    }
}
