/*
 * Checks which font of a fallback chain serves a character, when font files are read, and what
 * happens when files are missing or corrupt. Tests of normal behaviour load the shipped fonts
 * through TextTestFonts; failure tests fill a temporary folder with a few files and load from
 * there. Most of them then draw text with a TextRasterizer and judge the result by its ink, the
 * faces read or the captured log. xUnit creates a new instance for each test case, so each starts
 * with an empty folder of its own.
 */
using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;
using DressUp.Engine.Raylib.Text;

namespace DressUp.Engine.Raylib.Tests.Text;

public sealed class FontLibraryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dressup-fonts-" + Guid.NewGuid().ToString("N"));

    public FontLibraryTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after the test method has returned, so the libraries it declared with using are already
    /// disposed when their folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The hyphen in "NotoSans-" matters: without it the prefix would also accept NotoSansArabic
    /// and the other script fonts. Each row runs for both weights, and SyntheticBold must be false,
    /// so the bold face has to come from a real bold file instead of emboldened regular outlines.
    /// </summary>
    [Theory]
    [InlineData('A', "Quicksand")]
    [InlineData('ặ', "Quicksand")]
    [InlineData('ș', "Quicksand")]
    [InlineData('ő', "Quicksand")]
    [InlineData('Ж', "NotoSans-")]
    [InlineData('λ', "NotoSans-")]
    [InlineData('ب', "NotoSansArabic")]
    [InlineData('ש', "NotoSansHebrew")]
    [InlineData('क', "NotoSansDevanagari")]
    [InlineData('ก', "NotoSansThai")]
    [InlineData('安', "NotoSansCJK")]
    [InlineData('裝', "NotoSansCJK")]
    [InlineData('イ', "NotoSansCJK")]
    [InlineData('설', "NotoSansCJK")]
    public void EachCharacterFallsToTheFirstFontThatHasIt(char c, string fontPrefix)
    {
        foreach (bool bold in new[] { false, true })
        {
            var face = TextTestFonts.Library.FindFace(c, bold);
            Assert.NotNull(face);
            Assert.StartsWith(fontPrefix, face.Name, StringComparison.Ordinal);
            Assert.Equal(bold, face.IsBold);
            Assert.False(face.SyntheticBold);
        }
    }

    [Fact]
    public void EveryShippedFontLoads()
    {
        // Equal counts prove that no slot was skipped in either weight; the name comparison also
        // fixes the order of the regular faces, which decides the fallback.
        var library = TextTestFonts.Library;
        Assert.Equal(FontLibrary.DefaultChain.Count, library.Regular.Count);
        Assert.Equal(FontLibrary.DefaultChain.Count, library.Bold.Count);
        Assert.Equal(
            FontLibrary.DefaultChain.Select(s => Path.GetFileNameWithoutExtension(s.Regular)),
            library.Regular.Select(f => f.Name));
    }

    [Fact]
    public void MissingAndCorruptFilesAreLoggedAndSkipped()
    {
        // Only the regular Hebrew file is copied, so of the three slots one has no files, one has
        // eight bytes that are no usable font, and one lacks just its bold.
        File.Copy(Path.Combine(TextTestFonts.Folder, "NotoSansHebrew-Regular.ttf"), Path.Combine(_folder, "NotoSansHebrew-Regular.ttf"));
        File.WriteAllBytes(Path.Combine(_folder, "Broken-Regular.ttf"), [0, 1, 0, 0, 9, 9, 9, 9]);
        var chain = new FontSlot[]
        {
            new("Absent-Regular.ttf", "Absent-Bold.ttf", "absent"),
            new("Broken-Regular.ttf", "Broken-Bold.ttf", "broken"),
            new("NotoSansHebrew-Regular.ttf", "NotoSansHebrew-Bold.ttf", "Hebrew"),
        };
        var log = new CapturingLog();

        using var library = FontLibrary.Load(_folder, chain, log);

        var hebrew = Assert.Single(library.Regular);
        Assert.Equal("NotoSansHebrew-Regular", hebrew.Name);
        Assert.True(log.Contains(LogLevel.Warning, "Font file missing: " + Path.Combine(_folder, "Absent-Regular.ttf")));
        Assert.True(log.Contains(LogLevel.Warning, "Font file unreadable, skipped (broken)"));
        // No bold file: the regular outlines are emboldened.
        var bold = Assert.Single(library.Bold);
        Assert.True(bold.SyntheticBold);
        Assert.True(bold.IsBold);

        // Text, size and colour are the same in both requests, so the extra ink can only come from
        // the emboldening.
        using var rasterizer = new TextRasterizer(library);
        var regular = rasterizer.Rasterize(new TextRequest("שלום", 40, TextColor.Black));
        var heavy = rasterizer.Rasterize(new TextRequest("שלום", 40, TextColor.Black, Bold: true));
        Assert.True(Ink.Count(heavy, 128) > Ink.Count(regular, 128));
    }

    /// <summary>
    /// Each row lists the faces that have been read once the text is drawn. The chain is walked in
    /// order up to the first font that has the character: Hebrew is fourth, so its row lists four
    /// faces and the later slots stay unread. A bold text needs both weights of each slot it
    /// passes: Thai is sixth, which gives 6 regular + 6 bold = 12 faces.
    /// </summary>
    [Theory]
    [InlineData("Play", false, new[] { "Quicksand-Medium" })]
    [InlineData("Play", true, new[] { "Quicksand-Medium", "Quicksand-Bold" })]
    [InlineData("Жук", false, new[] { "Quicksand-Medium", "NotoSans-Regular" })]
    [InlineData("שלום", false, new[] { "Quicksand-Medium", "NotoSans-Regular", "NotoSansArabic-Regular", "NotoSansHebrew-Regular" })]
    [InlineData("ติดตั้ง", true, new[] { "Quicksand-Medium", "NotoSans-Regular", "NotoSansArabic-Regular", "NotoSansHebrew-Regular", "NotoSansDevanagari-Regular", "NotoSansThai-Regular", "Quicksand-Bold", "NotoSans-Bold", "NotoSansArabic-Bold", "NotoSansHebrew-Bold", "NotoSansDevanagari-Bold", "NotoSansThai-Bold" })]
    [InlineData("Play 安装", false, new[] { "Quicksand-Medium", "NotoSans-Regular", "NotoSansArabic-Regular", "NotoSansHebrew-Regular", "NotoSansDevanagari-Regular", "NotoSansThai-Regular", "NotoSansCJK-Regular" })]
    public void AFallbackFontIsReadOnlyWhenATextNeedsIt(string text, bool bold, string[] read)
    {
        using var library = FontLibrary.Load(TextTestFonts.Folder);
        // Loading reads one face up front, which is why Quicksand-Medium appears in the bold rows
        // as well.
        Assert.Equal(1, library.FacesRead);
        using var rasterizer = new TextRasterizer(library);

        var drawn = rasterizer.Rasterize(new TextRequest(text, 32, TextColor.Black, Bold: bold));

        Assert.True(Ink.Count(drawn, 128) > 20, "the text left no ink");
        Assert.Equal(read.Length, library.FacesRead);
        // The counter and the list of loaded faces must agree, so a face that is read twice or
        // counted without being kept shows up here.
        Assert.Equal(read.Length, ReadFaceNames(library).Count);
        Assert.Equal(read.Order(StringComparer.Ordinal), ReadFaceNames(library).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void FontsReadWhenNeededDrawWhatTheWholeChainReadAtOnceDraws()
    {
        var requests = new[]
        {
            new TextRequest("Install 安装 ثَبَّتَ להתקין स्थापित ติดตั้ง 설치하다 インストール", 28, TextColor.Black, BoxWidth: 260, BoxHeight: 200, Wrap: true),
            new TextRequest("Привет, Ελλάδα · 12:30", 24, TextColor.Black, Bold: true),
        };
        using var lazy = FontLibrary.Load(TextTestFonts.Folder);
        using var whole = FontLibrary.Load(TextTestFonts.Folder);
        // Asking for the full Regular and Bold lists makes this library read its whole chain
        // before anything is drawn. The same must not be asked of lazy, or the two would no longer
        // differ.
        Assert.Equal(FontLibrary.DefaultChain.Count, whole.Regular.Count);
        Assert.Equal(FontLibrary.DefaultChain.Count, whole.Bold.Count);
        using var lazyRasterizer = new TextRasterizer(lazy);
        using var wholeRasterizer = new TextRasterizer(whole);

        // The second request meets a lazy library that already holds the faces the first one
        // needed, so drawing with a partly read chain is compared too.
        foreach (var request in requests)
        {
            Assert.Equal(wholeRasterizer.Rasterize(request).Pixels, lazyRasterizer.Rasterize(request).Pixels);
        }
    }

    [Fact]
    public void AnUnreadableFallbackIsLoggedWhenATextFirstNeedsItAndCoversNothing()
    {
        foreach (string file in new[] { "Quicksand-Medium.ttf", "NotoSansHebrew-Regular.ttf" })
        {
            File.Copy(Path.Combine(TextTestFonts.Folder, file), Path.Combine(_folder, file));
        }

        File.WriteAllBytes(Path.Combine(_folder, "Broken-Regular.ttf"), [0, 1, 0, 0, 9, 9, 9, 9]);
        // The order carries the test: Latin text stops at the first slot and never reaches the
        // broken one, while Hebrew has to pass it to get to the third.
        var chain = new FontSlot[]
        {
            new("Quicksand-Medium.ttf", "", "rounded Latin"),
            new("Broken-Regular.ttf", "", "broken"),
            new("NotoSansHebrew-Regular.ttf", "", "Hebrew"),
        };
        var log = new CapturingLog();
        using var library = FontLibrary.Load(_folder, chain, log);
        using var rasterizer = new TextRasterizer(library, log);

        rasterizer.Rasterize(new TextRequest("Play", 32, TextColor.Black));
        // Checked before any Hebrew is drawn, since that is what brings the warning.
        Assert.DoesNotContain(log.Warnings, w => w.Contains("Broken", StringComparison.Ordinal));

        var hebrew = rasterizer.Rasterize(new TextRequest("שלום", 32, TextColor.Black));
        // A second text with a letter the first did not have (ע) sends the search past the broken
        // slot again; the warning must still be logged only once.
        rasterizer.Rasterize(new TextRequest("שלום עולם", 32, TextColor.Black));
        Assert.Equal(1, log.Warnings.Count(w => w.StartsWith("Font file unreadable, skipped (broken)", StringComparison.Ordinal)));
        Assert.True(Ink.Count(hebrew, 128) > 20, "the Hebrew text left no ink");
        Assert.Equal(["Quicksand-Medium", "NotoSansHebrew-Regular"], library.Regular.Select(f => f.Name));
    }

    /// <summary>
    /// Names the faces read so far without causing more reads: it goes through Loaded, because the
    /// Regular and Bold lists would pull in the rest of the chain. The IsBold check takes a face
    /// only from the chain of its own weight, so one that both chains hold is not listed twice.
    /// </summary>
    private static List<string> ReadFaceNames(FontLibrary library)
    {
        var names = new List<string>();
        foreach (bool bold in new[] { false, true })
        {
            var chain = library.ChainOf(bold);
            foreach (var face in chain.Loaded())
            {
                if (face.IsBold == bold)
                {
                    names.Add(face.Name);
                }
            }
        }

        return names;
    }

    /// <summary>
    /// Having no fonts is logged as an error and does not throw, neither on loading nor on drawing.
    /// The text comes back empty even though the request gives a box of 80 by 20.
    /// </summary>
    [Fact]
    public void AnEmptyFolderGivesAnEmptyLibraryThatDrawsNothing()
    {
        var log = new CapturingLog();
        using var library = FontLibrary.Load(_folder, log);
        Assert.True(library.IsEmpty);
        Assert.True(log.Contains(LogLevel.Error, "No font could be loaded from " + _folder));

        using var rasterizer = new TextRasterizer(library, log);
        var text = rasterizer.Rasterize(new TextRequest("Install", 20, TextColor.Black, BoxWidth: 80, BoxHeight: 20));
        Assert.True(text.IsEmpty);
        Assert.True(log.Contains(LogLevel.Error, "Text cannot be drawn: no font is loaded"));
    }
}
