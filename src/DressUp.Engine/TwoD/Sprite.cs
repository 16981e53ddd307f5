using System.Numerics;

namespace DressUp.Engine.TwoD;

/// <summary>A rectangle of a texture with a pivot, shown at a number of pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    /// <summary>Pixel rectangle inside the texture (origin bottom-left of the texture).</summary>
    public Rect Rect { get; }

    /// <summary>Pivot in 0..1 of the rectangle (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Bounds in the sprite's local space (pivot at the origin).</summary>
    public Bounds LocalBounds
    {
        get
        {
            var size = WorldSize;
            var center = new Vector3(((0.5f - Pivot.X) * size.X), (0.5f - Pivot.Y) * size.Y, 0);
            return new Bounds(center, new Vector3(size, 0));
        }
    }

    /// <summary>A sprite of the whole texture, pivot at its centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(texture, rect, pivot, pixelsPerUnit);

    /// <summary>A sprite of a packaged picture (whole texture, centred pivot), or null when the picture is missing.</summary>
    public static Sprite? FromResource(string path, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        var tex = Texture2D.FromResource(path);
        return tex is null ? null : new Sprite(tex, new Rect(0, 0, tex.Width, tex.Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit);
    }

    public override string ToString() => $"Sprite '{Name}'";
}
