using System.Runtime.InteropServices;
using DressUp.Engine.Raylib.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib.Drawing;

/// <summary>
/// Text on screen through the rasteriser's texture cache. Texts are rasterised in white and coloured when drawn,
/// so a colour change (a button's tint fading) never rasterises again; a new text, size or box does.
/// Immediate-mode labels are cached by their content, retained labels (UI texts) by their owner.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private readonly Engine _engine;
    private readonly Lazy<(FontLibrary Fonts, TextRasterizer Rasterizer)> _fonts;
    private TextTextureCache<TextCacheKey, GpuTexture>? _byContent;
    private TextTextureCache<object, GpuTexture>? _byOwner;

    public TextDrawer(Engine engine)
    {
        _engine = engine;
        _fonts = new Lazy<(FontLibrary, TextRasterizer)>(LoadFonts, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Fonts read ahead, before the window opened (its early window's); taken at the first text if they fit.</summary>
    public FontPreload? Preloaded { get; set; }

    /// <summary>Rasterisations so far (both caches).</summary>
    public int RasterizeCount => (_byContent?.RasterizeCount ?? 0) + (_byOwner?.RasterizeCount ?? 0);

    public TextRasterizer Rasterizer => _fonts.Value.Rasterizer;

    /// <summary>Starts reading the fonts on a worker, so the first frame does not wait for the whole chain.</summary>
    public void WarmUp() => _ = Task.Run(() =>
    {
        // A first small text also readies the shaper and the rasteriser.
        _fonts.Value.Rasterizer.Rasterize(new TextRequest("Aa", 16f, TextColor.White));
    });

    /// <summary>Draws an immediate-mode text inside a box (pixels, top-left origin).</summary>
    public void Draw(string text, Rect box, float fontSize, Color color, TextAnchor alignment, bool wrap, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f)
        {
            return;
        }

        var request = Request(text, box, fontSize, alignment, wrap, bold, null);
        _byContent ??= NewCache<TextCacheKey>();
        var cached = _byContent.Get(request, request);
        Blit(cached, box, color);
    }

    /// <summary>A retained label's texture; rasterised again only when the request differs from the label's last one.</summary>
    public CachedText<GpuTexture> Label(object owner, in TextRequest request)
    {
        _byOwner ??= NewCache<object>();
        return _byOwner.Get(owner, request);
    }

    /// <summary>Releases the textures of labels not drawn this frame.</summary>
    public void EndFrame()
    {
        _byContent?.ReleaseUnused();
        _byOwner?.ReleaseUnused();
    }

    public void Dispose()
    {
        _byContent?.Dispose();
        _byOwner?.Dispose();
        if (_fonts.IsValueCreated)
        {
            _fonts.Value.Rasterizer.Dispose();
            _fonts.Value.Fonts.Dispose();
        }
    }

    /// <summary>A white request for the box, with the anchor split into the rasteriser's alignments.</summary>
    public static TextRequest Request(string text, Rect box, float fontSize, TextAnchor alignment, bool wrap, bool bold, string? language)
    {
        var (h, v) = Align(alignment);
        return new TextRequest(
            text,
            fontSize,
            TextColor.White,
            bold,
            System.Math.Max(0, (int)MathF.Round(box.Width)),
            System.Math.Max(0, (int)MathF.Round(box.Height)),
            h,
            v,
            wrap,
            1f,
            language);
    }

    public static (TextHorizontalAlign Horizontal, TextVerticalAlign Vertical) Align(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (TextHorizontalAlign.Left, TextVerticalAlign.Top),
        TextAnchor.UpperCenter => (TextHorizontalAlign.Center, TextVerticalAlign.Top),
        TextAnchor.UpperRight => (TextHorizontalAlign.Right, TextVerticalAlign.Top),
        TextAnchor.MiddleLeft => (TextHorizontalAlign.Left, TextVerticalAlign.Middle),
        TextAnchor.MiddleCenter => (TextHorizontalAlign.Center, TextVerticalAlign.Middle),
        TextAnchor.MiddleRight => (TextHorizontalAlign.Right, TextVerticalAlign.Middle),
        TextAnchor.LowerLeft => (TextHorizontalAlign.Left, TextVerticalAlign.Bottom),
        TextAnchor.LowerCenter => (TextHorizontalAlign.Center, TextVerticalAlign.Bottom),
        TextAnchor.LowerRight => (TextHorizontalAlign.Right, TextVerticalAlign.Bottom),
        _ => (TextHorizontalAlign.Left, TextVerticalAlign.Top),
    };

    /// <summary>Draws a cached text whose text box starts at the box's top-left corner (pixels, top-left origin).</summary>
    public static void Blit(in CachedText<GpuTexture> cached, Rect box, Color color)
    {
        if (color.A <= 0f || !cached.HasTexture || !cached.Handle.IsUsable)
        {
            return;
        }

        // Whole pixels keep the glyphs as sharp as they were rasterised.
        float x = MathF.Round(box.X) - cached.OffsetX;
        float y = MathF.Round(box.Y) - cached.OffsetY;
        var tex = cached.Handle;
        Paint.Texture(tex, Paint.Whole(tex), new Rect(x, y, tex.Native.Width, tex.Native.Height), color);
    }

    private TextTextureCache<T, GpuTexture> NewCache<T>() where T : notnull =>
        new(_fonts.Value.Rasterizer, Upload, Release);

    private (FontLibrary, TextRasterizer) LoadFonts()
    {
        // The fonts sit with the packaged resources; a resource root elsewhere (tests) falls back to the program's.
        string? probe = _engine.Platform.Resources.ResolveFile("Fonts/" + FontLibrary.DefaultChain[0].Regular);
        string folder = probe is null ? FontLibrary.DefaultFolder : Path.GetDirectoryName(probe)!;
        if (Preloaded?.TakeFor(folder) is { } preloaded)
        {
            preloaded.Item1.LogTo(_engine.Log);
            return preloaded;
        }

        var fonts = FontLibrary.Load(folder, _engine.Log);
        return (fonts, new TextRasterizer(fonts, _engine.Log));
    }

    private static unsafe GpuTexture Upload(RasterizedText text)
    {
        int size = text.Width * text.Height * 4;
        void* data = Rl.MemAlloc((uint)size);
        Marshal.Copy(text.Pixels, 0, (nint)data, size);
        var image = new Image { Data = data, Width = text.Width, Height = text.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rl.ImageAlphaPremultiply(ref image);
        var g = new GpuTexture { Native = Rl.LoadTextureFromImage(image) };
        Rl.UnloadImage(image);
        if (g.Native.Id == 0)
        {
            g.Failed = true;
            return g;
        }

        Rl.SetTextureFilter(g.Native, TextureFilter.Bilinear);
        Rl.SetTextureWrap(g.Native, TextureWrap.Clamp);
        return g;
    }

    private static void Release(GpuTexture g)
    {
        if (g.Native.Id != 0)
        {
            Rl.UnloadTexture(g.Native);
            g.Native = default;
        }

        g.Failed = true;
    }
}
