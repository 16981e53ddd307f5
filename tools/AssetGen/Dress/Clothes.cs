/*
 * Defines the garments as ItemDef entries, each holding the slots it fills, a layer order and a
 * callback that paints it. The list methods build new arrays on each call and only wrap the
 * callbacks; painting happens when a canvas is passed in. Tee, OpenFront, DressShape and Legwear
 * share one scheme: build an outline, fill it, let an optional pattern paint over the fill, then
 * stroke the outline again. Random decoration is seeded inside the callbacks, so a garment comes
 * out the same each time it is drawn.
 */
using AssetGen.Common;
using SkiaSharp;
using static AssetGen.Common.Art;
using static AssetGen.Dress.Frame;
using static AssetGen.Dress.Shapes;

namespace AssetGen.Dress;

/// <summary>Garments worn on the body: tops, shirts, jackets, dresses, skirts and trousers, stockings, shoes, belts, scarves.</summary>
public static class Clothes
{
    /// <summary>
    /// The ranks climb from stockings to scarves: shoes come below skirts and trousers, a dress
    /// between a top and a shirt, and a belt between a shirt and a jacket. The gaps leave room to
    /// rank a new kind of garment without renumbering.
    /// </summary>
    public const int OrderStockings = 110, OrderShoes = 120, OrderLegs = 130, OrderTop = 140, OrderDress = 145,
        OrderShirt = 150, OrderBelt = 160, OrderJacket = 170, OrderScarf = 175;

    /// <summary>
    /// Wraps a garment that fills one slot with one layer; the callback is stored here, not run.
    /// </summary>
    private static ItemDef One(string id, string slot, int order, Action<SKCanvas> draw) =>
        new(id, new[] { slot }, new[] { new LayerDef("", order, draw) });

    // ---- Tops (TShirt) ----
    private static void Tee(SKCanvas c, SKColor col, Action<SKPath>? pattern = null, float sleeve = 0.28f, float bottom = 452)
    {
        // Sleeves are painted before the body so that it covers their inner ends. A value of 0, as
        // the tank top passes, leaves the arms bare.
        if (sleeve > 0)
        {
            Both(l => Sleeve(c, l, sleeve, 40, col, Lighten(col, 0.35f)));
        }

        using var body = TopBody(bottom);
        Soft(c, body, col);
        if (pattern is not null)
        {
            // The path is disposed when this method returns, so a pattern may use it only during
            // the call.
            pattern(body);
            // A pattern clipped to the body can still paint over the inner part of its edge, so
            // the outline is stroked again on top.
            Stroke(c, body, Darken(col, 0.38f), 3);
        }
    }

    public static IReadOnlyList<ItemDef> Tops() => new[]
    {
        One("top_tee_pink", "TShirt", OrderTop, c => Tee(c, C("#FF9EC4"), b =>
        {
            using var h = Heart(200, 360, 24);
            Soft(c, h, C("#FF5C93"), 2);
        })),
        One("top_stripes_blue", "TShirt", OrderTop, c => Tee(c, C("#9FD3FF"), b => Clipped(c, b, () =>
            Stripes(c, new SKRect(100, 300, 300, 470), 26, 12, C("#FFFFFF"))))),
        One("top_tank_mint", "TShirt", OrderTop, c => Tee(c, C("#9EEBC9"), b =>
        {
            // The dots fill a plain rectangle; the clip trims them to the shape of the top.
            Clipped(c, b, () => Dots(c, new SKRect(130, 300, 270, 460), 24, 4.5f, C("#FFFFFF")));
        }, sleeve: 0)),
        One("top_star_yellow", "TShirt", OrderTop, c => Tee(c, C("#FFE27A"), b =>
        {
            using var s = Star(200, 362, 30, 14);
            Soft(c, s, C("#FF9F43"), 2);
        })),
        One("top_crop_lilac", "TShirt", OrderTop, c => Tee(c, C("#CDB4FF"), b =>
        {
            // The rectangle ends at 420, the same value as the bottom argument, which keeps the
            // stripe at the cropped hem. Change both together.
            Clipped(c, b, () => Stripes(c, new SKRect(100, 400, 300, 420), 30, 8, C("#9B7BEA")));
        }, sleeve: 0.22f, bottom: 420)),
    };

    // ---- Shirts (Shirt): open over-shirts with long or rolled sleeves ----
    private static void OpenFront(SKCanvas c, SKColor col, float bottom, float sleeveEnd, float sleeveW, Action<SKPath>? pattern, SKColor? collar = null)
    {
        // Draws an open garment: sleeves first, then a body with a strip cut from its front, then
        // the pattern and an optional collar.
        Both(l => Sleeve(c, l, sleeveEnd, sleeveW, col, Darken(col, 0.12f)));
        using var body = TopBody(bottom, 4, 18);
        // The opening starts as a point above the shoulders, is 28 units wide at ShoulderY + 10
        // and narrows to 24 at the bottom. It runs 10 units past the hem so that no strip of cloth
        // is left joining the two halves.
        using var gap = Poly(200, ShoulderY - 20, 214, ShoulderY + 10, 212, bottom + 10, 188, bottom + 10, 186, ShoulderY + 10);
        // Both halves stay in one path, so a pattern clipped to it covers both and skips the
        // opening. If the path operation yields null, an empty path stands in and the front is
        // left undrawn instead of throwing.
        using var sides = body.Op(gap, SKPathOp.Difference) ?? new SKPath();
        Soft(c, sides, col);
        if (pattern is not null)
        {
            pattern(sides);
            Stroke(c, sides, Darken(col, 0.38f), 3);
        }
        // Comes after the pattern so that the collar lies over it. The two flaps mirror each other
        // about x = 200, for example 170 against 230 and 188 against 212.
        if (collar is { } cc)
        {
            using var cl = Poly(170, ShoulderY - 12, 198, ShoulderY - 6, 188, ShoulderY + 24);
            using var cr = Poly(230, ShoulderY - 12, 202, ShoulderY - 6, 212, ShoulderY + 24);
            Soft(c, cl, cc, 2);
            Soft(c, cr, cc, 2);
        }
    }

    public static IReadOnlyList<ItemDef> Shirts() => new[]
    {
        One("shirt_plaid_red", "Shirt", OrderShirt, c => OpenFront(c, C("#F27A7A"), 462, 0.8f, 36, s => Clipped(c, s, () =>
        {
            Stripes(c, new SKRect(80, 280, 320, 480), 28, 8, C("#C94F5C"));
            // Repeats the same spacing and thickness at right angles, which turns the stripes into
            // a check.
            Stripes(c, new SKRect(80, 280, 320, 480), 28, 8, C("#C94F5C"), horizontal: false);
        }), C("#FFFFFF"))),
        One("shirt_cardigan_peach", "Shirt", OrderShirt, c => OpenFront(c, C("#FFC9A8"), 470, 0.96f, 36, s => Clipped(c, s, () =>
        {
            // Gives five rows, at y = 320, 356, 392, 428 and 464. The centres lie close to the
            // edges of the opening, so the clip trims the inner side of each dot.
            for (float y = 320; y < 470; y += 36) { Dot(c, 186, y, 5, C("#FF8C69")); Dot(c, 214, y, 5, C("#FF8C69")); }
        }))),
        One("shirt_denim_blue", "Shirt", OrderShirt, c => OpenFront(c, C("#7FA7E0"), 455, 0.6f, 38, s => Clipped(c, s, () =>
        {
            using var seam = new SKPath();
            // One line crosses the whole chest; the clip removes the stretch over the opening.
            seam.MoveTo(120, 340); seam.LineTo(280, 340);
            Stroke(c, seam, C("#5B82C0"), 3);
            using var pl = RoundRect(150, 350, 28, 26, 5); Stroke(c, pl, C("#5B82C0"), 3);
            using var pr = RoundRect(222, 350, 28, 26, 5); Stroke(c, pr, C("#5B82C0"), 3);
        }), C("#A8C6EE"))),
        One("shirt_blouse_white", "Shirt", OrderShirt, c => OpenFront(c, C("#FFFFFF"), 450, 0.9f, 40, s => Clipped(c, s, () =>
            Dots(c, new SKRect(100, 300, 300, 460), 22, 3, C("#FFC1D9"))), C("#FFC1D9"))),
    };

    // ---- Jackets ----
    public static IReadOnlyList<ItemDef> Jackets() => new[]
    {
        One("jacket_denim", "Jacket", OrderJacket, c => OpenFront(c, C("#5C86C9"), 440, 0.92f, 42, s => Clipped(c, s, () =>
        {
            Stripes(c, new SKRect(100, 400, 300, 406), 10, 3, C("#3E64A3"));
            Dot(c, 176, 330, 4, C("#F5D76E")); Dot(c, 224, 330, 4, C("#F5D76E"));
        }), C("#7FA4DD"))),
        One("jacket_puffer_pink", "Jacket", OrderJacket, c => OpenFront(c, C("#FF8DB5"), 465, 0.95f, 46, s => Clipped(c, s, () =>
            Stripes(c, new SKRect(100, 330, 300, 470), 34, 3, C("#E0608F"))), C("#FFB8D1"))),
        One("jacket_raincoat_yellow", "Jacket", OrderJacket, c => OpenFront(c, C("#FFD84D"), 500, 0.96f, 44, s => Clipped(c, s, () =>
        {
            // Five rows, from y = 330 to 490; the loop's limit matches the coat's bottom of 500.
            for (float y = 330; y < 500; y += 40) { Dot(c, 184, y, 5, C("#E0A800")); Dot(c, 216, y, 5, C("#E0A800")); }
        }), C("#FFE88F"))),
        One("jacket_bolero_purple", "Jacket", OrderJacket, c => OpenFront(c, C("#A98BEF"), 365, 0.5f, 42, s => Clipped(c, s, () =>
            Dots(c, new SKRect(100, 290, 300, 370), 18, 2.5f, C("#FFFFFF"))))),
    };

    // ---- Dresses (TShirt + UpperLegs) ----
    private static ItemDef Dress(string id, Action<SKCanvas> draw) => new(id, new[] { "TShirt", "UpperLegs" }, new[] { new LayerDef("", OrderDress, draw) });

    /// <summary>
    /// Joins bodice and skirt into one garment, with an optional pattern and sash. Dress registers
    /// the result in both the TShirt and UpperLegs slots, so a single layer stands for a top and a
    /// skirt.
    /// </summary>
    private static void DressShape(SKCanvas c, SKColor col, float hem, float flare, float sleeve, Action<SKPath>? pattern, SKColor? sash = null)
    {
        if (sleeve > 0)
        {
            Both(l => Sleeve(c, l, sleeve, 42, Lighten(col, 0.15f), Lighten(col, 0.45f)));
        }

        using var top = TopBody(WaistY + 10);
        // The skirt starts at WaistY - 4 and the bodice ends at WaistY + 10, so they overlap by 14
        // units. Without an overlap the union could fall into two pieces with a line or gap at the
        // waist.
        using var skirt = Skirt(WaistY - 4, hem, flare);
        using var whole = top.Op(skirt, SKPathOp.Union) ?? new SKPath();
        Soft(c, whole, col);
        if (pattern is not null)
        {
            pattern(whole);
            Stroke(c, whole, Darken(col, 0.38f), 3);
        }
        // The sash follows the pattern so that it stays plain, and its band reaches 8 units past
        // the waist on each side.
        if (sash is { } s)
        {
            using var band = RoundRect(WaistL - 8, WaistY - 6, WaistR - WaistL + 16, 18, 8);
            Soft(c, band, s, 2);
            using var bow = Heart(200, WaistY + 2, 12);
            Soft(c, bow, Darken(s, 0.1f), 2);
        }
    }

    public static IReadOnlyList<ItemDef> Dresses() => new[]
    {
        Dress("dress_princess_pink", c =>
        {
            DressShape(c, C("#FFA6D0"), 745, 120, 0.2f, w => Clipped(c, w, () =>
            {
                // Seven stars run from x = 120 to 282, those with odd i sitting 26 units higher,
                // at 674 instead of 700.
                for (int i = 0; i < 7; i++) { using var s = Star(120 + i * 27, 700 - (i % 2) * 26, 9, 4); Flat(c, s, C("#FFFFFF")); }
            }), C("#FF6FA8"));
            // Drawn after DressShape and outside its clip, so the ruffle can hang below the hem at
            // 745.
            using var ruffle = new SKPath();
            // Eleven circles run from x = 84 to 316, centred on 200. Their diameter of 26 exceeds
            // the 23.2 step, so neighbours overlap and leave no gaps.
            for (int i = 0; i < 11; i++) { ruffle.AddCircle(84 + i * 23.2f, 742, 13); } Soft(c, ruffle, C("#FFD0E6"), 2);
        }),
        Dress("dress_sun_yellow", c => DressShape(c, C("#FFE066"), 625, 60, 0, w => Clipped(c, w, () =>
        {
            // Four columns of three flowers, with odd columns 20 units lower; the lowest centre is
            // at 594, above the hem at 625.
            for (int i = 0; i < 4; i++) { for (int j = 0; j < 3; j++) { Flower(c, 150 + i * 34, 470 + j * 52 + (i % 2) * 20, 14, C("#FFFFFF"), C("#FF9F43")); } } }), C("#FFAE42"))),
        Dress("dress_party_lilac", c =>
        {
            DressShape(c, C("#C6A6FF"), 610, 80, 0.18f, w => Clipped(c, w, () => Dots(c, new SKRect(90, 430, 310, 620), 20, 3, C("#FFF6A8"))), C("#8E6BE8"));
        }),
        Dress("dress_dots_red", c => DressShape(c, C("#FF6F6F"), 640, 70, 0.25f, w => Clipped(c, w, () =>
            Dots(c, new SKRect(90, 290, 310, 650), 30, 6.5f, C("#FFFFFF"))), C("#FFFFFF"))),
        Dress("dress_mermaid_teal", c => DressShape(c, C("#5ED6C8"), 730, 40, 0, w => Clipped(c, w, () =>
        {
            // Shifts alternate rows by half the 22 unit spacing: 440 divides by 44 and starts at x
            // = 110, while 462 leaves 22 and starts at 121. The test is exact because these floats
            // hold whole numbers; a fractional start or step would break it.
            for (float y = 440; y < 740; y += 22) { for (float x = 110 + (y % 44 == 0 ? 0 : 11); x < 300; x += 22)
                {
                    // With y pointing down, a sweep from 0 to 180 degrees traces the lower half of
                    // the circle, which gives each scale its rounded bottom.
                    using var sc = new SKPath(); sc.AddArc(new SKRect(x - 10, y - 10, x + 10, y + 10), 0, 180);
                    Stroke(c, sc, C("#3BB3A6"), 2.5f);
                } } }), C("#B7F3EC"))),
    };

    // ---- Skirts and trousers (UpperLegs) ----
    public static IReadOnlyList<ItemDef> Bottoms() => new[]
    {
        One("skirt_tutu_pink", "UpperLegs", OrderLegs, c =>
        {
            // Each pass starts 18 units lower, ends 8 lower and flares 12 less, so the earlier,
            // wider layers still show at the sides. Dividing by 2f gives blends of 0, 0.5 and 1;
            // integer division would give 0, 0 and 1.
            for (int layer = 0; layer < 3; layer++)
            {
                using var s = Skirt(WaistY - 2 + layer * 18, 540 + layer * 8, 70 - layer * 12);
                Soft(c, s, Mix(C("#FFC2DF"), C("#FF8FC1"), layer / 2f), 2.5f);
            }
            using var band = RoundRect(WaistL - 6, WaistY - 8, WaistR - WaistL + 12, 16, 8);
            Soft(c, band, C("#FF6FA8"), 2);
        }),
        One("skirt_pleated_blue", "UpperLegs", OrderLegs, c =>
        {
            using var s = Skirt(WaistY - 6, 580, 46);
            Soft(c, s, C("#7DB3F0"));
            // Each pleat starts at half its distance from the centre, so the line ending at x =
            // 110 begins at 155 and the folds fan outward. The lines run to 600 and the clip cuts
            // them at the skirt's edge.
            Clipped(c, s, () => { for (float x = 110; x < 300; x += 22) { Line(c, 200 + (x - 200) * 0.5f, WaistY, x, 600, C("#5A8FD1"), 3); } });
            Stroke(c, s, Darken(C("#7DB3F0"), 0.38f), 3);
        }),
        One("trousers_jeans", "UpperLegs", OrderLegs, c =>
        {
            using var t = Trousers(AnkleY - 2, 2);
            Soft(c, t, C("#6F95D6"));
            Line(c, 200, WaistY - 2, 200, CrotchY, C("#4E73B5"), 2.5f);
            using var cuffL = RoundRect(LegLX - 31, AnkleY - 18, 54, 16, 6); Soft(c, cuffL, C("#8FB0E6"), 2);
            // Offset by 23 rather than 31 so that the wider part faces outward on both legs: the
            // left cuff spans -31 to +23 about its leg, the right -23 to +31.
            using var cuffR = RoundRect(Mirror(LegLX) - 23, AnkleY - 18, 54, 16, 6); Soft(c, cuffR, C("#8FB0E6"), 2);
        }),
        One("shorts_green", "UpperLegs", OrderLegs, c =>
        {
            using var t = Trousers(548, 6);
            Soft(c, t, C("#8EDC8B"));
            Clipped(c, t, () => Dots(c, new SKRect(140, 420, 260, 560), 20, 3.5f, C("#FFFFFF")));
            Stroke(c, t, Darken(C("#8EDC8B"), 0.38f), 3);
        }),
        One("trousers_rainbow", "UpperLegs", OrderLegs, c =>
        {
            using var t = Trousers(AnkleY - 2, 10);
            Soft(c, t, C("#FFFFFF"));
            string[] rb = { "#FF8A8A", "#FFC46B", "#FFF07A", "#9EEB8C", "#8CC8FF", "#C6A0FF" };
            // Twelve bands, each 13 units high and 26 apart, run through the six colours twice,
            // with the white fill showing between them.
            Clipped(c, t, () => { for (int i = 0; i < 12; i++) { Stripes(c, new SKRect(120, 410 + i * 26, 280, 410 + i * 26 + 13), 100, 13, C(rb[i % 6])); } });
            Stroke(c, t, C("#9A86B8"), 3);
        }),
        One("skirt_star_navy", "UpperLegs", OrderLegs, c =>
        {
            using var s = Skirt(WaistY - 6, 560, 60);
            Soft(c, s, C("#4A5FA8"));
            Clipped(c, s, () =>
            {
                // Seeded inside the callback; a generator shared between drawings would carry on
                // its sequence and scatter the stars differently each time.
                var rng = new Rng(5);
                for (int i = 0; i < 14; i++) { using var st = Star(rng.Range(110, 290), rng.Range(430, 560), 8, 3.5f); Flat(c, st, C("#FFE27A")); }
            });
            Stroke(c, s, Darken(C("#4A5FA8"), 0.38f), 3);
        }),
    };

    // ---- Stockings ----
    private static void Legwear(SKCanvas c, float top, SKColor col, Action<SKPath>? pattern)
    {
        Both(l =>
        {
            using var leg = LegCover(l, top);
            // The ellipse is 2 units larger in each radius than the bare foot that Body draws.
            using var foot = Ellipse(FootX(l), FootY - 8, 24, 16);
            using var whole = leg.Op(foot, SKPathOp.Union) ?? new SKPath();
            Soft(c, whole, col, 2.5f);
            if (pattern is not null)
            {
                // Runs once for each leg with that leg's path, so patterns span the width of both
                // legs and rely on clipping to keep to the current one.
                pattern(whole);
                Stroke(c, whole, Darken(col, 0.38f), 2.5f);
            }
        });
    }

    public static IReadOnlyList<ItemDef> Stockings() => new[]
    {
        One("tights_stripes", "Stockings", OrderStockings, c => Legwear(c, LegTopY, C("#FFFFFF"), p => Clipped(c, p, () =>
            Stripes(c, new SKRect(100, 470, 300, 760), 24, 12, C("#FF8FB8"))))),
        One("tights_dots_purple", "Stockings", OrderStockings, c => Legwear(c, LegTopY, C("#B996F2"), p => Clipped(c, p, () =>
            Dots(c, new SKRect(100, 480, 300, 760), 18, 3.5f, C("#FFFFFF"))))),
        One("socks_knee_white", "Stockings", OrderStockings, c => Legwear(c, KneeY + 12, C("#FFFFFF"), p => Clipped(c, p, () =>
            Stripes(c, new SKRect(100, KneeY + 14, 300, KneeY + 30), 8, 4, C("#8CC8FF"))))),
        One("socks_rainbow", "Stockings", OrderStockings, c => Legwear(c, KneeY + 40, C("#FFF07A"), p => Clipped(c, p, () =>
        {
            string[] rb = { "#FF8A8A", "#FFC46B", "#9EEB8C", "#8CC8FF", "#C6A0FF" };
            // Eight bands, 9 units high and 18 apart, so the yellow fill shows through as a
            // further colour. With five entries in the list, the sixth band starts again at the
            // first.
            for (int i = 0; i < 8; i++) { Stripes(c, new SKRect(100, KneeY + 40 + i * 18, 300, KneeY + 49 + i * 18), 100, 9, C(rb[i % 5])); } }))),
    };

    // ---- Shoes ----
    private static void Shoe(SKCanvas c, bool left, SKColor col, float top, SKColor? sole, Action<bool, SKPath>? decor)
    {
        float fx = FootX(left);
        // Moves only the outer right point of the outline: fx + 24 on the left shoe and fx + 28 on
        // the right. The other points keep the same offsets on both feet.
        float dir = left ? -1 : 1;
        using var shoe = Smooth(fx - 26, FootY - 2, fx - 22, top, fx + 20, top, fx + 26 + dir * 2, FootY - 4, fx + 20, FootY + 12, fx - 22, FootY + 12);
        Soft(c, shoe, col, 2.5f);
        if (sole is { } s)
        {
            using var so = RoundRect(fx - 27, FootY + 4, 54, 10, 5);
            Soft(c, so, s, 2);
        }
        // Runs last so that decoration lies on top of shoe and sole; it receives the side and a
        // path that is valid only during the call.
        decor?.Invoke(left, shoe);
    }

    public static IReadOnlyList<ItemDef> Shoes() => new[]
    {
        One("shoes_sneakers", "Shoes", OrderShoes, c => Both(l => Shoe(c, l, C("#FFFFFF"), FootY - 32, C("#FF8FB8"), (ll, p) =>
        {
            float fx = FootX(ll);
            Line(c, fx - 10, FootY - 20, fx + 8, FootY - 20, C("#8CC8FF"), 3);
            Line(c, fx - 10, FootY - 12, fx + 8, FootY - 12, C("#8CC8FF"), 3);
        }))),
        One("shoes_ballet_pink", "Shoes", OrderShoes, c => Both(l => Shoe(c, l, C("#FFB3D1"), FootY - 20, null, (ll, p) =>
        {
            using var bow = Heart(FootX(ll), FootY - 16, 7); Soft(c, bow, C("#FF6FA8"), 1.5f);
        }))),
        One("boots_brown", "Shoes", OrderShoes, c => Both(l =>
        {
            float fx = FootX(l);
            // The height is chosen so that the shaft ends at FootY - 10, well below the shoe's top
            // at FootY - 34. The shoe is painted next and hides the join, and the cuff then covers
            // the upper end.
            using var shaft = RoundRect(fx - 18, KneeY + 10, 44, FootY - KneeY - 20, 14);
            Soft(c, shaft, C("#B97A4E"), 2.5f);
            Shoe(c, l, C("#B97A4E"), FootY - 34, C("#7A4B2A"), null);
            using var cuff = RoundRect(fx - 21, KneeY + 4, 50, 18, 9); Soft(c, cuff, C("#F4E3C9"), 2);
        })),
        One("sandals_mint", "Shoes", OrderShoes, c => Both(l =>
        {
            float fx = FootX(l);
            // Built from a sole and two straps instead of Shoe, so the foot or stocking underneath
            // stays visible.
            using var sole = RoundRect(fx - 27, FootY + 2, 54, 11, 5); Soft(c, sole, C("#63CFA6"), 2);
            Line(c, fx - 18, FootY - 10, fx + 18, FootY - 10, C("#63CFA6"), 6);
            Line(c, fx - 8, FootY - 24, fx - 8, FootY + 2, C("#63CFA6"), 6);
            Flower(c, fx + 6, FootY - 12, 9, C("#FFFFFF"), C("#FFC46B"));
        })),
        One("rainboots_red", "Shoes", OrderShoes, c => Both(l =>
        {
            float fx = FootX(l);
            // Ends at FootY - 10 like the brown boots; a change to the starting height needs the
            // opposite change to the length.
            using var shaft = RoundRect(fx - 19, KneeY + 40, 46, FootY - KneeY - 50, 12);
            Soft(c, shaft, C("#FF6F7F"), 2.5f);
            Shoe(c, l, C("#FF6F7F"), FootY - 34, C("#C94F5C"), null);
            Dot(c, fx + 2, KneeY + 80, 6, C("#FFFFFF")); Dot(c, fx - 6, KneeY + 110, 4, C("#FFFFFF"));
        })),
        One("shoes_glitter_gold", "Shoes", OrderShoes, c => Both(l => Shoe(c, l, C("#FFD56B"), FootY - 24, C("#E0A800"), (ll, p) => Clipped(c, p, () =>
        {
            // Each foot has its own seed, so the two shoes sparkle differently but repeat on each
            // drawing.
            var rng = new Rng(ll ? 11UL : 12UL);
            for (int i = 0; i < 16; i++) { Dot(c, FootX(ll) + rng.Range(-24, 24), FootY + rng.Range(-22, 10), 2, C("#FFFFFF")); } })))),
    };

    // ---- Belts ----
    public static IReadOnlyList<ItemDef> Belts() => new[]
    {
        One("belt_brown", "Belt", OrderBelt, c =>
        {
            using var b = RoundRect(WaistL - 10, WaistY - 10, WaistR - WaistL + 20, 20, 8); Soft(c, b, C("#A86B3C"), 2.5f);
            // Only stroked, so the belt shows through the middle of the buckle.
            using var buckle = RoundRect(186, WaistY - 13, 28, 26, 5); Stroke(c, buckle, C("#F5D76E"), 5);
        }),
        One("belt_hearts_pink", "Belt", OrderBelt, c =>
        {
            using var b = RoundRect(WaistL - 10, WaistY - 9, WaistR - WaistL + 20, 18, 9); Soft(c, b, C("#FF8FB8"), 2.5f);
            for (int i = 0; i < 4; i++) { using var h = Heart(WaistL + 4 + i * 24, WaistY, 6); Flat(c, h, C("#FFFFFF")); }
            // Painted after the row of small hearts so that it covers those it overlaps.
            using var big = Heart(200, WaistY, 16); Soft(c, big, C("#FF4F8B"), 2);
        }),
        One("belt_sash_blue", "Belt", OrderBelt, c =>
        {
            using var b = RoundRect(WaistL - 10, WaistY - 10, WaistR - WaistL + 20, 22, 10); Soft(c, b, C("#8CC8FF"), 2.5f);
            using var tailL = Poly(232, WaistY + 6, 250, WaistY + 70, 236, WaistY + 64, 224, WaistY + 74); Soft(c, tailL, C("#6FB0F0"), 2);
            // The loops reach x = 244 and 238, so they overlap around 241, where the knot is
            // painted last to cover the join.
            using var bowL = Ellipse(226, WaistY - 2, 18, 12); Soft(c, bowL, C("#6FB0F0"), 2);
            using var bowR = Ellipse(256, WaistY - 2, 18, 12); Soft(c, bowR, C("#6FB0F0"), 2);
            Dot(c, 241, WaistY - 1, 7, C("#4F8FD6"));
        }),
    };

    // ---- Scarves ----
    public static IReadOnlyList<ItemDef> Scarves() => new[]
    {
        One("scarf_knit_red", "Scarf", OrderScarf, c =>
        {
            // The tail goes before the wrap, which then covers the place where the two meet.
            using var tail = RoundRect(210, 285, 34, 120, 10); Soft(c, tail, C("#FF6F7F"));
            Clipped(c, tail, () => Stripes(c, new SKRect(200, 300, 260, 410), 26, 10, C("#FFFFFF")));
            using var wrap = RoundRect(160, NeckTop + 14, 80, 40, 20); Soft(c, wrap, C("#FF6F7F"));
            Clipped(c, wrap, () => Stripes(c, new SKRect(150, NeckTop, 250, NeckTop + 60), 26, 10, C("#FFFFFF"), horizontal: false));
            Stroke(c, wrap, Darken(C("#FF6F7F"), 0.38f), 3);
            // Four threads at x = 214 to 241 stay within the tail's 210 to 244 and begin at 405,
            // its bottom edge.
            for (int i = 0; i < 4; i++) { Line(c, 214 + i * 9, 405, 214 + i * 9, 420, C("#FF6F7F"), 4); } }),
        One("scarf_bandana_blue", "Scarf", OrderScarf, c =>
        {
            using var tri = Poly(158, NeckTop + 24, 242, NeckTop + 24, 200, NeckTop + 92); Soft(c, tri, C("#6FB0F0"));
            Clipped(c, tri, () => Dots(c, new SKRect(150, NeckTop + 20, 250, NeckTop + 100), 14, 2.5f, C("#FFFFFF")));
            // Painted last, from NeckTop + 16 to NeckTop + 34, to hide the triangle's straight top
            // edge at NeckTop + 24.
            using var band = RoundRect(160, NeckTop + 16, 80, 18, 9); Soft(c, band, C("#6FB0F0"), 2.5f);
        }),
        One("scarf_silk_rainbow", "Scarf", OrderScarf, c =>
        {
            string[] rb = { "#FF8A8A", "#FFC46B", "#FFF07A", "#9EEB8C", "#8CC8FF", "#C6A0FF" };
            using var wrap = RoundRect(162, NeckTop + 18, 76, 32, 16); Soft(c, wrap, C("#FFC46B"));
            // Each piece is 22 units high but only 18 below the last, so it overlaps by 4 while
            // drifting 3 to the right. The count of 6 must not exceed the length of rb, which is
            // indexed without wrapping.
            for (int i = 0; i < 6; i++) { using var s = RoundRect(176 + i * 3, 282 + i * 18, 26, 22, 8); Soft(c, s, C(rb[i]), 2); }
        }),
    };
}
