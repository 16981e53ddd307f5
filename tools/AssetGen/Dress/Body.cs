/*
 * Paints a hairless doll in frame coordinates, with its colours and facial options taken from a
 * DollLook. Draw works from back to front: legs and feet, arms and hands, neck, torso and leotard,
 * then DrawHead, which adds ears, head and face. DrawHead also works alone, as when the icon
 * generator calls it between two hair layers. The path builders return new SKPath objects that the
 * caller must dispose.
 */
using AssetGen.Common;
using SkiaSharp;
using static AssetGen.Common.Art;
using static AssetGen.Dress.Frame;

namespace AssetGen.Dress;

/// <summary>What makes one doll differ from another.</summary>
public sealed record DollLook(string Id, SKColor Skin, SKColor Eyes, SKColor Lips, SKColor Leotard, bool Freckles, bool Lashes, bool OpenSmile, string DefaultHair);

/// <summary>Draws the base doll: body in a simple leotard, and the face.</summary>
public static class Body
{
    /// <summary>
    /// The icon generator finds doll_maya and her DefaultHair with Single, which throws unless
    /// exactly one entry matches, so those ids must stay unique and in step with Head.Hairs(). The
    /// three flags are positional: true, false, true gives freckles, no lashes and an open smile.
    /// </summary>
    public static readonly DollLook[] Dolls =
    {
        new("doll_rosie", C("#FFE3CF"), C("#7A4B2A"), C("#E8707E"), C("#F7C6DA"), false, true, false, "hair_long_brown"),
        new("doll_maya", C("#E9B58D"), C("#3F7F57"), C("#D9626F"), C("#C9E7F7"), true, false, true, "hair_pigtails_black"),
        new("doll_amara", C("#8E5B3C"), C("#2E1B10"), C("#C4545E"), C("#FFE49A"), false, true, true, "hair_puffs_black"),
        new("doll_lily", C("#F6D2A8"), C("#3C6FB8"), C("#E47A8A"), C("#D8CCF6"), false, false, false, "hair_buns_blond"),
    };

    /// <summary>
    /// Returns an open centre line, not an outline; DrawStroke gives the arm its thickness.
    /// </summary>
    public static SKPath ArmPath(bool left)
    {
        var p = new SKPath();
        // Offsets are added before mirroring, so ArmEX - 4 bends outward on both arms while the
        // heights stay shared.
        float m(float x) => left ? x : Mirror(x);
        p.MoveTo(m(ArmSX), ArmSY);
        p.QuadTo(m(ArmEX - 4), ArmEY - 40, m(ArmEX), ArmEY);
        p.QuadTo(m(ArmEX - 6), ArmEY + 44, m(ArmWX), ArmWY);
        return p;
    }

    /// <summary>
    /// Six points run down one side and up the other, tapering from 50 units wide at the top to 42
    /// at the knee and 28 at the ankle.
    /// </summary>
    public static SKPath LegPath(bool left)
    {
        float m(float x) => left ? x : Mirror(x);
        return Smooth(
            m(LegLX - 26), LegTopY, m(LegLX + 24), LegTopY,
            m(LegLX + 20), KneeY, m(LegLX + 13), AnkleY,
            m(LegLX - 15), AnkleY, m(LegLX - 22), KneeY);
    }

    public static SKPath TorsoPath() => Smooth(
        ShoulderL + 6, ShoulderY - 6, 200, NeckTop + 42, ShoulderR - 6, ShoulderY - 6,
        ShoulderR + 2, ShoulderY + 30, WaistR, WaistY, HipR, HipY, 228, CrotchY + 4, 172, CrotchY + 4,
        HipL, HipY, WaistL, WaistY, ShoulderL - 2, ShoulderY + 30);

    /// <summary>
    /// Strokes the same path twice, the darker pass first and 6 units wider, so a 27 unit arm keeps
    /// a 3 unit edge on each side. In the other order the dark pass would hide the colour.
    /// </summary>
    public static void DrawStroke(SKCanvas c, SKPath path, SKColor color, float width)
    {
        Stroke(c, path, Darken(color, 0.38f), width + 6);
        Stroke(c, path, color, width);
    }

    public static void Draw(SKCanvas c, DollLook d)
    {
        var skin = d.Skin;
        // Legs and feet
        for (int s = 0; s < 2; s++)
        {
            using var leg = LegPath(s == 0);
            Soft(c, leg, skin);
            float fx = s == 0 ? LegLX - 6 : Mirror(LegLX - 6);
            using var foot = Ellipse(fx, FootY - 8, 22, 14);
            Soft(c, foot, skin);
        }
        // Arms under the torso's edge
        for (int s = 0; s < 2; s++)
        {
            using var arm = ArmPath(s == 0);
            DrawStroke(c, arm, skin, 27);
            using var hand = Circle(s == 0 ? HandLX : HandRX, HandY, HandR);
            Soft(c, hand, skin);
        }
        // Neck, torso and leotard
        using (var neck = RoundRect(183, NeckTop - 10, 34, 60, 12))
        {
            // Drawn before torso and head, which then cover both ends of the neck.
            Soft(c, neck, Darken(skin, 0.06f));
        }

        using (var torso = TorsoPath())
        {
            Soft(c, torso, skin);
            // The leotard overlaps the torso by 2 units at the waist but stops 4 units short of
            // its lowest points, leaving skin visible there.
            using var leo = Smooth(ShoulderL + 26, ShoulderY + 4, 200, ShoulderY + 22, ShoulderR - 26, ShoulderY + 4,
                WaistR + 2, WaistY, HipR - 2, HipY, 226, CrotchY, 174, CrotchY, HipL + 2, HipY, WaistL - 2, WaistY);
            Soft(c, leo, d.Leotard, 2.5f);
        }
        DrawHead(c, d);
    }

    public static void DrawHead(SKCanvas c, DollLook d)
    {
        var skin = d.Skin;
        // Ears go first so that the head covers their inner halves.
        using (var earL = Ellipse(EarLX, EarY, 13, 18))
        {
            Soft(c, earL, skin);
        }

        using (var earR = Ellipse(EarRX, EarY, 13, 18))
        {
            Soft(c, earR, skin);
        }

        using (var head = Smooth(HeadX, HeadY - HeadRy, HeadX + HeadRx * 0.82f, HeadY - HeadRy * 0.62f, HeadX + HeadRx, HeadY + 8,
                   HeadX + HeadRx * 0.7f, HeadY + HeadRy * 0.72f, HeadX, HeadY + HeadRy, HeadX - HeadRx * 0.7f, HeadY + HeadRy * 0.72f,
                   HeadX - HeadRx, HeadY + 8, HeadX - HeadRx * 0.82f, HeadY - HeadRy * 0.62f))
        {
            Soft(c, head, skin, 3f, 0.12f);
        }

        DrawFace(c, d);
    }

    /// <summary>
    /// Cheeks, nose, mouth and freckles use literal x values placed evenly about 200, while the
    /// eyes follow the frame constants. Moving the head in the frame therefore needs these literals
    /// changed too.
    /// </summary>
    private static void DrawFace(SKCanvas c, DollLook d)
    {
        // Cheeks
        Dot(c, 140, 228, 15, new SKColor(255, 120, 140, 70));
        Dot(c, 260, 228, 15, new SKColor(255, 120, 140, 70));
        // Eyes: big and dark with two shines, the soft style of a picture book
        foreach (float ex in new[] { EyeLX, EyeRX })
        {
            using var white = Ellipse(ex, EyeY, 19, 23);
            Flat(c, white, SKColors.White);
            // The iris sits 3 units low yet ends at EyeY + 22, just inside the white's edge at
            // EyeY + 23.
            using var iris = Ellipse(ex, EyeY + 3, 15, 19);
            Soft(c, iris, d.Eyes, 0, 0.35f);
            Dot(c, ex, EyeY + 5, 8, Darken(d.Eyes, 0.6f));
            // Both eyes use the same unmirrored offsets, so the shines look lit from one side.
            Shine(c, ex + 5, EyeY - 5, 5.5f, 235);
            Shine(c, ex - 5, EyeY + 10, 2.5f, 200);
            using var rim = Ellipse(ex, EyeY, 19, 23);
            Stroke(c, rim, Darken(d.Skin, 0.55f), 2.5f);
            if (d.Lashes)
            {
                // Turns the lashes away from the face's middle: on the left eye the first runs
                // from ex - 14 to ex - 22.
                float side = ex < HeadX ? -1 : 1;
                Line(c, ex + side * 14, EyeY - 17, ex + side * 22, EyeY - 25, Darken(d.Skin, 0.7f), 3);
                Line(c, ex + side * 6, EyeY - 22, ex + side * 10, EyeY - 31, Darken(d.Skin, 0.7f), 3);
            }
            // Brows
            using var brow = new SKPath();
            brow.MoveTo(ex - 13, EyeY - 34);
            brow.QuadTo(ex, EyeY - 41, ex + 13, EyeY - 34);
            Stroke(c, brow, Darken(d.Skin, 0.5f), 3.5f);
        }
        // Nose
        using (var nose = new SKPath())
        {
            nose.MoveTo(196, 218);
            nose.QuadTo(200, 222, 204, 218);
            Stroke(c, nose, Darken(d.Skin, 0.3f), 3f);
        }
        // Mouth
        if (d.OpenSmile)
        {
            using var m = new SKPath();
            m.MoveTo(184, MouthY - 4);
            m.QuadTo(200, MouthY - 1, 216, MouthY - 4);
            m.QuadTo(212, MouthY + 16, 200, MouthY + 16);
            m.QuadTo(188, MouthY + 16, 184, MouthY - 4);
            m.Close();
            Soft(c, m, Darken(d.Lips, 0.25f), 2f);
            using var tongue = Ellipse(200, MouthY + 10, 7, 4);
            Flat(c, tongue, Lighten(d.Lips, 0.3f));
        }
        else
        {
            using var m = new SKPath();
            m.MoveTo(186, MouthY - 2);
            // A quadratic curve goes only halfway to its control point, so the smile's lowest
            // point is MouthY + 5, not MouthY + 12.
            m.QuadTo(200, MouthY + 12, 214, MouthY - 2);
            Stroke(c, m, d.Lips, 4f);
        }
        if (d.Freckles)
        {
            // The fixed seed repeats the same freckles on each drawing. Both cheeks draw from one
            // sequence, so an added or reordered Range call moves the freckles after it.
            var rng = new Rng(77);
            for (int i = 0; i < 6; i++)
            {
                Dot(c, 138 + rng.Range(-10, 10), 218 + rng.Range(-6, 6), 1.8f, Darken(d.Skin, 0.35f));
                Dot(c, 262 + rng.Range(-10, 10), 218 + rng.Range(-6, 6), 1.8f, Darken(d.Skin, 0.35f));
            }
        }
    }
}
