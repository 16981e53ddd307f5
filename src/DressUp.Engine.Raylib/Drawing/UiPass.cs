using System.Numerics;
using DressUp.Engine.Raylib.Text;
using DressUp.Engine.Ui;
using UiText = DressUp.Engine.Ui.Text;

namespace DressUp.Engine.Raylib.Drawing;

/// <summary>
/// Draws the UI canvases over the 2D scene, from the engine's draw list (canvases by sorting order, elements in
/// hierarchy order): images (simple, filled horizontally, vertically or radially, letterboxed), texts through the
/// label cache, and whatever the controls built from them show. Elements under a mask are clipped to it.
/// </summary>
internal sealed class UiPass : ITextHitTester
{
    private const int MaxSelectionLines = 64;

    private readonly TextureStore _textures;
    private readonly TextDrawer _text;
    private readonly List<UiDrawItem> _items = new(128);
    private readonly Dictionary<UiText, (TextCacheKey Key, TextGeometry Geometry)> _geometry = new();
    private Engine? _engine;
    private Rect? _clip;
    private int _screenHeight;

    public UiPass(TextureStore textures, TextDrawer text)
    {
        _textures = textures;
        _text = text;
    }

    /// <summary>Elements drawn in the last frame.</summary>
    public int LastDrawn { get; private set; }

    public void Draw(Engine engine)
    {
        LastDrawn = 0;
        _engine = engine;
        int n = UiDrawList.Build(engine, _items);
        _screenHeight = engine.Screen.Height;
        for (int i = 0; i < n; i++)
        {
            var item = _items[i];
            var color = item.Graphic.DrawColor;
            if (color.A <= 0f)
            {
                continue;
            }

            SetClip(item);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item, color);
                    break;
                case UiText text:
                    DrawText(text, item, color, FieldOf(engine, text));
                    break;
                default:
                    continue;
            }

            LastDrawn++;
        }

        EndClip();
        _items.Clear();
    }

    /// <summary>Ends clipping (also after a pass that failed half-way).</summary>
    public void EndClip() => SetClip((Rect?)null);

    private void SetClip(in UiDrawItem item) => SetClip(item.IsClipped ? ToWindow(item.ClipRect) : null);

    private void SetClip(Rect? clip)
    {
        if (clip == _clip)
        {
            return;
        }

        _clip = clip;
        if (clip is { } c)
        {
            int x = (int)MathF.Floor(c.X);
            int y = (int)MathF.Floor(c.Y);
            Raylib_cs.Raylib.BeginScissorMode(x, y, System.Math.Max(0, (int)MathF.Ceiling(c.XMax) - x), System.Math.Max(0, (int)MathF.Ceiling(c.YMax) - y));
        }
        else
        {
            Raylib_cs.Raylib.EndScissorMode();
        }
    }

    private void DrawImage(Image image, in UiDrawItem item, Color color)
    {
        var sprite = image.Sprite;
        GpuTexture? tex = null;
        if (sprite is not null && (tex = _textures.ForDrawing(sprite.Texture)) is null)
        {
            return;
        }

        var local = image.PreserveAspect ? ImageGeometry.Letterbox(item.LocalRect, sprite, image.RectTransform?.Pivot ?? new Vector2(0.5f)) : item.LocalRect;
        var fill = image.ComputeFill(local);
        var tint = Paint.Premultiplied(color);
        uint textureId = tex?.Native.Id ?? Quads.WhiteTexture;
        if (fill.IsRadial)
        {
            Span<Vector2> unit = stackalloc Vector2[RadialFill.MaxPoints];
            int count = RadialFill.Build(fill.StartAngle, fill.SweepAngle, unit);
            if (count < 3)
            {
                return;
            }

            Span<Vector2> positions = stackalloc Vector2[count];
            Span<Vector2> texCoords = stackalloc Vector2[count];
            for (int i = 0; i < count; i++)
            {
                var u = unit[i];
                positions[i] = ToWindow(item.LocalToScreen, new Vector2(fill.Rect.X + (u.X * fill.Rect.Width), fill.Rect.Y + (u.Y * fill.Rect.Height)));
                texCoords[i] = ImageGeometry.TextureCoordinate(sprite, tex, u);
            }

            Quads.Fan(textureId, positions, texCoords, tint);
            return;
        }

        if (fill.Rect.Width <= 0 || fill.Rect.Height <= 0)
        {
            return;
        }

        var r = fill.Rect;
        var uv = ImageGeometry.TextureRect(sprite, tex, fill.Uv);
        Quads.Draw(
            textureId,
            ToWindow(item.LocalToScreen, new Vector2(r.XMin, r.YMax)),
            ToWindow(item.LocalToScreen, new Vector2(r.XMin, r.YMin)),
            ToWindow(item.LocalToScreen, new Vector2(r.XMax, r.YMin)),
            ToWindow(item.LocalToScreen, new Vector2(r.XMax, r.YMax)),
            uv,
            tint);
    }

    private void DrawText(UiText text, in UiDrawItem item, Color color, InputField? field)
    {
        bool editing = field is { IsFocused: true };
        if (text.Value.Length == 0 && !editing)
        {
            return;
        }

        var box = ToWindow(item.ScreenRect);
        var request = RequestFor(text, box, ScaleOf(item));
        var cached = _text.Label(text, request);
        var block = PlaceBlock(text.Alignment, box, request, cached.Size);
        if (editing && field!.HasSelection)
        {
            DrawSelection(Geometry(text, request), block, field.SelectionStart, field.SelectionEnd, field.SelectionColor);
        }

        TextDrawer.Blit(cached, block, color);
        if (editing && field!.CaretVisible)
        {
            var (x, top, height) = Geometry(text, request).Caret(field.CaretPosition);
            float width = MathF.Max(1f, MathF.Round(request.FontSizePx / 14f));
            Paint.Fill(new Rect(MathF.Round(block.X + x - (width / 2f)), block.Y + top, width, height), field.CaretColor);
        }
    }

    /// <summary>The caret index under a screen point in a label, as the label is drawn now.</summary>
    public int GetCharacterIndex(UiText text, Vector2 screenPosition)
    {
        if (text.RectTransform is not { } rt || _text.Rasterizer is not { } rasterizer)
        {
            return text.Value.Length;
        }

        int height = (_engine ?? text.SceneObject.Engine)?.Screen.Height ?? _screenHeight;
        var screen = rt.GetScreenRect();
        var box = new Rect(screen.X, height - screen.YMax, screen.Width, screen.Height);
        var m = rt.LocalToScreenMatrix;
        float scale = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        var request = RequestFor(text, box, scale > 0 && float.IsFinite(scale) ? scale : 1f);
        var geometry = Geometry(text, request);
        var size = rasterizer.Measure(request);
        var block = PlaceBlock(text.Alignment, box, request, size);
        return geometry.IndexAt(new Vector2(screenPosition.X - block.X, height - screenPosition.Y - block.Y));
    }

    private static InputField? FieldOf(Engine engine, UiText text)
    {
        var fields = engine.Registry<InputField>().Items;
        for (int i = 0; i < fields.Count; i++)
        {
            if (ReferenceEquals(fields[i].TextComponent, text))
            {
                return fields[i];
            }
        }

        return null;
    }

    private static void DrawSelection(TextGeometry geometry, Rect block, int start, int end, Color color)
    {
        Span<Rect> boxes = stackalloc Rect[MaxSelectionLines];
        int n = geometry.SelectionBoxes(start, end, boxes);
        for (int i = 0; i < n; i++)
        {
            var b = boxes[i];
            Paint.Fill(new Rect(block.X + b.X, block.Y + b.Y, b.Width, b.Height), color);
        }
    }

    /// <summary>The label's layout for caret and selection, laid out again only when its request changes.</summary>
    private TextGeometry Geometry(UiText text, in TextRequest request)
    {
        var key = new TextCacheKey(request);
        if (_geometry.TryGetValue(text, out var entry) && entry.Key.Equals(key))
        {
            return entry.Geometry;
        }

        if (_geometry.Count > 64)
        {
            _geometry.Clear();
        }

        var geometry = new TextGeometry(_text.Rasterizer.Layout(request), request);
        _geometry[text] = (key, geometry);
        return geometry;
    }

    /// <summary>Screen pixels per canvas unit of the element (its matrix's vertical scale).</summary>
    private static float ScaleOf(in UiDrawItem item)
    {
        var m = item.LocalToScreen;
        float s = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }

    /// <summary>
    /// The label's request: the box clips what does not fit unless the text may run on (no wrapping: any width;
    /// overflow: any height), in which case that side is sized to the text and placed by the alignment.
    /// </summary>
    internal static TextRequest RequestFor(UiText text, Rect box, float scale)
    {
        var (h, v) = TextDrawer.Align(text.Alignment);
        return new TextRequest(
            text.Value,
            text.FontSize * scale,
            TextColor.White,
            text.Bold,
            text.Wrap ? System.Math.Max(1, (int)MathF.Round(box.Width)) : 0,
            text.Overflow == TextOverflow.Truncate ? System.Math.Max(1, (int)MathF.Round(box.Height)) : 0,
            h,
            v,
            text.Wrap,
            text.LineSpacing,
            HanLanguageOf(text.SceneObject?.Engine?.Platform.Device.Locale));
    }

    /// <summary>
    /// The language whose Han forms suit the device ("ja", "ko", "zh-TW", "zh-HK", "zh-CN"), or null for devices whose
    /// language is not Chinese, Japanese or Korean (the text itself then decides). Shown texts are localised to the
    /// device's language, so this is the best hint for them; the answers are constants, nothing is allocated.
    /// </summary>
    internal static string? HanLanguageOf(string? locale)
    {
        if (string.IsNullOrEmpty(locale) || locale.Length < 2)
        {
            return null;
        }

        if (locale.StartsWith("ja", StringComparison.OrdinalIgnoreCase))
        {
            return "ja";
        }

        if (locale.StartsWith("ko", StringComparison.OrdinalIgnoreCase))
        {
            return "ko";
        }

        if (!locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        if (locale.Contains("HK", StringComparison.OrdinalIgnoreCase))
        {
            return "zh-HK";
        }

        return locale.Contains("TW", StringComparison.OrdinalIgnoreCase) || locale.Contains("MO", StringComparison.OrdinalIgnoreCase)
            || locale.Contains("Hant", StringComparison.OrdinalIgnoreCase)
            ? "zh-TW"
            : "zh-CN";
    }

    /// <summary>Where the text box goes: the element's box, or the text's own size aligned inside it on a free side.</summary>
    internal static Rect PlaceBlock(TextAnchor alignment, Rect box, in TextRequest request, TextSize size)
    {
        float w = request.BoxWidth > 0 ? box.Width : size.Width;
        float h = request.BoxHeight > 0 ? box.Height : size.Height;
        var (ha, va) = TextDrawer.Align(alignment);
        float x = request.BoxWidth > 0 ? box.X : ha switch
        {
            TextHorizontalAlign.Center => box.X + ((box.Width - w) / 2f),
            TextHorizontalAlign.Right => box.XMax - w,
            _ => box.X,
        };
        float y = request.BoxHeight > 0 ? box.Y : va switch
        {
            TextVerticalAlign.Middle => box.Y + ((box.Height - h) / 2f),
            TextVerticalAlign.Bottom => box.YMax - h,
            _ => box.Y,
        };
        return new Rect(x, y, w, h);
    }

    private Vector2 ToWindow(in Matrix4x4 localToScreen, Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), localToScreen);
        return new Vector2(p.X, _screenHeight - p.Y);
    }

    private Rect ToWindow(Rect screen) => new(screen.X, _screenHeight - screen.YMax, screen.Width, screen.Height);
}

/// <summary>Image geometry in an element's local space (y up) and the texture coordinates that go with it.</summary>
internal static class ImageGeometry
{
    /// <summary>The largest rectangle of the sprite's aspect inside <paramref name="r"/>, placed by the pivot.</summary>
    public static Rect Letterbox(Rect r, Sprite? sprite, Vector2 pivot)
    {
        if (sprite is null || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0)
        {
            return r;
        }

        float spriteAspect = sprite.Rect.Width / sprite.Rect.Height;
        if (spriteAspect > r.Width / r.Height)
        {
            float h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + ((r.Height - h) * pivot.Y), r.Width, h);
        }

        float w = r.Height * spriteAspect;
        return new Rect(r.X + ((r.Width - w) * pivot.X), r.Y, w, r.Height);
    }

    /// <summary>
    /// Texture coordinates of a part of the sprite (<paramref name="part"/> in fractions of the sprite's rectangle,
    /// origin bottom-left); the whole white texture without a sprite.
    /// </summary>
    public static SpriteUv TextureRect(Sprite? sprite, GpuTexture? tex, Rect part)
    {
        if (sprite is null || tex is null)
        {
            return new SpriteUv(0f, 0f, 1f, 1f);
        }

        var r = sprite.Rect;
        var sub = new Rect(r.X + (part.X * r.Width), r.Y + (part.Y * r.Height), part.Width * r.Width, part.Height * r.Height);
        return SpriteQuad.TextureCoordinates(sub, tex.Native.Width, tex.Native.Height, false, false);
    }

    /// <summary>The texture coordinate of a point given in fractions of the sprite's rectangle (origin bottom-left).</summary>
    public static Vector2 TextureCoordinate(Sprite? sprite, GpuTexture? tex, Vector2 unit)
    {
        if (sprite is null || tex is null)
        {
            return new Vector2(unit.X, 1f - unit.Y);
        }

        var r = sprite.Rect;
        float w = (float)System.Math.Max(1, tex.Native.Width);
        float h = (float)System.Math.Max(1, tex.Native.Height);
        return new Vector2((r.X + (unit.X * r.Width)) / w, 1f - ((r.Y + (unit.Y * r.Height)) / h));
    }
}
