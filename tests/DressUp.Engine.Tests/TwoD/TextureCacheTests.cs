using DressUp.Engine.Hosting;
using DressUp.Engine.Imaging;

namespace DressUp.Engine.Tests.TwoD;

public sealed class TextureCacheTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "dressup-textures-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public TextureCacheTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Pics"));
        // Four bytes per pixel, 12 wide and 7 high; unequal sides would reveal swapped dimensions.
        PngWriter.WriteFile(Path.Combine(_content, "Pics", "star.png"), new byte[12 * 7 * 4], 12, 7);
        File.WriteAllText(Path.Combine(_content, "Pics", "note.png"), "not a picture");
        _host = new HeadlessHost(new HeadlessOptions { ContentFolder = _content });
    }

    public void Dispose()
    {
        // The host goes first, so it no longer uses the folder when that is deleted.
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void PackagedPictureIsKnownBySizeAndSharedPerPath()
    {
        var a = Texture2D.FromResource("Pics/star");
        Assert.NotNull(a);
        Assert.Equal((12, 7, "Pics/star"), (a!.Width, a.Height, a.ResourcePath));
        // The path is the key: asking again returns the same texture object.
        Assert.Same(a, Texture2D.FromResource("Pics/star"));
    }

    // A JPEG's frame header may follow kilobytes of metadata: the size is still found in the packaged file.
    [Fact]
    public void APackagedJpegIsKnownBySizeBehindItsMetadata()
    {
        byte[] app1 = new byte[4 + 3000];
        app1[0] = 0xFF;
        app1[1] = 0xE1;
        // A JPEG segment's length is big-endian and counts its own two bytes but not the marker,
        // so 3000 bytes of payload are written as 3002, or 11 and 186.
        app1[2] = (3000 + 2) >> 8;
        app1[3] = (3000 + 2) & 0xFF;
        // After the metadata comes a progressive frame header, 0xFFC2. It stores height before
        // width: 0x012C is 300 and 0x00C8 is 200.
        byte[] jpeg = [0xFF, 0xD8, .. app1, 0xFF, 0xC2, 0x00, 0x11, 0x08, 0x01, 0x2C, 0x00, 0xC8, 0x03, 0x01, 0x22, 0x00, 0x02, 0x11, 0x01, 0x03, 0x11, 0x01, 0xFF, 0xD9];
        File.WriteAllBytes(Path.Combine(_content, "Pics", "photo.jpg"), jpeg);

        var t = Texture2D.FromResource("Pics/photo");

        Assert.Equal((200, 300), (t!.Width, t.Height));
        Assert.Empty(_host.Log.Warnings);
    }

    /// <summary>
    /// In order: scan data starts before a frame header was seen, the frame header is cut off, a
    /// segment claims length 0, which is less than its own length field, and the bytes are a PNG
    /// signature.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x02 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xC0, 0x00 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x00 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47 })]
    public void BytesWithoutAJpegFrameHeaderHaveNoJpegSize(byte[] bytes) => Assert.Null(Texture2D.ReadJpegSize(bytes));

    [Fact]
    public void PictureHeldInMemoryWinsOverTheFileOfTheSamePath()
    {
        // The folder's star picture is 12 x 7, so a size of 3 x 5 proves which source was used.
        _host.Resources.AddBytes("Pics/star", PngWriter.Encode(new byte[3 * 5 * 4], 3, 5));
        var t = Texture2D.FromResource("Pics/star");
        Assert.Equal((3, 5), (t!.Width, t.Height));
    }

    [Theory]
    [InlineData("Pics/none", "Picture 'Pics/none' is missing.")]
    [InlineData("Pics/note", "Picture 'Pics/note' is neither a PNG, a QOI picture nor a JPEG.")]
    public void MissingOrBrokenPictureIsAWarningAndNoTexture(string path, string warning)
    {
        Assert.Null(Texture2D.FromResource(path));
        Assert.Null(Texture2D.FromResource(path));
        // Comparing the whole list shows that two failed loads of one path give a single warning.
        Assert.Equal([warning], _host.Log.Warnings);
    }
}
