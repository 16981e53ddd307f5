/*
 * Checks the component that writes "Install" into a caption in the device's language, both when it
 * is enabled and when the in-game language callback runs. Each test sets the host's locale before
 * the component becomes active, because enabling is what writes the text. Caption builds the usual
 * label and component pair.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.CrossPromo;

namespace PastelPaw.Monetization.Tests.CrossPromo;

public class IndependentTranslationForInstallTests
{
    [Theory]
    [InlineData("ar_EG", "ثَبَّتَ")]
    [InlineData("ko_KR", "설치하다")]
    [InlineData("hi_IN", "स्थापित करना")]
    [InlineData("th_TH", "ติดตั้ง")]
    [InlineData("in_ID", "Install")]
    [InlineData("sw_KE", "Install")]
    public void EnablingTheCaptionWritesInstallInTheDeviceLanguage(string locale, string expected)
    {
        using var host = new HeadlessHost();
        host.Device.Locale = locale;

        var label = Caption(out _);

        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void TheInGameLanguageCallbackReadsTheDeviceLanguageAgain()
    {
        using var host = new HeadlessHost();
        host.Device.Locale = "fr_FR";
        var label = Caption(out var caption);
        Assert.Equal("Installer", label.Value);

        // The callback is invoked directly, in place of a language change in the game; the caption
        // must follow the device locale and not the game's language.
        host.Device.Locale = "ru_RU";
        caption.OnLocalizedCallback();

        Assert.Equal("Установить", label.Value);
    }

    [Fact]
    public void WithNoTableEntryForAnyLanguageTheCaptionSaysSo()
    {
        using var host = new HeadlessHost();
        var go = SceneObject.CreateUi("Caption", null);
        // While the object is inactive the component is not enabled, which leaves time to replace
        // its tables. Activating it below then writes from the French-only table, where German
        // finds neither its own entry nor English.
        go.SetActive(false);
        var label = go.AddComponent<Text>();
        go.AddComponent<IndependentTranslationForInstall>().dicts = [new Dictionary<string, string> { ["fr"] = "Installer" }];
        host.Device.Locale = "de_DE";

        go.SetActive(true);

        Assert.Equal("not translated", label.Value);
    }

    private static Text Caption(out IndependentTranslationForInstall caption)
    {
        // The label is left unset: the component takes the one on its own object.
        var go = SceneObject.CreateUi("Caption", null);
        // The label is added before the component, so it is already there when the component looks
        // for it on being enabled.
        var label = go.AddComponent<Text>();
        caption = go.AddComponent<IndependentTranslationForInstall>();
        return label;
    }
}
