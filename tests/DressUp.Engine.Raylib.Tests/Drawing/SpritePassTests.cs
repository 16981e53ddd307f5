/*
 * Renders small scenes and reads back pixels to check sorting, blending, flipping, transforms and
 * texture sharing. The pixel tests open a session, add a camera and squares through the two
 * helpers, then step one frame and capture it. The camera shows 5 units above and below its
 * centre, so 160 pixels cover 10 units and the world origin lands on pixel (100, 80). The last
 * test captures nothing and reads the upload counters instead.
 */
using System.Numerics;
using DressUp.Engine.Raylib.Tests.Support;

namespace DressUp.Engine.Raylib.Tests.Drawing;

/// <summary>Sprites drawn in a real window (200 x 160 pixels, 16 pixels per world unit).</summary>
[Collection(WindowCollection.Name)]
public sealed class SpritePassTests
{
    private static Camera AddCamera(Color background)
    {
        var o = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>
    /// A 16-pixel texture at 16 pixels per unit becomes a one-unit square, 16 pixels wide on screen
    /// and centred on the given point.
    /// </summary>
    private static SpriteRenderer AddSquare(Texture2D texture, Vector2 at, int order, Color? tint = null)
    {
        var o = new SceneObject("square");
        o.Transform.LocalPosition = new Vector3(at, 0f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(texture, 16f);
        r.SortingOrder = order;
        r.Color = tint ?? Color.White;
        return r;
    }

    [WindowFact]
    public void HigherSortingOrderIsDrawnOnTopWhateverTheCreationOrder()
    {
        using var s = WindowSession.Open();
        AddCamera(Color.Black);
        AddSquare(Texture2D.Solid("blue", 16, 16, Color.Blue), new Vector2(0.5f, 0f), order: 2);
        AddSquare(Texture2D.Solid("red", 16, 16, Color.Red), Vector2.Zero, order: 1);
        AddSquare(Texture2D.Solid("green", 16, 16, Color.Green), new Vector2(-0.5f, 0f), order: 1);

        using var picture = s.StepAndCapture();

        // Centre (100, 80): blue over red; (92, 80): green (created later) over red at the same order.
        Pixels.AssertColor(picture, 102, 80, 0, 0, 255);
        // Green covers x = 84..100, red 92..108 and blue 100..116, so this pixel lies in green and
        // red but outside blue.
        Pixels.AssertColor(picture, 94, 80, 0, 255, 0);
        Pixels.AssertColor(picture, 5, 5, 0, 0, 0);
        Assert.Equal(3, s.Window.Frame.SpritesDrawn);
    }

    [WindowFact]
    public void TintAndAlphaBlendOverTheCameraBackground()
    {
        using var s = WindowSession.Open();
        AddCamera(new Color(0f, 0f, 1f));
        AddSquare(Texture2D.Solid("white", 16, 16, Color.White), Vector2.Zero, 0, new Color(1f, 0f, 0f, 0.5f));

        using var picture = s.StepAndCapture();

        // Half-transparent red over blue leaves half of each channel: 0.5 * 255 = 127.5, rounded
        // to 128.
        Pixels.AssertColor(picture, 100, 80, 128, 0, 128);
        Pixels.AssertColor(picture, 10, 10, 0, 0, 255);
    }

    [WindowFact]
    public void FlipMirrorsThePictureAboutThePivot()
    {
        using var s = WindowSession.Open();
        AddCamera(Color.Black);
        byte[] px = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                // Four bytes per pixel, red first. Green stays zero, so the left half is pure red
                // and the right half pure blue.
                int o = ((y * 16) + x) * 4;
                px[o] = (byte)(x < 8 ? 255 : 0);
                px[o + 2] = (byte)(x < 8 ? 0 : 255);
                px[o + 3] = 255;
            }
        }

        var halves = new Texture2D("halves", 16, 16) { Pixels = px };
        AddSquare(halves, new Vector2(-2f, 0f), 0);
        // Both squares share one texture, so the flip has to belong to the renderer and must leave
        // the unflipped square alone.
        AddSquare(halves, new Vector2(2f, 0f), 0).FlipX = true;

        using var picture = s.StepAndCapture();

        // Unflipped at x = 60..76: red then blue; flipped at x = 124..140: blue then red.
        Pixels.AssertColor(picture, 63, 80, 255, 0, 0);
        Pixels.AssertColor(picture, 73, 80, 0, 0, 255);
        Pixels.AssertColor(picture, 127, 80, 0, 0, 255);
        Pixels.AssertColor(picture, 137, 80, 255, 0, 0);
    }

    [WindowFact]
    public void RotationAndScaleFollowTheTransform()
    {
        using var s = WindowSession.Open();
        AddCamera(Color.Black);
        var bar = AddSquare(Texture2D.Solid("white", 16, 16, Color.White), Vector2.Zero, 0);
        bar.Transform.LocalScale = new Vector3(4f, 0.5f, 1f);
        bar.Transform.LocalEulerZ = 90f;

        using var picture = s.StepAndCapture();

        // A 64 x 8 bar turned upright: 8 wide, 64 tall around the centre.
        Pixels.AssertColor(picture, 100, 52, 255, 255, 255);
        Pixels.AssertColor(picture, 100, 108, 255, 255, 255);
        // Without the turn the bar would span x = 68..132 and cover this pixel, so black here
        // proves the rotation.
        Pixels.AssertColor(picture, 120, 80, 0, 0, 0);
    }

    [WindowFact]
    public void TexturesOfASceneUploadOnceWhenItLoadsAndAreShared()
    {
        using var s = WindowSession.Open();
        s.Engine.Scenes.Register("shared", _ =>
        {
            AddCamera(Color.Black);
            var doll = Texture2D.FromResource("Game/dolls/doll_lily_portrait.png")!;
            AddSquare(doll, Vector2.Zero, 0);
            AddSquare(doll, Vector2.One, 1);
        });

        s.Engine.Scenes.LoadScene("shared");
        // Read before any frame is stepped, so a count of one shows that loading did the upload.
        // The three frames that follow must add neither a texture nor a late upload.
        int uploadedAtLoad = s.Window.Frame.Textures.Count;
        s.Host.StepFrames(3);

        Assert.Equal(1, uploadedAtLoad);
        Assert.Equal(1, s.Window.Frame.Textures.Count);
        Assert.Equal(0, s.Window.Frame.LateTextureUploads);
    }
}
