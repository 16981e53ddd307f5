/*
 * Checks that the consent form's text table covers the languages the game ships, follows the
 * device locale and falls back to English. The language list is not written here: ShippedLanguages
 * reads it from the ScreenFailed term of terms.json, so adding a language there makes the form's
 * table answer for it too. Both files are read from the source tree, through ContentFolder.
 */
using DressUp.Sdk.Consent;
using Newtonsoft.Json.Linq;

namespace DressUp.Sdk.Tests.Consent;

public sealed class ConsentFormTextsTests
{
    /// <summary>
    /// Climbs from the test binaries to the folder holding DressUp.sln. If there is none, dir ends
    /// as null and the return line throws.
    /// </summary>
    internal static string ContentFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DressUp.sln")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir!.FullName, "src", "DressUp", "Content");
    }

    private static string Table() => File.ReadAllText(Path.Combine(ContentFolder(), "Sdk", "consent-form.json"));

    /// <summary>The languages the game ships: those of its own packaged texts.</summary>
    public static TheoryData<string> ShippedLanguages()
    {
        var data = new TheoryData<string>();
        var terms = JObject.Parse(File.ReadAllText(Path.Combine(ContentFolder(), "Localization", "terms.json")));
        foreach (var (language, _) in (JObject)terms["terms"]!["ScreenFailed"]!)
        {
            data.Add(language);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void EveryLanguageTheGameShipsHasEveryTextOfTheForm(string language)
    {
        // The made-up region XX shows that the language part alone picks the texts: "fr" is asked
        // for as "fr_XX".
        var texts = ConsentFormTexts.Parse(Table(), language + "_XX");

        Assert.Equal(language, texts.Language);
        foreach (var (key, english) in ConsentFormTexts.English)
        {
            Assert.False(string.IsNullOrWhiteSpace(texts[key]), key);
            if (language != "en")
            {
                // A text equal to the English one would mean a missing translation filled by the
                // fallback.
                Assert.NotEqual(english, texts[key]);
            }
        }
        // The body must keep its {0} placeholder in each translation.
        Assert.Contains("{0}", texts[ConsentFormTexts.Body], StringComparison.Ordinal);
        Assert.Equal(language == "ar", texts.RightToLeft);
    }

    [Theory]
    [InlineData("ar_SA", "خصوصيتك مهمة")]
    [InlineData("ja_JP", "プライバシーについて")]
    [InlineData("sv_SE", "Your privacy matters")]
    [InlineData("en_GB", "Your privacy matters")]
    public void TheTitleFollowsTheDeviceLanguageAndUnknownLanguagesStayEnglish(string locale, string title)
    {
        Assert.Equal(title, ConsentFormTexts.Parse(Table(), locale)[ConsentFormTexts.Title]);
    }

    [Fact]
    public void ABrokenTableIsOneErrorAndTheFormStaysEnglish()
    {
        var errors = new List<string>();

        var texts = ConsentFormTexts.Parse("{ not json", "de_DE", errors.Add);

        Assert.Single(errors);
        Assert.Equal("en", texts.Language);
        Assert.Equal("Consent", texts[ConsentFormTexts.Consent]);
    }
}
