/*
 * Checks when a texture cache rasterises, uploads, keeps and releases the texture of a label. The
 * cache gets the shared real rasteriser but a fake upload and release, which only record handles,
 * so no graphics device is needed. Each test asks for labels through Get and then compares the two
 * recorded lists with the handles and counters the cache reports. xUnit builds a new instance per
 * test, so the lists and the cache start out empty each time.
 */
using DressUp.Engine.Raylib.Text;

namespace DressUp.Engine.Raylib.Tests.Text;

public sealed class TextTextureCacheTests : IDisposable
{
    private readonly List<(int Handle, int Width, int Height)> _uploads = [];
    private readonly List<int> _released = [];
    private readonly TextTextureCache<string, int> _cache;
    /// <summary>
    /// Makes Upload throw while it is true, so a test can break an upload and then let the next one
    /// succeed.
    /// </summary>
    private bool _failUploads;

    public TextTextureCacheTests()
    {
        // The release callback only appends to the list, so a texture released twice would show up
        // twice in it.
        _cache = new TextTextureCache<string, int>(TextTestFonts.Rasterizer, Upload, handle => _released.Add(handle));
    }

    public void Dispose() => _cache.Dispose();

    /// <summary>
    /// The defaults describe one fixed label. Two calls with equal arguments give separate but
    /// equal requests, which is how the tests check that the key is compared by value.
    /// </summary>
    private static TextRequest Request(string text = "Install", TextColor? color = null) =>
        new(text, 24, color ?? TextColor.White, BoxWidth: 160, BoxHeight: 40, HorizontalAlign: TextHorizontalAlign.Center);

    private int Upload(RasterizedText text)
    {
        // Throws before anything is recorded, so a failed upload neither uses up a handle nor
        // appears in the list.
        if (_failUploads)
        {
            throw new InvalidOperationException("no texture memory");
        }

        // Handles run 100, 101, 102 in upload order, so each upload gets a different one and a
        // reused texture can be told from a new one.
        int handle = _uploads.Count + 100;
        _uploads.Add((handle, text.Width, text.Height));
        return handle;
    }

    [Fact]
    public void UnchangedKeyReturnsTheSameHandleWithoutRasterizingAgain()
    {
        var request = Request();
        var first = _cache.Get("label", request);
        var second = _cache.Get("label", request);
        // A request built anew with the same values must hit the cache as well.
        var equalCopy = _cache.Get("label", Request());

        Assert.True(first.HasTexture);
        Assert.Equal(first, second);
        Assert.Equal(first.Handle, equalCopy.Handle);
        Assert.Single(_uploads);
        Assert.Equal(1, _cache.RasterizeCount);
        Assert.Equal((160, 40), (first.Width, first.Height));
        Assert.Empty(_released);
    }

    [Fact]
    public void ColourChangeRasterizesAgainAndReleasesTheOldTexture()
    {
        var white = _cache.Get("label", Request());
        var red = _cache.Get("label", Request(color: new TextColor(255, 0, 0)));

        Assert.NotEqual(white.Handle, red.Handle);
        // The version goes up by one when the texture of a label is replaced, so a holder of the
        // old result can notice the change.
        Assert.Equal(white.Version + 1, red.Version);
        Assert.Equal(2, _cache.RasterizeCount);
        Assert.Equal([white.Handle], _released);
        // Asking again for red must find the stored texture, not upload a third one.
        Assert.Equal(red.Handle, _cache.Get("label", Request(color: new TextColor(255, 0, 0))).Handle);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("size")]
    [InlineData("bold")]
    [InlineData("box")]
    [InlineData("align")]
    [InlineData("wrap")]
    [InlineData("spacing")]
    [InlineData("language")]
    public void AnyChangeOfTheKeyRasterizesAgain(string field)
    {
        var request = Request();
        _cache.Get("label", request);
        // Each case alters one property of the request and leaves the rest equal. A property
        // missing from the comparison would leave the count at 1.
        var changed = field switch
        {
            "text" => request with { Text = "Installer" },
            "size" => request with { FontSizePx = 25 },
            "bold" => request with { Bold = true },
            "box" => request with { BoxWidth = 161 },
            "align" => request with { HorizontalAlign = TextHorizontalAlign.Left },
            "wrap" => request with { Wrap = true },
            "spacing" => request with { LineSpacing = 1.5f },
            _ => request with { Language = "ja" },
        };
        _cache.Get("label", changed);
        Assert.Equal(2, _cache.RasterizeCount);
    }

    [Fact]
    public void LabelsAreCachedIndependently()
    {
        var a = _cache.Get("a", Request("Install"));
        var b = _cache.Get("b", Request("Install"));
        // Replaces only the texture of "a": its first handle is released, while "b" keeps handle
        // 101 although both began with the same text.
        _cache.Get("a", Request("Instalar"));

        Assert.NotEqual(a.Handle, b.Handle);
        Assert.Equal(b, _cache.Get("b", Request("Install")));
        Assert.Equal([a.Handle], _released);
        Assert.Equal(2, _cache.Count);
    }

    [Fact]
    public void GettingAnUnchangedLabelAllocatesNothing()
    {
        var request = Request("설치하다");
        _cache.Get("label", request);
        // These calls come before the measurement, so the allocations of the first rasterising and
        // of warming up are not counted.
        _cache.Get("label", request);

        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // request is built beforehand, because the loop must measure nothing but the lookup.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            _cache.Get("label", request);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TextWithNothingToDrawIsNotUploaded()
    {
        var empty = _cache.Get("label", Request(""));
        Assert.False(empty.HasTexture);
        Assert.Empty(_uploads);

        var filled = _cache.Get("label", Request("Install"));
        Assert.True(filled.HasTexture);
        // The empty entry had no texture, so replacing it must not call the release callback.
        Assert.Empty(_released);

        // A lone space leaves nothing to draw either, so the old texture is released and none
        // takes its place.
        _cache.Get("label", Request(" "));
        Assert.Equal([filled.Handle], _released);
    }

    [Fact]
    public void FailedUploadLeavesThePreviousTextureInPlaceAndRetriesLater()
    {
        var before = _cache.Get("label", Request("Install"));
        _failUploads = true;
        // The upload fails before the old entry is given up. Releasing first would leave the label
        // without a texture.
        Assert.Throws<InvalidOperationException>(() => _cache.Get("label", Request("Instalar")));

        Assert.True(_cache.TryGetCurrent("label", out var current));
        Assert.Equal(before, current);
        Assert.Empty(_released);

        _failUploads = false;
        // The failed request was not stored as current, so the same request is tried again here
        // and now replaces the old texture.
        var after = _cache.Get("label", Request("Instalar"));
        Assert.NotEqual(before.Handle, after.Handle);
        Assert.Equal([before.Handle], _released);
    }

    [Fact]
    public void ReleaseUnusedDropsLabelsNotAskedForSinceThePreviousRound()
    {
        var kept = _cache.Get("kept", Request("Install"));
        var dropped = _cache.Get("dropped", Request("Pasang"));
        // Both labels were asked for since the start, so nothing goes. The call also closes the
        // round, and from here each label must be asked for again to stay.
        Assert.Equal(0, _cache.ReleaseUnused());

        _cache.Get("kept", Request("Install"));
        Assert.Equal(1, _cache.ReleaseUnused());

        Assert.Equal([dropped.Handle], _released);
        Assert.False(_cache.TryGetCurrent("dropped", out _));
        Assert.True(_cache.TryGetCurrent("kept", out var still));
        Assert.Equal(kept.Handle, still.Handle);
    }

    [Fact]
    public void ReleaseAndDisposeReleaseEveryTexture()
    {
        var a = _cache.Get("a", Request("Install"));
        var b = _cache.Get("b", Request("Pasang"));

        Assert.True(_cache.Release("a"));
        // The label is already gone, so the second call reports false and releases nothing.
        Assert.False(_cache.Release("a"));
        _cache.Dispose();

        // "a" appears once, from Release, and Dispose adds only "b". The fixture disposes the
        // cache again after the test, so a second Dispose has to be harmless.
        Assert.Equal([a.Handle, b.Handle], _released);
        Assert.Equal(0, _cache.Count);
    }
}
