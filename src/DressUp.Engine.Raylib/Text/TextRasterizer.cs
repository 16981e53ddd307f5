using DressUp.Engine.Platform;
using SkiaSharp;

namespace DressUp.Engine.Raylib.Text;

/// <summary>
/// Lays out and draws text into RGBA8 pixel buffers for the window backend to upload as textures.
/// </summary>
/// <remarks>
/// <para>The pipeline, per paragraph: bidi levels (<c>Bidi</c>: a compact Unicode bidi algorithm
/// whose limits are written there), the script of each character, font fallback along the
/// <see cref="FontLibrary"/> chain (a whole script run in one font when one covers it, else per
/// grapheme cluster), runs split by font, direction and script, each shaped by HarfBuzz (so
/// Arabic joins, Devanagari forms conjuncts and places vowel signs, Thai stacks its marks), line
/// breaking inside <see cref="TextRequest.BoxWidth"/> (at spaces; between ideographs and kana;
/// inside a word only when it is wider than the box), each line reshaped on its own so that
/// letters at a break take their line-end forms, runs reordered visually (rule L2), and the
/// glyphs drawn by Skia as anti-aliased, unhinted outlines at subpixel positions with the
/// baselines snapped to whole pixels.</para>
/// <para>Deterministic: the same request gives the same bytes (no system fonts, no locale, no
/// hinting; Skia and HarfBuzz come from pinned packages).</para>
/// <para>Thread-safe: calls are serialised by an internal lock, so any thread may rasterise,
/// though one at a time.</para>
/// <para>Bad input draws what it can: a null text draws nothing, a size outside 1..512 px is
/// clamped, a bitmap side is capped at <see cref="MaxBitmapSide"/> pixels (the rest is clipped),
/// and characters no font covers come out as the primary font's missing-glyph box and are counted
/// in <see cref="RasterizedText.MissingGlyphCount"/>.</para>
/// </remarks>
public sealed class TextRasterizer : IDisposable
{
    /// <summary>The largest bitmap side produced; longer texts are clipped.</summary>
    public const int MaxBitmapSide = 4096;

    private const float MinSize = 1f;
    private const float MaxSize = 512f;
    private const float DefaultSize = 16f;

    private readonly object _gate = new();
    private readonly FontLibrary _fonts;
    private readonly TextLayoutEngine _engine;
    private readonly ILog? _log;
    private readonly Dictionary<(FontFace Face, float Size), SKFont> _skFonts = [];
    private bool _loggedNoFonts;
    private bool _disposed;

    /// <summary>Creates a rasteriser over loaded fonts (the library stays owned by the caller).</summary>
    public TextRasterizer(FontLibrary fonts, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        _fonts = fonts;
        _log = log;
        _engine = new TextLayoutEngine(fonts);
    }

    /// <summary>The fonts in use.</summary>
    public FontLibrary Fonts => _fonts;

    /// <summary>The size the text takes, without drawing.</summary>
    public TextSize Measure(in TextRequest request) => Layout(request).Size;

    /// <summary>Shapes and breaks the text without drawing; positions relative to the block's top-left.</summary>
    public TextLayout Layout(in TextRequest request)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return LayoutLocked(request);
        }
    }

    /// <summary>Lays out and draws the text (see <see cref="RasterizedText"/> for the pixel format and the box rules).</summary>
    public RasterizedText Rasterize(in TextRequest request)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var layout = LayoutLocked(request);
            return Draw(request, layout);
        }
    }

    private TextLayout LayoutLocked(in TextRequest request)
    {
        if (_fonts.IsEmpty && !_loggedNoFonts)
        {
            _loggedNoFonts = true;
            _log?.Error("Text cannot be drawn: no font is loaded");
        }

        float size = NormalizeSize(request.FontSizePx);
        float wrapWidth = request.Wrap && request.BoxWidth > 0 ? request.BoxWidth : 0;
        return _engine.Layout(request.Text ?? "", size, request.Bold, wrapWidth, NormalizeSpacing(request.LineSpacing), request.Language);
    }

    internal static float NormalizeSize(float size) =>
        float.IsNaN(size) ? DefaultSize : Math.Clamp(size, MinSize, MaxSize);

    private static float NormalizeSpacing(float spacing) =>
        float.IsNaN(spacing) || spacing <= 0 || float.IsInfinity(spacing) ? 1f : Math.Min(spacing, 10f);

    private RasterizedText Draw(in TextRequest request, TextLayout layout)
    {
        if (!layout.HasGlyphs)
        {
            return new RasterizedText(0, 0, [], 0, 0, layout.Size, layout.MissingGlyphCount);
        }

        float size = NormalizeSize(request.FontSizePx);
        // Room for ink outside the advances (accents above capitals, swashes, overhangs) when a
        // side is sized to the text; a box is exact and clips.
        int margin = (int)MathF.Ceiling(size * 0.15f) + 1;
        int boxWidth = Math.Clamp(request.BoxWidth, 0, MaxBitmapSide);
        int boxHeight = Math.Clamp(request.BoxHeight, 0, MaxBitmapSide);
        float contentWidth = boxWidth > 0 ? boxWidth : MathF.Ceiling(layout.Size.Width);
        float contentHeight = boxHeight > 0 ? boxHeight : MathF.Ceiling(layout.Size.Height);
        int offsetX = boxWidth > 0 ? 0 : margin;
        int offsetY = boxHeight > 0 ? 0 : margin;
        int width = Math.Min(boxWidth > 0 ? boxWidth : (int)contentWidth + (2 * margin), MaxBitmapSide);
        int height = Math.Min(boxHeight > 0 ? boxHeight : (int)contentHeight + (2 * margin), MaxBitmapSide);

        float blockTop = offsetY + request.VerticalAlign switch
        {
            TextVerticalAlign.Middle => (contentHeight - layout.Size.Height) / 2f,
            TextVerticalAlign.Bottom => contentHeight - layout.Size.Height,
            _ => 0f,
        };

        using var coverage = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        coverage.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(coverage))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill })
        using (var builder = new SKTextBlobBuilder())
        {
            foreach (var line in layout.Lines)
            {
                float lineLeft = offsetX + request.HorizontalAlign switch
                {
                    TextHorizontalAlign.Center => (contentWidth - line.Width) / 2f,
                    TextHorizontalAlign.Right => contentWidth - line.Width,
                    _ => 0f,
                };
                float baseline = MathF.Round(blockTop + line.Baseline);
                foreach (var run in line.Runs)
                {
                    int count = run.GlyphIds.Length;
                    if (count == 0)
                    {
                        continue;
                    }

                    var font = SkFont(run.Font, size);
                    var points = new SKPoint[count];
                    for (int i = 0; i < count; i++)
                    {
                        points[i] = new SKPoint(lineLeft + run.X + run.GlyphX[i], baseline + run.GlyphY[i]);
                    }

                    builder.AddPositionedRun(run.GlyphIds, font, points);
                }
            }

            using var blob = builder.Build();
            if (blob is not null)
            {
                canvas.DrawText(blob, 0, 0, paint);
            }

            canvas.Flush();
        }

        byte[] pixels = new byte[width * height * 4];
        ReadOnlySpan<byte> alpha = coverage.GetPixelSpan();
        int rowBytes = coverage.RowBytes;
        var color = request.Color;
        for (int y = 0; y < height; y++)
        {
            var row = alpha.Slice(y * rowBytes, width);
            int o = y * width * 4;
            for (int x = 0; x < width; x++, o += 4)
            {
                pixels[o] = color.R;
                pixels[o + 1] = color.G;
                pixels[o + 2] = color.B;
                pixels[o + 3] = (byte)(((row[x] * color.A) + 127) / 255);
            }
        }

        return new RasterizedText(width, height, pixels, offsetX, offsetY, layout.Size, layout.MissingGlyphCount);
    }

    private SKFont SkFont(FontFace face, float size)
    {
        if (!_skFonts.TryGetValue((face, size), out var font))
        {
            if (_skFonts.Count > 256)
            {
                ClearFonts();
            }

            font = new SKFont(face.Typeface, size)
            {
                Subpixel = true,
                Edging = SKFontEdging.Antialias,
                Hinting = SKFontHinting.None,
                LinearMetrics = true,
                Embolden = face.SyntheticBold,
            };
            _skFonts[(face, size)] = font;
        }
        return font;
    }

    private void ClearFonts()
    {
        foreach (var font in _skFonts.Values)
        {
            font.Dispose();
        }

        _skFonts.Clear();
    }

    /// <summary>Releases the shaping buffers and Skia fonts (not the <see cref="FontLibrary"/>).</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            ClearFonts();
            _engine.Dispose();
        }
    }
}
