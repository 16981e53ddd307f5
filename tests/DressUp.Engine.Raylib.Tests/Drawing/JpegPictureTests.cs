/*
 * Makes JPEG pictures in memory with SkiaSharp and follows them through size reading, decoding and
 * drawing. The window test puts a red JPEG sprite left of a blue PNG one and checks a pixel of
 * each. Colours are compared with a tolerance, because JPEG does not keep them exactly.
 */
using System.Numerics;
using DressUp.Engine.Raylib.Drawing;
using DressUp.Engine.Raylib.Tests.Support;
using SkiaSharp;

namespace DressUp.Engine.Raylib.Tests.Drawing;

/// <summary>Packaged JPEG pictures load and draw on the same path as PNG ones.</summary>
[Collection(WindowCollection.Name)]
public sealed class JpegPictureTests
{
    private static byte[] Jpeg(int width, int height, SKColor color)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(color);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 95);
        return data.ToArray();
    }

    [Fact]
    public void AJpegDecodesToItsSizeAndColour()
    {
        byte[] bytes = Jpeg(24, 10, new SKColor(40, 120, 200));
        Assert.Equal((24, 10), Texture2D.ReadJpegSize(bytes));

        var image = TextureStore.DecodePremultiplied(bytes);
        Assert.NotNull(image);
        try
        {
            Assert.Equal((24, 10), (image.Value.Width, image.Value.Height));
            var c = Raylib_cs.Raylib.GetImageColor(image.Value, 12, 5);
            // Each channel may be off by 6, so 40 allows 34 to 46; alpha must be exactly 255, as
            // JPEG has none.
            Assert.InRange(c.R, 34, 46);
            Assert.InRange(c.G, 114, 126);
            Assert.InRange(c.B, 194, 206);
            Assert.Equal(255, c.A);
        }
        finally
        {
            // The decoded image is in native memory, which the garbage collector does not free, so
            // it is released even when an assertion fails.
            Raylib_cs.Raylib.UnloadImage(image.Value);
        }
    }

    /// <summary>
    /// The first case starts like a JPEG but breaks off in its header; the second has no picture
    /// signature.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 })]
    [InlineData(new byte[] { 1, 2, 3 })]
    public void BytesThatAreNoPictureDecodeToNothing(byte[] bytes) => Assert.Null(TextureStore.DecodePremultiplied(bytes));

    [WindowFact]
    public void AJpegSpriteIsDrawnAndAPngOneBesideIt()
    {
        using var s = WindowSession.Open();
        s.Host.Resources.AddBytes("Art/photo.jpg", Jpeg(16, 16, new SKColor(255, 0, 0)));
        byte[] png = new byte[16 * 16 * 4];
        for (int i = 0; i < png.Length; i += 4)
        {
            // Four bytes a pixel in the order red, green, blue, alpha: setting the last two gives
            // opaque blue.
            png[i + 2] = 255;
            png[i + 3] = 255;
        }

        s.Host.Resources.AddBytes("Art/icon.png", DressUp.Engine.Imaging.PngWriter.Encode(png, 16, 16));
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = Color.Black;
        Place("Art/photo", new Vector2(-2, 0));
        Place("Art/icon", new Vector2(2, 0));

        using var picture = s.StepAndCapture();

        // The picture's centre is at (100, 80) and a unit covers 16 pixels, so a sprite at x = -2
        // is centred 32 pixels to the left.
        Pixels.AssertColor(picture, 100 - 32, 80, 255, 0, 0, tolerance: 12);
        Pixels.AssertColor(picture, 100 + 32, 80, 0, 0, 255, tolerance: 12);
        Assert.DoesNotContain(s.Host.Log.Warnings, w => w.Contains("Art/", StringComparison.Ordinal));
    }

    private static void Place(string path, Vector2 at)
    {
        // The path has no extension, so the lookup itself must find the .jpg or the .png.
        var texture = Texture2D.FromResource(path);
        Assert.NotNull(texture);
        var o = new SceneObject(path);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        // At 16 pixels per unit, the 16-pixel texture is one unit wide.
        o.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(texture, 16f);
    }
}
