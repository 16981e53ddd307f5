/*
 * Supplies the scenery around the doll: full backgrounds, decorations and pets, each as an ItemDef
 * with one layer and a drawing delegate. Backgrounds and decorations are anchored to the stage in
 * world units, while pets keep the default doll anchor. Each delegate draws in the pixels of its
 * own canvas, from the top left, and the factories Bg, Decor and Pet set that canvas and its
 * centre. Scattered details use an Rng created from a constant seed inside the delegate, so a new
 * draw starts the sequence afresh.
 */
using AssetGen.Common;
using SkiaSharp;
using static AssetGen.Common.Art;

namespace AssetGen.Dress;

/// <summary>Backgrounds, their decorations and the pets that sit beside the doll.</summary>
public static class Stage
{
    /// <summary>
    /// Backgrounds go furthest back, then decorations, then pets at 90, which is below the 100 that
    /// Preview treats as the start of the layers in front of the body.
    /// </summary>
    public const int OrderBackground = -1000, OrderDecor = -900, OrderPet = 90;
    public const int BgW = 960, BgH = 540;
    public const float BgPpu = 36f; // 26.7 × 15 world units: covers the view as the camera zooms out for a tall window or a banner

    /// <summary>
    /// World position of the doll's centre. Decorations sit around it, within 4.5 units to either side, so they
    /// show on a wide landscape stage and, mostly, on a narrow portrait one.
    /// </summary>
    public const float DollX = -1.05f, DollY = -0.55f;

    /// <summary>
    /// Overrides the doll-sized canvas and scale and leaves the centre at the world origin. It also
    /// turns off the collider, which layers otherwise have by default.
    /// </summary>
    private static ItemDef Bg(string id, Action<SKCanvas> draw) => new(id, new[] { "BackgroundPicture" }, new[]
    {
        new LayerDef("", OrderBackground, draw) { CanvasW = BgW, CanvasH = BgH, Ppu = BgPpu, Collider = false },
    }) { Anchor = "stage" };

    /// <summary>
    /// Fills the entire canvas with a vertical gradient, so it has to be the first call in a
    /// background; anything drawn earlier would be hidden.
    /// </summary>
    private static void Sky(SKCanvas c, SKColor top, SKColor bottom)
    {
        using var paint = new SKPaint { IsAntialias = true };
        using var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, BgH), new[] { top, bottom }, SKShaderTileMode.Clamp);
        paint.Shader = sh;
        c.DrawRect(0, 0, BgW, BgH, paint);
    }

    /// <summary>
    /// The position is the centre of the left puff, not of the cloud. At s = 1 the cloud reaches
    /// from x - 26 to x + 88 and from y - 44 to y + 26, and s scales all of these offsets.
    /// </summary>
    private static void Cloud(SKCanvas c, float x, float y, float s, SKColor col)
    {
        using var p = new SKPath();
        p.AddCircle(x, y, 26 * s); p.AddCircle(x + 30 * s, y - 12 * s, 32 * s); p.AddCircle(x + 64 * s, y, 24 * s);
        p.AddRoundRect(new SKRect(x - 10 * s, y - 4 * s, x + 78 * s, y + 24 * s), 14 * s, 14 * s);
        // Merges the circles and the bar into one outline. Simplify returns null on failure, in
        // which case the empty path leaves the cloud out.
        using var u = p.Simplify() ?? new SKPath();
        Flat(c, u, col);
    }

    /// <summary>
    /// Fills from a sine-shaped ridge down to the bottom edge. A greater y is lower on the canvas,
    /// so scenes draw their distant, higher hills first and let nearer ones cover them.
    /// </summary>
    private static void Hill(SKCanvas c, float y, float amp, double phase, SKColor col)
    {
        using var p = new SKPath();
        p.MoveTo(0, BgH);
        // The step of 16 divides 960 exactly, so the last ridge point falls on the right edge. One
        // wave is about 942 units long (150 times 2π), roughly a single swell across the picture.
        for (int x = 0; x <= BgW; x += 16)
        {
            p.LineTo(x, y + amp * DMath.Sinf(x / 150.0 + phase));
        }

        p.LineTo(BgW, BgH);
        p.Close();
        Soft(c, p, col, 0, 0.12f);
    }

    public static IReadOnlyList<ItemDef> Backgrounds() => new[]
    {
        Bg("bg_meadow", c =>
        {
            Sky(c, C("#A9DDFF"), C("#EAF7FF"));
            Cloud(c, 120, 90, 1.2f, new SKColor(255, 255, 255, 220)); Cloud(c, 640, 70, 1f, new SKColor(255, 255, 255, 200));
            Hill(c, 360, 24, 0.3, C("#B5E6A3")); Hill(c, 420, 18, 2.1, C("#8ED381"));
            var rng = new Rng(21);
            string[] cols = { "#FFFFFF", "#FFE066", "#FFB3D1", "#C6A6FF" };
            // The random values are taken in the order x, y, size; adding or swapping a Range call
            // changes the flowers that follow.
            for (int i = 0; i < 40; i++) { Flower(c, rng.Range(10, 950), rng.Range(440, 530), rng.Range(6, 11), C(cols[i % 4]), C("#FFC46B")); } }),
        Bg("bg_beach", c =>
        {
            Sky(c, C("#8ED7FF"), C("#FFF1D6"));
            // The second, larger disc is translucent and adds a halo around the solid sun.
            Dot(c, 780, 110, 54, C("#FFE066")); Dot(c, 780, 110, 70, new SKColor(255, 224, 102, 60));
            // The remainder of i by 3 places the wave strokes in three rows, at y = 330, 350 and
            // 370, so neighbours are staggered.
            using (var sea = Poly(0, 300, BgW, 290, BgW, 410, 0, 420)) { Soft(c, sea, C("#5ED6C8"), 0); } for (int i = 0; i < 12; i++) { Line(c, 30 + i * 80, 330 + (i % 3) * 20, 70 + i * 80, 330 + (i % 3) * 20, new SKColor(255, 255, 255, 160), 4); } Hill(c, 420, 10, 1.0, C("#FFE2A8"));
            var rng = new Rng(7);
            // Starts at y = 460, below the lowest dip of the sand ridge at 430, which keeps the
            // stars on the beach.
            for (int i = 0; i < 10; i++) { using var s = Star(rng.Range(20, 940), rng.Range(460, 530), 8, 4); Flat(c, s, C("#FFB870")); }
            Cloud(c, 150, 100, 0.9f, new SKColor(255, 255, 255, 210));
        }),
        Bg("bg_bedroom", c =>
        {
            Sky(c, C("#FFE4EE"), C("#FFF0F5"));
            // The wallpaper stops at y = 400, where the floor drawn later begins.
            Stripes(c, new SKRect(0, 0, BgW, 400), 48, 18, C("#FFD3E3"), horizontal: false);
            using (var win = RoundRect(620, 70, 220, 180, 20)) { Soft(c, win, C("#BFE6FF"), 6); }
            // The bars cross at (730, 160), the centre of the window; moving the window means
            // moving both.
            Line(c, 730, 72, 730, 248, C("#FFFFFF"), 8); Line(c, 622, 160, 838, 160, C("#FFFFFF"), 8);
            // At half size the cloud covers x 637 to 694 and y 98 to 133, so it fits inside the
            // upper left pane without a clip.
            Cloud(c, 650, 120, 0.5f, C("#FFFFFF"));
            // The shelf's top is at y = 150, and the pot (110 + 40) and both books end exactly
            // there, so they appear to stand on it.
            using (var floor = Poly(0, 400, BgW, 400, BgW, BgH, 0, BgH)) { Soft(c, floor, C("#E8C39E"), 0); } for (int i = 0; i < 4; i++) { Line(c, 0, 430 + i * 30, BgW, 430 + i * 30, C("#D7AC82"), 3); } using (var shelf = RoundRect(90, 150, 200, 16, 6)) { Soft(c, shelf, C("#C9A27A"), 2); } using (var pot = RoundRect(120, 110, 40, 40, 8)) { Soft(c, pot, C("#FF9F43"), 2); } Flower(c, 140, 98, 16, C("#FFB3D1"), C("#FFE066"));
            using (var book = RoundRect(200, 100, 22, 50, 4)) { Soft(c, book, C("#8CC8FF"), 2); } using (var book2 = RoundRect(226, 110, 20, 40, 4)) { Soft(c, book2, C("#9EEB8C"), 2); } }),
        Bg("bg_night", c =>
        {
            Sky(c, C("#2E3270"), C("#7A5AA8"));
            var rng = new Rng(99);
            // The stars come before the moon and the hills, which cover those that fall behind
            // them.
            for (int i = 0; i < 60; i++) { using var s = Star(rng.Range(0, BgW), rng.Range(0, 380), rng.Range(3, 7), 2); Flat(c, s, new SKColor(255, 246, 180, 230)); }
            Dot(c, 200, 110, 50, C("#FFF6C8"));
            // Makes a crescent by covering part of the moon with an offset disc in a colour close
            // to the sky's. If the gradient changes, this colour has to follow.
            Dot(c, 222, 96, 44, C("#353A7C"));
            Hill(c, 420, 22, 0.8, C("#4B3C86")); Hill(c, 460, 14, 2.6, C("#3A2F6E"));
        }),
        Bg("bg_candy", c =>
        {
            Sky(c, C("#FFD1EA"), C("#FFF3FA"));
            Cloud(c, 90, 80, 1f, C("#FFFFFF")); Cloud(c, 700, 110, 1.1f, C("#FFFFFF"));
            Hill(c, 380, 26, 1.4, C("#C9F2E3")); Hill(c, 430, 20, 0.2, C("#FFB3D1"));
            foreach (var (x, col) in new[] { (110f, "#FF6FA8"), (850f, "#8CC8FF"), (560f, "#FFE066") })
            {
                // The stick begins at y = 300, inside the sweet that spans 248 to 316 and is drawn
                // afterwards, so the joint is hidden.
                Line(c, x, 300, x, 420, C("#FFFFFF"), 8);
                using var lolly = Circle(x, 282, 34); Soft(c, lolly, C(col));
                // The arc covers 300 of 360 degrees, and the gap makes it read as a swirl instead
                // of a ring.
                using var sw = new SKPath(); sw.AddArc(new SKRect(x - 20, 262, x + 20, 302), 0, 300); Stroke(c, sw, C("#FFFFFF"), 5);
            }
        }),
    };

    /// <summary>
    /// Here w and h are canvas pixels, while x and y place the canvas centre in world units. As the
    /// anchor is the stage, entries add their offsets to DollX and DollY themselves.
    /// </summary>
    private static ItemDef Decor(string id, string slot, int w, int h, float x, float y, Action<SKCanvas> draw) => new(id, new[] { slot }, new[]
    {
        new LayerDef("", OrderDecor, draw) { CanvasW = w, CanvasH = h, CenterX = x, CenterY = y },
    }) { Anchor = "stage" };

    public static IReadOnlyList<ItemDef> Decorations() => new[]
    {
        Decor("decor_sun", "BgExtraTopLeft", 240, 240, DollX - 3.5f, DollY + 3.55f, c =>
        {
            for (int i = 0; i < 12; i++)
            {
                // Sets a ray every 30 degrees on a circle of radius 92. With the ray's own radius
                // of 13 it reaches 105 from the centre, within the 120 that the canvas allows.
                double a = i * DMath.TwoPi / 12;
                using var ray = Circle(120 + 92 * DMath.Cosf(a), 120 + 92 * DMath.Sinf(a), 13); Soft(c, ray, C("#FFC94D"), 2);
            }
            using var sun = Circle(120, 120, 70); Soft(c, sun, C("#FFE066"));
            Dot(c, 98, 110, 8, C("#7A4B2A")); Dot(c, 142, 110, 8, C("#7A4B2A"));
            using var m = new SKPath(); m.MoveTo(96, 138); m.QuadTo(120, 160, 144, 138); Stroke(c, m, C("#7A4B2A"), 5);
            Dot(c, 84, 134, 9, new SKColor(255, 120, 140, 90)); Dot(c, 156, 134, 9, new SKColor(255, 120, 140, 90));
        }),
        Decor("decor_bunting", "BgExtraTop", 560, 140, DollX, DollY + 4.6f, c =>
        {
            using var str = new SKPath(); str.MoveTo(10, 20); str.QuadTo(280, 70, 550, 20); Stroke(c, str, C("#B07ACB"), 3);
            string[] cols = { "#FF8A8A", "#FFC46B", "#FFF07A", "#9EEB8C", "#8CC8FF", "#C6A0FF" };
            for (int i = 0; i < 9; i++)
            {
                // Follows the string drawn above: its Bézier reduces to x = 10 + 540t and y = 20 +
                // 100t(1 - t), which is what these expressions give. The middle flag (t = 0.5)
                // hangs from (280, 45). If the string's points change, this formula must change
                // too.
                float t = (i + 0.5f) / 9f, x = 10 + 540 * t, y = 20 + 50 * 4 * t * (1 - t) * 0.5f;
                using var f = Poly(x - 24, y, x + 24, y, x, y + 56); Soft(c, f, C(cols[i % 6]), 2);
            }
        }),
        Decor("decor_rainbow", "BgExtraTopRight", 280, 180, DollX + 3.45f, DollY + 3.7f, c =>
        {
            string[] cols = { "#FF8A8A", "#FFC46B", "#FFF07A", "#9EEB8C", "#8CC8FF", "#C6A0FF" };
            for (int i = 0; i < 6; i++)
            {
                // Each band is inset by 14 units, the same as the stroke width, so neighbouring
                // colours touch without a gap. The radii run from 120 down to 50.
                using var a = new SKPath(); a.AddArc(new SKRect(20 + i * 14, 30 + i * 14, 260 - i * 14, 270 - i * 14), 180, 180);
                Stroke(c, a, C(cols[i]), 14);
            }
            Cloud(c, 6, 146, 0.7f, C("#FFFFFF")); Cloud(c, 214, 146, 0.7f, C("#FFFFFF"));
        }),
        Decor("decor_balloons", "BgExtraLeft", 220, 360, DollX - 3.45f, DollY + 0.7f, c =>
        {
            string[] cols = { "#FF6FA8", "#8CC8FF", "#FFE066", "#9EEB8C" };
            float[] xs = { 60, 150, 100, 170 }, ys = { 90, 80, 150, 170 };
            // The strings get a loop of their own before the balloons, so no string crosses the
            // front of a balloon. They start 44 below a balloon's centre, just inside its half
            // height of 46, and meet at (110, 350).
            for (int i = 0; i < 4; i++)
            {
                using var s = new SKPath(); s.MoveTo(xs[i], ys[i] + 44); s.QuadTo(110, 260, 110, 350); Stroke(c, s, C("#9A86B8"), 2);
            }
            for (int i = 0; i < 4; i++) { using var b = Ellipse(xs[i], ys[i], 38, 46); Soft(c, b, C(cols[i])); Shine(c, xs[i] - 12, ys[i] - 16, 7, 150); }
        }),
        Decor("decor_arch", "BgExtraCenter", 560, 620, DollX, DollY + 1.25f, c =>
        {
            using var arch = new SKPath(); arch.AddArc(new SKRect(40, 40, 520, 520), 180, 180);
            // The arc ends at its right foot, (520, 280), so the first LineTo continues it as the
            // right post. The left post needs a MoveTo back to the arc's start.
            arch.LineTo(520, 600); arch.MoveTo(40, 280); arch.LineTo(40, 600);
            Stroke(c, arch, C("#FFFFFF"), 26); Stroke(c, arch, C("#FFE4EE"), 18);
            string[] cols = { "#FFB3D1", "#FFFFFF", "#FFE066", "#C6A6FF" };
            for (int i = 0; i <= 12; i++)
            {
                // Thirteen flowers run from π to 2π, so the first and last sit at the feet of the
                // arc, (40, 280) and (520, 280).
                double a = DMath.Pi + DMath.Pi * i / 12;
                Flower(c, 280 + 240 * DMath.Cosf(a), 280 + 240 * DMath.Sinf(a), 24, C(cols[i % 4]), C("#FFC46B"));
            }
            // Continues down the posts from y = 340 to 550. The shifted index on the left gives
            // the two flowers of a row different colours.
            for (int i = 0; i < 4; i++) { Flower(c, 40, 340 + i * 70, 20, C(cols[(i + 1) % 4]), C("#FFC46B")); Flower(c, 520, 340 + i * 70, 20, C(cols[i % 4]), C("#FFC46B")); }
        }),
        Decor("decor_butterflies", "BgExtraRight", 220, 220, DollX + 3.4f, DollY + 1.0f, c =>
        {
            foreach (var (x, y, col) in new[] { (70f, 70f, "#C6A6FF"), (150f, 140f, "#FFB3D1") })
            {
                using var w1 = Ellipse(x - 20, y - 12, 22, 18); Soft(c, w1, C(col));
                using var w2 = Ellipse(x + 20, y - 12, 22, 18); Soft(c, w2, C(col));
                using var w3 = Ellipse(x - 14, y + 14, 14, 12); Soft(c, w3, Lighten(C(col), 0.3f));
                using var w4 = Ellipse(x + 14, y + 14, 14, 12); Soft(c, w4, Lighten(C(col), 0.3f));
                // The body is drawn after the four wings to cover the places where they meet.
                using var bd = RoundRect(x - 5, y - 22, 10, 44, 5); Soft(c, bd, C("#6B4A8A"), 1.5f);
                Line(c, x - 2, y - 22, x - 12, y - 38, C("#6B4A8A"), 2); Line(c, x + 2, y - 22, x + 12, y - 38, C("#6B4A8A"), 2);
            }
        }),
        Decor("decor_flowerbush", "BgExtraBottomLeft", 260, 180, DollX - 3.4f, DollY - 3.15f, c =>
        {
            using var bush = Smooth(20, 170, 30, 90, 90, 40, 170, 50, 240, 100, 244, 170); Soft(c, bush, C("#7CCB7A"));
            var rng = new Rng(3);
            string[] cols = { "#FFB3D1", "#FFFFFF", "#FFE066", "#FF8A8A" };
            // The ranges keep flower centres within the bush's own extent, inset from its edges.
            for (int i = 0; i < 9; i++) { Flower(c, rng.Range(50, 210), rng.Range(70, 150), 15, C(cols[i % 4]), C("#FFC46B")); } }),
        Decor("decor_podium", "BgExtraBottom", 520, 120, DollX, DollY - 3.8f, c =>
        {
            using var side = RoundRect(20, 40, 480, 64, 30); Soft(c, side, C("#FFB3D1"));
            // The lighter ellipse covers the upper edge of the side, giving the block a visible
            // top surface.
            using var top = Ellipse(260, 42, 240, 34); Soft(c, top, C("#FFD6E8"));
            for (int i = 0; i < 7; i++) { using var s = Star(70 + i * 63, 78, 10, 4.5f); Flat(c, s, C("#FFFFFF")); }
        }),
        Decor("decor_gifts", "BgExtraBottomRight", 240, 200, DollX + 3.4f, DollY - 3.2f, c =>
        {
            // Takes the top left corner of the box. The bow loops are centred 8 units above y, so
            // leave room for them over the box.
            void Gift(float x, float y, float w, float h, string col, string rib)
            {
                using var b = RoundRect(x, y, w, h, 8); Soft(c, b, C(col));
                Line(c, x + w / 2, y, x + w / 2, y + h, C(rib), 8);
                using var l = Ellipse(x + w / 2 - 14, y - 8, 14, 9); Soft(c, l, C(rib), 2);
                using var r = Ellipse(x + w / 2 + 14, y - 8, 14, 9); Soft(c, r, C(rib), 2);
            }
            // Both boxes end at y = 190 (80 + 110 and 110 + 80), which puts them on one ground
            // line, and they meet at x = 130.
            Gift(20, 80, 110, 110, "#8CC8FF", "#FFE066");
            Gift(130, 110, 90, 80, "#FFB3D1", "#FFFFFF");
        }),
    };

    /// <summary>
    /// The slot also picks the side: "FloorLeft" puts the centre at -2.75 and any other text at
    /// 2.75, so a new left-hand slot name needs its own case here.
    /// </summary>
    private static ItemDef Pet(string id, string slot, Action<SKCanvas> draw) => new(id, new[] { slot }, new[]
    {
        new LayerDef("", OrderPet, draw) { CanvasW = 240, CanvasH = 220, CenterX = slot == "FloorLeft" ? -2.75f : 2.75f, CenterY = -2.45f },
    });

    /// <summary>
    /// The point given is midway between the eyes. Call it after the head is filled, or the head
    /// will cover the face.
    /// </summary>
    private static void Face(SKCanvas c, float x, float y)
    {
        Dot(c, x - 14, y, 6, C("#3A2A2A")); Dot(c, x + 14, y, 6, C("#3A2A2A"));
        // Both glints sit 2 units right of their eye's centre, so the light appears to come from
        // one side.
        Shine(c, x - 12, y - 2, 2); Shine(c, x + 16, y - 2, 2);
        Dot(c, x, y + 12, 4, C("#FF8FB8"));
        Dot(c, x - 24, y + 12, 7, new SKColor(255, 120, 140, 80)); Dot(c, x + 24, y + 12, 7, new SKColor(255, 120, 140, 80));
    }

    public static IReadOnlyList<ItemDef> Pets() => new[]
    {
        Pet("pet_kitten", "FloorLeft", c =>
        {
            var col = C("#FFC89A");
            // Stroking 18 wide in a darker tone and then 12 wide leaves a 3-unit outline. The tail
            // comes first so that the body hides its root.
            using var tail = new SKPath(); tail.MoveTo(170, 190); tail.QuadTo(230, 170, 210, 110); Stroke(c, tail, Darken(col, 0.3f), 18); Stroke(c, tail, col, 12);
            using var body = Ellipse(130, 170, 58, 40); Soft(c, body, col);
            // The ears mirror each other about x = 130 and go before the head, which covers their
            // bases.
            using var e1 = Poly(84, 70, 92, 22, 118, 56); Soft(c, e1, col);
            using var e2 = Poly(176, 70, 168, 22, 142, 56); Soft(c, e2, col);
            using var head = Circle(130, 88, 50); Soft(c, head, col);
            Face(c, 130, 86);
        }),
        Pet("pet_puppy", "FloorRight", c =>
        {
            var col = C("#F2E0C8");
            using var body = Ellipse(120, 172, 60, 38); Soft(c, body, col);
            using var head = Circle(120, 92, 50); Soft(c, head, col);
            // Unlike the kitten's, these ears follow the head, so they hang down over its sides.
            using var e1 = Ellipse(74, 96, 18, 34); Soft(c, e1, C("#B98A5E"));
            using var e2 = Ellipse(166, 96, 18, 34); Soft(c, e2, C("#B98A5E"));
            Face(c, 120, 92);
            // Drawn after the head, whose lower edge is at y = 142, so the collar at 130 to 142
            // lies over the chin line.
            using var collar = RoundRect(86, 130, 68, 12, 6); Soft(c, collar, C("#FF6F7F"), 2);
            Dot(c, 120, 146, 6, C("#FFE066"));
        }),
        Pet("pet_bunny", "FloorLeft", c =>
        {
            var col = C("#FFFFFF");
            using var e1 = Ellipse(104, 48, 16, 44); Soft(c, e1, col);
            using var e2 = Ellipse(156, 48, 16, 44); Soft(c, e2, col);
            // The inner ears must come after the outer ones and before the head, which then hides
            // the lower ends of both.
            using var i1 = Ellipse(104, 52, 7, 30); Flat(c, i1, C("#FFC1D9"));
            using var i2 = Ellipse(156, 52, 7, 30); Flat(c, i2, C("#FFC1D9"));
            using var body = Ellipse(130, 176, 52, 36); Soft(c, body, col);
            using var head = Circle(130, 112, 44); Soft(c, head, col);
            Face(c, 130, 112);
        }),
    };
}
