/*
 * Defines the hand and wrist items as data: an id, a slot, a sorting order and a callback that
 * paints in the shared body frame. Building the lists draws nothing; DressUpArtGenerator runs each
 * callback later, once for the layer picture and twice for the icon, so a callback must paint the
 * same thing every time. Gloves and bracelets go through Both, which passes their code a left or
 * right flag, while rings and held things are painted straight at one hand. Within a callback
 * later shapes cover earlier ones, so the order of statements matters.
 */
using AssetGen.Common;
using SkiaSharp;
using static AssetGen.Common.Art;
using static AssetGen.Dress.Frame;
using static AssetGen.Dress.Shapes;

namespace AssetGen.Dress;

/// <summary>Gloves, bracelets, rings and the things held in the hands.</summary>
public static class Hands
{
    /// <summary>
    /// Rising values keep a fixed stacking between gloves, bracelets, rings and held things. The
    /// doll's own layer has order 100, below all four.
    /// </summary>
    public const int OrderGloves = 185, OrderBracers = 186, OrderRings = 187, OrderHeld = 195;

    /// <summary>
    /// The empty suffix makes the picture file carry the bare item id.
    /// </summary>
    private static ItemDef One(string id, string slot, int order, Action<SKCanvas> draw) =>
        new(id, new[] { slot }, new[] { new LayerDef("", order, draw) });

    /// <summary>
    /// Left means the left side of the picture: x is 106 there and 294 on the right.
    /// </summary>
    private static float HandX(bool left) => left ? HandLX : HandRX;

    public static IReadOnlyList<ItemDef> Accessories() => new[]
    {
        One("gloves_mittens_red", "Gloves", OrderGloves, c => Both(l =>
        {
            Sleeve(c, l, 1.0f, 32, C("#FF6F7F"), start: 0.74f);
            using var m = Ellipse(HandX(l), HandY + 2, 22, 24); Soft(c, m, C("#FF6F7F"));
            using var cuff = ArmSegment(0.8f, 0.86f, l);
            // The cuff comes last, so the sleeve and the mitten can't cover it.
            Stroke(c, cuff, C("#FFFFFF"), 34);
        })),
        One("gloves_lace_white", "Gloves", OrderGloves, c => Both(l =>
        {
            Sleeve(c, l, 1.0f, 30, C("#FFFFFF"), start: 0.66f);
            using var m = Circle(HandX(l), HandY, 20); Soft(c, m, C("#FFFFFF"));
            var p = Arm(0.72f, l);
            for (int i = -1; i <= 1; i++) { Dot(c, p.X + i * 9, p.Y, 3, C("#FFC1D9")); } })),
        One("bracelet_beads", "Bracers", OrderBracers, c => Both(l =>
        {
            var p = Arm(0.93f, l);
            string[] cols = { "#FF8A8A", "#FFE066", "#8CC8FF", "#9EEB8C", "#C6A0FF" };
            // Beads sit at -14, -7, 0, 7 and 14 from the arm point, with every second one 2 pixels
            // lower. At radius 5 and spacing 7, neighbours overlap by 3 pixels. The loop count
            // must match the number of colours.
            for (int i = 0; i < 5; i++) { using var b = Circle(p.X - 14 + i * 7, p.Y + (i % 2) * 2, 5); Soft(c, b, C(cols[i]), 1.2f); }
        })),
        One("bracelet_gold", "Bracers", OrderBracers, c => Both(l =>
        {
            var p = Arm(0.9f, l);
            // The thin bright stroke over the wide dark one leaves a rim of 1.5 pixels on both
            // sides.
            using var b = Ellipse(p.X, p.Y, 18, 6); Stroke(c, b, C("#C99A2E"), 6); Stroke(c, b, C("#FFD24D"), 3);
            var q = Arm(0.96f, l);
            using var b2 = Ellipse(q.X, q.Y, 17, 5); Stroke(c, b2, C("#C99A2E"), 5); Stroke(c, b2, C("#FFD24D"), 2.5f);
        })),
        One("bracelet_hearts", "Bracers", OrderBracers, c => Both(l =>
        {
            var p = Arm(0.92f, l);
            using var b = Ellipse(p.X, p.Y, 17, 5); Stroke(c, b, C("#FF8FB8"), 4);
            using var h = Heart(p.X, p.Y + 6, 7); Soft(c, h, C("#FF4F8B"), 1.5f);
        })),
        One("ring_left_ruby", "RingLeft", OrderRings, c =>
        {
            // Centred at x 112, the mirror of the right ring's 288. The stone follows the band so
            // that it sits on top.
            using var r = Ellipse(HandLX + 6, HandY + 10, 8, 4); Stroke(c, r, C("#FFD24D"), 3.5f);
            using var g = Heart(HandLX + 6, HandY + 4, 6); Soft(c, g, C("#FF4F6A"), 1.5f);
        }),
        One("ring_right_star", "RingRight", OrderRings, c =>
        {
            using var r = Ellipse(HandRX - 6, HandY + 10, 8, 4); Stroke(c, r, C("#D8E2F0"), 3.5f);
            using var g = Star(HandRX - 6, HandY + 3, 8, 3.5f); Soft(c, g, C("#8CC8FF"), 1.5f);
        }),
    };

    public static IReadOnlyList<ItemDef> Held() => new[]
    {
        One("held_wand_star", "HandRight", OrderHeld, c =>
        {
            Line(c, HandRX - 2, HandY + 14, 336, 404, C("#B07ACB"), 8);
            Line(c, HandRX - 2, HandY + 14, 336, 404, C("#E8C9FF"), 4);
            // Covers the tip of the stick at (336, 404), which lies about 11 pixels from the
            // star's centre; move both together.
            using var s = Star(340, 394, 34, 15); Soft(c, s, C("#FFE066"));
            Shine(c, 332, 386, 5);
            Dot(c, 372, 360, 4, C("#FFB3D1")); Dot(c, 310, 360, 3, C("#8CC8FF")); Dot(c, 380, 420, 3, C("#9EEB8C"));
        }),
        One("held_icecream", "HandRight", OrderHeld, c =>
        {
            using var cone = Poly(HandRX - 18, 470, HandRX + 18, 470, HandRX, 530); Soft(c, cone, C("#E8B06B"));
            // The stripes run from y 460 to 540, past the cone's 470 to 530, and the clip trims
            // them to its outline.
            Clipped(c, cone, () => { for (int i = 0; i < 6; i++) { Line(c, HandRX - 30 + i * 12, 460, HandRX - 10 + i * 12, 540, C("#C98B45"), 2); } });
            // Reaches down to y 478, 8 pixels into the cone, and the next scoop overlaps this one
            // by 10, so no gaps show.
            using var s1 = Circle(HandRX, 456, 22); Soft(c, s1, C("#FFB3D1"));
            using var s2 = Circle(HandRX - 2, 426, 18); Soft(c, s2, C("#9EEBC9"));
            Dot(c, HandRX + 2, 404, 7, C("#FF4F6A"));
        }),
        One("held_bouquet", "HandRight", OrderHeld, c =>
        {
            for (int i = 0; i < 3; i++) { Line(c, HandRX, HandY + 10, HandRX - 20 + i * 20, 440, C("#6DBA6A"), 5); } Flower(c, HandRX - 22, 436, 20, C("#FFB3D1"), C("#FFE066"));
            Flower(c, HandRX + 22, 432, 20, C("#C6A6FF"), C("#FFE066"));
            Flower(c, HandRX, 414, 22, C("#FFFFFF"), C("#FF9F43"));
            // Painted after the stems to hide where they run together towards the hand.
            using var wrap = Poly(HandRX - 24, 470, HandRX + 24, 470, HandRX + 8, 530, HandRX - 8, 530); Soft(c, wrap, C("#FFF3B0"), 2);
        }),
        One("held_balloon", "HandLeft", OrderHeld, c =>
        {
            using var str = new SKPath();
            str.MoveTo(HandLX, HandY); str.QuadTo(80, 400, 62, 318);
            Stroke(c, str, C("#9A86B8"), 2.5f);
            // Centred just above the string's end at (62, 318), so moving the balloon means moving
            // that point too.
            using var b = Heart(60, 262, 52); Soft(c, b, C("#FF6FA8"));
            Shine(c, 42, 244, 9, 150);
        }),
        One("held_handbag", "HandLeft", OrderHeld, c =>
        {
            using var handle = new SKPath();
            // Half a turn from 180 degrees traces the upper half of the oval. Its ends lie at y
            // 523, one pixel below the top of the bag at 522, so the bag hides them.
            handle.AddArc(new SKRect(HandLX - 22, HandY - 6, HandLX + 22, HandY + 40), 180, 180);
            Stroke(c, handle, C("#A86B3C"), 6);
            using var bag = RoundRect(HandLX - 34, HandY + 16, 68, 56, 14); Soft(c, bag, C("#FF9F43"));
            using var flap = RoundRect(HandLX - 34, HandY + 16, 68, 24, 12); Soft(c, flap, C("#FFB870"), 2);
            Dot(c, HandLX, HandY + 40, 5, C("#FFE066"));
        }),
        One("held_teddy", "HandLeft", OrderHeld, c =>
        {
            var col = C("#C98B5A");
            // All parts are placed from this point, (100, 550), so changing it moves the whole
            // teddy.
            float x = HandLX - 6, y = HandY + 44;
            using var body = Ellipse(x, y + 16, 28, 30); Soft(c, body, col);
            using var head = Circle(x, y - 24, 24); Soft(c, head, col);
            // The ears' centres lie about 25 pixels from the middle of a head of radius 24, so
            // they stick out past its edge.
            using var e1 = Circle(x - 18, y - 42, 9); Soft(c, e1, col);
            using var e2 = Circle(x + 18, y - 42, 9); Soft(c, e2, col);
            using var snout = Ellipse(x, y - 16, 10, 7); Soft(c, snout, C("#F4D9B8"), 1.5f);
            Dot(c, x - 8, y - 28, 3, C("#3A2A2A")); Dot(c, x + 8, y - 28, 3, C("#3A2A2A")); Dot(c, x, y - 19, 3, C("#3A2A2A"));
            // Drawn last, over the place where the head overlaps the body.
            using var bow = Heart(x, y - 2, 8); Soft(c, bow, C("#FF6FA8"), 1.5f);
        }),
    };
}
