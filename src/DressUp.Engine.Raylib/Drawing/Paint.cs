using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace DressUp.Engine.Raylib.Drawing;

/// <summary>Colour conversions and the few shapes every pass needs. The frame blends premultiplied.</summary>
internal static class Paint
{
    /// <summary>The engine colour as a premultiplied Raylib colour (what every tint and fill uses).</summary>
    public static RlColor Premultiplied(Color c)
    {
        float a = System.Math.Clamp(c.A, 0f, 1f);
        return new RlColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    /// <summary>The engine colour as a straight (not premultiplied) Raylib colour.</summary>
    public static RlColor Straight(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Fills a rectangle given with the top-left origin.</summary>
    public static void Fill(Rect r, Color c)
    {
        if (c.A <= 0f || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        Rl.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), Premultiplied(c));
    }

    public static void FillRounded(Rect r, float radius, Color c)
    {
        if (c.A <= 0f || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        float shortSide = System.Math.Min(r.Width, r.Height);
        float roundness = shortSide <= 0 ? 0 : System.Math.Clamp(2f * radius / shortSide, 0f, 1f);
        Rl.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 6, Premultiplied(c));
    }

    public static void OutlineRounded(Rect r, float radius, float thickness, Color c)
    {
        if (c.A <= 0f || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        float shortSide = System.Math.Min(r.Width, r.Height);
        float roundness = shortSide <= 0 ? 0 : System.Math.Clamp(2f * radius / shortSide, 0f, 1f);
        Rl.DrawRectangleRoundedLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 6, thickness, Premultiplied(c));
    }

    public static void Outline(Rect r, float thickness, Color c)
    {
        if (c.A <= 0f || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        Rl.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), thickness, Premultiplied(c));
    }

    /// <summary>Draws part of a texture into a rectangle (top-left origin, pixels).</summary>
    public static void Texture(GpuTexture tex, Rectangle source, Rect dest, Color tint)
    {
        if (tint.A <= 0f || dest.Width <= 0 || dest.Height <= 0)
        {
            return;
        }

        Rl.DrawTexturePro(tex.Native, source, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, Premultiplied(tint));
    }

    /// <summary>The whole texture as a source rectangle.</summary>
    public static Rectangle Whole(GpuTexture tex) => new(0, 0, tex.Native.Width, tex.Native.Height);
}
