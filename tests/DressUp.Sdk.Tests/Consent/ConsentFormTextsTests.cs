/*
 * Checks how ConsentFormTexts turns a JSON table and a device locale into the texts of the consent
 * form. The language tests read the packaged table from the source tree, and their cases come from
 * the translations of one term in the game's own terms.json, so a language added to that term
 * needs form texts as well. The other parsing tests pass small tables inline and collect error
 * lines through a callback. Whatever the table lacks is expected to show in English.
 */
using System.Text.Json;
using DressUp.Sdk.Consent;

namespace DressUp.Sdk.Tests.Consent;

public sealed class ConsentFormTextsTests
{
    internal static string ContentFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries' folder to the one holding the solution file, so the tests
        // read the content in the source tree. They have to run from somewhere below that folder.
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
        using var terms = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder(), "Localization", "terms.json")));
        // The languages listed under ScreenFailed alone make the cases; one that appears only
        // under another term is not tested here.
        foreach (var language in terms.RootElement.GetProperty("terms").GetProperty("ScreenFailed").EnumerateObject())
        {
            data.Add(language.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void EveryLanguageTheGameShipsHasEveryTextOfTheForm(string language)
    {
        // The made-up region, as in "fr_XX", means the lookup can succeed only by the language
        // part of the locale.
        var texts = ConsentFormTexts.Parse(Table(), language + "_XX");

        Assert.Equal(language, texts.Language);
        foreach (var (key, english) in ConsentFormTexts.English)
        {
            Assert.False(string.IsNullOrWhiteSpace(texts[key]), key);
            // A key missing from the table falls back to English and would pass the blank check
            // above, so a gap shows only by comparing with the English text.
            if (language != "en")
            {
                Assert.NotEqual(english, texts[key]);
            }
        }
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

        // The locale asks for German, so "en" here can only come from the fallback.
        Assert.Single(errors);
        Assert.Equal("en", texts.Language);
        Assert.Equal("Consent", texts[ConsentFormTexts.Consent]);
    }

    // How a table reads, case by case: the German title (English when the table gives none) and whether the load
    // gave an error line.
    [Theory]
    [InlineData("{\"languages\":{\"de\":{\"Title\":\"A\"}}}", "A", false)]
    [InlineData("/* c */ {\"_comment\": \"x\", \"languages\":{\"de\":{\"Title\":\"A\",\"Other\":\"B\",},},} // c", "A", false)]
    [InlineData("{\"Languages\":{\"de\":{\"Title\":\"A\"}}}", "A", false)]
    [InlineData("{\"languages\":{\"de\":{\"Title\":\"A\",\"Title\":null}}}", "Your privacy matters", false)]
    [InlineData("{\"languages\":{\"de\":{\"Title\":\"A\"},\"de\":{\"Consent\":\"C\"}}}", "Your privacy matters", false)]
    [InlineData("{\"languages\":{\"de\":{\"Title\":\"A\"}},\"languages\":{}}", "Your privacy matters", false)]
    [InlineData("{\"languages\":{\"fr\":{\"Title\":\"F\"}}}", "Your privacy matters", false)]
    [InlineData("{\"languages\":{\"de\":{\"Title\":5}}}", "Your privacy matters", true)]
    [InlineData("{\"languages\":{\"fr\":[\"F\"],\"de\":{\"Title\":\"A\"}}}", "Your privacy matters", true)]
    [InlineData("{\"languages\":[{\"de\":{\"Title\":\"A\"}}]}", "Your privacy matters", true)]
    [InlineData("{\"languages\":{\"de\":{\"Title\":\"A\"}}} {}", "Your privacy matters", true)]
    [InlineData("{\"languages\":{\"de\":{\"Title\":\"A\"}}", "Your privacy matters", true)]
    [InlineData("null", "Your privacy matters", true)]
    public void TheTableReadsAsOneObjectWithLaterNamesReplacingEarlierOnes(string json, string title, bool error)
    {
        // A repeated name replaces the earlier value whole, without merging: a second "de" holding
        // only Consent loses the first one's Title. A wrongly typed value anywhere, such as the
        // array under "fr", spoils the whole load, even though "de" is well formed.
        var errors = new List<string>();

        var texts = ConsentFormTexts.Parse(json, "de_DE", errors.Add);

        Assert.Equal(title, texts[ConsentFormTexts.Title]);
        // A missing language or title is no error; only a table that can't be read gives a line,
        // and then exactly one.
        Assert.Equal(error ? 1 : 0, errors.Count);
    }

    [Fact]
    public void ABrokenTableSaysWhereItBroke()
    {
        var errors = new List<string>();

        ConsentFormTexts.Parse("{\n  \"languages\": x\n}", "de_DE", errors.Add);

        // Line and column count from one: on the second line two spaces, the quoted name, a colon
        // and a space fill columns 1 to 15, which puts the x at 16.
        Assert.Equal("Consent SDK: the form's texts 'Sdk/consent-form' are not valid (line 2, column 16: 'x' is an invalid start of a value. Path: $.languages); the form is shown in English", Assert.Single(errors));
    }
}
