using DressUp.Engine.Imaging;
using DressUp.Engine.Raylib.Drawing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib.Tests.Drawing;

/// <summary>
/// The start screen's pictures are packaged as QOI: what our writer makes, Raylib's reader gives back pixel for
/// pixel, and the window premultiplies it exactly as Raylib would.
/// </summary>
public sealed class QoiPictureTests
{
    /// <summary>Every kind of chunk the format has: runs (longer than one chunk holds), repeats, small and larger steps, alpha changes.</summary>
    private static byte[] Pixels(int width, int height)
    {
        var random = new Random(7);
        byte[] px = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            int at = i * 4;
            int row = i / width;
            switch (row % 5)
            {
                case 0: // a run, broken now and then
                    px[at] = 10; px[at + 1] = 20; px[at + 2] = 30; px[at + 3] = (byte)(i % 97 == 0 ? 128 : 255);
                    break;
                case 1: // small steps (diff and luma chunks) and wrapping ones
                    px[at] = (byte)(i * 3); px[at + 1] = (byte)(i * 2); px[at + 2] = (byte)(250 + i); px[at + 3] = 255;
                    break;
                case 2: // a few colours again and again (index chunks)
                    int k = random.Next(4);
                    px[at] = (byte)(k * 60); px[at + 1] = (byte)(255 - (k * 50)); px[at + 2] = (byte)(k * 17); px[at + 3] = (byte)(k == 3 ? 0 : 255);
                    break;
                default: // noise, alpha too
                    random.NextBytes(px.AsSpan(at, 4));
                    break;
            }
        }

        return px;
    }

    [Fact]
    public unsafe void RaylibReadsBackEveryPixelOurWriterWrote()
    {
        const int width = 157, height = 23;
        byte[] px = Pixels(width, height);
        byte[] qoi = QoiWriter.Encode(px, width, height);
        Assert.Equal((width, height), DressUp.Engine.TwoD.Texture2D.ReadQoiSize(qoi));
        Assert.Equal(QoiWriter.Encode(px, width, height), qoi);

        var image = Rl.LoadImageFromMemory(".qoi", qoi);
        try
        {
            Assert.Equal((width, height, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            Assert.True(new ReadOnlySpan<byte>(image.Data, px.Length).SequenceEqual(px));
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    [Fact]
    public unsafe void TheInPlacePremultiplyMatchesRaylibsForEveryColourAndAlpha()
    {
        // Every (colour, alpha) pair once: 256 × 256 pixels, each channel a different colour.
        byte[] px = new byte[256 * 256 * 4];
        for (int i = 0; i < 256 * 256; i++)
        {
            px[i * 4] = (byte)(i & 255);
            px[(i * 4) + 1] = (byte)(255 - (i & 255));
            px[(i * 4) + 2] = (byte)((i * 7) & 255);
            px[(i * 4) + 3] = (byte)(i >> 8);
        }

        var theirs = Copy(px);
        var ours = Copy(px);
        try
        {
            Rl.ImageAlphaPremultiply(ref theirs);
            TextureStore.PremultiplyInPlace(ours);
            Assert.True(new ReadOnlySpan<byte>(theirs.Data, px.Length).SequenceEqual(new ReadOnlySpan<byte>(ours.Data, px.Length)));
        }
        finally
        {
            Rl.UnloadImage(theirs);
            Rl.UnloadImage(ours);
        }
    }

    [Fact]
    public unsafe void AQoiPictureDecodesLikeThePngOfTheSamePixels()
    {
        const int width = 40, height = 30;
        byte[] px = Pixels(width, height);
        var fromQoi = TextureStore.DecodePremultiplied(QoiWriter.Encode(px, width, height));
        var fromPng = TextureStore.DecodePremultiplied(PngWriter.Encode(px, width, height));
        Assert.NotNull(fromQoi);
        Assert.NotNull(fromPng);
        try
        {
            Assert.True(new ReadOnlySpan<byte>(fromQoi.Value.Data, px.Length).SequenceEqual(new ReadOnlySpan<byte>(fromPng.Value.Data, px.Length)));
        }
        finally
        {
            Rl.UnloadImage(fromQoi.Value);
            Rl.UnloadImage(fromPng.Value);
        }
    }

    private static unsafe Image Copy(byte[] px)
    {
        void* data = Rl.MemAlloc((uint)px.Length);
        px.CopyTo(new Span<byte>(data, px.Length));
        return new Image { Data = data, Width = 256, Height = 256, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
