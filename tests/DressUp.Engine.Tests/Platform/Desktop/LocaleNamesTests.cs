/*
 * Pins how locale names from the environment are brought to language_REGION form, first for single
 * values and then for the choice between three variables.
 */
using DressUp.Engine.Platform.Desktop;

namespace DressUp.Engine.Tests.Platform.Desktop;

public class LocaleNamesTests
{
    /// <summary>
    /// The encoding and the modifier are cut off, a hyphen becomes an underscore, case is set per
    /// part and a script is dropped: zh_Hant_TW gives zh_TW. Names that don't fit, such as a
    /// one-letter language or the three-letter region in de_DEU, give en_US.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "fr_FR")]
    [InlineData("de_DE@euro", "de_DE")]
    [InlineData("sr_RS.UTF-8@latin", "sr_RS")]
    [InlineData("en_GB", "en_GB")]
    [InlineData("en-gb", "en_GB")]
    [InlineData("PT_br", "pt_BR")]
    [InlineData("zh_Hant_TW", "zh_TW")]
    [InlineData("es_419", "es_419")]
    [InlineData("ja", "ja")]
    [InlineData("ja.UTF-8", "ja")]
    [InlineData("fil_PH", "fil_PH")]
    [InlineData(" ru_RU.UTF-8 ", "ru_RU")]
    [InlineData("C", "en_US")]
    [InlineData("C.UTF-8", "en_US")]
    [InlineData("POSIX", "en_US")]
    [InlineData("", "en_US")]
    [InlineData("   ", "en_US")]
    [InlineData(null, "en_US")]
    [InlineData("x", "en_US")]
    [InlineData("12_34", "en_US")]
    [InlineData("de_DEU", "en_US")]
    [InlineData("../../etc", "en_US")]
    public void NormalisesEnvironmentLocales(string? value, string expected)
    {
        Assert.Equal(expected, LocaleNames.Normalize(value));
    }

    /// <summary>
    /// The first variable with a value decides, even when that value is C: the last row gives en_US
    /// and does not go on to de_DE.
    /// </summary>
    [Theory]
    [InlineData("it_IT.UTF-8", "de_DE", "fr_FR", "it_IT")]
    [InlineData(null, "de_DE.UTF-8", "fr_FR", "de_DE")]
    [InlineData("", "", "fr_FR.UTF-8", "fr_FR")]
    [InlineData(null, null, null, "en_US")]
    [InlineData("C", "de_DE", "fr_FR", "en_US")]
    public void EnvironmentLocaleTakesLcAllThenLcMessagesThenLang(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, LocaleNames.FromEnvironment(name => env.GetValueOrDefault(name)));
    }
}
