/*
 * Pins down how CrossPromoLocalizator picks a text from an ordered list of language tables for the
 * device locale. The locale comes from a delegate, so each test supplies its own, including one
 * that throws. The tests cover the fallback from a regional locale to its language and on to
 * English, the precedence between tables, and the failing result when nothing fits. The last test
 * guards the contents of the built-in install table that several others look up.
 */
using PastelPaw.Monetization.CrossPromo;

namespace PastelPaw.Monetization.Tests.CrossPromo;

public class CrossPromoLocalizatorTests
{
    /// <summary>
    /// Holds a single regional variant, so a pt_PT device can succeed only if the lookup accepts
    /// another region of the same language.
    /// </summary>
    private static readonly Dictionary<string, string> PtBrOnly = new() { ["pt-BR"] = "Instalar (BR)" };

    /// <summary>
    /// Rows cover a region dropped (fr_CA finds French), the older code iw for Hebrew, and zh_TW
    /// and zh_CN_#Hans sharing one Chinese text. The Norwegian rows expect a word spelled like the
    /// French one. A language without an entry, such as sw_KE, and a null, empty or blank locale
    /// all end at English.
    /// </summary>
    public static TheoryData<string?, string, string> FallbackCases => new()
    {
        // device locale, table, expected text
        { "fr_CA", "install", "Installer" },
        { "nb_NO", "install", "Installer" },
        { "no_NO", "install", "Installer" },
        { "iw_IL", "install", "להתקין" },
        { "zh_TW", "install", "安裝" },
        { "zh_CN_#Hans", "install", "安裝" },
        { "ja_JP", "install", "インストール" },
        { "pt_PT", "pt-BR only", "Instalar (BR)" },
        { "sw_KE", "install", "Install" },
        { null, "install", "Install" },
        { "", "install", "Install" },
        { "   ", "install", "Install" },
    };

    [Theory]
    [MemberData(nameof(FallbackCases))]
    public void DeviceLocaleFindsTheBestEntryThroughTheFallbackChain(string? locale, string table, string expected)
    {
        var localizator = new CrossPromoLocalizator(() => locale);
        // Theory rows name their table by a string; any name other than "pt-BR only" selects the
        // install table.
        var dicts = table == "pt-BR only"
            ? new List<IReadOnlyDictionary<string, string>?> { PtBrOnly }
            : new List<IReadOnlyDictionary<string, string>?> { IndependentTranslationForInstall.CreateInstallTable() };

        Assert.True(localizator.Localize(dicts, out string? text));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void ALocaleThatThrowsCountsAsEnglish()
    {
        // The warning is read from this host's log, so the host must exist before the localizator
        // touches the locale.
        using var host = new HeadlessHost();
        var localizator = new CrossPromoLocalizator(() => throw new InvalidOperationException("no runtime"));

        Assert.Null(localizator.CurrentLangCode);
        Assert.Contains("CrossPromoLocalizator - can't read the device locale: no runtime", host.Log.Warnings);
        Assert.True(localizator.Localize([IndependentTranslationForInstall.CreateInstallTable()], out string? text));
        Assert.Equal("Install", text);
    }

    /// <summary>
    /// The conversion replaces characters and nothing more: the script suffix "#Hans" survives, an
    /// empty locale stays empty and null stays null.
    /// </summary>
    [Theory]
    [InlineData("en_US", "en-US")]
    [InlineData("zh_CN_#Hans", "zh-CN-#Hans")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void CurrentLangCodeTurnsUnderscoresIntoHyphens(string? locale, string? expected)
    {
        Assert.Equal(expected, new CrossPromoLocalizator(() => locale).CurrentLangCode);
    }

    [Theory]
    [InlineData("de_DE")]
    [InlineData("ar_EG")]
    [InlineData("sw_KE")]
    public void ATableWithOnlyEnglishServesEveryLanguage(string locale)
    {
        var localizator = new CrossPromoLocalizator(() => locale);

        Assert.True(localizator.Localize([new Dictionary<string, string> { ["en"] = "Bunny Bakery" }], out string? text));
        Assert.Equal("Bunny Bakery", text);
    }

    [Fact]
    public void EnglishFallbackTakesTheFirstEnglishVariantWhenThereIsNoPlainEn()
    {
        var localizator = new CrossPromoLocalizator(() => "sw_KE");
        // en-US is inserted before en-GB, yet en-GB must win, so "first" does not mean insertion
        // order; alphabetical order gives this result.
        var table = new Dictionary<string, string> { ["fr"] = "Boulangerie", ["en-US"] = "Bakery (US)", ["en-GB"] = "Bakery (GB)" };

        Assert.True(localizator.Localize([table], out string? text));
        Assert.Equal("Bakery (GB)", text);
    }

    [Theory]
    [InlineData("en_US", "Bunny Bakery: Bake & Decorate")]
    [InlineData("de_AT", "Hasen-Bäckerei: Backen & Verzieren")]
    [InlineData("fr_FR", "La Boulangerie des Lapins")]
    public void EarlierTablesWinOverLaterOnes(string locale, string expected)
    {
        // French is missing here on purpose. For fr_FR the later table's French name must beat
        // this table's English one, so all tables are searched for the language before English is
        // tried. For de_AT both tables hold German, and the earlier one wins.
        var storeNames = new Dictionary<string, string> { ["en"] = "Bunny Bakery: Bake & Decorate", ["de"] = "Hasen-Bäckerei: Backen & Verzieren" };
        var general = new Dictionary<string, string> { ["en"] = "Bunny Bakery", ["de"] = "Hasen-Bäckerei", ["fr"] = "La Boulangerie des Lapins" };

        Assert.True(new CrossPromoLocalizator(() => locale).Localize([storeNames, general], out string? text));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void AbsentTablesAreSkipped()
    {
        var localizator = new CrossPromoLocalizator(() => "fr_FR");

        Assert.True(localizator.Localize([null, new Dictionary<string, string> { ["fr"] = "Jardin" }], out string? text));
        Assert.Equal("Jardin", text);
    }

    [Fact]
    public void NoEntryForTheLanguageAndNoEnglishFails()
    {
        // A failed lookup returns false and sets the text to null. A list holding just a null
        // table and an empty list fail in the same way, without throwing.
        var localizator = new CrossPromoLocalizator(() => "sw_KE");

        Assert.False(localizator.Localize([new Dictionary<string, string> { ["fr"] = "Jardin", ["de"] = "Garten" }], out string? text));
        Assert.Null(text);
        Assert.False(localizator.Localize([null], out _));
        Assert.False(localizator.Localize([], out _));
    }

    [Fact]
    public void TheDeviceLanguageIsReadAnewOnEveryLookup()
    {
        string locale = "fr_FR";
        // The lambda captures the variable and not its value, so assigning locale later changes
        // what the same localizator reads.
        var localizator = new CrossPromoLocalizator(() => locale);
        var table = IndependentTranslationForInstall.CreateInstallTable();

        Assert.True(localizator.Localize([table], out string? first));
        locale = "ru_RU";
        Assert.True(localizator.Localize([table], out string? second));

        Assert.Equal("Installer", first);
        Assert.Equal("Установить", second);
    }

    [Fact]
    public void TheBuiltInInstallTableHoldsThirtySevenLanguagesInEnglishFirst()
    {
        var table = IndependentTranslationForInstall.CreateInstallTable();

        // Adding a language changes this count, and one placed before en or after ja also breaks
        // the order checks below.
        Assert.Equal(37, table.Count);
        Assert.Equal("en", table.Keys.First());
        Assert.Equal("ja", table.Keys.Last());
    }
}
