/*
 * Turns the shared frame measurements into garment outlines, so clothes keep to the body when
 * those constants change. Arm finds points along the limb, ArmSegment joins them into a path, and
 * Sleeve strokes that path thickly. The other path builders trace closed shapes directly. Returned
 * paths belong to the caller, who must dispose them.
 */
using AssetGen.Common;
using SkiaSharp;
using static AssetGen.Common.Art;
using static AssetGen.Dress.Frame;

namespace AssetGen.Dress;

/// <summary>Garment outlines that follow the shared body frame.</summary>
public static class Shapes
{
    /// <summary>
    /// Evaluates a quadratic Bézier from a (t = 0) to b (t = 1) pulled towards c; at t = 0.5 the
    /// weights are 0.25, 0.5 and 0.25.
    /// </summary>
    private static SKPoint Quad(SKPoint a, SKPoint c, SKPoint b, float t)
    {
        float u = 1 - t;
        return new SKPoint(u * u * a.X + 2 * u * t * c.X + t * t * b.X, u * u * a.Y + 2 * u * t * c.Y + t * t * b.Y);
    }

    /// <summary>A point along the left arm (t = 0 shoulder, 0.5 elbow, 1 wrist); mirrored for the right arm.</summary>
    public static SKPoint Arm(float t, bool left)
    {
        var s = new SKPoint(ArmSX, ArmSY);
        var e = new SKPoint(ArmEX, ArmEY);
        var w = new SKPoint(ArmWX, ArmWY);
        // Each half of t is stretched to a full 0 to 1 for its own curve, so t = 0.75 is the
        // middle of the forearm. The curves share the elbow point, which keeps the arm unbroken.
        // Values of t are not clamped.
        var p = t <= 0.5f
            ? Quad(s, new SKPoint(ArmEX - 4, ArmEY - 40), e, t * 2)
            : Quad(e, new SKPoint(ArmEX - 6, ArmEY + 44), w, (t - 0.5f) * 2);
        return left ? p : new SKPoint(Mirror(p.X), p.Y);
    }

    public static SKPath ArmSegment(float t0, float t1, bool left)
    {
        var p = new SKPath();
        // Twelve steps give 13 points, with both t0 and t1 hit at the ends.
        const int n = 12;
        for (int i = 0; i <= n; i++)
        {
            var q = Arm(t0 + (t1 - t0) * i / n, left);
            if (i == 0)
            {
                p.MoveTo(q);
            }
            else
            {
                p.LineTo(q);
            }
        }
        return p;
    }

    /// <summary>A sleeve from the shoulder to <paramref name="end"/> along the arm, with a soft outline.</summary>
    public static void Sleeve(SKCanvas c, bool left, float end, float width, SKColor color, SKColor? cuff = null, float start = 0f)
    {
        using var path = ArmSegment(start, end, left);
        // The wider dark stroke lies beneath the fill and shows as 3 units on either side. Butt
        // caps stop both strokes level at the sleeve's end, so no outline crosses the opening
        // there.
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width + 6, Color = Darken(color, 0.38f), StrokeCap = SKStrokeCap.Butt, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, outline);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color, StrokeCap = SKStrokeCap.Butt, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, fill);
        if (cuff is { } cc)
        {
            // The cuff takes the last 0.06 of the arm parameter, not a fixed length, and at width
            // + 2 it covers 1 of the 3 outline units on each side.
            using var tail = ArmSegment(end - 0.06f, end, left);
            using var cp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width + 2, Color = cc, StrokeCap = SKStrokeCap.Butt };
            c.DrawPath(tail, cp);
        }
    }

    /// <summary>The body of a top from the shoulders to <paramref name="bottom"/>, with the neckline cut out.</summary>
    public static SKPath TopBody(float bottom, float flare = 0, float neckDepth = 22)
    {
        // Traced from the left shoulder across the neck, down the right side and back up the left.
        // Only the hem points move with flare.
        using var body = Smooth(
            ShoulderL - 4, ShoulderY - 2, 172, ShoulderY - 10, 228, ShoulderY - 10, ShoulderR + 4, ShoulderY - 2,
            ShoulderR + 8, ShoulderY + 34, WaistR + 8, WaistY, WaistR + 12 + flare, bottom,
            200, bottom + 4, WaistL - 12 - flare, bottom, WaistL - 8, WaistY, ShoulderL - 8, ShoulderY + 34);
        using var neck = Ellipse(200, ShoulderY - 16, 32, neckDepth);
        // With the default depth the cut reaches 6 units below ShoulderY. Op returns null when it
        // fails, and the empty path then draws nothing.
        return body.Op(neck, SKPathOp.Difference) ?? new SKPath();
    }

    /// <summary>A flared skirt from the waist to <paramref name="bottom"/>.</summary>
    public static SKPath Skirt(float top, float bottom, float flare)
    {
        // Half of the flare is applied midway down and all of it at the hem, whose centre hangs 12
        // units below its corners.
        return Smooth(WaistL - 6, top, 200, top - 3, WaistR + 6, top,
            HipR + 10 + flare * 0.5f, (top + bottom) / 2, HipR + flare, bottom - 6, 200, bottom + 6,
            HipL - flare, bottom - 6, HipL - 10 - flare * 0.5f, (top + bottom) / 2);
    }

    /// <summary>Trouser legs from the waist to <paramref name="bottom"/> (an ankle, a knee or the thigh).</summary>
    public static SKPath Trousers(float bottom, float widen = 0)
    {
        var p = new SKPath();
        float lx = LegLX, rx = Mirror(LegLX);
        p.MoveTo(WaistL - 4, WaistY - 6);
        p.LineTo(WaistR + 4, WaistY - 6);
        p.QuadTo(HipR + 8, HipY - 10, HipR + 6, HipY + 10);
        // Widen moves the inner and outer edges alike, so a leg opening measures 47 + 2 * widen;
        // the crotch points stay fixed.
        p.LineTo(rx + 27 + widen, bottom);
        p.LineTo(rx - 20 - widen, bottom);
        p.LineTo(203, CrotchY + 8);
        p.LineTo(197, CrotchY + 8);
        p.LineTo(lx + 20 + widen, bottom);
        p.LineTo(lx - 27 - widen, bottom);
        p.LineTo(HipL - 6, HipY + 10);
        p.QuadTo(HipL - 8, HipY - 10, WaistL - 4, WaistY - 6);
        p.Close();
        return p;
    }

    /// <summary>One leg's outline widened a little, from <paramref name="top"/> down to the ankle.</summary>
    public static SKPath LegCover(bool left, float top, float grow = 3)
    {
        float m(float x) => left ? x : Mirror(x);
        float k = (top - LegTopY) / (KneeY - LegTopY);
        // The half width shrinks from 25 at the leg top to 22 at the knee, then to 14 at the
        // ankle. Both formulas give 22 at the knee, so there is no jump between them.
        float halfTop = k < 1 ? 25 - 3 * k : 22 - 8 * (top - KneeY) / (AnkleY - KneeY);
        return Smooth(
            m(LegLX - halfTop - grow), top, m(LegLX + halfTop + grow - 2), top,
            m(LegLX + 21 + grow), Math.Max(top + 10, KneeY), m(LegLX + 14 + grow), AnkleY + 4,
            m(LegLX - 16 - grow), AnkleY + 4, m(LegLX - 23 - grow), Math.Max(top + 10, KneeY));
    }

    public static float FootX(bool left) => left ? LegLX - 6 : Mirror(LegLX - 6);

    /// <summary>
    /// Draws left before right, so the right side ends up on top wherever the two overlap.
    /// </summary>
    public static void Both(Action<bool> draw)
    {
        draw(true);
        draw(false);
    }
}
