/*
 * Builds Skia colours, bitmaps and paths, draws them in one shared style, and measures finished
 * pictures. The path makers only return geometry, which the caller passes to Soft, Flat or Stroke
 * and then disposes; the drawing methods leave the path alone. Soft is the usual route, a gradient
 * fill followed by Stroke in a darker tone. OpaqueBounds and OpaqueHull read raw pixel bytes and
 * rely on the four-byte layout that NewBitmap sets up. Nothing is kept between calls, and Y grows
 * downwards throughout.
 */
using SkiaSharp;

namespace AssetGen.Common;

/// <summary>The soft drawing style shared by every picture: rounded shapes, gentle gradients, darker outlines.</summary>
public static class Art
{
    /// <summary>
    /// Throws when the text is not a hex colour.
    /// </summary>
    public static SKColor C(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Blends each channel from a (t = 0) to b (t = 1). The cast cuts off decimals, so adding 0.5
    /// rounds to nearest: 0 to 255 at 0.5 gives 127.5, stored as 128. Keep t within 0 to 1, because
    /// the cast to byte does not clamp.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t + 0.5f),
        (byte)(a.Green + (b.Green - a.Green) * t + 0.5f),
        (byte)(a.Blue + (b.Blue - a.Blue) * t + 0.5f),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t + 0.5f));

    /// <summary>
    /// Moves towards a dark purple instead of black, and gives the target the colour's own alpha so
    /// that opacity stays unchanged. Red 200 at 0.38 becomes 139.
    /// </summary>
    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(40, 20, 50, c.Alpha), t);
    public static SKColor Lighten(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);
    public static SKColor WithAlpha(SKColor c, byte a) => c.WithAlpha(a);

    /// <summary>
    /// Four bytes a pixel with alpha last and colours premultiplied. The caller disposes the
    /// bitmap.
    /// </summary>
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    private static SKPaint FillPaint(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    /// <summary>Fills with a top-lit gradient and strokes a darker soft outline.</summary>
    public static void Soft(SKCanvas c, SKPath path, SKColor color, float outline = 3f, float shine = 0.22f)
    {
        // The gradient spans the path's own bounds, so a shape is lit from its top edge wherever
        // it stands on the canvas.
        var b = path.Bounds;
        using (var paint = FillPaint(color))
        {
            using var shader = SKShader.CreateLinearGradient(
                new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom),
                new[] { Lighten(color, shine), color, Darken(color, 0.08f) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            paint.Shader = shader;
            c.DrawPath(path, paint);
        }
        // The outline goes on after the fill so that it covers the fill's edge; zero or less
        // leaves it out.
        if (outline > 0)
        {
            Stroke(c, path, Darken(color, 0.38f), outline);
        }
    }

    public static void Flat(SKCanvas c, SKPath path, SKColor color)
    {
        using var paint = FillPaint(color);
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// The stroke is centred on the path, so a width of 3 reaches 1.5 beyond the shape. Leave that
    /// margin at bitmap edges.
    /// </summary>
    public static void Stroke(SKCanvas c, SKPath path, SKColor color, float width)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width,
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// The round caps from Stroke lengthen the line by half its width at both ends.
    /// </summary>
    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var p = new SKPath();
        p.MoveTo(x0, y0);
        p.LineTo(x1, y1);
        Stroke(c, p, color, width);
    }

    public static void Dot(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var paint = FillPaint(color);
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>A soft round highlight, for shine on beads, eyes and buttons.</summary>
    public static void Shine(SKCanvas c, float x, float y, float r, byte alpha = 200) => Dot(c, x, y, r, new SKColor(255, 255, 255, alpha));

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    /// <summary>
    /// Takes x, y pairs, at least one of them. An odd count throws when the last pair is read.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }

        p.Close();
        return p;
    }

    /// <summary>A closed smooth shape through the points (Catmull-Rom turned into cubic Béziers).</summary>
    public static SKPath Smooth(params float[] xy)
    {
        // Counts points, not numbers: eight values make four points.
        int n = xy.Length / 2;
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 0; i < n; i++)
        {
            // The indexes wrap so that the curve closes without a seam. With four points, i = 0
            // uses 3, 0, 1, 2 and i = 3 uses 2, 3, 0, 1; adding n keeps i - 1 from going negative.
            int i0 = (i - 1 + n) % n, i1 = i, i2 = (i + 1) % n, i3 = (i + 2) % n;
            float x0 = xy[i0 * 2], y0 = xy[i0 * 2 + 1], x1 = xy[i1 * 2], y1 = xy[i1 * 2 + 1];
            float x2 = xy[i2 * 2], y2 = xy[i2 * 2 + 1], x3 = xy[i3 * 2], y3 = xy[i3 * 2 + 1];
            // The handles at a point lie along the line between its two neighbours, so adjoining
            // segments share a direction and no corner forms. For the square (0,0), (60,0),
            // (60,60), (0,60), the first segment gets handles (10,-10) and (50,-10) and bows
            // outwards.
            p.CubicTo(x1 + (x2 - x0) / 6f, y1 + (y2 - y0) / 6f, x2 - (x3 - x1) / 6f, y2 - (y3 - y1) / 6f, x2, y2);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Starts at the bottom tip, 0.9 of size below the centre, rises to the notch 0.35 above it,
    /// and returns by the mirrored curve.
    /// </summary>
    public static SKPath Heart(float cx, float cy, float size)
    {
        float s = size;
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.9f);
        p.CubicTo(cx - s * 1.2f, cy + s * 0.1f, cx - s * 0.9f, cy - s * 0.9f, cx, cy - s * 0.35f);
        p.CubicTo(cx + s * 0.9f, cy - s * 0.9f, cx + s * 1.2f, cy + s * 0.1f, cx, cy + s * 0.9f);
        p.Close();
        return p;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, double rotation = 0)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Vertices alternate between the two radii, so five points need ten steps of 36
            // degrees. Starting at minus a quarter turn puts the first tip straight up; rotation
            // is in radians. DMath keeps the coordinates equal across machines.
            double a = rotation - DMath.Pi / 2 + i * DMath.Pi / points;
            float r = i % 2 == 0 ? outer : inner;
            float x = cx + r * DMath.Cosf(a), y = cy + r * DMath.Sinf(a);
            if (i == 0)
            {
                p.MoveTo(x, y);
            }
            else
            {
                p.LineTo(x, y);
            }
        }
        p.Close();
        return p;
    }

    /// <summary>Rounded-petal flower: petals as circles around a centre.</summary>
    public static void Flower(SKCanvas c, float cx, float cy, float r, SKColor petal, SKColor centre, int petals = 5)
    {
        for (int i = 0; i < petals; i++)
        {
            double a = -DMath.Pi / 2 + i * DMath.TwoPi / petals;
            // Petal centres sit at 0.62 r with radius 0.48 r, so the flower reaches 1.1 r, plus
            // half the outline.
            using var pp = Circle(cx + r * 0.62f * DMath.Cosf(a), cy + r * 0.62f * DMath.Sinf(a), r * 0.48f);
            Soft(c, pp, petal, Math.Max(1f, r * 0.08f));
        }
        // Drawn last: petals begin 0.14 r from the middle, and this disc of 0.34 r hides where
        // they meet.
        using var cp = Circle(cx, cy, r * 0.34f);
        Soft(c, cp, centre, Math.Max(1f, r * 0.06f));
    }

    /// <summary>Runs a drawing with the path as clip, for patterns that must stay inside a garment.</summary>
    public static void Clipped(SKCanvas c, SKPath clip, Action draw)
    {
        // Save and Restore confine the clip to this call. The callback must balance its own saves,
        // or Restore would undo the wrong one.
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        draw();
        c.Restore();
    }

    /// <summary>
    /// Odd rows shift by half a spacing: at spacing 10 they start 5 further right. Both loops run
    /// up to one spacing past the area so that its far edges are covered, which means dots can land
    /// outside; use Clipped to cut them. Spacing must be above zero or the loops never end.
    /// </summary>
    public static void Dots(SKCanvas c, SKRect area, float spacing, float r, SKColor color)
    {
        int row = 0;
        for (float y = area.Top; y <= area.Bottom + spacing; y += spacing, row++)
        {
            for (float x = area.Left + (row % 2) * spacing / 2; x <= area.Right + spacing; x += spacing)
            {
                Dot(c, x, y, r, color);
            }
        }
    }

    /// <summary>
    /// Spacing runs from one stripe's start to the next, so the gap is spacing minus width. A
    /// stripe starting near the far edge runs past it. Spacing must be above zero.
    /// </summary>
    public static void Stripes(SKCanvas c, SKRect area, float spacing, float width, SKColor color, bool horizontal = true)
    {
        using var paint = FillPaint(color);
        if (horizontal)
        {
            for (float y = area.Top; y <= area.Bottom; y += spacing)
            {
                c.DrawRect(area.Left, y, area.Width, width, paint);
            }
        }
        else
        {
            for (float x = area.Left; x <= area.Right; x += spacing)
            {
                c.DrawRect(x, area.Top, width, area.Height, paint);
            }
        }
    }

    /// <summary>Smallest rectangle holding every pixel with alpha above the threshold; empty when none.</summary>
    public static SKRectI OpaqueBounds(SKBitmap bmp, byte threshold = 8)
    {
        // A maximum still at -1 after the scan means that no pixel passed the threshold.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        ReadOnlySpan<byte> px = bmp.GetPixelSpan();
        int w = bmp.Width, h = bmp.Height;
        for (int y = 0; y < h; y++)
        {
            // Assumes rows of exactly four bytes a pixel without padding, with alpha as the fourth
            // byte.
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                if (px[row + x * 4 + 3] > threshold)
                {
                    if (x < minX)
                    {
                        minX = x;
                    }

                    if (x > maxX)
                    {
                        maxX = x;
                    }

                    if (y < minY)
                    {
                        minY = y;
                    }

                    if (y > maxY)
                    {
                        maxY = y;
                    }
                }
            }
        }
        // Right and bottom are exclusive, hence the + 1: a single pixel at (5, 7) gives 5, 7, 6,
        // 8, which is one wide and one high.
        return maxX < 0 ? SKRectI.Empty : new SKRectI(minX, minY, maxX + 1, maxY + 1);
    }

    /// <summary>
    /// Copies at one-to-one scale into a new bitmap that the caller disposes; the source stays
    /// untouched and still belongs to its owner.
    /// </summary>
    public static SKBitmap Crop(SKBitmap src, SKRectI r)
    {
        var dst = NewBitmap(r.Width, r.Height);
        using var canvas = new SKCanvas(dst);
        canvas.DrawBitmap(src, new SKRect(r.Left, r.Top, r.Right, r.Bottom), new SKRect(0, 0, r.Width, r.Height));
        return dst;
    }

    /// <summary>
    /// Convex hull of the opaque pixels, sampled every <paramref name="step"/> pixels: a tap shape that
    /// hugs the picture far better than its box, with few points.
    /// </summary>
    public static List<SKPoint> OpaqueHull(SKBitmap bmp, int step = 4, byte threshold = 96)
    {
        var pts = new List<SKPoint>();
        ReadOnlySpan<byte> px = bmp.GetPixelSpan();
        int w = bmp.Width, h = bmp.Height;
        for (int y = 0; y < h; y += step)
        {
            // Only the outermost pixels of a row can be hull corners, so two points per sampled
            // row are enough.
            int first = -1, last = -1;
            for (int x = 0; x < w; x++)
            {
                if (px[(y * w + x) * 4 + 3] > threshold)
                {
                    if (first < 0)
                    {
                        first = x;
                    }

                    last = x;
                }
            }
            if (first >= 0)
            {
                pts.Add(new SKPoint(first, y));
                // The + 1 moves the point to the pixel's right edge, so the shape includes that
                // pixel's width.
                pts.Add(new SKPoint(last + 1, y));
            }
        }
        return ConvexHull(pts);
    }

    /// <summary>
    /// Builds the hull in two sweeps over the sorted points, one along each side. It sorts the
    /// given list in place and may return that same list.
    /// </summary>
    private static List<SKPoint> ConvexHull(List<SKPoint> pts)
    {
        pts.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        if (pts.Count < 3)
        {
            return pts;
        }

        var hull = new List<SKPoint>();
        static float Cross(SKPoint o, SKPoint a, SKPoint b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        foreach (var p in pts)
        {
            // A cross product of zero or less means the last point lies on a straight line or
            // turns inwards, so it goes. For (0,0), (1,1), (2,2) the product is 0 and the middle
            // point is dropped.
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], p) <= 0)
            {
                hull.RemoveAt(hull.Count - 1);
            }

            hull.Add(p);
        }
        // Keeps the return sweep from removing points of the first: with four points kept, removal
        // needs at least five.
        int lower = hull.Count + 1;
        // Starts at the second-last point because the last one already ends the first sweep.
        for (int i = pts.Count - 2; i >= 0; i--)
        {
            var p = pts[i];
            while (hull.Count >= lower && Cross(hull[^2], hull[^1], p) <= 0)
            {
                hull.RemoveAt(hull.Count - 1);
            }

            hull.Add(p);
        }
        // The return sweep ends on the starting point again, so the repeat is removed.
        hull.RemoveAt(hull.Count - 1);
        return hull;
    }
}
