/*
 * Tests text drawing from two sides: Layout exposes lines, runs, glyph ids and positions, and
 * Rasterize gives RGBA pixels that the Ink helpers and InkRows measure. Shaping is checked by
 * comparing glyph ids from related layouts, not against fixed glyph numbers, so no test depends on
 * how a font numbers its glyphs. Start and Length of lines and runs index the request's text in
 * logical order, whatever the visual order is. The tests share one rasterizer, apart from the one
 * that checks that a fresh one gives the same bytes.
 */
using DressUp.Engine.Raylib.Text;

namespace DressUp.Engine.Raylib.Tests.Text;

public class TextRasterizerTests
{
    private static readonly TextColor Dark = new(30, 20, 90);

    /// <summary>The install captions of the cross-promotion button, one per language code.</summary>
    public static TheoryData<string, string> InstallCaptions => new()
    {
        { "en", "Install" },
        { "ar", "ثَبَّتَ" },
        { "hu", "Telepítés" },
        { "vi", "Cài đặt" },
        { "el", "Εγκατάσταση" },
        { "da", "Installer" },
        { "he", "להתקין" },
        { "id", "Install" },
        { "es", "Instalar" },
        { "it", "Installare" },
        { "ca", "Install" },
        { "zh", "安装" },
        { "zh-CN", "安裝" },
        { "zh-Hans", "安装" },
        { "zh-HK", "安裝" },
        { "zh-TW", "安裝" },
        { "zh-Hant", "安裝" },
        { "ko", "설치하다" },
        { "ms", "Pasang" },
        { "de", "Installieren" },
        { "nl", "Installeren" },
        { "nb", "Installer" },
        { "pl", "Zainstaluj" },
        { "pt", "Instalar" },
        { "ro", "Instalează" },
        { "ru", "Установить" },
        { "sk", "Inštalovať" },
        { "th", "ติดตั้ง" },
        { "tr", "Düzenlemek" },
        { "uk", "Установити" },
        { "fi", "Asenna" },
        { "fr", "Installer" },
        { "hi", "स्थापित करना" },
        { "hr", "Instaliraj" },
        { "cs", "Nainstalovat" },
        { "sv", "Installera" },
        { "ja", "インストール" },
    };

    private static TextRasterizer Rasterizer => TextTestFonts.Rasterizer;

    [Theory]
    [MemberData(nameof(InstallCaptions))]
    public void EveryInstallCaptionShapesWithoutMissingGlyphsAndDrawsInsideItsBox(string code, string caption)
    {
        foreach (bool bold in new[] { false, true })
        {
            var request = new TextRequest(caption, 32, Dark, bold, 300, 70,
                TextHorizontalAlign.Center, TextVerticalAlign.Middle, Language: code);

            var layout = Rasterizer.Layout(request);
            var runs = layout.Lines.SelectMany(l => l.Runs).ToArray();
            Assert.NotEmpty(runs);
            // Glyph 0 is the font's "not defined" glyph. Looking for it in the runs checks the
            // shaping itself, separately from the count that the layout reports about itself.
            Assert.All(runs, run => Assert.DoesNotContain((ushort)0, run.GlyphIds));
            Assert.Equal(0, layout.MissingGlyphCount);

            var text = Rasterizer.Rasterize(request);
            // When the request names a box, the bitmap takes the size of the box and not that of
            // the text.
            Assert.Equal((300, 70), (text.Width, text.Height));
            Assert.Equal(0, text.MissingGlyphCount);
            Assert.True(Ink.Count(text, 128) > 40, $"{code}: too little ink");
            // Bounds has no value when there is no ink, so the ink count is asserted before its
            // value is taken.
            var (x0, y0, x1, y1) = Ink.Bounds(text)!.Value;
            // Nothing touches the box edges, so nothing was clipped.
            Assert.True(x0 > 0 && y0 > 0 && x1 < text.Width - 1 && y1 < text.Height - 1, $"{code}: ink at the box edge ({x0},{y0})-({x1},{y1})");
        }
    }

    [Theory]
    [InlineData("ثَبَّتَ")]
    [InlineData("להתקין")]
    [InlineData("سهل")]
    public void ArabicAndHebrewRunRightToLeftWithTheFirstLetterAtTheRight(string word)
    {
        var request = new TextRequest(word, 48, Dark);
        var layout = Rasterizer.Layout(request);

        var line = Assert.Single(layout.Lines);
        Assert.True(line.IsRightToLeft);
        var run = Assert.Single(line.Runs);
        Assert.True(run.IsRightToLeft);
        // Clusters ties each glyph back to its place in the text: 0 belongs to the first letter
        // and the highest value to the last. Searching by cluster keeps the test independent of
        // the order in which the glyphs are stored.
        int first = Array.IndexOf(run.Clusters, 0);
        int last = Array.IndexOf(run.Clusters, run.Clusters.Max());
        Assert.True(run.GlyphX[first] > run.GlyphX[last], "first letter is not right of the last one");
        Assert.True(run.GlyphX[first] > line.Width / 2f, "first letter is not in the right half");

        // And the pixels agree: the first letter's columns carry ink.
        var text = Rasterizer.Rasterize(request);
        // Layout positions start at the text, bitmap columns at the margin, so OffsetX is added.
        // The left edge is rounded down and the right edge up, so that no column of the letter is
        // left out.
        int left = text.OffsetX + (int)run.GlyphX[first];
        Assert.True(Ink.CountInColumns(text, left, text.OffsetX + (int)MathF.Ceiling(line.Width), 128) > 20);
    }

    [Fact]
    public void ArabicLettersJoinIntoOneStrokeAndUseContextualForms()
    {
        var joined = Rasterizer.Rasterize(new TextRequest("سهل", 64, Dark));
        // The spaces keep the letters from joining. None of these three letters has a dot, so each
        // blob of ink is one stroke: one for the joined word, three for the separate letters.
        var apart = Rasterizer.Rasterize(new TextRequest("س ه ل", 64, Dark));

        Assert.Equal(1, Ink.Blobs(joined));
        Assert.Equal(3, Ink.Blobs(apart));

        ushort[] word = Rasterizer.Layout(new TextRequest("سهل", 64, Dark)).Lines[0].Runs[0].GlyphIds;
        // A letter laid out alone has no neighbour to join, so it gives the isolated form. In the
        // word the three letters must take initial, medial and final forms, and so differ from it
        // at each place.
        ushort[] isolated = "سهل".Select(c => Rasterizer.Layout(new TextRequest(c.ToString(), 64, Dark)).Lines[0].Runs[0].GlyphIds[0]).ToArray();
        Assert.Equal(3, word.Length);
        // Visual order is reversed: the word's last glyph is the first letter (initial form).
        Assert.NotEqual(isolated[0], word[2]);
        Assert.NotEqual(isolated[1], word[1]);
        Assert.NotEqual(isolated[2], word[0]);
    }

    [Fact]
    public void NumbersAndLatinInsideRightToLeftTextStayLeftToRight()
    {
        const string text = "יש לנו 25 משחקים ABC";
        var line = Assert.Single(Rasterizer.Layout(new TextRequest(text, 30, Dark)).Lines);
        Assert.True(line.IsRightToLeft);

        // Runs are looked up by where they start in the text, which still works after visual
        // reordering. Single also proves that the number begins a run of its own and is not merged
        // with the Hebrew around it.
        var number = line.Runs.Single(r => r.Start == text.IndexOf("25", StringComparison.Ordinal));
        var latin = line.Runs.Single(r => r.Start == text.IndexOf("ABC", StringComparison.Ordinal));
        var opening = line.Runs.Single(r => r.Start == 0);
        Assert.False(number.IsRightToLeft);
        Assert.False(latin.IsRightToLeft);
        Assert.True(number.GlyphX[0] < number.GlyphX[1], "2 is not left of 5");
        // Logical order: Hebrew, 25, Hebrew, ABC; visually right to left: ABC leftmost, the opening words rightmost.
        Assert.True(latin.X < number.X && number.X < opening.X);
    }

    [Fact]
    public void RightToLeftWordInsideLeftToRightSentenceKeepsTheSentenceOrder()
    {
        const string text = "Tap להתקין now";
        var line = Assert.Single(Rasterizer.Layout(new TextRequest(text, 30, Dark)).Lines);
        Assert.False(line.IsRightToLeft);
        // The Latin parts are found by where they touch the start and the end of the text, so the
        // test does not depend on how many runs they are split into. The Hebrew word has to stay
        // in a single run.
        var tap = line.Runs.First(r => r.Start == 0);
        var hebrew = line.Runs.Single(r => r.IsRightToLeft);
        var now = line.Runs.Last(r => r.Start + r.Length == text.Length);
        Assert.True(tap.X < hebrew.X && hebrew.X < now.X);
    }

    [Fact]
    public void DevanagariFormsConjunctsAndPlacesThePreBaseVowelSign()
    {
        // क्ष: consonant, virama, consonant become one conjunct glyph; in कि the i-sign is drawn before the consonant.
        var conjunct = Rasterizer.Layout(new TextRequest("क्ष", 40, Dark)).Lines[0].Runs[0];
        Assert.Single(conjunct.GlyphIds);

        var ki = Rasterizer.Layout(new TextRequest("कि", 40, Dark)).Lines[0].Runs[0];
        Assert.Equal(2, ki.GlyphIds.Length);
        // The consonant alone supplies the glyph id to compare with. In the text कि the consonant
        // comes first and the sign second; the glyphs must come out as the sign, then the
        // consonant.
        var ka = Rasterizer.Layout(new TextRequest("क", 40, Dark)).Lines[0].Runs[0];
        Assert.NotEqual(ka.GlyphIds[0], ki.GlyphIds[0]); // the vowel sign comes first visually
        Assert.Equal(ka.GlyphIds[0], ki.GlyphIds[1]);
    }

    [Fact]
    public void ThaiMarksStackWithoutAdvancing()
    {
        // ตั้ง: the vowel sign and the tone mark sit above the consonant and take no width of their own.
        var run = Rasterizer.Layout(new TextRequest("ตั้ง", 40, Dark)).Lines[0].Runs[0];
        Assert.Equal(4, run.GlyphIds.Length);
        // The same two consonants without their marks give the reference width. All four
        // characters keep a glyph of their own, yet the marks may add no more than half a pixel.
        var consonants = Rasterizer.Layout(new TextRequest("ตง", 40, Dark)).Lines[0].Runs[0];
        Assert.Equal(consonants.Width, run.Width, 0.5f);
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("zh-Hant")]
    [InlineData("ko")]
    public void HanCharactersTakeTheRegionalFormsOfTheLanguage(string language)
    {
        // 骨 has distinct simplified-Chinese, traditional, Japanese and Korean designs.
        ushort simplified = Rasterizer.Layout(new TextRequest("骨", 40, Dark, Language: "zh-Hans")).Lines[0].Runs[0].GlyphIds[0];
        ushort regional = Rasterizer.Layout(new TextRequest("骨", 40, Dark, Language: language)).Lines[0].Runs[0].GlyphIds[0];
        // A missing glyph would also differ from the simplified form and pass the next check, so 0
        // is ruled out first.
        Assert.NotEqual(0, regional);
        Assert.NotEqual(simplified, regional);
    }

    [Fact]
    public void KanaInTheParagraphSelectsJapaneseFormsWithoutALanguage()
    {
        ushort guessed = Rasterizer.Layout(new TextRequest("骨です", 40, Dark)).Lines[0].Runs[0].GlyphIds[0];
        ushort japanese = Rasterizer.Layout(new TextRequest("骨です", 40, Dark, Language: "ja")).Lines[0].Runs[0].GlyphIds[0];
        // The character alone, with neither kana nor a language, gives the default form. Comparing
        // with it shows that the kana changed the choice; otherwise equal glyphs for guessed and
        // Japanese would prove nothing.
        ushort chinese = Rasterizer.Layout(new TextRequest("骨", 40, Dark)).Lines[0].Runs[0].GlyphIds[0];
        Assert.Equal(japanese, guessed);
        Assert.NotEqual(chinese, guessed);
    }

    [Fact]
    public void WrapSplitsALongSentenceIntoLinesThatFitTheBox()
    {
        const string sentence = "Choose a lovely dress for your doll and save the picture to show it to your friends";
        var request = new TextRequest(sentence, 24, Dark, BoxWidth: 220, BoxHeight: 300, Wrap: true);
        var layout = Rasterizer.Layout(request);

        Assert.True(layout.Lines.Count >= 3, $"{layout.Lines.Count} lines");
        Assert.All(layout.Lines, line => Assert.True(line.Width <= 220, $"line of {line.Width}px"));
        // The space at a break belongs to neither line. Joining the lines with one space must
        // therefore give back the sentence, which shows any word that was lost, repeated or cut.
        string rebuilt = string.Join(" ", layout.Lines.Select(l => sentence.Substring(l.Start, l.Length)));
        Assert.Equal(sentence, rebuilt);
        for (int i = 1; i < layout.Lines.Count; i++)
        {
            Assert.True(layout.Lines[i].Top > layout.Lines[i - 1].Top);
        }

        var text = Rasterizer.Rasterize(request);
        // A line can give more than one band, for instance when a dot stands clear above the
        // letters, so the number of lines is only a lower bound.
        Assert.True(InkRows(text) >= layout.Lines.Count, "lines are not drawn as separate bands of ink");

        // The box is the same, but without Wrap its width no longer breaks the text, although the
        // sentence is wider than 220 pixels.
        var unwrapped = Rasterizer.Layout(request with { Wrap = false });
        Assert.Single(unwrapped.Lines);
    }

    [Fact]
    public void AWordWiderThanTheBoxBreaksInsideTheWord()
    {
        const string text = "Go Supercalifragilisticexpialidocious";
        var layout = Rasterizer.Layout(new TextRequest(text, 20, Dark, BoxWidth: 90, Wrap: true));

        Assert.True(layout.Lines.Count >= 4);
        // The long word starts on a line of its own and does not fill up the space left after
        // "Go"; only then is it cut to the width of the box.
        Assert.Equal("Go", text.Substring(layout.Lines[0].Start, layout.Lines[0].Length));
        // The extra 0.01 absorbs floating-point rounding. The length check makes sure that cutting
        // a word leaves no empty line behind.
        Assert.All(layout.Lines, line => Assert.True(line.Width <= 90.01f && line.Length > 0));
        // Only the one space is dropped. Cuts inside the word lose nothing, so the pieces are
        // joined without a separator.
        Assert.Equal(text.Replace(" ", ""), string.Concat(layout.Lines.Select(l => text.Substring(l.Start, l.Length))));
    }

    [Theory]
    [InlineData("为你的娃娃选一件好看的衣服吧，然后保存照片，分享给你的朋友们。", "zh-Hans")]
    [InlineData("お人形にかわいいドレスを選んでね。写真を保存して、友だちに見せよう！", "ja")]
    public void CjkWithoutSpacesWrapsBetweenCharacters(string sentence, string language)
    {
        var request = new TextRequest(sentence, 20, Dark, BoxWidth: 150, Wrap: true, Language: language);
        var layout = Rasterizer.Layout(request);

        Assert.Equal(0, layout.MissingGlyphCount);
        Assert.True(layout.Lines.Count >= 3, $"{layout.Lines.Count} lines");
        Assert.All(layout.Lines, line => Assert.True(line.Width <= 150.01f, $"line of {line.Width}px"));
        // There are no spaces to drop at a break, so the lines put end to end must give the exact
        // sentence.
        Assert.Equal(sentence, string.Concat(layout.Lines.Select(l => sentence.Substring(l.Start, l.Length))));
        // The first line is left out because its start is not a break. On later lines a closing
        // mark at the start would be cut off from the text it belongs to.
        Assert.All(layout.Lines.Skip(1), line => Assert.DoesNotContain(sentence[line.Start], "。、，！？"));
    }

    [Fact]
    public void ClosingPunctuationNeverStartsALine()
    {
        // Five ideographs fill the line exactly; the full stop must not be pushed alone to the next one.
        const string text = "一二三四五。六七";
        // At size 20 an ideograph is 20 pixels wide, so 100 pixels hold five. The full stop would
        // come sixth but may not start a line, so 五 moves down with it, leaving 80 pixels of text
        // on the first line.
        var layout = Rasterizer.Layout(new TextRequest(text, 20, Dark, BoxWidth: 100, Wrap: true));
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal("一二三四", text.Substring(layout.Lines[0].Start, layout.Lines[0].Length));
        Assert.Equal("五。六七", text.Substring(layout.Lines[1].Start, layout.Lines[1].Length));
    }

    [Fact]
    public void ThaiWithoutSpacesBreaksOnlyBetweenWholeSyllableParts()
    {
        const string text = "เลือกชุดที่สวยงามให้ตุ๊กตาของคุณแล้วบันทึกรูปภาพไว้แบ่งปันกับเพื่อนๆ";
        var layout = Rasterizer.Layout(new TextRequest(text, 22, Dark, BoxWidth: 120, Wrap: true, Language: "th"));

        Assert.True(layout.Lines.Count >= 3);
        // Nothing may be dropped at a break, since the text has no spaces.
        Assert.Equal(text, string.Concat(layout.Lines.Select(l => text.Substring(l.Start, l.Length))));
        foreach (var line in layout.Lines)
        {
            Assert.True(line.Width <= 120.01f);
            char first = text[line.Start];
            char last = text[line.Start + line.Length - 1];
            // A non-spacing mark at the start of a line would be parted from the consonant that
            // carries it.
            Assert.NotEqual(System.Globalization.UnicodeCategory.NonSpacingMark, char.GetUnicodeCategory(first));
            // These vowels and signs follow the letters they belong to, so a line may not begin
            // with one of them.
            Assert.DoesNotContain(first, "ะาำๅฯๆ");
            // These vowels are written before their consonant, so a line that ended in one would
            // leave its consonant on the next line.
            Assert.DoesNotContain(last, "เแโใไ");
        }
    }

    [Fact]
    public void ArabicWrapsAtSpacesAndEachLineEndsInFinalForms()
    {
        const string sentence = "اختر فستانا جميلا لدميتك واحفظ الصورة في المعرض";
        var request = new TextRequest(sentence, 24, Dark, BoxWidth: 180, Wrap: true);
        var layout = Rasterizer.Layout(request);
        Assert.True(layout.Lines.Count >= 2);
        // Start and Length stay in logical order for right-to-left lines too, so the sentence is
        // rebuilt just as for Latin text, with the space at each break put back.
        Assert.Equal(sentence, string.Join(" ", layout.Lines.Select(l => sentence.Substring(l.Start, l.Length))));
        Assert.All(layout.Lines, line => Assert.True(line.IsRightToLeft && line.Width <= 180.01f));
    }

    [Theory]
    [InlineData(TextHorizontalAlign.Left)]
    [InlineData(TextHorizontalAlign.Center)]
    [InlineData(TextHorizontalAlign.Right)]
    public void HorizontalAlignmentPlacesTheLineInTheBox(TextHorizontalAlign align)
    {
        var text = Rasterizer.Rasterize(new TextRequest("Dress", 30, Dark, BoxWidth: 400, BoxHeight: 60,
            HorizontalAlign: align, VerticalAlign: TextVerticalAlign.Middle));
        var (x0, _, x1, _) = Ink.Bounds(text)!.Value;
        int leftGap = x0;
        // x1 is the last column with ink, counted from 0, so the gap runs to column Width - 1. Ink
        // in column 399 of a 400 pixel bitmap would give 0.
        int rightGap = text.Width - 1 - x1;
        switch (align)
        {
            case TextHorizontalAlign.Left:
                // Both gaps are checked: the small one shows that the text sits at its edge, the
                // large one that it does not fill the box and so would pass for any alignment.
                Assert.True(leftGap < 6 && rightGap > 200);
                break;
            case TextHorizontalAlign.Right:
                Assert.True(rightGap < 6 && leftGap > 200);
                break;
            default:
                // Letters do not fill their advance width evenly on both sides, so centred ink may
                // be off by a few pixels.
                Assert.True(Math.Abs(leftGap - rightGap) <= 4, $"{leftGap} vs {rightGap}");
                break;
        }
    }

    [Theory]
    [InlineData(TextVerticalAlign.Top)]
    [InlineData(TextVerticalAlign.Middle)]
    [InlineData(TextVerticalAlign.Bottom)]
    public void VerticalAlignmentPlacesTheBlockInTheBox(TextVerticalAlign align)
    {
        // The box is far taller than the one line, so the three alignments give areas that do not
        // overlap: above row 45, below row 155, and a middle between 85 and 110.
        var request = new TextRequest("Hello", 30, Dark, BoxWidth: 200, BoxHeight: 200, VerticalAlign: align);
        var text = Rasterizer.Rasterize(request);
        var (_, y0, _, y1) = Ink.Bounds(text)!.Value;
        float middle = (y0 + y1) / 2f;
        switch (align)
        {
            case TextVerticalAlign.Top:
                Assert.True(y1 < 45);
                break;
            case TextVerticalAlign.Bottom:
                Assert.True(y0 > 155);
                break;
            default:
                // The line is centred, not its ink. "Hello" has no descenders, so the middle of
                // the ink need not fall on row 100, and the range leaves room for that.
                Assert.InRange(middle, 85f, 110f);
                break;
        }
    }

    [Fact]
    public void AutoSizedBitmapFitsTheMeasuredTextWithAMargin()
    {
        var request = new TextRequest("Telepítés", 40, Dark, Bold: true);
        var measured = Rasterizer.Measure(request);
        var text = Rasterizer.Rasterize(request);

        Assert.Equal(measured, text.TextSize);
        Assert.Equal(1, measured.LineCount);
        Assert.True(text.OffsetX > 0 && text.OffsetY > 0);
        // Without a box the bitmap is the measured size rounded up, plus the margin on both sides:
        // a width of 10.2 with an offset of 2 would give 11 + 4 = 15.
        Assert.Equal((int)MathF.Ceiling(measured.Width) + (2 * text.OffsetX), text.Width);
        Assert.Equal((int)MathF.Ceiling(measured.Height) + (2 * text.OffsetY), text.Height);
        var (x0, y0, x1, y1) = Ink.Bounds(text)!.Value;
        // The margin exists for ink that reaches past the measured text, so even the accents must
        // stay clear of the outermost rows and columns.
        Assert.True(x0 > 0 && y0 > 0 && x1 < text.Width - 1 && y1 < text.Height - 1, "the accents were clipped");
    }

    [Fact]
    public void PixelsCarryTheColourUnpremultipliedWithCoverageInAlpha()
    {
        var color = new TextColor(200, 100, 50, 128);
        var text = Rasterizer.Rasterize(new TextRequest("W", 40, color));
        Assert.Equal(text.Width * text.Height * 4, text.Pixels.Length);
        byte maxAlpha = 0;
        for (int i = 0; i < text.Pixels.Length; i += 4)
        {
            // Each pixel carries the plain colour, fully transparent ones included. Premultiplied
            // data would fail here: at alpha 128 the red value 200 would be stored as about 100.
            Assert.Equal((200, 100, 50), (text.Pixels[i], text.Pixels[i + 1], text.Pixels[i + 2]));
            maxAlpha = Math.Max(maxAlpha, text.Pixels[i + 3]);
        }
        // Coverage scales the alpha of the colour, so a fully covered pixel reaches the requested
        // 128 and not 255.
        Assert.Equal(128, maxAlpha);
        // The corner lies in the margin, where no glyph reaches.
        Assert.Equal(0, text.AlphaAt(0, 0));
    }

    [Fact]
    public void SameRequestGivesTheSameBytesAcrossRasterizers()
    {
        var request = new TextRequest("Install 安装 ثَبَّتَ להתקין स्थापित ติดตั้ง 설치하다 インストール", 28, Dark,
            BoxWidth: 260, BoxHeight: 200, HorizontalAlign: TextHorizontalAlign.Center, Wrap: true);
        byte[] first = Rasterizer.Rasterize(request).Pixels;
        // The second drawing on the same rasterizer shows that whatever it keeps from earlier
        // calls does not change the result.
        byte[] again = Rasterizer.Rasterize(request).Pixels;
        // A new library has read almost nothing yet, so this also compares faces read during the
        // drawing with those that the shared library may already hold.
        using var library = FontLibrary.Load(TextTestFonts.Folder);
        using var fresh = new TextRasterizer(library);
        byte[] other = fresh.Rasterize(request).Pixels;

        Assert.Equal(first, again);
        Assert.Equal(first, other);
        // Empty or all-zero buffers would compare equal as well, so this makes sure there is
        // something to compare.
        Assert.Contains(first, b => b != 0);
    }

    [Fact]
    public void ParagraphBreaksStartNewLinesAndBlankLinesKeepTheirHeight()
    {
        // "\r\n" counts as one break, the next "\n" ends a blank line, and the last "\n" adds no
        // line after "Three". That gives three lines, the second with length 0.
        var layout = Rasterizer.Layout(new TextRequest("One\r\n\nThree\n", 20, Dark));
        Assert.Equal(3, layout.Lines.Count);
        Assert.Equal(0, layout.Lines[1].Length);
        Assert.True(layout.Lines[2].Top > layout.Lines[1].Top && layout.Lines[1].Top > layout.Lines[0].Top);
        var spaced = Rasterizer.Layout(new TextRequest("One\nTwo", 20, Dark, LineSpacing: 2f));
        var single = Rasterizer.Layout(new TextRequest("One\nTwo", 20, Dark));
        // Doubling the line spacing should about double the distance to the second line; 1.9
        // leaves room for rounding.
        Assert.True(spaced.Lines[1].Top > single.Lines[1].Top * 1.9f);
    }

    /// <summary>
    /// Null, the empty string and plain spaces are treated alike. The result has no pixels even
    /// though a box is given, so a caller has to check IsEmpty and not count on a bitmap the size
    /// of the box.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void NothingToDrawGivesAnEmptyResult(string? value)
    {
        var text = Rasterizer.Rasterize(new TextRequest(value!, 20, Dark, BoxWidth: 100, BoxHeight: 40));
        Assert.True(text.IsEmpty);
        Assert.Empty(text.Pixels);
    }

    [Fact]
    public void BadSizesAndControlCharactersAreTamedInsteadOfFailing()
    {
        // A size that is not a number falls back to 16, which is why the two results must have the
        // same pixels.
        var nan = Rasterizer.Rasterize(new TextRequest("Hi", float.NaN, Dark));
        var sixteen = Rasterizer.Rasterize(new TextRequest("Hi", 16, Dark));
        Assert.Equal(sixteen.Pixels, nan.Pixels);

        var huge = Rasterizer.Rasterize(new TextRequest("Hi", 20, Dark, BoxWidth: 100_000, BoxHeight: 10));
        // An oversized box is cut down to the largest side allowed, without an exception.
        Assert.Equal(TextRasterizer.MaxBitmapSide, huge.Width);

        // Neither the tab nor the control character U+0001 has to be drawn, so they may not count
        // as missing glyphs, nor may they start a new line.
        var controls = Rasterizer.Layout(new TextRequest("a\tb\u0001c", 20, Dark));
        Assert.Equal(0, controls.MissingGlyphCount);
        Assert.Single(controls.Lines);
    }

    [Fact]
    public void CharactersNoFontCoversAreCountedAsMissing()
    {
        // The character between A and B takes two UTF-16 units but must be counted once. A and B
        // are still drawn, so one missing glyph does not empty the result.
        var text = Rasterizer.Rasterize(new TextRequest("A\U0001F996B", 20, Dark));
        Assert.Equal(1, text.MissingGlyphCount);
        Assert.False(text.IsEmpty);
    }

    [Fact]
    public void RasterizesFromSeveralThreadsAtOnce()
    {
        var request = new TextRequest("Установить 설치하다", 24, Dark);
        // This call runs alone before the threads start, so it gives a reference that no other
        // thread can have disturbed, and the fonts this text needs are read by then.
        byte[] expected = Rasterizer.Rasterize(request).Pixels;
        byte[][] results = new byte[8][];
        // Each iteration writes only its own slot of the array, so the results need no lock; the
        // shared rasterizer is what is under test.
        Parallel.For(0, results.Length, i => results[i] = Rasterizer.Rasterize(request).Pixels);
        Assert.All(results, r => Assert.Equal(expected, r));
    }

    /// <summary>
    /// Counts the bands of ink from top to bottom, where a band is an unbroken series of rows with
    /// at least one pixel of alpha 128 or more. Rows of ink, ink, blank, ink give 2, and a bitmap
    /// without rows gives 0.
    /// </summary>
    private static int InkRows(RasterizedText text)
    {
        int bands = 0;
        bool inBand = false;
        for (int y = 0; y < text.Height; y++)
        {
            bool hasInk = false;
            // One inked pixel settles the row, so the scan stops there.
            for (int x = 0; x < text.Width && !hasInk; x++)
            {
                hasInk = text.AlphaAt(x, y) >= 128;
            }

            // Only the step from a blank row to an inked one opens a band, so further rows of the
            // same band are not counted again.
            if (hasInk && !inBand)
            {
                bands++;
            }

            inBand = hasInk;
        }
        return bands;
    }
}
