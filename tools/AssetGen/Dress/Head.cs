/*
 * Builds the lists of hair, hats, glasses, earrings and necklaces as ItemDef records whose layers
 * carry drawing delegates, so making a list paints nothing until a layer's Draw runs on a canvas.
 * The small factories (Hair, Hat, Glass, Ear, Neck) fix the slot, paint order and icon style, and
 * an entry supplies only its id and drawing code. Coordinates are those of the doll frame, centred
 * on x = 200 with y growing downwards. Within a delegate later calls paint over earlier ones, so
 * statement order is part of the picture.
 */
using AssetGen.Common;
using SkiaSharp;
using static AssetGen.Common.Art;
using static AssetGen.Dress.Frame;

namespace AssetGen.Dress;

/// <summary>Hair, hats, glasses, earrings and necklaces.</summary>
public static class Head
{
    /// <summary>
    /// Lower orders are painted first. Preview paints the body between orders below 100 and the
    /// rest, so back hair must stay under 100 to fall behind the doll and the others at 100 or
    /// above to lie on it.
    /// </summary>
    public const int OrderHairBack = 50, OrderNecklace = 180, OrderHairFront = 200, OrderEarRings = 205, OrderGlasses = 210, OrderHat = 220;

    /// <summary>
    /// The first seven points, the crown from temple to temple, are the same in both shapes; only
    /// the lower edge differs. The straight fringe zigzags around fringeY: 140 gives heights
    /// between 132 and 146. A swept cap ignores fringeY. The caller disposes the path.
    /// </summary>
    private static SKPath Cap(float fringeY, bool swept)
    {
        return swept
            ? Smooth(104, 190, 106, 124, 148, 84, 200, 74, 252, 84, 294, 124, 296, 190, 284, 150, 250, 124, 200, 118, 150, 130, 118, 160)
            : Smooth(104, 190, 106, 124, 148, 84, 200, 74, 252, 84, 294, 124, 296, 190, 282, fringeY + 6, 248, fringeY - 6,
                222, fringeY + 4, 200, fringeY - 8, 176, fringeY + 4, 152, fringeY - 6, 120, fringeY + 6);
    }

    private static void Strands(SKCanvas c, SKColor col, float x0, float y0, float x1, float y1)
    {
        using var p = new SKPath();
        p.MoveTo(x0, y0);
        // The control point lies 8 units right of the midpoint, which bows the strand by 4: from
        // (200, 80) to (200, 138) the curve passes through (204, 109).
        p.QuadTo((x0 + x1) / 2 + 8, (y0 + y1) / 2, x1, y1);
        Stroke(c, p, Darken(col, 0.2f), 2.5f);
    }

    /// <summary>
    /// Hair needs two layers because the body is painted between them. The suffixes tell the layers
    /// apart, where one-layer items pass an empty suffix.
    /// </summary>
    private static ItemDef Hair(string id, Action<SKCanvas> back, Action<SKCanvas> front) => new(id, new[] { "Hair" }, new[]
    {
        new LayerDef("back", OrderHairBack, back),
        new LayerDef("front", OrderHairFront, front),
    }) { Icon = IconFrame.Head };

    /// <summary>
    /// Paints the cap first, then strands and shine on top of it, so anything a style wants tucked
    /// under the cap must be drawn before this call.
    /// </summary>
    private static void FrontCap(SKCanvas c, SKColor col, float fringe = 140, bool swept = false)
    {
        using var cap = Cap(fringe, swept);
        Soft(c, cap, col, 3, 0.3f);
        Strands(c, col, 150, 96, 130, 150);
        Strands(c, col, 250, 96, 270, 150);
        Shine(c, 170, 98, 7, 90);
    }

    public static IReadOnlyList<ItemDef> Hairs() => new[]
    {
        Hair("hair_long_brown", c =>
        {
            using var b = Smooth(90, 160, 118, 84, 200, 66, 282, 84, 310, 160, 320, 300, 306, 440, 200, 430, 94, 440, 80, 300);
            Soft(c, b, C("#8B5A3C"));
        }, c =>
        {
            var col = C("#8B5A3C");
            // The two side locks mirror each other about x = 200 (110 pairs with 290, 96 with
            // 304). They are drawn before the cap so that it covers their upper ends.
            using var l = Smooth(110, 140, 128, 200, 118, 300, 130, 350, 104, 350, 92, 260, 96, 170);
            using var r = Smooth(290, 140, 304, 170, 308, 260, 296, 350, 270, 350, 282, 300, 272, 200);
            Soft(c, l, col); Soft(c, r, col);
            FrontCap(c, col);
        }),
        Hair("hair_pigtails_black", c =>
        {
            var col = C("#3E2C2C");
            // This disc fills in hair behind the head, from x = 102 to 298, and the tails start
            // just outside it.
            using var h = Circle(200, 168, 98); Soft(c, h, col);
            using var l = Smooth(96, 200, 62, 240, 48, 330, 70, 410, 96, 350, 112, 260); Soft(c, l, col);
            using var r = Smooth(304, 200, 338, 240, 352, 330, 330, 410, 304, 350, 288, 260); Soft(c, r, col);
        }, c =>
        {
            var col = C("#3E2C2C");
            FrontCap(c, col, 136);
            // The ties sit where the tails begin, near (96, 200) and (304, 200), but belong to the
            // front layer so the body cannot cover them. Move tail and tie together.
            using var tl = Circle(100, 208, 12); Soft(c, tl, C("#FF6FA8"), 2);
            using var tr = Circle(300, 208, 12); Soft(c, tr, C("#FF6FA8"), 2);
        }),
        Hair("hair_puffs_black", c =>
        {
            var col = C("#2E1E17");
            using var h = Circle(200, 165, 102); Soft(c, h, col);
            using var l = Circle(112, 92, 54); Soft(c, l, col);
            using var r = Circle(288, 92, 54); Soft(c, r, col);
            // The dot grid fills a rectangle about the size of the puff, and clipping to the
            // circle cuts off the dots in its corners.
            Clipped(c, l, () => Dots(c, new SKRect(60, 40, 170, 150), 16, 3, Lighten(col, 0.12f)));
            Clipped(c, r, () => Dots(c, new SKRect(230, 40, 340, 150), 16, 3, Lighten(col, 0.12f)));
        }, c =>
        {
            var col = C("#2E1E17");
            // A fringe of 122 puts the hair edge between 114 and 128, level with the two bows
            // drawn next at 120 to 134.
            FrontCap(c, col, 122);
            using var bl = RoundRect(136, 120, 24, 14, 6); Soft(c, bl, C("#FFD84D"), 2);
            using var br = RoundRect(240, 120, 24, 14, 6); Soft(c, br, C("#FFD84D"), 2);
        }),
        Hair("hair_bob_ginger", c =>
        {
            using var b = Smooth(92, 160, 120, 82, 200, 68, 280, 82, 308, 160, 308, 262, 276, 292, 124, 292, 92, 262);
            Soft(c, b, C("#E07A3F"));
        }, c =>
        {
            var col = C("#E07A3F");
            // Does without FrontCap because fringe and side hair are one outline here: the sides
            // drop to about y = 258 while the fringe stays near 140.
            using var cap = Smooth(100, 250, 104, 124, 148, 82, 200, 72, 252, 82, 296, 124, 300, 250, 282, 258, 280, 140, 200, 142, 120, 140, 118, 258);
            Soft(c, cap, col, 3, 0.3f);
            Strands(c, col, 200, 80, 200, 138);
            Shine(c, 168, 98, 7, 90);
        }),
        Hair("hair_ponytail_pink", c =>
        {
            var col = C("#FF9EC9");
            using var h = Circle(200, 168, 98); Soft(c, h, col);
            // The tail hangs on the right only and is part of the back layer, so it passes behind
            // the shoulder.
            using var t = Smooth(262, 84, 330, 110, 352, 200, 340, 330, 316, 380, 312, 280, 300, 170); Soft(c, t, col);
        }, c =>
        {
            var col = C("#FF9EC9");
            FrontCap(c, col, 140, swept: true);
            // Covers the root of the tail from the front layer, after the cap, so the tie lies
            // over both.
            using var tie = Circle(288, 102, 13); Soft(c, tie, C("#9B7BEA"), 2);
        }),
        Hair("hair_buns_blond", c =>
        {
            var col = C("#F2CF6B");
            using var h = Circle(200, 170, 98); Soft(c, h, col);
        }, c =>
        {
            var col = C("#F2CF6B");
            // The buns and their strands come before FrontCap, which then overlaps the lower part
            // of the buns and makes them seem to sit behind the crown.
            using var l = Circle(132, 88, 38); Soft(c, l, col);
            using var r = Circle(268, 88, 38); Soft(c, r, col);
            Strands(c, col, 112, 74, 146, 104); Strands(c, col, 250, 70, 284, 106);
            FrontCap(c, col, 138);
            using var sl = Star(104, 118, 12, 5); Soft(c, sl, C("#8CC8FF"), 1.5f);
        }),
    };

    private static ItemDef Hat(string id, Action<SKCanvas> draw) => new(id, new[] { "Hat" }, new[] { new LayerDef("", OrderHat, draw) });

    public static IReadOnlyList<ItemDef> Hats() => new[]
    {
        Hat("hat_crown_gold", c =>
        {
            // The three upper tips, (140, 44), (200, 30) and (260, 44), are repeated as the
            // centres of the pale dots below, so reshaping the crown means moving those dots too.
            using var cr = Poly(146, 104, 140, 44, 172, 76, 200, 30, 228, 76, 260, 44, 254, 104);
            Soft(c, cr, C("#FFD24D"));
            Dot(c, 200, 82, 9, C("#FF5C93")); Shine(c, 197, 79, 3);
            Dot(c, 166, 90, 6, C("#5ED6C8")); Dot(c, 234, 90, 6, C("#8CC8FF"));
            Dot(c, 140, 44, 6, C("#FFF3B0")); Dot(c, 200, 30, 6, C("#FFF3B0")); Dot(c, 260, 44, 6, C("#FFF3B0"));
        }),
        Hat("hat_sun_straw", c =>
        {
            // Brim, dome, band and flower go from back to front; the dome must follow the brim to
            // hide its middle.
            using var brim = Ellipse(200, 112, 150, 32); Soft(c, brim, C("#F6D38B"));
            using var dome = Smooth(130, 112, 140, 56, 200, 36, 260, 56, 270, 112); Soft(c, dome, C("#F6D38B"));
            using var band = RoundRect(132, 90, 136, 20, 8); Soft(c, band, C("#FF8FB8"), 2);
            Flower(c, 252, 98, 18, C("#FFFFFF"), C("#FFC46B"));
        }),
        Hat("hat_beanie_blue", c =>
        {
            using var dome = Smooth(104, 138, 116, 74, 200, 44, 284, 74, 296, 138); Soft(c, dome, C("#7DB3F0"));
            using var rib = RoundRect(98, 118, 204, 32, 14); Soft(c, rib, C("#5A8FD1"));
            // The stripes use the same rectangle as the rib, and the clip keeps them out of its
            // rounded corners.
            Clipped(c, rib, () => Stripes(c, new SKRect(98, 118, 302, 150), 12, 4, C("#4A7BBF"), horizontal: false));
            using var pom = Circle(200, 42, 22); Soft(c, pom, C("#FFFFFF"));
        }),
        Hat("hat_bow_red", c =>
        {
            using var band = new SKPath();
            // Skia measures arc angles in degrees clockwise from the right, so 190 plus a sweep of
            // 160 runs over the top of the head and ends at 350.
            band.AddArc(new SKRect(108, 80, 292, 250), 190, 160);
            // Stroking the same path at 14 and then at 9 leaves a darker edge of 2.5 units on
            // either side.
            Stroke(c, band, C("#C94F5C"), 14); Stroke(c, band, C("#FF6F7F"), 9);
            using var l = Smooth(250, 90, 214, 58, 206, 100, 244, 104); Soft(c, l, C("#FF6F7F"));
            using var r = Smooth(252, 90, 290, 58, 300, 100, 260, 104); Soft(c, r, C("#FF6F7F"));
            using var k = Circle(252, 92, 11); Soft(c, k, C("#FF4F6A"));
        }),
        Hat("hat_flower_wreath", c =>
        {
            string[] cols = { "#FFB3D1", "#FFFFFF", "#FFE066", "#C6A6FF", "#8CC8FF" };
            for (int i = 0; i < 9; i++)
            {
                // Spreads nine flowers from 1.08π to 1.92π, the upper part of an ellipse since y
                // grows downwards. For i = 4 the angle is 1.5π and the flower lands at (200, 80);
                // i = 0 gives about (107, 133).
                double a = DMath.Pi * (1.08 + 0.84 * i / 8.0);
                float x = 200 + 96 * DMath.Cosf(a), y = 150 + 70 * DMath.Sinf(a);
                using var leaf = Ellipse(x + 6, y + 6, 10, 6); Soft(c, leaf, C("#7CCB7A"), 1.5f);
                // The modulo starts the five colours again at the sixth flower.
                Flower(c, x, y, 17, C(cols[i % cols.Length]), C("#FFC46B"));
            }
        }),
    };

    private static ItemDef Glass(string id, Action<SKCanvas> draw) => new(id, new[] { "Glasses" }, new[] { new LayerDef("", OrderGlasses, draw) });

    /// <summary>
    /// Called before the lenses are drawn, so that the rims cover the inner ends of the arms. The
    /// start, 28 units out from the eye, falls within the stroked rim of a round lens of radius 27.
    /// </summary>
    private static void Arms(SKCanvas c, SKColor col)
    {
        Line(c, EyeLX - 28, EyeY - 6, EarLX + 6, EarY - 8, col, 4);
        Line(c, EyeRX + 28, EyeY - 6, EarRX - 6, EarY - 8, col, 4);
    }

    public static IReadOnlyList<ItemDef> Glasses() => new[]
    {
        Glass("glasses_round_pink", c =>
        {
            var col = C("#FF6FA8");
            Arms(c, col);
            foreach (float x in new[] { EyeLX, EyeRX })
            {
                // The fill has an alpha of 50 out of 255, which leaves the eyes below visible; the
                // rim is stroked afterwards so the fill does not tint it.
                using var lens = Circle(x, EyeY, 27); Flat(c, lens, new SKColor(255, 255, 255, 50)); Stroke(c, lens, col, 5);
            }
            // The bridge starts 26 units from the eye centre, one unit inside the lens radius of
            // 27, so no gap shows at the rim.
            Line(c, EyeLX + 26, EyeY - 4, EyeRX - 26, EyeY - 4, col, 4);
        }),
        Glass("glasses_heart_sun", c =>
        {
            var col = C("#E0407A");
            Arms(c, col);
            foreach (float x in new[] { EyeLX, EyeRX })
            {
                using var lens = Heart(x, EyeY + 2, 28); Flat(c, lens, new SKColor(120, 30, 70, 190)); Stroke(c, lens, col, 5);
                // The highlight is shifted left on both lenses, not mirrored, as if lit from one
                // side.
                Shine(c, x - 10, EyeY - 8, 5, 160);
            }
            Line(c, EyeLX + 24, EyeY - 6, EyeRX - 24, EyeY - 6, col, 4);
        }),
        Glass("glasses_star_yellow", c =>
        {
            var col = C("#FFB72B");
            Arms(c, col);
            foreach (float x in new[] { EyeLX, EyeRX })
            {
                using var lens = Star(x, EyeY + 2, 34, 18); Flat(c, lens, new SKColor(255, 240, 150, 80)); Stroke(c, lens, col, 5);
            }
            Line(c, EyeLX + 20, EyeY - 4, EyeRX - 20, EyeY - 4, col, 4);
        }),
        Glass("glasses_cat_purple", c =>
        {
            var col = C("#8E6BE8");
            Arms(c, col);
            foreach (float x in new[] { EyeLX, EyeRX })
            {
                // Points the upper corner outwards: an eye left of x = 200 gets -1 and a corner at
                // x - 30, the other gets +1 and a corner at x + 30.
                float o = x < 200 ? -1 : 1;
                using var lens = Smooth(x - 26, EyeY - 6, x + o * 30, EyeY - 22, x + 26 * 1, EyeY - 4, x + 18, EyeY + 18, x - 18, EyeY + 18);
                Flat(c, lens, new SKColor(255, 255, 255, 50)); Stroke(c, lens, col, 5);
            }
            Line(c, EyeLX + 24, EyeY - 6, EyeRX - 24, EyeY - 6, col, 4);
        }),
    };

    /// <summary>
    /// Runs the same delegate once for each ear within a single layer, so drawing code must place
    /// everything relative to the x it receives. The shape is repeated, not mirrored.
    /// </summary>
    private static ItemDef Ear(string id, Action<SKCanvas, float> draw) => new(id, new[] { "EarRings" }, new[]
    {
        new LayerDef("", OrderEarRings, c => { draw(c, EarLX); draw(c, EarRX); }),
    }) { Icon = IconFrame.Pair };

    public static IReadOnlyList<ItemDef> EarRings() => new[]
    {
        Ear("earrings_pearl", (c, x) => { using var p = Circle(x, EarY + 18, 8); Soft(c, p, C("#FFF8F0"), 2); Shine(c, x - 2, EarY + 15, 3); }),
        Ear("earrings_hoops_gold", (c, x) => { using var h = Circle(x, EarY + 32, 15); Stroke(c, h, C("#C99A2E"), 6); Stroke(c, h, C("#FFD24D"), 3.5f); }),
        Ear("earrings_hearts", (c, x) =>
        {
            // The wire is drawn first so the charm can paint over its lower end.
            Line(c, x, EarY + 14, x, EarY + 28, C("#C99A2E"), 2.5f);
            using var h = Heart(x, EarY + 38, 11); Soft(c, h, C("#FF5C93"), 2);
        }),
        Ear("earrings_stars", (c, x) =>
        {
            Line(c, x, EarY + 14, x, EarY + 26, C("#8CA0C8"), 2.5f);
            using var s = Star(x, EarY + 38, 13, 6); Soft(c, s, C("#8CC8FF"), 2);
        }),
    };

    private static ItemDef Neck(string id, Action<SKCanvas> draw) => new(id, new[] { "Necklace" }, new[] { new LayerDef("", OrderNecklace, draw) });

    /// <summary>
    /// Gives a point on the hanging curve for t from 0 to 1, a parabola with ends at (168, 284) and
    /// (232, 284) and its lowest point at (200, 324). For t = 0.25 the result is (184, 314). All
    /// the necklaces use it.
    /// </summary>
    private static SKPoint Arc(float t)
    {
        float x = 168 + 64 * t;
        float y = 284 + 40 * (1 - (2 * t - 1) * (2 * t - 1));
        return new SKPoint(x, y);
    }

    public static IReadOnlyList<ItemDef> Necklaces() => new[]
    {
        Neck("necklace_pearls", c =>
        {
            // Eleven beads, because both ends are included. The divisor must stay a float: integer
            // division would put the first ten beads at t = 0.
            for (int i = 0; i <= 10; i++) { var p = Arc(i / 10f); using var b = Circle(p.X, p.Y, 6.5f); Soft(c, b, C("#FFF8F0"), 1.5f); Shine(c, p.X - 2, p.Y - 2, 2); }
        }),
        Neck("necklace_heart", c =>
        {
            using var ch = new SKPath();
            // Approximates the curve with 20 straight pieces. The first point needs MoveTo, as a
            // Skia path that begins with LineTo starts from (0, 0).
            for (int i = 0; i <= 20; i++) { var p = Arc(i / 20f); if (i == 0) { ch.MoveTo(p); } else { ch.LineTo(p); } }
            Stroke(c, ch, C("#E0B64D"), 3);
            // The pendant's centre is 14 units below the lowest point of the chain, and it is
            // drawn after the chain to cover it.
            using var h = Heart(200, 338, 16); Soft(c, h, C("#FF5C93"), 2); Shine(c, 194, 332, 3);
        }),
        Neck("necklace_flower_lei", c =>
        {
            string[] cols = { "#FFB3D1", "#FFE066", "#FFFFFF", "#C6A6FF" };
            // The modulo must match the number of colours in the array above. Flowers go from left
            // to right, so where neighbours overlap the right one is on top.
            for (int i = 0; i <= 8; i++) { var p = Arc(i / 8f); Flower(c, p.X, p.Y, 14, C(cols[i % 4]), C("#FF9F43")); }
        }),
        Neck("necklace_stars", c =>
        {
            using var ch = new SKPath();
            for (int i = 0; i <= 20; i++) { var p = Arc(i / 20f); if (i == 0) { ch.MoveTo(p); } else { ch.LineTo(p); } }
            Stroke(c, ch, C("#A0B4D8"), 3);
            // Running from 1 to 5 over 6 leaves the two chain ends bare; the third star is in the
            // middle, at (200, 328).
            for (int i = 1; i <= 5; i++) { var p = Arc(i / 6f); using var s = Star(p.X, p.Y + 4, 9, 4); Soft(c, s, C("#FFE066"), 1.5f); }
        }),
    };
}
