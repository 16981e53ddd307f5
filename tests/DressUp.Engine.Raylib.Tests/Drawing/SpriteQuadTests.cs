using System.Numerics;
using DressUp.Engine.Raylib.Drawing;

namespace DressUp.Engine.Raylib.Tests.Drawing;

public sealed class SpriteQuadTests
{
    private const int ScreenHeight = 100;

    [Fact]
    public void CornersGoThroughTheTransformAndFlipToWindowRows()
    {
        // 2 x 1 units, pivot at the centre, 10 pixels per unit, placed at (50, 50) on screen.
        var local = new Rect(-1f, -0.5f, 2f, 1f);
        var m = Matrix4x4.CreateScale(10f) * Matrix4x4.CreateTranslation(50f, 50f, 0f);

        var q = SpriteQuad.Compute(local, m, ScreenHeight);

        Assert.Equal(new Vector2(40f, 45f), q.TopLeft);
        Assert.Equal(new Vector2(40f, 55f), q.BottomLeft);
        Assert.Equal(new Vector2(60f, 55f), q.BottomRight);
        Assert.Equal(new Vector2(60f, 45f), q.TopRight);
    }

    [Fact]
    public void PositiveRotationTurnsCounterClockwiseOnScreen()
    {
        var local = new Rect(0f, 0f, 1f, 1f);
        var m = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateScale(10f) * Matrix4x4.CreateTranslation(50f, 50f, 0f);

        var q = SpriteQuad.Compute(local, m, ScreenHeight);

        // The local +x edge now points up the screen (towards smaller window rows).
        Assert.Equal(50f, q.BottomRight.X, 3);
        Assert.Equal(40f, q.BottomRight.Y, 3);
    }

    [Theory]
    [InlineData(false, false, 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData(true, false, 0.75f, 0.5f, 0.25f, 1f)]
    [InlineData(false, true, 0.25f, 1f, 0.75f, 0.5f)]
    [InlineData(true, true, 0.75f, 1f, 0.25f, 0.5f)]
    public void TextureCoordinatesCountRowsFromTheTopAndSwapWhenFlipped(bool flipX, bool flipY, float left, float top, float right, float bottom)
    {
        // The lower middle of a 4 x 4 picture, in bottom-up sprite coordinates.
        var uv = SpriteQuad.TextureCoordinates(new Rect(1f, 0f, 2f, 2f), 4, 4, flipX, flipY);
        Assert.Equal(new SpriteUv(left, top, right, bottom), uv);
    }

    [Theory]
    [InlineData(10f, 10f, true)]
    [InlineData(-30f, 10f, false)]
    [InlineData(-15f, 10f, true)]
    [InlineData(10f, 120f, false)]
    [InlineData(95f, 95f, true)]
    public void QuadsWhollyOffScreenAreCulled(float x, float y, bool visible)
    {
        var q = SpriteQuad.Compute(new Rect(0f, 0f, 20f, 20f), Matrix4x4.CreateTranslation(x, ScreenHeight - y - 20f, 0f), ScreenHeight);
        Assert.Equal(visible, q.Overlaps(100, ScreenHeight));
    }

    [Theory]
    // A 20 x 10 px sprite: placed on whole pixels, unscaled, upright (mirrored too) it is exact; anything else needs filtering.
    [InlineData(1f, 1f, 0f, 30f, 40f, true)]
    [InlineData(-1f, 1f, 0f, 30f, 40f, true)]
    [InlineData(1f, -1f, 0f, 30f, 40f, true)]
    [InlineData(1f, 1f, 0f, 30.5f, 40f, false)]
    [InlineData(1f, 1f, 0f, 30f, 40.25f, false)]
    [InlineData(1.5f, 1f, 0f, 30f, 40f, false)]
    [InlineData(1f, 0.5f, 0f, 30f, 40f, false)]
    [InlineData(1f, 1f, 90f, 30f, 40f, false)]
    [InlineData(1f, 1f, 3f, 30f, 40f, false)]
    public void OnlyUprightUnscaledQuadsOnWholePixelsArePixelExact(float scaleX, float scaleY, float degrees, float x, float y, bool exact)
    {
        var m = Matrix4x4.CreateScale(scaleX, scaleY, 1f) * Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, 0f);
        var q = SpriteQuad.Compute(new Rect(0f, 0f, 20f, 10f), m, ScreenHeight);
        Assert.Equal(exact, q.IsPixelExact(new Rect(0f, 0f, 20f, 10f)));
    }
}
