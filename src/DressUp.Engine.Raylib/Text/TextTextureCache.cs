using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace DressUp.Engine.Raylib.Text;

/// <summary>
/// The identity of a rasterised text: every field of the request (text, size, colour, weight,
/// box, alignments, wrapping, line spacing, language). Equal keys give equal pixels.
/// </summary>
public readonly record struct TextCacheKey(TextRequest Request)
{
    /// <summary>A key for the request.</summary>
    public static implicit operator TextCacheKey(in TextRequest request) => new(request);
}

/// <summary>A label's current texture and what the backend needs to place it.</summary>
/// <typeparam name="THandle">The backend's texture handle.</typeparam>
/// <param name="Handle">The uploaded texture; default when <see cref="HasTexture"/> is false.</param>
/// <param name="HasTexture">False when the text has nothing to draw (no upload was made).</param>
/// <param name="Width">Texture width in pixels.</param>
/// <param name="Height">Texture height in pixels.</param>
/// <param name="OffsetX">Where the text box starts inside the texture (see <see cref="RasterizedText.OffsetX"/>).</param>
/// <param name="OffsetY">Where the text box starts inside the texture (see <see cref="RasterizedText.OffsetY"/>).</param>
/// <param name="Size">Measured size of the text.</param>
/// <param name="Version">Counts the label's re-rasterisations; changes exactly when the handle does.</param>
public readonly record struct CachedText<THandle>(
    THandle Handle, bool HasTexture, int Width, int Height, int OffsetX, int OffsetY, TextSize Size, int Version);

/// <summary>
/// One texture per label, re-rasterised only when the label's <see cref="TextCacheKey"/> changes.
/// The upload and release of textures are delegates, so the cache knows nothing of the window
/// library: <c>new TextTextureCache&lt;int, Texture2D&gt;(rasterizer, r =&gt; Upload(r), t =&gt; Unload(t))</c>.
/// </summary>
/// <remarks>
/// <para>Usage per frame and label: <c>var text = cache.Get(labelId, request);</c> then draw
/// <c>text.Handle</c> at the box position minus (<c>OffsetX</c>, <c>OffsetY</c>). While the key is
/// unchanged <see cref="Get"/> returns the same handle and allocates nothing.</para>
/// <para>When the key changes the text is rasterised, the new pixels uploaded, and only then the
/// old texture released. A text with nothing to draw is not uploaded (<c>HasTexture</c> false).
/// Call <see cref="Release"/> when a label goes away, or <see cref="ReleaseUnused"/> once a frame
/// to drop the labels that were not asked for since the previous call.</para>
/// <para>Main thread only (the thread that uploads textures); not thread-safe.</para>
/// </remarks>
/// <typeparam name="TLabel">Identifies a label (an id, or the label object itself).</typeparam>
/// <typeparam name="THandle">The backend's texture handle.</typeparam>
public sealed class TextTextureCache<TLabel, THandle> : IDisposable
    where TLabel : notnull
{
    private readonly TextRasterizer _rasterizer;
    private readonly Func<RasterizedText, THandle> _upload;
    private readonly Action<THandle> _release;
    private readonly Dictionary<TLabel, Entry> _entries = [];
    private readonly List<TLabel> _stale = [];
    private int _generation;

    /// <summary>Creates a cache that rasterises with <paramref name="rasterizer"/> and uploads with <paramref name="upload"/>.</summary>
    public TextTextureCache(TextRasterizer rasterizer, Func<RasterizedText, THandle> upload, Action<THandle> release)
    {
        ArgumentNullException.ThrowIfNull(rasterizer);
        ArgumentNullException.ThrowIfNull(upload);
        ArgumentNullException.ThrowIfNull(release);
        _rasterizer = rasterizer;
        _upload = upload;
        _release = release;
    }

    /// <summary>Number of labels holding an entry.</summary>
    public int Count => _entries.Count;

    /// <summary>How many times any label was rasterised (diagnostics and tests).</summary>
    public int RasterizeCount { get; private set; }

    /// <summary>The label's texture for the key; rasterises and uploads only when the key differs from the label's last one.</summary>
    public CachedText<THandle> Get(TLabel label, in TextCacheKey key)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, label);
        bool exists = !Unsafe.IsNullRef(ref entry);
        CachedText<THandle> previous = default;
        if (exists)
        {
            entry.Generation = _generation;
            if (entry.Key.Equals(key))
            {
                return entry.Text;
            }

            previous = entry.Text;
        }

        // Nothing is changed until the new texture exists: a failing upload leaves the label as it was.
        var pixels = _rasterizer.Rasterize(key.Request);
        RasterizeCount++;
        int version = previous.Version + 1;
        var next = pixels.IsEmpty
            ? new CachedText<THandle>(default!, false, 0, 0, pixels.OffsetX, pixels.OffsetY, pixels.TextSize, version)
            : new CachedText<THandle>(_upload(pixels), true, pixels.Width, pixels.Height, pixels.OffsetX, pixels.OffsetY, pixels.TextSize, version);

        _entries[label] = new Entry { Key = key, Text = next, Generation = _generation };
        if (previous.HasTexture)
        {
            _release(previous.Handle);
        }

        return next;
    }

    /// <summary>The label's current texture without rasterising, if it has an entry.</summary>
    public bool TryGetCurrent(TLabel label, out CachedText<THandle> text)
    {
        if (_entries.TryGetValue(label, out var entry))
        {
            text = entry.Text;
            return true;
        }
        text = default;
        return false;
    }

    /// <summary>Releases the label's texture and forgets it.</summary>
    public bool Release(TLabel label)
    {
        if (!_entries.Remove(label, out var entry))
        {
            return false;
        }

        if (entry.Text.HasTexture)
        {
            _release(entry.Text.Handle);
        }

        return true;
    }

    /// <summary>
    /// Releases every label not asked for (<see cref="Get"/>) since the previous call, and starts a
    /// new round. Returns how many were released.
    /// </summary>
    public int ReleaseUnused()
    {
        _stale.Clear();
        foreach (var pair in _entries)
        {
            if (pair.Value.Generation != _generation)
            {
                _stale.Add(pair.Key);
            }
        }
        foreach (var label in _stale)
        {
            Release(label);
        }

        _generation++;
        int released = _stale.Count;
        _stale.Clear();
        return released;
    }

    /// <summary>Releases every texture.</summary>
    public void Clear()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Text.HasTexture)
            {
                _release(entry.Text.Handle);
            }
        }
        _entries.Clear();
    }

    /// <inheritdoc />
    public void Dispose() => Clear();

    private struct Entry
    {
        public TextCacheKey Key;
        public CachedText<THandle> Text;
        public int Generation;
    }
}
