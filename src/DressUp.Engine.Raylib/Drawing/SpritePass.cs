using System.Numerics;
using Raylib_cs;

namespace DressUp.Engine.Raylib.Drawing;

/// <summary>
/// Draws the enabled sprite renderers through the main camera, back to front (sorting order, then depth, then
/// creation order). Each sprite is a textured quad whose corners go through its full transform, so rotation, scale,
/// mirroring and flips all come out exactly; sprites wholly off screen are skipped. A quad that is a rectangle on
/// screen (nearly every sprite) goes to Raylib in one native call instead of one per vertex attribute; only a skewed
/// one (a turned child of an unevenly scaled parent) is pushed vertex by vertex.
/// </summary>
internal sealed class SpritePass
{
    private readonly TextureStore _textures;
    private readonly List<SpriteRenderer> _renderers = new(256);
    private readonly SpriteDrawOrder _order = new();

    public SpritePass(TextureStore textures) => _textures = textures;

    /// <summary>Sprites drawn in the last frame (after culling).</summary>
    public int LastDrawn { get; private set; }

    /// <summary>Of <see cref="LastDrawn"/>, the sprites that went to Raylib as one turned rectangle each.</summary>
    public int LastDrawnAsRects { get; private set; }

    /// <summary>
    /// Sends each rectangular sprite in one native call (Raylib's textured rectangle) rather than vertex by vertex.
    /// Both give the same picture; turning it off shows the vertex path (the window tests compare the two).
    /// </summary>
    public bool OneCallQuads { get; set; } = true;

    public void Draw(Engine engine, Camera? camera)
    {
        LastDrawn = 0;
        LastDrawnAsRects = 0;
        if (camera is null)
        {
            return;
        }

        int n = _order.Collect(engine, _renderers);
        if (n == 0)
        {
            return;
        }

        // A camera that turns only about z sees every plane the same way: 2D products per sprite, no depth.
        bool planarView = camera.Transform.IsPlanar;
        var toScreen = camera.WorldToScreenMatrix;
        var toScreen2D = camera.WorldToScreenMatrix2D;
        int width = engine.Screen.Width;
        int height = engine.Screen.Height;
        for (int i = 0; i < n; i++)
        {
            var r = _renderers[i];
            var sprite = r.Sprite!;
            if (r.Color.A <= 0f || _textures.ForSprite(sprite.Texture) is not { } tex)
            {
                continue;
            }

            var transform = r.Transform;
            var quad = planarView
                ? SpriteQuad.Compute(r.LocalRect, transform.LocalToWorld2D * toScreen2D, height)
                : SpriteQuad.Compute(r.LocalRect, transform.LocalToWorld * toScreen, height);
            if (!quad.Overlaps(width, height))
            {
                continue;
            }

            if (!quad.IsPixelExact(sprite.Rect))
            {
                TextureStore.Smooth(tex);
            }

            var tint = Paint.Premultiplied(r.Color);
            if (OneCallQuads && quad.TryAsTurnedRect(sprite.Rect, tex.Native.Height, r.FlipX, r.FlipY, out var rect))
            {
                Quads.Draw(tex.Native, rect, tint);
                LastDrawnAsRects++;
            }
            else
            {
                var uv = SpriteQuad.TextureCoordinates(sprite.Rect, tex.Native.Width, tex.Native.Height, r.FlipX, r.FlipY);
                Quads.Draw(tex.Native.Id, quad.TopLeft, quad.BottomLeft, quad.BottomRight, quad.TopRight, uv, tint);
            }

            LastDrawn++;
        }

        // The list holds renderers only for the frame.
        _renderers.Clear();
    }
}

/// <summary>
/// A textured rectangle as Raylib's <c>DrawTexturePro</c> takes it: the picture's part in texels (top-left origin; a
/// negative width or height flips it) and the window rectangle, turned clockwise by <see cref="Degrees"/> about its
/// top-left corner.
/// </summary>
internal readonly record struct TurnedRect(Rectangle Source, Rectangle Dest, float Degrees);

/// <summary>Texture coordinates of a sprite's corners (0..1, v down the image as the GPU stores it).</summary>
internal readonly record struct SpriteUv(float Left, float Top, float Right, float Bottom);

/// <summary>A sprite's four corners in window pixels (top-left origin, y down).</summary>
internal readonly record struct SpriteQuad(Vector2 TopLeft, Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight)
{
    /// <summary>
    /// Corners of <paramref name="localRect"/> (the sprite in its object's space, y up) through
    /// <paramref name="localToScreen"/> (to engine screen pixels, y up), flipped into window pixels.
    /// </summary>
    public static SpriteQuad Compute(Rect localRect, Matrix4x4 localToScreen, int screenHeight)
    {
        Vector2 Corner(float x, float y)
        {
            var p = Vector3.Transform(new Vector3(x, y, 0f), localToScreen);
            return new Vector2(p.X, screenHeight - p.Y);
        }

        return new SpriteQuad(
            Corner(localRect.XMin, localRect.YMax),
            Corner(localRect.XMin, localRect.YMin),
            Corner(localRect.XMax, localRect.YMin),
            Corner(localRect.XMax, localRect.YMax));
    }

    /// <summary>As <see cref="Compute(Rect, Matrix4x4, int)"/>, through a 2D affine matrix (row vectors).</summary>
    public static SpriteQuad Compute(Rect localRect, Matrix3x2 localToScreen, int screenHeight)
    {
        Vector2 Corner(float x, float y)
        {
            var p = Vector2.Transform(new Vector2(x, y), localToScreen);
            return new Vector2(p.X, screenHeight - p.Y);
        }

        return new SpriteQuad(
            Corner(localRect.XMin, localRect.YMax),
            Corner(localRect.XMin, localRect.YMin),
            Corner(localRect.XMax, localRect.YMin),
            Corner(localRect.XMax, localRect.YMax));
    }

    /// <summary>
    /// The quad as one rectangle of Raylib's <c>DrawTexturePro</c>: its top-left corner, width and height, turned
    /// about that corner, showing <paramref name="spriteRect"/> (texels, rows counted from the bottom) with the
    /// flips as negative source sizes, so it covers the same pixels with the same texture coordinates as the four
    /// corners. A mirrored quad (an odd number of negative scales) is drawn from its other side with the picture
    /// flipped back. False when the quad is no rectangle to within a thousandth of a pixel: the skew a turned child
    /// gets under a parent scaled unevenly.
    /// </summary>
    public bool TryAsTurnedRect(Rect spriteRect, int textureHeight, bool flipX, bool flipY, out TurnedRect rect)
    {
        var origin = TopLeft;
        var across = TopRight - TopLeft;
        var down = BottomLeft - TopLeft;

        // Window rows grow downwards, so an unmirrored quad has a positive cross product.
        if ((across.X * down.Y) - (across.Y * down.X) < 0f)
        {
            origin = TopRight;
            across = -across;
            flipX = !flipX;
        }

        // How far the bottom-left corner sits off the line square to the top edge, in pixels.
        const float Tolerance = 1e-3f;
        float dot = Vector2.Dot(across, down);
        if (dot * dot > Tolerance * Tolerance * across.LengthSquared())
        {
            rect = default;
            return false;
        }

        // Upright quads keep exact sizes and no turn (Raylib then adds the sizes without sines).
        bool upright = across.Y == 0f && across.X >= 0f;
        float degrees = upright ? 0f : MathF.Atan2(across.Y, across.X) * (180f / MathF.PI);
        float width = across.Y == 0f ? MathF.Abs(across.X) : across.Length();
        float height = down.X == 0f ? MathF.Abs(down.Y) : down.Length();
        var source = new Rectangle(
            spriteRect.XMin,
            textureHeight - spriteRect.YMax,
            flipX ? -spriteRect.Width : spriteRect.Width,
            flipY ? -spriteRect.Height : spriteRect.Height);
        rect = new TurnedRect(source, new Rectangle(origin.X, origin.Y, width, height), degrees);
        return true;
    }

    /// <summary>
    /// The part of the texture the sprite shows. Sprite rectangles count rows from the bottom of the picture, the
    /// GPU from the top; a flip swaps the edges so the picture mirrors with its rectangle.
    /// </summary>
    public static SpriteUv TextureCoordinates(Rect spriteRect, int textureWidth, int textureHeight, bool flipX, bool flipY)
    {
        float w = (float)System.Math.Max(1, textureWidth);
        float h = (float)System.Math.Max(1, textureHeight);
        float left = spriteRect.XMin / w;
        float right = spriteRect.XMax / w;
        float top = 1f - (spriteRect.YMax / h);
        float bottom = 1f - (spriteRect.YMin / h);
        if (flipX)
        {
            (left, right) = (right, left);
        }

        if (flipY)
        {
            (top, bottom) = (bottom, top);
        }

        return new SpriteUv(left, top, right, bottom);
    }

    /// <summary>
    /// True when the quad shows <paramref name="spriteRect"/> pixel for pixel: upright, unscaled and on whole pixels,
    /// where point sampling gives exactly what bilinear filtering would (mirrored still counts).
    /// </summary>
    public bool IsPixelExact(Rect spriteRect)
    {
        const float Tolerance = 1e-3f;
        return MathF.Abs(TopLeft.X - BottomLeft.X) < Tolerance && MathF.Abs(TopRight.X - BottomRight.X) < Tolerance
            && MathF.Abs(TopLeft.Y - TopRight.Y) < Tolerance && MathF.Abs(BottomLeft.Y - BottomRight.Y) < Tolerance
            && MathF.Abs(MathF.Abs(TopRight.X - TopLeft.X) - spriteRect.Width) < Tolerance
            && MathF.Abs(MathF.Abs(BottomLeft.Y - TopLeft.Y) - spriteRect.Height) < Tolerance
            && MathF.Abs(TopLeft.X - MathF.Round(TopLeft.X)) < Tolerance && MathF.Abs(TopLeft.Y - MathF.Round(TopLeft.Y)) < Tolerance;
    }

    /// <summary>True when any part of the quad's bounding box lies inside a window of the given size.</summary>
    public bool Overlaps(int width, int height)
    {
        float minX = MathF.Min(MathF.Min(TopLeft.X, BottomLeft.X), MathF.Min(BottomRight.X, TopRight.X));
        float maxX = MathF.Max(MathF.Max(TopLeft.X, BottomLeft.X), MathF.Max(BottomRight.X, TopRight.X));
        float minY = MathF.Min(MathF.Min(TopLeft.Y, BottomLeft.Y), MathF.Min(BottomRight.Y, TopRight.Y));
        float maxY = MathF.Max(MathF.Max(TopLeft.Y, BottomLeft.Y), MathF.Max(BottomRight.Y, TopRight.Y));
        return maxX > 0 && minX < width && maxY > 0 && minY < height;
    }
}
