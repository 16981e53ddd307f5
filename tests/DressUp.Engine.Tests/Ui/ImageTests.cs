/*
 * Checks the geometry an Image reports for partial fills, aspect-preserving drawing and native
 * size, and the version counter of Text. The constructor places one image at (100, 100) with a
 * size of 400 by 200, and the expected rectangles are worked out from that. Results are read
 * straight from the image without stepping frames.
 */
using System.Numerics;
using DressUp.Engine.Ui;
using static DressUp.Engine.Tests.Ui.UiTestKit;

namespace DressUp.Engine.Tests.Ui;

public sealed class ImageTests : IDisposable
{
    private readonly HeadlessHost _host = Host(1000, 800);
    private readonly Image _image;

    public ImageTests()
    {
        var canvas = UiFactory.CreateCanvas();
        _image = UiFactory.CreateImage(canvas.SceneObject, "img");
        UiFactory.Place(_image.SceneObject, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 200));
    }

    public void Dispose() => _host.Dispose();

    private static Sprite SpriteOf(int w, int h) => Sprite.Create(new Texture2D("t", w, h));

    /// <summary>
    /// Origin 0 starts at the left or bottom and origin 1 at the right or top. Filling 0.25 from
    /// the right starts at 100 + 400 * 0.75 = 400, with u starting at 0.75. Amounts outside 0 to 1
    /// are clamped, so -1 gives a rectangle of zero width.
    /// </summary>
    [Theory]
    // method, origin, amount -> filled rect (x, y, w, h) and part of the sprite (u, v, du, dv); draw rect 100,100 400x200
    [InlineData(Image.FillMethodType.Horizontal, 0, 0.25f, 100f, 100f, 100f, 200f, 0f, 0f, 0.25f, 1f)]
    [InlineData(Image.FillMethodType.Horizontal, 1, 0.25f, 400f, 100f, 100f, 200f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(Image.FillMethodType.Vertical, 0, 0.5f, 100f, 100f, 400f, 100f, 0f, 0f, 1f, 0.5f)]
    [InlineData(Image.FillMethodType.Vertical, 1, 0.5f, 100f, 200f, 400f, 100f, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(Image.FillMethodType.Horizontal, 0, 1.5f, 100f, 100f, 400f, 200f, 0f, 0f, 1f, 1f)]
    [InlineData(Image.FillMethodType.Horizontal, 0, -1f, 100f, 100f, 0f, 200f, 0f, 0f, 0f, 1f)]
    public void FilledImagesGiveTheFilledPart(Image.FillMethodType method, int origin, float amount, float x, float y, float w, float h, float u, float v, float du, float dv)
    {
        _image.Type = Image.ImageType.Filled;
        _image.FillMethod = method;
        _image.FillOrigin = origin;
        _image.FillAmount = amount;

        var fill = _image.GetFill();

        Assert.False(fill.IsRadial);
        AssertRect(new Rect(x, y, w, h), fill.Rect);
        AssertRect(new Rect(u, v, du, dv), fill.Uv, 0.0001f);
        Assert.Equal(Math.Clamp(amount, 0f, 1f), _image.FillAmount);
    }

    /// <summary>
    /// The start angle is origin * 90 - 90 degrees, so origin 2 starts at 90. The sweep is amount *
    /// 360, negative when clockwise: 0.5 clockwise gives -180. The rectangle stays the full draw
    /// rectangle, since the angles alone describe the cut.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0.25f, -90f, -90f)]
    [InlineData(2, true, 0.5f, 90f, -180f)]
    [InlineData(1, false, 1f, 0f, 360f)]
    [InlineData(3, false, 0.1f, 180f, 36f)]
    public void RadialFillsGiveTheStartAndSweep(int origin, bool clockwise, float amount, float start, float sweep)
    {
        _image.Type = Image.ImageType.Filled;
        _image.FillMethod = Image.FillMethodType.Radial360;
        _image.FillOrigin = origin;
        _image.FillClockwise = clockwise;
        _image.FillAmount = amount;

        var fill = _image.GetFill();

        Assert.True(fill.IsRadial);
        Assert.Equal(start, fill.StartAngle, 3);
        Assert.Equal(sweep, fill.SweepAngle, 3);
        AssertRect(new Rect(100, 100, 400, 200), fill.Rect);
    }

    /// <summary>
    /// The sprite is scaled to the largest size that fits, and the pivot shares out the free space.
    /// A square sprite becomes 200 x 200 and leaves 200 pixels of width, so pivot 0.5 puts it at
    /// 100 + 200 * 0.5 = 200. The 400 x 100 sprite leaves 100 pixels of height, so pivot 1 puts it
    /// at y = 200.
    /// </summary>
    [Theory]
    // sprite size, pivot -> draw rect inside 100,100 400x200
    [InlineData(100, 100, 0.5f, 0.5f, 200f, 100f, 200f, 200f)]
    [InlineData(100, 100, 0f, 0f, 100f, 100f, 200f, 200f)]
    [InlineData(400, 100, 0.5f, 0.5f, 100f, 150f, 400f, 100f)]
    [InlineData(400, 100, 0.5f, 1f, 100f, 200f, 400f, 100f)]
    public void PreserveAspectLetterboxesByThePivot(int spriteW, int spriteH, float pivotX, float pivotY, float x, float y, float w, float h)
    {
        _image.Sprite = SpriteOf(spriteW, spriteH);
        var rt = Rt(_image);
        var before = rt.GetScreenRect();
        rt.Pivot = new Vector2(pivotX, pivotY);
        // Changing the pivot shifts the rectangle, because the anchored position refers to the
        // pivot. This moves it back to (100, 100), so the expected numbers hold for each pivot.
        rt.AnchoredPosition += new Vector2(before.X, before.Y) - new Vector2(rt.GetScreenRect().X, rt.GetScreenRect().Y);
        _image.PreserveAspect = true;

        AssertRect(new Rect(x, y, w, h), _image.GetDrawRect());
        _image.PreserveAspect = false;
        AssertRect(new Rect(100, 100, 400, 200), _image.GetDrawRect());
    }

    [Fact]
    public void NativeSizeIsTheSpritesPixelSize()
    {
        _image.Sprite = SpriteOf(64, 32);
        _image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), Rt(_image).SizeDelta);
    }

    /// <summary>
    /// Setting an equal value must not raise the version, and each real change raises it by exactly
    /// one. The six settings after "hello" therefore bring it from v + 1 to v + 7, which needs each
    /// assigned value to differ from the one before.
    /// </summary>
    [Fact]
    public void TheTextVersionChangesOnlyWhenWhatItShowsChanges()
    {
        var text = UiFactory.CreateText(_image.SceneObject, "t", "hi");
        int v = text.Version;

        text.Value = "hi";
        text.FontSize = text.FontSize;
        text.Color = text.Color;
        Assert.Equal(v, text.Version);

        text.Value = "hello";
        Assert.Equal(v + 1, text.Version);
        text.FontSize = 40;
        text.Bold = true;
        text.Alignment = TextAnchor.LowerRight;
        text.Wrap = false;
        text.Overflow = TextOverflow.Overflow;
        text.Color = Color.Red;
        Assert.Equal(v + 7, text.Version);

        // Null is stored as an empty string, so readers of Value need no null check for it.
        text.Value = null!;
        Assert.Equal("", text.Value);
    }
}
