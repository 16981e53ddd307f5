/*
 * Checks which language's Han forms a label gets for a device locale, first as a plain mapping and
 * then in the glyph it is laid out with. The second test lays out one character, 骨, under three
 * locales and compares glyph ids, so a language lost between the host and the rasterizer shows as
 * equal ids.
 */
using DressUp.Engine.Hosting;
using DressUp.Engine.Raylib.Drawing;
using DressUp.Engine.Raylib.Tests.Text;
using DressUp.Engine.Raylib.Text;
using DressUp.Engine.Ui;

namespace DressUp.Engine.Raylib.Tests.Drawing;

/// <summary>Labels take the Han forms of the device's language (texts are localised to it).</summary>
public sealed class UiPassLanguageTests
{
    [Theory]
    [InlineData("ja_JP", "ja")]
    [InlineData("ko_KR", "ko")]
    [InlineData("zh_TW", "zh-TW")]
    [InlineData("zh_HK", "zh-HK")]
    [InlineData("zh_MO", "zh-TW")]
    [InlineData("zh_Hant", "zh-TW")]
    [InlineData("zh_CN", "zh-CN")]
    [InlineData("zh", "zh-CN")]
    [InlineData("en_US", null)]
    [InlineData("fr_FR", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void DeviceLocaleGivesTheLanguageOfTheHanForms(string? locale, string? expected) =>
        Assert.Equal(expected, UiPass.HanLanguageOf(locale));

    [Fact]
    public void ALabelOnATaiwaneseDeviceDrawsTraditionalFormsAndOnAnEnglishOneTheDefault()
    {
        ushort GlyphFor(string locale)
        {
            // Each call has its own host, and the locale is set before the request is built from
            // the label.
            using var host = new HeadlessHost();
            host.Device.Locale = locale;
            var canvas = UiFactory.CreateCanvas("c");
            var label = UiFactory.CreateText(canvas.SceneObject, "name", "骨", 40);
            var request = UiPass.RequestFor(label, new Rect(0, 0, 100, 60), 1f);
            return TextTestFonts.Rasterizer.Layout(request).Lines[0].Runs[0].GlyphIds[0];
        }

        ushort english = GlyphFor("en_US");
        ushort taiwanese = GlyphFor("zh_TW");
        // Glyph 0 means the font lacks the character; without this check a missing glyph would
        // pass as a different form.
        Assert.NotEqual(0, taiwanese);
        Assert.NotEqual(english, taiwanese);
        Assert.Equal(english, GlyphFor("zh_CN"));
    }
}
