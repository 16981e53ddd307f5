/*
 * Captures one unchanged scene twice, first with OneCallQuads off and then with it on, and
 * requires equal colours throughout. The theory receives a name from Cases; Build turns it into a
 * sprite and reports which path should draw it, using the textures from Quarters or SoftDisc, and
 * Compare measures the difference. A new case needs both an entry in CaseNames and a branch in
 * Build, which throws on a name it does not know.
 */
using System.Numerics;
using DressUp.Engine.Raylib.Drawing;
using DressUp.Engine.Raylib.Tests.Support;
using SkiaSharp;

namespace DressUp.Engine.Raylib.Tests.Drawing;

/// <summary>
/// A rectangular sprite goes to Raylib in one native call; the picture must be the one the four-vertex path draws.
/// Each case is drawn both ways in a real window (200 x 160 pixels, 16 pixels per world unit) and compared pixel
/// by pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SpriteRectPathTests
{
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f);

    /// <summary>
    /// Evaluated on access, so CaseNames is already set although it is declared below. Static
    /// initialisers run in textual order, and one here would still see null.
    /// </summary>
    public static TheoryData<string> Cases => new(CaseNames);

    private static readonly string[] CaseNames =
    [
        "upright at 1:1",
        "off the pixel grid",
        "turned 30 degrees",
        "turned 90 degrees",
        "turned 180 degrees",
        "flipped x",
        "flipped y",
        "flipped both and turned -45 degrees",
        "scaled unevenly",
        "mirrored by a negative scale and turned",
        "atlas part, pivot off-centre, turned 15 degrees",
        "tinted and half transparent",
        "soft edges scaled up and turned",
        "turned about y (foreshortened)",
        "skewed by an unevenly scaled parent",
    ];

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void OneCallDrawsTheSamePictureAsTheVertexPath(string name)
    {
        using var s = WindowSession.Open();
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Background;
        bool asRect = Build(name);
        var sprites = s.Window.Frame.Sprites;

        sprites.OneCallQuads = false;
        using var vertices = s.StepAndCapture();
        // Confirms that the first picture really came from the vertex path; otherwise the test
        // could compare the one-call path with itself.
        Assert.Equal(0, sprites.LastDrawnAsRects);
        sprites.OneCallQuads = true;
        using var rect = s.StepAndCapture();

        Assert.Equal(1, sprites.LastDrawn);
        // The skewed case expects zero here: even with the switch on it must fall back to
        // vertices, so both of its pictures come from the same path.
        Assert.Equal(asRect ? 1 : 0, sprites.LastDrawnAsRects);
        var bg = new SKColor(Paint.ToByte(Background.R), Paint.ToByte(Background.G), Paint.ToByte(Background.B));
        // Two empty pictures would also be equal, so more than 40 pixels must differ from the
        // background before the comparison means anything.
        Assert.True(Pixels.CountDifferent(vertices, 0, 0, 200, 160, bg) > 40, $"{name}: the sprite is not in the picture");
        var (differing, largest) = Compare(vertices, rect);
        Assert.True(differing == 0, $"{name}: {differing} pixels differ, by up to {largest} per channel");
    }

    /// <summary>Makes the case's sprite; true when it is a rectangle on screen (one call), false for the vertex path.</summary>
    private static bool Build(string name)
    {
        var o = new SceneObject("sprite");
        var r = o.AddComponent<SpriteRenderer>();
        // The default is a one-unit sprite pivoted at its centre, 16 x 16 pixels at scale 1. The
        // cases below change its transform, flips or colour, or replace the sprite.
        r.Sprite = Sprite.Create(Quarters(), 16f);
        var t = o.Transform;
        switch (name)
        {
            case "upright at 1:1":
                t.LocalPosition = new Vector3(0.5f, 0f, 0f);
                break;
            case "off the pixel grid":
                // Dividing by the 16 pixels per unit gives an offset of 0.37 pixels right and 0.61
                // down, which keeps the corners off whole pixels.
                t.LocalPosition = new Vector3(0.37f / 16f, -0.61f / 16f, 0f);
                break;
            case "turned 30 degrees":
                t.LocalEulerZ = 30f;
                t.LocalScale = new Vector3(3f, 3f, 1f);
                break;
            case "turned 90 degrees":
                t.LocalEulerZ = 90f;
                t.LocalScale = new Vector3(2f, 2f, 1f);
                break;
            case "turned 180 degrees":
                t.LocalEulerZ = 180f;
                t.LocalScale = new Vector3(2f, 2f, 1f);
                break;
            case "flipped x":
                r.FlipX = true;
                t.LocalScale = new Vector3(2f, 2f, 1f);
                break;
            case "flipped y":
                r.FlipY = true;
                t.LocalScale = new Vector3(2f, 2f, 1f);
                break;
            case "flipped both and turned -45 degrees":
                r.FlipX = true;
                r.FlipY = true;
                t.LocalEulerZ = -45f;
                t.LocalScale = new Vector3(2.5f, 2.5f, 1f);
                break;
            case "scaled unevenly":
                t.LocalScale = new Vector3(2.5f, 0.75f, 1f);
                t.LocalEulerZ = 20f;
                break;
            case "mirrored by a negative scale and turned":
                // One negative factor mirrors the quad, so the one-call path has to reverse the
                // picture as well as turn it.
                t.LocalScale = new Vector3(-2f, 1.5f, 1f);
                t.LocalEulerZ = 10f;
                break;
            case "atlas part, pivot off-centre, turned 15 degrees":
                // The upper right quarter of the picture (sprite rectangles count rows from the bottom).
                r.Sprite = Sprite.Create(Quarters(), new Rect(8, 8, 8, 8), new Vector2(0.25f, 0.75f), 16f);
                t.LocalEulerZ = 15f;
                // The part is 8 x 8 texels, so five times the size gives 40 x 40 pixels on screen.
                t.LocalScale = new Vector3(5f, 5f, 1f);
                break;
            case "tinted and half transparent":
                r.Color = new Color(1f, 0.5f, 0.25f, 0.6f);
                t.LocalScale = new Vector3(2f, 2f, 1f);
                break;
            case "soft edges scaled up and turned":
                r.Sprite = Sprite.Create(SoftDisc(), 16f);
                t.LocalScale = new Vector3(4f, 4f, 1f);
                t.LocalEulerZ = 5f;
                break;
            case "turned about y (foreshortened)":
                // Sixty degrees about y halves the width, since cos 60° = 0.5. The 48 x 48 square
                // appears as 24 x 48, still a rectangle and so still one call.
                t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f);
                t.LocalScale = new Vector3(3f, 3f, 1f);
                break;
            case "skewed by an unevenly scaled parent":
                var parent = new SceneObject("parent");
                parent.Transform.LocalScale = new Vector3(3f, 1f, 1f);
                // The parent's stretch in x acts after the child's 30-degree turn, so the corners
                // stop being square. No turned rectangle can match that, hence the false returned
                // below.
                o.SetParent(parent, worldPositionStays: false);
                t.LocalEulerZ = 30f;
                t.LocalScale = new Vector3(1.5f, 1.5f, 1f);
                return false;
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, "no such case");
        }

        return true;
    }

    /// <summary>16 x 16: four opaque quarters of different colours, so every turn and flip shows.</summary>
    private static Texture2D Quarters()
    {
        byte[] px = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                int o = ((y * 16) + x) * 4;
                bool right = x >= 8;
                bool top = y < 8;
                px[o] = (byte)(right ? 255 : 30);
                px[o + 1] = (byte)(top ? 220 : 40);
                // Blue is high where right and top agree. That gives (30, 220, 20) top left, (255,
                // 220, 250) top right, (30, 40, 250) bottom left and (255, 40, 20) bottom right.
                px[o + 2] = (byte)(right == top ? 250 : 20);
                px[o + 3] = 255;
            }
        }

        return new Texture2D("quarters", 16, 16) { Pixels = px };
    }

    /// <summary>16 x 16: a white disc whose alpha falls off to the edge (premultiplied on upload, filtered when scaled).</summary>
    private static Texture2D SoftDisc()
    {
        byte[] px = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                // Measured from the pixel's centre and divided by the radius of 8, so d is near 0
                // in the middle, 1 on the rim and above 1 in the corners.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(8f, 8f)) / 8f;
                int o = ((y * 16) + x) * 4;
                px[o] = 255;
                // Green climbs from 128 in the first column to 248 in the last, so a left-right
                // swap would show.
                px[o + 1] = (byte)(128 + (x * 8));
                px[o + 2] = 255;
                // Corner pixels have d of about 1.33, which would make the alpha negative; the
                // clamp holds it at 0 instead of letting the cast wrap. Pixels next to the centre
                // get 232.
                px[o + 3] = (byte)System.Math.Clamp((int)((1f - d) * 255f), 0, 255);
            }
        }

        return new Texture2D("soft", 16, 16) { Pixels = px };
    }

    /// <summary>
    /// Counts pixels where red, green or blue differs and keeps the largest difference in one
    /// channel; alpha is not compared. For example, (10, 20, 30) against (12, 20, 25) adds one
    /// pixel with a difference of 5. Both pictures must have the size of the first.
    /// </summary>
    private static (int Count, int Largest) Compare(SKBitmap a, SKBitmap b)
    {
        int count = 0;
        int largest = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                int d = System.Math.Max(System.Math.Abs(p.Red - q.Red), System.Math.Max(System.Math.Abs(p.Green - q.Green), System.Math.Abs(p.Blue - q.Blue)));
                if (d > 0)
                {
                    count++;
                    largest = System.Math.Max(largest, d);
                }
            }
        }

        return (count, largest);
    }
}
