using System.Numerics;
using DressUp.Engine;

namespace DressUp.Scenes;

using Engine = DressUp.Engine.Engine;

/// <summary>
/// The toolbox's pictures, drawn in code (shapes with smoothed edges), once per engine run: a texture belongs to
/// the window that uploaded it.
/// </summary>
internal sealed class ToolboxArt
{
    private const int Size = 96;

    private ToolboxArt()
    {
        RoundedSquare = Make("toolbox_panel", (x, y) => RoundedBox(x, y, 0.92f, 0.18f) ? Color.White : null);
        Disc = Make("toolbox_disc", (x, y) => (x * x) + (y * y) < 0.9f * 0.9f ? Color.White : null);
        Star = Make("toolbox_star", (x, y) => InStar(x, y, 0.95f, 0.42f, 0f) ? Color.White : null);
        Arrow = Make("toolbox_arrow", (x, y) =>
        {
            // Points along +x, so a turn of the walker shows.
            bool body = MathF.Abs(y) < 0.22f && x > -0.85f && x < 0.2f;
            bool head = x >= 0.2f && x < 0.9f && MathF.Abs(y) < (0.9f - x) * 0.9f;
            return body || head ? Color.White : null;
        });

        var hop = new Sprite[4];
        float[] heights = [0f, 0.22f, 0.36f, 0.22f];
        float[] squash = [1.25f, 1f, 0.9f, 1f];
        for (int i = 0; i < hop.Length; i++)
        {
            float h = heights[i];
            float s = squash[i];
            hop[i] = Make("toolbox_hop" + i, (x, y) =>
            {
                float bx = x / (0.42f * s);
                float by = (y - (-0.45f + h + (0.4f / s))) / (0.4f / s);
                if ((bx * bx) + (by * by) < 1f)
                {
                    bool eye = ((x - 0.14f) * (x - 0.14f)) + ((by * 0.4f / s) - 0.08f) * ((by * 0.4f / s) - 0.08f) < 0.004f;
                    return eye ? ToolboxScene.Ink : new Color(0.45f, 0.78f, 0.55f);
                }

                bool shadow = (x / 0.4f) * (x / 0.4f) + ((y + 0.88f) / 0.06f) * ((y + 0.88f) / 0.06f) < 1f;
                return shadow ? new Color(0f, 0f, 0f, 0.18f) : null;
            });
        }

        HopFrames = hop;
        var spin = new Sprite[6];
        for (int i = 0; i < spin.Length; i++)
        {
            float turn = i * MathF.PI / 3f / spin.Length * 2f;
            spin[i] = Make("toolbox_spin" + i, (x, y) =>
                InStar(x, y, 0.85f, 0.5f, turn) ? new Color(0.93f, 0.45f, 0.66f) : null);
        }

        SpinFrames = spin;
    }

    /// <summary>The art of <paramref name="engine"/>'s run.</summary>
    public static ToolboxArt Of(Engine engine) => engine.Local(static _ => new ToolboxArt());

    public Sprite RoundedSquare { get; }

    public Sprite Disc { get; }

    public Sprite Star { get; }

    public Sprite Arrow { get; }

    public Sprite[] HopFrames { get; }

    public Sprite[] SpinFrames { get; }

    /// <summary>
    /// A <see cref="Size"/>-pixel square picture one world unit across; <paramref name="paint"/> gets points in
    /// [-1, 1] with y up and answers the colour there, or null for nothing.
    /// </summary>
    internal static Sprite Make(string name, Func<float, float, Color?> paint, int size = Size)
    {
        const int samples = 3;
        byte[] px = new byte[size * size * 4];
        for (int row = 0; row < size; row++)
        {
            for (int col = 0; col < size; col++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        float x = (((col + ((sx + 0.5f) / samples)) / size) * 2f) - 1f;
                        float y = 1f - (((row + ((sy + 0.5f) / samples)) / size) * 2f);
                        if (paint(x, y) is { } c)
                        {
                            r += c.R * c.A;
                            g += c.G * c.A;
                            b += c.B * c.A;
                            a += c.A;
                        }
                    }
                }

                int i = ((row * size) + col) * 4;
                int n = samples * samples;
                // Straight alpha: the colour is the coverage-weighted average, the alpha the coverage.
                px[i] = ToByte(a > 0 ? r / a : 0);
                px[i + 1] = ToByte(a > 0 ? g / a : 0);
                px[i + 2] = ToByte(a > 0 ? b / a : 0);
                px[i + 3] = ToByte(a / n);
            }
        }

        var texture = new Texture2D(name, size, size) { Pixels = px };
        return Sprite.Create(texture, pixelsPerUnit: size);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static bool RoundedBox(float x, float y, float half, float radius)
    {
        float dx = MathF.Max(MathF.Abs(x) - (half - radius), 0f);
        float dy = MathF.Max(MathF.Abs(y) - (half - radius), 0f);
        return MathF.Abs(x) <= half && MathF.Abs(y) <= half && ((dx * dx) + (dy * dy)) <= radius * radius;
    }

    private static bool InStar(float x, float y, float outer, float inner, float turn)
    {
        float angle = MathF.Atan2(y, x) - turn + (MathF.PI / 2f);
        float d = MathF.Sqrt((x * x) + (y * y));
        // Five points: the radius goes from outer to inner and back every 72°.
        float sector = (angle % (2f * MathF.PI / 5f) + (2f * MathF.PI / 5f)) % (2f * MathF.PI / 5f);
        float t = MathF.Abs((sector / (2f * MathF.PI / 5f)) - 0.5f) * 2f;
        return d < inner + ((outer - inner) * t * t);
    }
}

/// <summary>
/// The hex tile templates: a pointy-topped hexagon lying in the ground plane (x-z) with a bar towards every
/// neighbour its pattern names. Neighbour k lies at k × 60° about the up axis, the way one left rotation of a
/// pattern is one 60° turn; the map turns the ground plane to face the camera.
/// </summary>
internal static class HexTileArt
{
    /// <summary>Centre to corner of a tile, world units.</summary>
    public const float Radius = 0.27f;

    private static readonly Color[] Palette =
    [
        new(0.75f, 0.75f, 0.8f), new(0.36f, 0.62f, 0.42f), new(0.96f, 0.7f, 0.42f), new(0.52f, 0.7f, 0.4f),
        new(0.95f, 0.56f, 0.56f), new(0.62f, 0.55f, 0.9f), new(0.45f, 0.7f, 0.9f), new(0.9f, 0.8f, 0.35f),
        new(0.85f, 0.5f, 0.75f), new(0.5f, 0.8f, 0.75f), new(0.7f, 0.6f, 0.45f), new(0.6f, 0.75f, 0.35f),
        new(0.9f, 0.62f, 0.3f), new(0.55f, 0.6f, 0.85f),
    ];

    /// <summary>Where cell (q, r) of the axial grid lies in the ground plane.</summary>
    public static Vector3 CellCentre(int q, int r)
    {
        float spacing = MathF.Sqrt(3f) * Radius;
        return (Direction(0) * q * spacing) + (Direction(1) * r * spacing);
    }

    /// <summary>The direction of neighbour <paramref name="k"/>: the x axis turned k × 60° about the up axis.</summary>
    public static Vector3 Direction(int k) => Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.PI / 3f));

    /// <summary>A template showing <paramref name="bits"/> unturned.</summary>
    public static SceneObject Template(string name, byte bits, int colour)
    {
        var template = SceneObject.CreateTemplate(name);
        var top = SceneObject.CreateTemplate("Top");
        top.SetParent(template, worldPositionStays: false);
        // The picture's plane (x-y) laid into the ground plane: its up becomes the tile's +z.
        top.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        top.Transform.LocalScale = new Vector3(Radius * 2f, Radius * 2f, 1f);
        var renderer = top.AddComponent<SpriteRenderer>();
        renderer.Sprite = Picture(name, bits, Palette[colour % Palette.Length]);
        renderer.SortingOrder = 2;
        return template;
    }

    private static Sprite Picture(string name, byte bits, Color fill)
    {
        var edge = new Color(fill.R * 0.6f, fill.G * 0.6f, fill.B * 0.6f);
        var arm = new Color(1f, 1f, 1f, 0.95f);
        return ToolboxArt.Make("hex_" + name, (x, y) =>
        {
            float hex = HexDistance(x, y);
            if (hex > 0.96f)
            {
                return null;
            }

            for (int k = 0; k < 6; k++)
            {
                if ((bits & (1 << k)) == 0)
                {
                    continue;
                }

                // Neighbour k in the tile's plane is (cos a, 0, -sin a); laid flat, that is (cos a, -sin a) here.
                float a = k * MathF.PI / 3f;
                float along = (x * MathF.Cos(a)) - (y * MathF.Sin(a));
                float across = (x * MathF.Sin(a)) + (y * MathF.Cos(a));
                if (along > 0.15f && along < 0.72f && MathF.Abs(across) < 0.1f)
                {
                    return arm;
                }
            }

            if ((x * x) + (y * y) < 0.2f * 0.2f)
            {
                return bits == 0 ? arm : edge;
            }

            return hex > 0.84f ? edge : fill;
        });
    }

    // 1 on the edge of a pointy-topped hexagon of corner radius 1 (flat sides face 0°, 60°, ...).
    private static float HexDistance(float x, float y)
    {
        float apothem = MathF.Sqrt(3f) / 2f;
        float best = 0f;
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3f;
            best = MathF.Max(best, ((x * MathF.Cos(a)) + (y * MathF.Sin(a))) / apothem);
        }

        return best;
    }
}
