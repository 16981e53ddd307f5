/*
 * Paints the game's buttons, panels, popups and start screen pictures in code and writes each one
 * below the content root. Generate is the entry point: it passes a size and a drawing callback to
 * Save, which makes the bitmap, runs the callback and encodes the result. Round and Tile supply
 * the common button faces, Panel the popup frame, and the small Draw methods put white icons on
 * top. WriteStart runs last and builds the start screen, using the doll and clothing definitions
 * of Body and DressUpArtGenerator. Random decoration comes from fixed seeds, so the order and
 * number of draws from a generator are part of the output.
 */
using AssetGen.Common;
using SkiaSharp;
using static AssetGen.Common.Art;

namespace AssetGen.Dress;

/// <summary>Buttons, panels, popups and the start screen's pictures. No text is drawn: labels come from the game.</summary>
public sealed class UiArtGenerator : IAssetGenerator
{
    public string Name => "ui";

    /// <summary>
    /// Shared between pictures, so one edit recolours several: Mint, for instance, backs the
    /// music-on and yes buttons, the worn-item badge and the saved tick.
    /// </summary>
    private static readonly SKColor Lilac = C("#C9B6FF"), Pink = C("#FF8FC1"), Cream = C("#FFFBF3"), Mint = C("#7EDDB5"), Coral = C("#FF8080"), Sky = C("#8CC8FF"), Sun = C("#FFD66B");

    /// <summary>
    /// Each Save call starts from its own bitmap and the one random panel seeds its own generator,
    /// so these calls can be reordered without changing a picture.
    /// </summary>
    public void Generate(string contentRoot)
    {
        Save(contentRoot, "Game/ui/btn_item.png", 140, 140, c => Tile(c, 140, Cream, Lilac, false));
        Save(contentRoot, "Game/ui/btn_item_equipped.png", 140, 140, c => Tile(c, 140, C("#FFE1EF"), Pink, true));
        Save(contentRoot, "Game/ui/btn_group.png", 120, 120, c => Tile(c, 120, C("#F1EAFF"), Lilac, false));
        Save(contentRoot, "Game/ui/btn_group_selected.png", 120, 120, c => Tile(c, 120, C("#FFF3C4"), C("#FFB84D"), false, glow: true));

        Round(contentRoot, "btn_reset", Sky, DrawReset);
        Round(contentRoot, "btn_camera", Pink, DrawCamera);
        Round(contentRoot, "btn_music_on", Mint, c => DrawNote(c, false));
        Round(contentRoot, "btn_music_off", C("#B8B8C8"), c => DrawNote(c, true));
        Round(contentRoot, "btn_more_games", Lilac, DrawGrid);
        Round(contentRoot, "btn_rate", Sun, c => { using var s = Star(48, 50, 26, 12); Soft(c, s, C("#FFFFFF"), 2.5f, 0); });
        Round(contentRoot, "btn_close", Coral, c => Cross(c, 48, 48, 18, 9));
        Round(contentRoot, "btn_yes", Mint, c => Check(c, 48, 50, 22, 10));
        Round(contentRoot, "btn_no", Coral, c => Cross(c, 48, 48, 18, 10));
        Round(contentRoot, "btn_back", Sky, DrawBack);
        // Too large for Round, which is fixed at 96 pixels, so the halo, disc and shine are laid
        // out again here for 240.
        Save(contentRoot, "Game/ui/btn_play.png", 240, 240, c =>
        {
            using var glow = Circle(120, 124, 112); Flat(c, glow, new SKColor(255, 255, 255, 90));
            using var b = Circle(120, 120, 100); Soft(c, b, C("#FF7EB6"), 6, 0.35f);
            Shine(c, 84, 78, 16, 120);
            using var t = Smooth(98, 74, 170, 120, 98, 166); Soft(c, t, C("#FFFFFF"), 0, 0);
        });

        Save(contentRoot, "Game/ui/panel_strip.png", 160, 720, c => Strip(c, 160, 720));
        Save(contentRoot, "Game/ui/popup_unequip.png", 560, 460, c =>
        {
            Panel(c, 560, 460, Pink);
            using var well = Circle(280, 190, 135); Flat(c, well, C("#FFF1F7")); Stroke(c, well, C("#FFD0E6"), 6);
            // Heart centres fall at x = 60, 170, 280, 390 and 500, symmetric about the middle of
            // the 560-wide panel, and at y = 36 they stay above the well, whose top is at 190 -
            // 135 = 55.
            for (int i = 0; i < 5; i++) { using var h = Heart(60 + i * 110, 36, 9); Flat(c, h, C("#FFD0E6")); }
        });
        Save(contentRoot, "Game/ui/popup_status.png", 640, 300, c =>
        {
            Panel(c, 640, 300, Sky);
            using var cam = Circle(96, 150, 60); Soft(c, cam, C("#EAF5FF"), 0);
            // DrawCamera uses the coordinates of a 96-pixel button, so the canvas is shifted: its
            // lens centre (48, 52) lands at (96, 154), inside the disc. Restore undoes the shift
            // for anything drawn later.
            c.Save(); c.Translate(48, 102); DrawCamera(c); c.Restore();
        });
        // The answers to a picture taken: a big tick when it was saved, a gentle puzzled face when it was not.
        Save(contentRoot, "Game/ui/saved_check.png", 200, 200, c =>
        {
            using var glow = Circle(100, 104, 96); Flat(c, glow, new SKColor(255, 255, 255, 110));
            using var b = Circle(100, 100, 84); Soft(c, b, Mint, 6, 0.35f);
            Shine(c, 70, 62, 16, 110);
            Check(c, 100, 104, 44, 18);
        });
        Save(contentRoot, "Game/ui/oops_face.png", 200, 200, c =>
        {
            using var glow = Circle(100, 104, 96); Flat(c, glow, new SKColor(255, 255, 255, 110));
            using var face = Circle(100, 100, 84); Soft(c, face, C("#FFD9B8"), 6, 0.25f);
            Dot(c, 64, 122, 14, C("#FFB3C7")); Dot(c, 136, 122, 14, C("#FFB3C7"));
            Dot(c, 70, 88, 11, C("#5A3D73")); Dot(c, 130, 88, 11, C("#5A3D73"));
            // The highlights must follow the eyes, since they lie wholly on top of them; both are
            // shifted the same way, up and right, as if lit from one side.
            Dot(c, 74, 84, 4, C("#FFFFFF")); Dot(c, 134, 84, 4, C("#FFFFFF"));
            using var mouth = Circle(100, 136, 12); Flat(c, mouth, C("#B0506E"));
            using var brow = new SKPath(); brow.MoveTo(56, 66); brow.QuadTo(70, 56, 84, 64); Stroke(c, brow, C("#5A3D73"), 5);
            // Mirror image of the first brow about x = 100: its ends 116 and 144 answer 84 and 56.
            // Move both together to keep the face even.
            using var brow2 = new SKPath(); brow2.MoveTo(116, 64); brow2.QuadTo(130, 56, 144, 66); Stroke(c, brow2, C("#5A3D73"), 5);
        });
        Save(contentRoot, "Game/ui/popup_permission.png", 560, 340, c =>
        {
            Panel(c, 560, 340, Lilac);
            using var pic = RoundRect(200, 40, 160, 120, 16); Soft(c, pic, C("#BFE6FF"), 4);
            using var hill = Poly(206, 150, 250, 100, 290, 140, 320, 112, 354, 150); Flat(c, hill, C("#8ED381"));
            Dot(c, 326, 72, 14, C("#FFE066"));
        });
        Save(contentRoot, "Game/ui/panel_dolls.png", 1040, 560, c =>
        {
            Panel(c, 1040, 560, Lilac);
            var rng = new Rng(31);
            // Even stars go in a band along the top and odd ones along the bottom, leaving the
            // middle clear. Each star takes x, y and then size from the generator, so an extra
            // draw would move all the stars after it.
            for (int i = 0; i < 18; i++) { using var s = Star(rng.Range(30, 1010), i % 2 == 0 ? rng.Range(22, 60) : rng.Range(500, 540), rng.Range(8, 14), 5); Flat(c, s, C("#E9DFFF")); }
        });
        Save(contentRoot, "Game/ui/btn_doll.png", 230, 300, c =>
        {
            using var shadow = RoundRect(8, 14, 214, 282, 30); Flat(c, shadow, new SKColor(120, 80, 160, 40));
            using var card = RoundRect(6, 6, 218, 282, 30); Soft(c, card, C("#FFF6FB"), 5, 0.1f);
            using var inner = RoundRect(22, 22, 186, 250, 22); Flat(c, inner, C("#FFE7F2"));
        });

        WriteStart(contentRoot);
    }

    /// <summary>
    /// Chooses the encoder from the file extension: an exact lower-case ".qoi" gives QOI and
    /// anything else gives PNG. The canvas is disposed before encoding, so drawing has ended by the
    /// time the pixels are read.
    /// </summary>
    private static void Save(string root, string rel, int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = NewBitmap(w, h);
        using (var c = new SKCanvas(bmp))
        {
            draw(c);
        }

        if (rel.EndsWith(".qoi", StringComparison.Ordinal))
        {
            Output.Qoi(root, rel, bmp);
        }
        else
        {
            Output.Png(root, rel, bmp);
        }
    }

    /// <summary>
    /// The icon is painted last, over the shine, and must be laid out for a 96-pixel canvas with
    /// its centre near (48, 48). The shadow sits 4 pixels lower than the disc and shows as a rim
    /// beneath it.
    /// </summary>
    private static void Round(string root, string name, SKColor col, Action<SKCanvas> icon) => Save(root, $"Game/ui/{name}.png", 96, 96, c =>
    {
        using var sh = Circle(48, 51, 44); Flat(c, sh, new SKColor(90, 60, 120, 50));
        using var b = Circle(48, 47, 43); Soft(c, b, col, 4, 0.35f);
        Shine(c, 32, 28, 9, 110);
        icon(c);
    });

    /// <summary>Rounded square button face; a check badge marks a worn item.</summary>
    private static void Tile(SKCanvas c, int s, SKColor face, SKColor rim, bool check, bool glow = false)
    {
        // Painted first and over the full square, so only the border outside the 6-pixel inset of
        // the face stays visible as a halo.
        if (glow)
        {
            using var g = RoundRect(0, 0, s, s, s * 0.26f); Flat(c, g, new SKColor(255, 200, 80, 90));
        }
        using var sh = RoundRect(6, 9, s - 12, s - 12, s * 0.22f); Flat(c, sh, new SKColor(120, 80, 160, 45));
        using var b = RoundRect(6, 5, s - 12, s - 12, s * 0.22f); Soft(c, b, face, 0, 0.1f);
        // The rim scales with the tile: 7 pixels at 140 and 6 at 120. Half of it falls outside the
        // face, which fits in the 5 pixels left above it.
        Stroke(c, b, rim, s * 0.05f);
        if (check)
        {
            // Placed from the right edge, so it stays in the top corner at any tile size; at 140
            // its centre is (114, 26).
            using var badge = Circle(s - 26, 26, 19); Soft(c, badge, Mint, 3, 0.3f);
            Check(c, s - 26, 27, 10, 5);
        }
    }

    /// <summary>
    /// Fill and rim are both translucent, so whatever the game draws behind the strip shows
    /// through.
    /// </summary>
    private static void Strip(SKCanvas c, int w, int h)
    {
        using var p = RoundRect(8, 8, w - 16, h - 16, 36);
        Flat(c, p, new SKColor(255, 255, 255, 150));
        Stroke(c, p, new SKColor(201, 182, 255, 200), 5);
    }

    /// <summary>
    /// Lays down the popup background, so callers run it before their own details. The panel ends
    /// at h - 14 and its shadow at h - 6, which leaves 8 pixels of shadow showing below.
    /// </summary>
    private static void Panel(SKCanvas c, int w, int h, SKColor rim)
    {
        using var sh = RoundRect(10, 18, w - 20, h - 24, 44); Flat(c, sh, new SKColor(90, 60, 120, 60));
        using var p = RoundRect(10, 10, w - 20, h - 24, 44); Soft(c, p, Cream, 0, 0);
        Stroke(c, p, rim, 10);
        // Stays 14 pixels inside the panel edge on all four sides; the odd-looking h - 52 makes up
        // for the panel stopping short of the bottom to leave room for the shadow.
        using var inner = RoundRect(24, 24, w - 48, h - 52, 34); Stroke(c, inner, Lighten(rim, 0.55f), 3);
    }

    /// <summary>
    /// Here s is half the tick's width and w the line thickness. For the yes button (48, 50, 22)
    /// the points are (26, 50), (41.4, 65.4) and (70, 34.6).
    /// </summary>
    private static void Check(SKCanvas c, float x, float y, float s, float w)
    {
        using var p = new SKPath();
        p.MoveTo(x - s, y); p.LineTo(x - s * 0.3f, y + s * 0.7f); p.LineTo(x + s, y - s * 0.7f);
        Stroke(c, p, SKColors.White, w);
    }

    private static void Cross(SKCanvas c, float x, float y, float s, float w)
    {
        Line(c, x - s, y - s, x + s, y + s, SKColors.White, w);
        Line(c, x + s, y - s, x - s, y + s, SKColors.White, w);
    }

    private static void DrawReset(SKCanvas c)
    {
        // Angles run clockwise from the right, in degrees: from -60 through 290 to 230, leaving a
        // 70-degree gap at the top. The arrowhead covers the arc's start near (60, 27), so
        // changing the start angle means moving the head too.
        using var arc = new SKPath(); arc.AddArc(new SKRect(24, 24, 72, 72), -60, 290);
        Stroke(c, arc, SKColors.White, 9);
        using var head = Poly(60, 16, 80, 34, 56, 40); Flat(c, head, SKColors.White);
    }

    private static void DrawCamera(SKCanvas c)
    {
        using var body = RoundRect(20, 32, 56, 40, 10); Soft(c, body, SKColors.White, 0, 0);
        using var top = RoundRect(36, 24, 24, 12, 4); Flat(c, top, SKColors.White);
        using var lens = Circle(48, 52, 13); Flat(c, lens, C("#FF8FC1"));
        Dot(c, 48, 52, 7, C("#FFFFFF")); Dot(c, 68, 40, 3, C("#FF8FC1"));
    }

    private static void DrawNote(SKCanvas c, bool off)
    {
        Dot(c, 36, 64, 11, SKColors.White); Dot(c, 64, 58, 11, SKColors.White);
        Line(c, 45, 64, 45, 28, SKColors.White, 6); Line(c, 73, 58, 73, 22, SKColors.White, 6);
        Line(c, 45, 28, 73, 22, SKColors.White, 9);
        if (off)
        {
            // Drawn after the note so that the slash crosses over it.
            Line(c, 22, 22, 76, 76, C("#FF6F7F"), 10);
        }
    }

    private static void DrawGrid(SKCanvas c)
    {
        string[] cols = { "#FFFFFF", "#FFF3B0", "#FFF3B0", "#FFFFFF" };
        // i % 2 picks the column and i / 2 the row: i = 3 gives a square at (50, 50). Squares of
        // 20 at a step of 24 leave gaps of 4 and centre the grid on 48.
        for (int i = 0; i < 4; i++) { using var r = RoundRect(26 + (i % 2) * 24, 26 + (i / 2) * 24, 20, 20, 6); Flat(c, r, C(cols[i])); }
    }

    private static void DrawBack(SKCanvas c)
    {
        Line(c, 30, 48, 68, 48, SKColors.White, 9);
        using var head = Poly(22, 48, 46, 26, 46, 70); Flat(c, head, SKColors.White);
    }

    /// <summary>
    /// Writes the two background tiles, the title ribbon and the row of dolls, each drawn
    /// independently of the others.
    /// </summary>
    private static void WriteStart(string root)
    {
        // The start background: one 1280 × 720 picture cut into two tiles.
        using var full = NewBitmap(1280, 720);
        using (var c = new SKCanvas(full))
        {
            using (var paint = new SKPaint { IsAntialias = true })
            {
                // With no positions given, the three colours are spread evenly, at y = 0, 360 and
                // 720.
                using var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 720), new[] { C("#FFD1EA"), C("#E6DCFF"), C("#D4F1FF") }, SKShaderTileMode.Clamp);
                paint.Shader = sh;
                c.DrawRect(0, 0, 1280, 720, paint);
            }
            // Stars, hearts and flowers share this one generator in turn, so changing the number
            // of stars also moves every heart and flower.
            var rng = new Rng(2024);
            for (int i = 0; i < 40; i++) { using var s = Star(rng.Range(0, 1280), rng.Range(0, 720), rng.Range(6, 16), 4, 5, rng.NextDouble()); Flat(c, s, new SKColor(255, 255, 255, 150)); }
            for (int i = 0; i < 14; i++) { using var h = Heart(rng.Range(0, 1280), rng.Range(0, 720), rng.Range(10, 22)); Flat(c, h, new SKColor(255, 160, 200, 90)); }
            using var hill1 = new SKPath();
            hill1.MoveTo(0, 720);
            for (int x = 0; x <= 1280; x += 20)
            {
                // The crest stays between y = 574 and 626. Steps of 20 reach 1280 exactly, so the
                // outline meets the right edge before it is closed along the bottom.
                hill1.LineTo(x, 600 + 26 * DMath.Sinf(x / 170.0));
            }

            hill1.LineTo(1280, 720); hill1.Close();
            Flat(c, hill1, C("#BDEBC0"));
            for (int i = 0; i < 30; i++)
            {
                // Centres start at y = 640, below the lowest possible crest of 626, so flowers
                // stand on the grass and not in the sky.
                Flower(c, rng.Range(0, 1280), rng.Range(640, 710), rng.Range(7, 12), C(i % 2 == 0 ? "#FFFFFF" : "#FFB3D1"), C("#FFD66B"));
            }
        }
        // Cut only after the whole scene is painted, so shapes that cross x = 640 continue from
        // one tile to the other. SKRectI takes left, top, right and bottom, not a width and
        // height.
        using (var left = Crop(full, new SKRectI(0, 0, 640, 720)))
        {
            Output.Qoi(root, "Game/start/bg_0.qoi", left);
        }

        using (var right = Crop(full, new SKRectI(640, 0, 1280, 720)))
        {
            Output.Qoi(root, "Game/start/bg_1.qoi", right);
        }

        // A ribbon for the title; the words are drawn by the game in the player's language.
        Save(root, "Game/start/title.qoi", 760, 200, c =>
        {
            // Both tails go down before the band, which starts at x = 80 and covers their inner
            // ends up to 110, making them look folded behind it.
            using var tailL = Poly(20, 70, 110, 60, 110, 170, 20, 160, 60, 115); Soft(c, tailL, C("#E0608F"));
            using var tailR = Poly(740, 70, 650, 60, 650, 170, 740, 160, 700, 115); Soft(c, tailR, C("#E0608F"));
            using var band = new SKPath();
            band.MoveTo(80, 40); band.QuadTo(380, 0, 680, 40); band.LineTo(680, 150); band.QuadTo(380, 110, 80, 150); band.Close();
            Soft(c, band, C("#FF8FC1"), 5, 0.3f);
            for (int i = 0; i < 3; i++) { using var s = Star(330 + i * 50, 20 - (i == 1 ? 6 : 0), 12, 5); Soft(c, s, C("#FFE066"), 2); }
        });

        // The four dolls in their default clothes, for the start screen.
        var items = new Dictionary<string, ItemDef>();
        foreach (var g in DressUpArtGenerator.Groups())
        {
            foreach (var it in g.Items)
            {
                // Looks up clothes by id across all groups; if an id occurs twice, the later item
                // replaces the earlier one.
                items[it.Id] = it;
            }
        }

        string[][] outfits = DressUpArtGenerator.Outfits;
        using var row = NewBitmap(760, 400);
        using (var rc = new SKCanvas(row))
        {
            // The outfit is found by the doll's index, so Outfits needs an entry for each doll, in
            // the same order as Body.Dolls.
            for (int d = 0; d < Body.Dolls.Length; d++)
            {
                using var one = NewBitmap(Frame.W, Frame.H);
                using (var c = new SKCanvas(one))
                {
                    var layers = new List<LayerDef>();
                    // Hair is handled as one more item, so its layers are sorted among those of
                    // the clothes. An id that is in no group throws here and stops the generation.
                    foreach (string id in outfits[d].Append(Body.Dolls[d].DefaultHair))
                    {
                        layers.AddRange(items[id].Layers);
                    }

                    // Lower orders are painted first and end up underneath. List.Sort does not
                    // preserve the sequence of equal orders, so layers that overlap need different
                    // values.
                    layers.Sort((a, b) => a.Order.CompareTo(b.Order));
                    foreach (var l in layers)
                    {
                        // The body acts as if it stood at 100: layers below that are painted
                        // behind it, and those from 100 upwards, 100 included, in front.
                        if (l.Order < 100)
                        {
                            l.Draw(c);
                        }
                    }

                    Body.Draw(c, Body.Dolls[d]);
                    foreach (var l in layers)
                    {
                        if (l.Order >= 100)
                        {
                            l.Draw(c);
                        }
                    }
                }
                using var img = SKImage.FromBitmap(one);
                // Each full frame is scaled into a cell of 200 by 400, placed every 180 pixels, so
                // neighbours overlap by 20. Doll 0 spans -10 to 190 and doll 3 spans 530 to 730; a
                // fifth would run past the 760-pixel row.
                rc.DrawImage(img, new SKRect(0, 0, Frame.W, Frame.H), new SKRect(d * 180 - 10, 0, d * 180 + 190, 400), new SKSamplingOptions(SKCubicResampler.Mitchell), null);
            }
        }
        Output.Qoi(root, "Game/start/dolls.qoi", row);
    }
}
