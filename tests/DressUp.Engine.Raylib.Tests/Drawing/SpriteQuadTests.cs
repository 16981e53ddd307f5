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
    [Theory]
    // scale x, scale y, degrees, flip x, flip y: every quad a transform of one object can make is a rectangle.
    [InlineData(1f, 1f, 0f, false, false)]
    [InlineData(2f, 0.5f, 0f, false, false)]
    [InlineData(1f, 1f, 30f, false, false)]
    [InlineData(1.5f, 3f, -120f, true, false)]
    [InlineData(-1f, 1f, 0f, false, false)]
    [InlineData(1f, -2f, 45f, false, true)]
    [InlineData(-1f, -1f, 90f, true, true)]
    [InlineData(1f, 1f, 180f, false, false)]
    public void TurnedRectanglesLandOnTheQuadsCorners(float scaleX, float scaleY, float degrees, bool flipX, bool flipY)
    {
        // A 20 x 10 px sprite from the upper right of a 64 x 32 texture.
        var spriteRect = new Rect(40f, 20f, 20f, 10f);
        var m = Matrix4x4.CreateScale(scaleX, scaleY, 1f) * Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(50f, 40f, 0f);
        var q = SpriteQuad.Compute(new Rect(-10f, -5f, 20f, 10f), m, ScreenHeight);

        Assert.True(q.TryAsTurnedRect(spriteRect, 32, flipX, flipY, out var r));

        // Raylib's rule: the top edge runs along the turn from the top-left corner, the left edge square to it.
        float a = r.Degrees * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var square = new Vector2(-along.Y, along.X);
        var topLeft = new Vector2(r.Dest.X, r.Dest.Y);
        var corners = new[] { topLeft, topLeft + (r.Dest.Width * along), topLeft + (r.Dest.Height * square), topLeft + (r.Dest.Width * along) + (r.Dest.Height * square) };
        foreach (var expected in new[] { q.TopLeft, q.TopRight, q.BottomLeft, q.BottomRight })
        {
            Assert.Contains(corners, c => Vector2.Distance(c, expected) < 1e-3f);
        }

        // The source is the sprite's texels counted from the top; a mirrored quad is drawn from its other side.
        bool mirrored = scaleX * scaleY < 0f;
        Assert.Equal(new Vector2(40f, 2f), new Vector2(r.Source.X, r.Source.Y));
        Assert.Equal((flipX != mirrored ? -1f : 1f) * 20f, r.Source.Width);
        Assert.Equal((flipY ? -1f : 1f) * 10f, r.Source.Height);
        Assert.Equal(mirrored ? q.TopRight : q.TopLeft, topLeft);
    }

    [Fact]
    public void UprightQuadsKeepExactSizesAndNoTurn()
    {
        var q = SpriteQuad.Compute(new Rect(0f, 0f, 20f, 10f), Matrix4x4.CreateTranslation(30.25f, 40f, 0f), ScreenHeight);

        Assert.True(q.TryAsTurnedRect(new Rect(0f, 0f, 20f, 10f), 10, false, false, out var r));

        Assert.Equal(0f, r.Degrees);
        Assert.Equal(new Vector4(30.25f, 50f, 20f, 10f), new Vector4(r.Dest.X, r.Dest.Y, r.Dest.Width, r.Dest.Height));
    }

    [Theory]
    // A child turned under a parent scaled unevenly is skewed: no rectangle, the vertex path draws it.
    [InlineData(30f, 3f, false)]
    [InlineData(30f, 1.00001f, true)]
    [InlineData(30f, 1.001f, false)]
    [InlineData(90f, 3f, true)]
    [InlineData(0f, 3f, true)]
    public void SkewedQuadsAreNoRectangles(float childDegrees, float parentScaleX, bool rectangle)
    {
        var m = Matrix4x4.CreateRotationZ(childDegrees * MathF.PI / 180f) * Matrix4x4.CreateScale(parentScaleX, 1f, 1f) * Matrix4x4.CreateTranslation(50f, 50f, 0f);
        var q = SpriteQuad.Compute(new Rect(-10f, -10f, 20f, 20f), m, ScreenHeight);
        Assert.Equal(rectangle, q.TryAsTurnedRect(new Rect(0f, 0f, 20f, 20f), 20, false, false, out _));
    }
}
