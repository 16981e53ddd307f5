using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace DressUp.Engine.Raylib.Drawing;

/// <summary>Textured geometry in window pixels through Raylib's batch (consecutive shapes of one texture share a draw).</summary>
internal static class Quads
{
    /// <summary>The texture for untextured shapes (Raylib's 1 x 1 white).</summary>
    public static uint WhiteTexture => Rlgl.GetTextureIdDefault();

    /// <summary>
    /// A rectangle of a texture in one native call: Raylib pushes the same four vertices (top-left, bottom-left,
    /// bottom-right, top-right) that <see cref="Draw(uint, Vector2, Vector2, Vector2, Vector2, in SpriteUv, RlColor)"/>
    /// pushes one call each.
    /// </summary>
    public static void Draw(RlTexture texture, in TurnedRect rect, RlColor tint) =>
        Rl.DrawTexturePro(texture, rect.Source, rect.Dest, Vector2.Zero, rect.Degrees, tint);

    public static void Draw(uint texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, in SpriteUv uv, RlColor tint)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uv.Left, uv.Top);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(uv.Left, uv.Bottom);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(uv.Right, uv.Bottom);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(uv.Right, uv.Top);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A fan around <c>points[0]</c>: window positions and their texture coordinates, one colour. Each triangle goes
    /// in as a quad with its last corner doubled, so fans batch together with every other quad.
    /// </summary>
    public static void Fan(uint texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> texCoords, RlColor tint)
    {
        if (positions.Length < 3)
        {
            return;
        }

        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int i = 1; i + 1 < positions.Length; i++)
        {
            Vertex(positions[0], texCoords[0]);
            Vertex(positions[i], texCoords[i]);
            Vertex(positions[i + 1], texCoords[i + 1]);
            Vertex(positions[i + 1], texCoords[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
