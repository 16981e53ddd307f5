using DressUp.Engine.Platform;
using DressUp.Testing.Platform;
using DressUp.Engine.Raylib.Text;

namespace DressUp.Engine.Raylib.Tests.Text;

public sealed class FontLibraryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dressup-fonts-" + Guid.NewGuid().ToString("N"));

    public FontLibraryTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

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

        using var rasterizer = new TextRasterizer(library);
        var regular = rasterizer.Rasterize(new TextRequest("שלום", 40, TextColor.Black));
        var heavy = rasterizer.Rasterize(new TextRequest("שלום", 40, TextColor.Black, Bold: true));
        Assert.True(Ink.Count(heavy, 128) > Ink.Count(regular, 128));
    }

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
