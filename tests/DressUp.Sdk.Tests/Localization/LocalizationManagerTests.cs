/*
 * Checks how LocalizationManager reads a table of terms and picks the translation for a device
 * locale. Most tests build a manager from JSON text with FromJson, ask for terms, and look at the
 * lines a recording sink received; the last goes through an engine and its packaged content
 * instead. A term without a usable translation answers with its own name, so the tests use that
 * name as the sign of a missing text.
 */
using DressUp.Engine.Hosting;
using DressUp.Sdk.Localization;

namespace DressUp.Sdk.Tests.Localization;

public sealed class LocalizationManagerTests
{
    /// <summary>
    /// Keeps warnings and errors in one list in the order they came, marked "W " or "E ", so a test
    /// can check the kind, the text and the total together.
    /// </summary>
    private sealed class Sink : LocalizationManager.ILogSink
    {
        public List<string> Lines { get; } = new();
        public void Warning(string message) => Lines.Add("W " + message);
        public void Error(string message) => Lines.Add("E " + message);
    }

    private static string ContentFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs until the folder with the solution file is found; the packaged table is read from
        // the source tree, so the test has to run below it.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DressUp.sln")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir!.FullName, "src", "DressUp", "Content");
    }

    [Theory]
    [InlineData("en_US")]
    [InlineData("fr_FR")]
    [InlineData("de_DE")]
    [InlineData("es_ES")]
    [InlineData("ru_RU")]
    [InlineData("ar_EG")]
    [InlineData("zh_CN")]
    [InlineData("ja_JP")]
    public void PackagedTableHasBothScreenshotTermsInTheLanguage(string locale)
    {
        string json = File.ReadAllText(Path.Combine(ContentFolder(), "Localization", "terms.json"));
        var sink = new Sink();
        var loc = LocalizationManager.FromJson(json, locale, sink);
        string lang = LocalizationManager.LanguageOf(locale);
        // Asks for the language list as well as the translation, because a missing language would
        // fall back to English and still give a text that differs from the term's name.
        Assert.Contains(lang, loc.LanguagesOf("ScreenSuccessed"));
        Assert.Contains(lang, loc.LanguagesOf("ScreenFailed"));
        Assert.NotEqual("ScreenSuccessed", loc.GetTranslation("ScreenSuccessed"));
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void UnknownLanguageFallsBackToEnglishAndUnknownTermAnswersItselfWithOneWarning()
    {
        var sink = new Sink();
        // Swahili is not in the table, so "Hi" gives the English text, and does so without a log
        // line: the single line expected at the end belongs to "Nope".
        var loc = LocalizationManager.FromJson("{\"terms\":{\"Hi\":{\"en\":\"Hello\",\"fr\":\"Salut\"}}}", "sw_KE", sink);
        Assert.Equal("Hello", loc.GetTranslation("Hi"));
        loc.CurrentLanguage = "fr";
        Assert.Equal("Salut", loc.GetTranslation("Hi"));
        Assert.Equal("Nope", loc.GetTranslation("Nope"));
        // The repeated lookup is deliberate: an unknown term is logged the first time only.
        Assert.Equal("Nope", loc.GetTranslation("Nope"));
        Assert.Single(sink.Lines);
    }

    /// <summary>
    /// Covers text that isn't JSON, valid JSON whose root is an array, and no text at all. Each
    /// still gives a working manager that answers with the terms' names.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData(null)]
    public void BrokenOrMissingTableIsLoggedAndTermsShowUntranslated(string? json)
    {
        var sink = new Sink();
        var loc = LocalizationManager.FromJson(json, "en_US", sink);
        Assert.Equal("ScreenFailed", loc.GetTranslation("ScreenFailed"));
        Assert.Contains(sink.Lines, l => l.StartsWith("E Localization - ", StringComparison.Ordinal));
    }

    // How the table's text is read, case by case: the term "T" in French (the term itself when untranslated) and
    // whether the load gave an error line.
    [Theory]
    [InlineData("{\"terms\":{\"T\":{\"FR\":\"a\"}}}", "a", false)]
    [InlineData("{\"terms\":{\"T\":{\"fr\":\"a\",\"fr\":5}}}", "T", false)]
    [InlineData("{\"terms\":{\"T\":{\"FR\":\"a\",\"fr\":5}}}", "a", false)]
    [InlineData("{\"terms\":{\"T\":{\"fr\":\"a\",\"FR\":\"b\"}}}", "b", false)]
    [InlineData("{\"terms\":{\"T\":{\"fr\":\"a\"},\"T\":[1]}}", "T", false)]
    [InlineData("{\"terms\":{\"T\":{\"fr\":\"2024-01-02T00:00:00\"}}}", "2024-01-02T00:00:00", false)]
    [InlineData("{\"terms\":{\"T\":{\"fr\":\"a\"}},\"terms\":{}}", "T", false)]
    [InlineData("{\"terms\":{\"T\":{\"fr\":\"a\"}},\"terms\":5}", "T", true)]
    [InlineData("{\"other\":[{\"x\":1}],\"terms\":{\"T\":{\"fr\":\"a\", /* c */ \"de\":{\"x\":[]}}}} // c", "a", false)]
    [InlineData("{\"terms\":{\"T\":{\"fr\":\"a\"}}} {}", "T", true)]
    [InlineData("{\"terms\":{\"T\":{\"fr\":\"a\"}}", "T", true)]
    [InlineData("{\"terms\":{\"T\":{\"fr\":\"a\"}},\"x\":[}", "T", true)]
    [InlineData("{\"x\":1}", "T", true)]
    public void TheTableReadsAsOneObjectWithLaterNamesReplacingEarlierOnes(string json, string french, bool error)
    {
        var sink = new Sink();
        // An exact repeat of a name drops the earlier value, even for one that is no text: "fr" as
        // "a" and then 5 leaves nothing. With "FR" as "a" and "fr" as 5 the number is passed over
        // and "a" stays, while two texts differing only in the case of their name give the later
        // one. A text that looks like a date must come back unchanged.
        var loc = LocalizationManager.FromJson(json, "fr_FR", sink);
        Assert.Equal(french, loc.GetTranslation("T"));
        Assert.Equal(error, sink.Lines.Any(l => l.StartsWith("E Localization - ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Either separator ends the language part, the result is in lower case, and an empty or null
    /// locale counts as English.
    /// </summary>
    [Theory]
    [InlineData("fr_FR", "fr")]
    [InlineData("pt-BR", "pt")]
    [InlineData("ZH", "zh")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void LocaleGivesItsLanguage(string? locale, string expected) => Assert.Equal(expected, LocalizationManager.LanguageOf(locale));

    [Fact]
    public void EngineTranslatorReadsThePackagedTableInTheDeviceLanguage()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ContentFolder = ContentFolder() });
        // The locale is set before the engine's translator is first asked for, so that it starts
        // out in German.
        host.Device.Locale = "de_DE";
        Assert.StartsWith("Hoppla", LocalizationManager.For(host.Engine).GetTranslation("ScreenFailed"), StringComparison.Ordinal);
    }
}
