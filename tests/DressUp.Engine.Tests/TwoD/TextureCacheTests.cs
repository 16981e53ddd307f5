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
        PngWriter.WriteFile(Path.Combine(_content, "Pics", "star.png"), new byte[12 * 7 * 4], 12, 7);
        File.WriteAllText(Path.Combine(_content, "Pics", "note.png"), "not a picture");
        _host = new HeadlessHost(new HeadlessOptions { ContentFolder = _content });
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void PackagedPictureIsKnownBySizeAndSharedPerPath()
    {
        var a = Texture2D.FromResource("Pics/star");
        Assert.NotNull(a);
        Assert.Equal((12, 7, "Pics/star"), (a!.Width, a.Height, a.ResourcePath));
        Assert.Same(a, Texture2D.FromResource("Pics/star"));
    }

    [Fact]
    public void PictureHeldInMemoryWinsOverTheFileOfTheSamePath()
    {
        _host.Resources.AddBytes("Pics/star", PngWriter.Encode(new byte[3 * 5 * 4], 3, 5));
        var t = Texture2D.FromResource("Pics/star");
        Assert.Equal((3, 5), (t!.Width, t.Height));
    }

    [Theory]
    [InlineData("Pics/none", "Picture 'Pics/none' is missing.")]
    [InlineData("Pics/note", "Picture 'Pics/note' is not a PNG.")]
    public void MissingOrBrokenPictureIsAWarningAndNoTexture(string path, string warning)
    {
        Assert.Null(Texture2D.FromResource(path));
        Assert.Null(Texture2D.FromResource(path));
        Assert.Equal([warning], _host.Log.Warnings);
    }
}
