using AssetGen.Common;
using SkiaSharp;
using static AssetGen.Common.Art;

namespace AssetGen.Dress;

/// <summary>
/// The pictures that speak to a child who cannot read yet, in front of the grown-ups' screens: the gate's rest after
/// three wrong answers, and the consent card's "ask a grown-up". No text is drawn: the few words come from the game.
/// </summary>
public sealed class ParentsArtGenerator : IAssetGenerator
{
    public string Name => "parents";

    private static readonly SKColor Night = C("#6C5BA8"), MoonFace = C("#FFE48A"), Cheek = C("#FFB3C8"), Ink = C("#4A3563");

    public void Generate(string contentRoot)
    {
        Save(contentRoot, "Game/ui/gate_rest.png", 300, 300, DrawRest);
        Save(contentRoot, "Game/ui/consent_card.png", 420, 300, DrawAskGrownUp);
        Save(contentRoot, "Game/ui/consent_private.png", 64, 64, DrawShield);
        Save(contentRoot, "Game/ui/consent_personal.png", 64, 64, DrawPersonal);
    }

    private static void Save(string root, string rel, int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = NewBitmap(w, h);
        using (var c = new SKCanvas(bmp))
        {
            draw(c);
        }

        Output.Png(root, rel, bmp);
    }

    /// <summary>A sleepy, smiling moon on a night disc with stars: waiting is calm, not a punishment.</summary>
    private static void DrawRest(SKCanvas c)
    {
        using var sky = Circle(150, 150, 140); Soft(c, sky, Night, 4, 0.15f);
        var rng = new Rng(12);
        for (int i = 0; i < 9; i++)
        {
            using var s = Star(rng.Range(50, 250), rng.Range(40, 110), rng.Range(6, 11), 3);
            Flat(c, s, C("#FFF6C8"));
        }
        using var moon = Circle(150, 176, 78); Soft(c, moon, MoonFace, 3, 0.3f);
        // Closed, smiling eyes and a smile.
        using var eyeL = new SKPath(); eyeL.AddArc(new SKRect(108, 152, 140, 176), 20, 140); Stroke(c, eyeL, Ink, 6);
        using var eyeR = new SKPath(); eyeR.AddArc(new SKRect(160, 152, 192, 176), 20, 140); Stroke(c, eyeR, Ink, 6);
        using var smile = new SKPath(); smile.AddArc(new SKRect(126, 182, 174, 220), 20, 140); Stroke(c, smile, Ink, 6);
        Dot(c, 112, 194, 11, Cheek);
        Dot(c, 188, 194, 11, Cheek);
        // Three growing "z" marks drawn as zigzags, the sign of sleep that needs no reading.
        for (int i = 0; i < 3; i++)
        {
            float x = 206 + i * 22, y = 118 - i * 26, s = 8 + i * 3;
            using var open = new SKPath();
            open.MoveTo(x - s, y - s); open.LineTo(x + s, y - s); open.LineTo(x - s, y + s); open.LineTo(x + s, y + s);
            Stroke(c, open, SKColors.White, 4);
        }
    }

    /// <summary>A child pointing up to a grown-up beside her, a heart between them.</summary>
    private static void DrawAskGrownUp(SKCanvas c)
    {
        using var back = RoundRect(6, 6, 408, 288, 40); Soft(c, back, C("#FFF3F8"), 4, 0.05f);
        Stroke(c, back, C("#FFC2DC"), 6);
        // The grown-up: tall, on the right.
        Person(c, 290, 70, 1.25f, C("#8CC8FF"), C("#7A4E2E"));
        // The child: small, on the left, her arm raised towards the grown-up.
        Person(c, 120, 130, 0.85f, C("#FF8FC1"), C("#F2B33D"));
        Line(c, 146, 200, 196, 160, C("#F6C9A8"), 12);
        Dot(c, 198, 158, 8, C("#F6C9A8"));
        using var heart = Heart(206, 92, 22); Soft(c, heart, C("#FF6FA8"), 3, 0.3f);
    }

    /// <summary>A shield with a check: ads that know nothing about the player.</summary>
    private static void DrawShield(SKCanvas c)
    {
        using var shield = Smooth(32, 4, 56, 12, 54, 36, 32, 60, 10, 36, 8, 12);
        Soft(c, shield, C("#3FA877"), 2, 0.2f);
        using var tick = new SKPath();
        tick.MoveTo(20, 32); tick.LineTo(29, 41); tick.LineTo(45, 22);
        Stroke(c, tick, SKColors.White, 6);
    }

    /// <summary>A heart on a warm disc: ads chosen for the player, as a grown-up allowed.</summary>
    private static void DrawPersonal(SKCanvas c)
    {
        using var disc = Circle(32, 32, 28); Soft(c, disc, C("#F2A33A"), 2, 0.2f);
        using var heart = Heart(32, 34, 16); Flat(c, heart, SKColors.White);
    }

    private static void Person(SKCanvas c, float cx, float top, float scale, SKColor clothes, SKColor hair)
    {
        float r = 34 * scale;
        float headY = top + r;
        using var body = RoundRect(cx - 40 * scale, headY + r - 4, 80 * scale, 120 * scale, 30 * scale); Soft(c, body, clothes, 3, 0.2f);
        using var hairBack = Circle(cx, headY - 4 * scale, r + 6 * scale); Flat(c, hairBack, hair);
        using var head = Circle(cx, headY, r); Soft(c, head, C("#FCDCC4"), 3, 0.15f);
        Dot(c, cx - 12 * scale, headY - 2 * scale, 4.5f * scale, Ink);
        Dot(c, cx + 12 * scale, headY - 2 * scale, 4.5f * scale, Ink);
        using var smile = new SKPath();
        smile.AddArc(new SKRect(cx - 13 * scale, headY + 2 * scale, cx + 13 * scale, headY + 20 * scale), 20, 140);
        Stroke(c, smile, Ink, 4 * scale);
        Dot(c, cx - 20 * scale, headY + 10 * scale, 6 * scale, Cheek);
        Dot(c, cx + 20 * scale, headY + 10 * scale, 6 * scale, Cheek);
    }
}
