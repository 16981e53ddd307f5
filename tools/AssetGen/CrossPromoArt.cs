/*
 * Paints a splash, a banner and an icon for each entry of the Games table and saves them as PNG
 * files. Generate calls the three public Draw methods, which build a bitmap in layers from back to
 * front, and hands each result to Save, which writes and disposes it. An entry's colours set the
 * background and accents, its seed the confetti, and its Mascot value both the character and the
 * matching prop. The figure helpers take a centre and a radius and scale their measures from it,
 * so one drawing serves small and large pictures.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen;

/// <summary>
/// Draws the artwork of the studio's other games that the cross-promotion shows: for each game a
/// splash, a 1024 × 150 banner and an icon, as PNG files under AppConfig/BackFill/ named
/// {AppId}_{Kind}.png. Everything is drawn from fixed shapes and seeded random numbers, so two runs
/// give the same bytes.
/// </summary>
public sealed class CrossPromoArt : IAssetGenerator
{
    /// <summary>
    /// Sizes in pixels. Splash positions are fractions of the size, but the banner's mascot and
    /// props stand at fixed pixels, so a new banner size needs those numbers changed too.
    /// </summary>
    public const int BANNER_W = 1024;
    public const int BANNER_H = 150;
    public const int SPLASH_W = 1024;
    public const int SPLASH_H = 768;
    public const int ICON_SIZE = 256;

    /// <summary>The promoted games: artwork prefix (their AppId), palette and mascot.</summary>
    public static readonly IReadOnlyList<PromoGame> Games =
    [
        new("BunnyBakery", 11, new SKColor(0xFF, 0xD6, 0xE0), new SKColor(0xFF, 0xF3, 0xD6), new SKColor(0xE8, 0x6A, 0x92), Mascot.Bunny),
        new("OceanFriends", 23, new SKColor(0xB8, 0xE6, 0xFF), new SKColor(0xD9, 0xFF, 0xF4), new SKColor(0x2F, 0x8F, 0xD8), Mascot.Fish),
        new("KittyGarden", 37, new SKColor(0xD9, 0xF5, 0xC5), new SKColor(0xFF, 0xF8, 0xD9), new SKColor(0x6D, 0xB3, 0x4A), Mascot.Kitty),
        new("DinoDoctor", 41, new SKColor(0xE4, 0xD9, 0xFF), new SKColor(0xD9, 0xFF, 0xE8), new SKColor(0x7A, 0x5C, 0xD6), Mascot.Dino),
    ];

    public string Name => "crosspromo";

    /// <summary>Writes every picture below <paramref name="contentRoot"/> (the game's Content folder).</summary>
    public void Generate(string contentRoot)
    {
        foreach (var game in Games)
        {
            Save(contentRoot, game.AppId, "Splash", DrawSplash(game));
            Save(contentRoot, game.AppId, "Banner", DrawBanner(game));
            Save(contentRoot, game.AppId, "Icon", DrawIcon(game));
        }
    }

    /// <summary>
    /// Layer order matters: hills cover confetti, and the mascot covers whatever it overlaps. The
    /// caller disposes the returned bitmap.
    /// </summary>
    public static SKBitmap DrawSplash(PromoGame game)
    {
        var bitmap = new SKBitmap(SPLASH_W, SPLASH_H, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        // A fixed seed repeats the same confetti on each run. The banner adds 1000 and the icon
        // 2000, so seed 11 becomes 1011 and 2011 and the three pictures get different patterns.
        var random = new Random(game.Seed);
        FillGradient(canvas, SPLASH_W, SPLASH_H, game.Top, game.Bottom, vertical: true);
        DrawConfetti(canvas, random, SPLASH_W, SPLASH_H, 46, game.Accent, 10, 26);
        DrawHills(canvas, SPLASH_W, SPLASH_H, game.Accent);
        DrawProp(canvas, game.Mascot, SPLASH_W * 0.78f, SPLASH_H * 0.70f, 120, game.Accent);
        DrawProp(canvas, game.Mascot, SPLASH_W * 0.20f, SPLASH_H * 0.74f, 90, game.Accent);
        // Drawn last and centred at about (512, 399), so it stands in front of the hills and
        // props.
        DrawMascot(canvas, game.Mascot, SPLASH_W * 0.5f, SPLASH_H * 0.52f, 210, game.Accent);
        return bitmap;
    }

    /// <summary>
    /// Runs the gradient from left to right, unlike the other two pictures. The caller disposes the
    /// returned bitmap.
    /// </summary>
    public static SKBitmap DrawBanner(PromoGame game)
    {
        var bitmap = new SKBitmap(BANNER_W, BANNER_H, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        var random = new Random(game.Seed + 1000);
        FillGradient(canvas, BANNER_W, BANNER_H, game.Top, game.Bottom, vertical: false);
        DrawConfetti(canvas, random, BANNER_W, BANNER_H, 30, game.Accent, 4, 10);
        DrawMascot(canvas, game.Mascot, 95, 82, 58, game.Accent);
        for (int i = 0; i < 5; i++)
        {
            // Five props at x = 300, 450, 600, 750 and 900, alternating between y = 70 and y = 88
            // for a bouncing row.
            DrawProp(canvas, game.Mascot, 300 + i * 150, 78 + (i % 2 == 0 ? -8 : 10), 34, game.Accent);
        }

        using var border = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = game.Accent };
        // A stroke is centred on its line, so a 6-pixel border inset by 3 fills exactly the outer
        // 6 pixels. It comes last to lie over artwork that reaches the edge.
        canvas.DrawRect(3, 3, BANNER_W - 6, BANNER_H - 6, border);
        return bitmap;
    }

    /// <summary>
    /// Draws everything through a rounded clip, which leaves the corners transparent. The caller
    /// disposes the returned bitmap.
    /// </summary>
    public static SKBitmap DrawIcon(PromoGame game)
    {
        var bitmap = new SKBitmap(ICON_SIZE, ICON_SIZE, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        // Needed here because the clip keeps the gradient out of the corners, so nothing else
        // would set those pixels.
        canvas.Clear(SKColors.Transparent);
        // Paired with the Restore at the end, which lifts the clip. Drawing added between the two
        // is cut to the rounded shape.
        canvas.Save();
        using (var rounded = new SKRoundRect(new SKRect(0, 0, ICON_SIZE, ICON_SIZE), 48, 48))
        {
            canvas.ClipRoundRect(rounded, SKClipOperation.Intersect, antialias: true);
        }

        FillGradient(canvas, ICON_SIZE, ICON_SIZE, game.Top, game.Bottom, vertical: true);
        DrawConfetti(canvas, new Random(game.Seed + 2000), ICON_SIZE, ICON_SIZE, 10, game.Accent, 4, 9);
        DrawMascot(canvas, game.Mascot, ICON_SIZE * 0.5f, ICON_SIZE * 0.56f, 78, game.Accent);
        canvas.Restore();
        return bitmap;
    }

    /// <summary>
    /// Takes ownership of the bitmap and disposes it even when writing fails, so callers must not
    /// use it afterwards. For BunnyBakery and Splash the path is
    /// AppConfig/BackFill/BunnyBakery_Splash.png.
    /// </summary>
    private static void Save(string contentRoot, string appId, string kind, SKBitmap bitmap)
    {
        using (bitmap)
        {
            Output.Png(contentRoot, "AppConfig/BackFill/" + appId + "_" + kind + ".png", bitmap);
        }
    }

    /// <summary>
    /// Covers the whole given area, so the splash and banner need no clearing first. Passing null
    /// for the positions spaces the two colours evenly from end to end.
    /// </summary>
    private static void FillGradient(SKCanvas canvas, int width, int height, SKColor from, SKColor to, bool vertical)
    {
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 0),
            vertical ? new SKPoint(0, height) : new SKPoint(width, 0),
            [from, to],
            null,
            SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(0, 0, width, height, paint);
    }

    /// <summary>
    /// Takes five random numbers per piece, in the order x, y, radius, lightening, alpha. Adding,
    /// dropping or reordering a draw changes the pieces that follow and so the generated file.
    /// </summary>
    private static void DrawConfetti(SKCanvas canvas, Random random, int width, int height, int count, SKColor accent, int minRadius, int maxRadius)
    {
        using var paint = new SKPaint { IsAntialias = true };
        for (int i = 0; i < count; i++)
        {
            float x = (float)(random.NextDouble() * width);
            float y = (float)(random.NextDouble() * height);
            float r = minRadius + (float)(random.NextDouble() * (maxRadius - minRadius));
            // Gives 120 to 219, which as a share of 255 mixes in about 47 to 86 percent white.
            // Alpha below falls between 90 and 179, so the background shows through.
            byte lighten = (byte)(120 + random.Next(100));
            paint.Color = Blend(accent, SKColors.White, lighten / 255f).WithAlpha((byte)(90 + random.Next(90)));
            // Every third piece is a star, starting with the first: 46 pieces give 16 stars and 30
            // discs.
            if (i % 3 == 0)
            {
                DrawStar(canvas, x, y, r, paint);
            }
            else
            {
                canvas.DrawCircle(x, y, r, paint);
            }
        }
    }

    private static void DrawHills(SKCanvas canvas, int width, int height, SKColor accent)
    {
        // The far hill gets more white than the near one, 0.55 against 0.35, so it looks more
        // distant.
        using var paint = new SKPaint { IsAntialias = true, Color = Blend(accent, SKColors.White, 0.55f) };
        using var back = new SKPathBuilder();
        back.MoveTo(0, height * 0.80f);
        back.CubicTo(width * 0.25f, height * 0.66f, width * 0.50f, height * 0.90f, width, height * 0.72f);
        // Running down to both bottom corners closes the curve into a filled area that reaches the
        // picture's lower edge.
        back.LineTo(width, height);
        back.LineTo(0, height);
        back.Close();
        DrawPath(canvas, back, paint);
        // The paint is shared, so the colour may change only after the back hill is drawn. The
        // front hill then covers the lower part of it.
        paint.Color = Blend(accent, SKColors.White, 0.35f);
        using var front = new SKPathBuilder();
        front.MoveTo(0, height * 0.90f);
        front.CubicTo(width * 0.35f, height * 0.80f, width * 0.65f, height * 0.98f, width, height * 0.86f);
        front.LineTo(width, height);
        front.LineTo(0, height);
        front.Close();
        DrawPath(canvas, front, paint);
    }

    /// <summary>
    /// Picks the character for a game. Only the dino uses the accent colour; a Mascot value without
    /// a case draws nothing.
    /// </summary>
    private static void DrawMascot(SKCanvas canvas, Mascot mascot, float cx, float cy, float r, SKColor accent)
    {
        switch (mascot)
        {
            case Mascot.Bunny:
                DrawBunny(canvas, cx, cy, r);
                break;
            case Mascot.Fish:
                DrawFish(canvas, cx, cy, r);
                break;
            case Mascot.Kitty:
                DrawKitty(canvas, cx, cy, r);
                break;
            case Mascot.Dino:
                DrawDino(canvas, cx, cy, r, accent);
                break;
        }
    }

    /// <summary>
    /// Draws the small object that goes with a mascot. The point (cx, cy) is an anchor, not the
    /// middle of the outline: the cupcake reaches r below it and 1.15 r above it. A new Mascot
    /// value needs a case here as well as in DrawMascot.
    /// </summary>
    private static void DrawProp(SKCanvas canvas, Mascot mascot, float cx, float cy, float r, SKColor accent)
    {
        using var paint = new SKPaint { IsAntialias = true };
        switch (mascot)
        {
            case Mascot.Bunny:
                // A cupcake: wrapper, frosting, cherry.
                paint.Color = new SKColor(0xF4, 0xA2, 0x61);
                using (var wrapper = new SKPathBuilder())
                {
                    // A wrapper that narrows downwards: at r = 100 it is 160 wide at the top and
                    // 110 at the bottom.
                    wrapper.MoveTo(cx - r * 0.8f, cy);
                    wrapper.LineTo(cx + r * 0.8f, cy);
                    wrapper.LineTo(cx + r * 0.55f, cy + r);
                    wrapper.LineTo(cx - r * 0.55f, cy + r);
                    wrapper.Close();
                    DrawPath(canvas, wrapper, paint);
                }

                paint.Color = new SKColor(0xFF, 0xB3, 0xC8);
                // Frosting follows the wrapper to hide its top edge, with the smaller layer over
                // the larger and the cherry last.
                canvas.DrawOval(cx, cy - r * 0.15f, r * 0.95f, r * 0.5f, paint);
                canvas.DrawOval(cx, cy - r * 0.55f, r * 0.6f, r * 0.38f, paint);
                paint.Color = new SKColor(0xE0, 0x2F, 0x4F);
                canvas.DrawCircle(cx, cy - r * 0.95f, r * 0.2f, paint);
                break;
            case Mascot.Fish:
                // Bubbles and a shell.
                paint.Style = SKPaintStyle.Stroke;
                // Scales with the prop but stays at least 2 wide: r = 34 gives 2.72, and the floor
                // applies below r = 25.
                paint.StrokeWidth = Math.Max(2, r * 0.08f);
                paint.Color = SKColors.White.WithAlpha(220);
                canvas.DrawCircle(cx, cy - r * 0.6f, r * 0.35f, paint);
                canvas.DrawCircle(cx + r * 0.45f, cy - r * 1.1f, r * 0.22f, paint);
                // Back to filling, or the shell would be drawn as a ring.
                paint.Style = SKPaintStyle.Fill;
                paint.Color = new SKColor(0xFF, 0xC1, 0xA8);
                canvas.DrawOval(cx, cy + r * 0.3f, r * 0.6f, r * 0.45f, paint);
                paint.Color = new SKColor(0xF0, 0x8E, 0x7A);
                paint.StrokeWidth = Math.Max(1, r * 0.05f);
                // Five ribs fan out from one point near the shell's base, ending between 0.44 r
                // left and right of the centre. DrawLine strokes even with a fill paint, so only
                // the width had to be set.
                for (int i = -2; i <= 2; i++)
                {
                    canvas.DrawLine(cx, cy + r * 0.7f, cx + i * r * 0.22f, cy, paint);
                }

                break;
            case Mascot.Kitty:
                // A flower.
                paint.Color = new SKColor(0x5C, 0xA8, 0x4A);
                // The stem comes first so that the petals cover its upper end.
                canvas.DrawRect(cx - r * 0.06f, cy, r * 0.12f, r, paint);
                paint.Color = new SKColor(0xFF, 0x9E, 0xC4);
                for (int i = 0; i < 6; i++)
                {
                    // Six petals, 60 degrees apart. Their centres lie 0.45 r from each other and
                    // their radius is 0.32 r, so neighbours overlap; the yellow disc then covers
                    // the gap in the middle.
                    double a = i * Math.PI / 3;
                    canvas.DrawCircle(cx + (float)Math.Cos(a) * r * 0.45f, cy + (float)Math.Sin(a) * r * 0.45f, r * 0.32f, paint);
                }

                paint.Color = new SKColor(0xFF, 0xD9, 0x4A);
                canvas.DrawCircle(cx, cy, r * 0.3f, paint);
                break;
            case Mascot.Dino:
                // A heart with a plaster: the doctor's prop.
                paint.Color = new SKColor(0xFF, 0x6F, 0x91);
                using (var heart = new SKPathBuilder())
                {
                    heart.MoveTo(cx, cy + r * 0.8f);
                    // This curve climbs the left side from the tip to the notch, and the next one
                    // mirrors it back down the right.
                    heart.CubicTo(cx - r * 1.3f, cy - r * 0.1f, cx - r * 0.6f, cy - r * 1.0f, cx, cy - r * 0.35f);
                    heart.CubicTo(cx + r * 0.6f, cy - r * 1.0f, cx + r * 1.3f, cy - r * 0.1f, cx, cy + r * 0.8f);
                    heart.Close();
                    DrawPath(canvas, heart, paint);
                }

                paint.Color = SKColors.White.WithAlpha(235);
                // Save and Restore limit the tilt to the plaster. Turning about (cx, cy) keeps it
                // centred on the heart, and the negative angle lifts its right end.
                canvas.Save();
                canvas.RotateDegrees(-30, cx, cy);
                canvas.DrawRoundRect(cx - r * 0.55f, cy - r * 0.15f, r * 1.1f, r * 0.3f, r * 0.1f, r * 0.1f, paint);
                canvas.Restore();
                break;
        }
    }

    private static void DrawBunny(SKCanvas canvas, float cx, float cy, float r)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // The sign mirrors one set of measures, so both ears stay symmetrical.
        foreach (float side in new[] { -1f, 1f })
        {
            canvas.Save();
            // Turns each ear about a point near its base. The angle takes the sign of the side, so
            // both tips lean outwards.
            canvas.RotateDegrees(side * 12, cx + side * r * 0.4f, cy - r * 0.6f);
            paint.Color = SKColors.White;
            canvas.DrawOval(cx + side * r * 0.4f, cy - r * 1.25f, r * 0.24f, r * 0.7f, paint);
            paint.Color = new SKColor(0xFF, 0xB6, 0xC9);
            canvas.DrawOval(cx + side * r * 0.4f, cy - r * 1.2f, r * 0.12f, r * 0.5f, paint);
            canvas.Restore();
        }

        paint.Color = SKColors.White;
        // Painted after the ears so that the head hides their lower ends.
        canvas.DrawCircle(cx, cy, r, paint);
        DrawFace(canvas, cx, cy, r, new SKColor(0xFF, 0x8F, 0xAB));
        // Chef's hat: this bunny runs the bakery.
        paint.Color = SKColors.White;
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1, r * 0.03f), Color = new SKColor(0xE5, 0xC8, 0xD0) };
        // The hat hangs from this line just below the top of the head; its band runs from 1.05 r
        // to 0.8 r above the centre.
        float hatY = cy - r * 0.95f;
        canvas.DrawRect(cx - r * 0.35f, hatY - r * 0.1f, r * 0.7f, r * 0.25f, paint);
        canvas.DrawRect(cx - r * 0.35f, hatY - r * 0.1f, r * 0.7f, r * 0.25f, outline);
        // The three puffs follow the outlined band and overlap its top edge, so the hat reads as
        // one piece.
        canvas.DrawCircle(cx - r * 0.22f, hatY - r * 0.25f, r * 0.22f, paint);
        canvas.DrawCircle(cx + r * 0.22f, hatY - r * 0.25f, r * 0.22f, paint);
        canvas.DrawCircle(cx, hatY - r * 0.4f, r * 0.25f, paint);
    }

    /// <summary>
    /// Draws a fish facing left, with the eye and mouth on the left and the tail on the right. It
    /// has its own face instead of using DrawFace.
    /// </summary>
    private static void DrawFish(SKCanvas canvas, float cx, float cy, float r)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0x9F, 0x43) };
        using (var tail = new SKPathBuilder())
        {
            // The tail starts inside the body, which is drawn next and hides the joint.
            tail.MoveTo(cx + r * 0.75f, cy);
            tail.LineTo(cx + r * 1.45f, cy - r * 0.6f);
            tail.LineTo(cx + r * 1.35f, cy);
            tail.LineTo(cx + r * 1.45f, cy + r * 0.6f);
            tail.Close();
            DrawPath(canvas, tail, paint);
        }

        canvas.DrawOval(cx, cy, r, r * 0.8f, paint);
        paint.Color = SKColors.White.WithAlpha(230);
        // The stripe is 1.56 r high, just under the body's full height of 1.6 r, so it fits the
        // oval near its middle.
        canvas.DrawRect(cx + r * 0.05f, cy - r * 0.78f, r * 0.18f, r * 1.56f, paint);
        paint.Color = new SKColor(0xFF, 0xC9, 0x7A);
        using (var fin = new SKPathBuilder())
        {
            fin.MoveTo(cx - r * 0.3f, cy - r * 0.72f);
            // The control point only pulls the curve: the fin tops out about 0.96 r above the
            // centre, not at 1.25 r.
            fin.QuadTo(cx + r * 0.1f, cy - r * 1.25f, cx + r * 0.55f, cy - r * 0.6f);
            fin.Close();
            DrawPath(canvas, fin, paint);
        }

        DrawEye(canvas, cx - r * 0.45f, cy - r * 0.15f, r * 0.2f);
        using var smile = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1, r * 0.06f), StrokeCap = SKStrokeCap.Round, Color = new SKColor(0x8A, 0x3B, 0x12) };
        // Angles run clockwise from the right, so 20 to 140 degrees follows the lower edge and
        // gives a smile. The false leaves the arc open instead of joining it to the centre.
        canvas.DrawArc(new SKRect(cx - r * 0.85f, cy + r * 0.05f, cx - r * 0.45f, cy + r * 0.4f), 20, 120, false, smile);
    }

    private static void DrawKitty(SKCanvas canvas, float cx, float cy, float r)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xB8, 0x6B) };
        foreach (float side in new[] { -1f, 1f })
        {
            using var ear = new SKPathBuilder();
            // Both base corners lie within the head's circle, so the head drawn afterwards covers
            // them and only the tip shows.
            ear.MoveTo(cx + side * r * 0.95f, cy - r * 0.2f);
            ear.LineTo(cx + side * r * 0.8f, cy - r * 1.15f);
            ear.LineTo(cx + side * r * 0.2f, cy - r * 0.8f);
            ear.Close();
            paint.Color = new SKColor(0xFF, 0xB8, 0x6B);
            DrawPath(canvas, ear, paint);
        }

        canvas.DrawCircle(cx, cy, r, paint);
        paint.Color = new SKColor(0xF2, 0x93, 0x3F);
        // A forehead stripe that ends 0.63 r above the centre, clear of the eyes.
        canvas.DrawRect(cx - r * 0.08f, cy - r * 0.98f, r * 0.16f, r * 0.35f, paint);
        DrawFace(canvas, cx, cy, r, new SKColor(0xFF, 0x8F, 0x9E));
        using var whisker = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1, r * 0.03f), Color = new SKColor(0x8A, 0x5A, 0x3A) };
        // Two whiskers a side: the upper one rises outwards, the lower one drops.
        foreach (float side in new[] { -1f, 1f })
        {
            canvas.DrawLine(cx + side * r * 0.35f, cy + r * 0.25f, cx + side * r * 0.95f, cy + r * 0.15f, whisker);
            canvas.DrawLine(cx + side * r * 0.35f, cy + r * 0.32f, cx + side * r * 0.95f, cy + r * 0.38f, whisker);
        }
    }

    private static void DrawDino(SKCanvas canvas, float cx, float cy, float r, SKColor accent)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0x8E, 0xD8, 0x7B) };
        paint.Color = new SKColor(0x5F, 0xB0, 0x4E);
        // Five spikes centred on the head, drawn before it so that it hides their bases.
        for (int i = -2; i <= 2; i++)
        {
            using var spike = new SKPathBuilder();
            float x = cx + i * r * 0.32f;
            // Lowers each spike by 0.12 r per step from the middle to follow the round head: the
            // bases sit at 0.9 r, 0.78 r and 0.66 r above the centre.
            float baseY = cy - r * 0.9f + Math.Abs(i) * r * 0.12f;
            spike.MoveTo(x - r * 0.16f, baseY + r * 0.1f);
            spike.LineTo(x, baseY - r * 0.3f);
            spike.LineTo(x + r * 0.16f, baseY + r * 0.1f);
            spike.Close();
            DrawPath(canvas, spike, paint);
        }

        paint.Color = new SKColor(0x8E, 0xD8, 0x7B);
        canvas.DrawCircle(cx, cy, r, paint);
        paint.Color = new SKColor(0xC9, 0xF0, 0xB8);
        // The pale muzzle has to come before the face, or it would cover the nose and mouth.
        canvas.DrawOval(cx, cy + r * 0.45f, r * 0.6f, r * 0.35f, paint);
        DrawFace(canvas, cx, cy, r, new SKColor(0xFF, 0x9E, 0xB0));
        // A head mirror: the doctor's badge.
        paint.Color = SKColors.White;
        canvas.DrawCircle(cx + r * 0.55f, cy - r * 0.6f, r * 0.24f, paint);
        paint.Color = accent;
        // Two bars of 0.3 r by 0.1 r cross at the disc's centre. Their half length of 0.15 r stays
        // inside the disc's radius of 0.24 r.
        canvas.DrawRect(cx + r * 0.55f - r * 0.05f, cy - r * 0.6f - r * 0.15f, r * 0.1f, r * 0.3f, paint);
        canvas.DrawRect(cx + r * 0.55f - r * 0.15f, cy - r * 0.6f - r * 0.05f, r * 0.3f, r * 0.1f, paint);
    }

    /// <summary>
    /// The face shared by bunny, kitty and dino, which differ only in cheek colour. It must be
    /// called after the head is filled, since it paints straight on top.
    /// </summary>
    private static void DrawFace(SKCanvas canvas, float cx, float cy, float r, SKColor cheeks)
    {
        DrawEye(canvas, cx - r * 0.35f, cy - r * 0.1f, r * 0.14f);
        DrawEye(canvas, cx + r * 0.35f, cy - r * 0.1f, r * 0.14f);
        using var paint = new SKPaint { IsAntialias = true, Color = cheeks.WithAlpha(170) };
        canvas.DrawOval(cx - r * 0.58f, cy + r * 0.18f, r * 0.16f, r * 0.1f, paint);
        canvas.DrawOval(cx + r * 0.58f, cy + r * 0.18f, r * 0.16f, r * 0.1f, paint);
        paint.Color = new SKColor(0x6B, 0x3A, 0x2E);
        canvas.DrawOval(cx, cy + r * 0.12f, r * 0.09f, r * 0.06f, paint);
        using var mouth = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = Math.Max(1, r * 0.05f), Color = new SKColor(0x6B, 0x3A, 0x2E) };
        // Two arcs side by side, each following the lower half of its box, form a small w-shaped
        // mouth below the nose.
        canvas.DrawArc(new SKRect(cx - r * 0.2f, cy + r * 0.1f, cx, cy + r * 0.32f), 10, 160, false, mouth);
        canvas.DrawArc(new SKRect(cx, cy + r * 0.1f, cx + r * 0.2f, cy + r * 0.32f), 10, 160, false, mouth);
    }

    private static void DrawEye(SKCanvas canvas, float x, float y, float r)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0x3A, 0x2A, 0x2A) };
        canvas.DrawCircle(x, y, r, paint);
        paint.Color = SKColors.White;
        // The highlight's far edge lies about 0.81 r from the centre, so it stays within the dark
        // disc.
        canvas.DrawCircle(x - r * 0.3f, y - r * 0.35f, r * 0.35f, paint);
    }

    /// <summary>
    /// Fills a five-pointed star with the caller's paint, taking its colour and alpha as they are.
    /// </summary>
    private static void DrawStar(SKCanvas canvas, float cx, float cy, float r, SKPaint paint)
    {
        using var path = new SKPathBuilder();
        for (int i = 0; i < 10; i++)
        {
            // Even steps land on the tips and odd ones on the inner corners. Ten steps of 36
            // degrees starting at minus 90 put the first tip at the top.
            float radius = i % 2 == 0 ? r : r * 0.45f;
            double a = -Math.PI / 2 + i * Math.PI / 5;
            float x = cx + (float)(Math.Cos(a) * radius);
            float y = cy + (float)(Math.Sin(a) * radius);
            if (i == 0)
            {
                path.MoveTo(x, y);
            }
            else
            {
                path.LineTo(x, y);
            }
        }

        path.Close();
        DrawPath(canvas, path, paint);
    }

    /// <summary>
    /// Takes a path from the builder and disposes it after drawing. The builder stays with the
    /// caller, who disposes it.
    /// </summary>
    private static void DrawPath(SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Snapshot();
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Blends like Art.Mix but drops the decimals instead of rounding: 232 towards 255 at 0.55 is
    /// 244.65, stored as 244. Keep t within 0 to 1, as the cast does not clamp.
    /// </summary>
    private static SKColor Blend(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Both DrawMascot and DrawProp switch on these values.
    /// </summary>
    public enum Mascot
    {
        Bunny = 0,
        Fish = 1,
        Kitty = 2,
        Dino = 3,
    }

    /// <summary>
    /// One game's settings. AppId begins its file names, and Top and Bottom are the gradient's
    /// ends, which on the banner means left and right.
    /// </summary>
    public sealed record PromoGame(string AppId, int Seed, SKColor Top, SKColor Bottom, SKColor Accent, Mascot Mascot);
}
