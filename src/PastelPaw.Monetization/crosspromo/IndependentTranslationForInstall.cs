using DressUp.Engine;
using DressUp.Engine.Ui;

namespace PastelPaw.Monetization.CrossPromo;

/// <summary>
/// Puts the "Install" caption on a text label in the device's language, whatever language the
/// player chose inside the game.
/// </summary>
public class IndependentTranslationForInstall : Behaviour
{
    private readonly CrossPromoLocalizator _localizator = new();

    /// <summary>The label; when left unset, the label on the same object is used.</summary>
    public Text? text;

    public List<Dictionary<string, string>> dicts = [CreateInstallTable()];

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        Translate(string.Empty);
    }

    /// <summary>Called by the game's localisation when the player changes the in-game language.</summary>
    public void OnLocalizedCallback()
    {
        Translate(string.Empty);
    }

    // The in-game language is deliberately ignored: the device language decides.
    private void Translate(string lang)
    {
        _ = lang;
        if (text == null)
        {
            return;
        }

        text.Value = _localizator.Localize(dicts, out string? localized) ? localized : "not translated";
    }

    /// <summary>The built-in caption table.</summary>
    public static Dictionary<string, string> CreateInstallTable() => new(StringComparer.Ordinal)
    {
        ["en"] = "Install",
        ["ar"] = "ثَبَّتَ",
        ["hu"] = "Telepítés",
        ["vi"] = "Cài đặt",
        ["el"] = "Εγκατάσταση",
        ["da"] = "Installer",
        ["he"] = "להתקין",
        ["id"] = "Install",
        ["es"] = "Instalar",
        ["it"] = "Installare",
        ["ca"] = "Install",
        ["zh"] = "安装",
        ["zh-CN"] = "安裝",
        ["zh-Hans"] = "安装",
        ["zh-HK"] = "安裝",
        ["zh-TW"] = "安裝",
        ["zh-Hant"] = "安裝",
        ["ko"] = "설치하다",
        ["ms"] = "Pasang",
        ["de"] = "Installieren",
        ["nl"] = "Installeren",
        ["nb"] = "Installer",
        ["pl"] = "Zainstaluj",
        ["pt"] = "Instalar",
        ["ro"] = "Instalează",
        ["ru"] = "Установить",
        ["sk"] = "Inštalovať",
        ["th"] = "ติดตั้ง",
        ["tr"] = "Düzenlemek",
        ["uk"] = "Установити",
        ["fi"] = "Asenna",
        ["fr"] = "Installer",
        ["hi"] = "स्थापित करना",
        ["hr"] = "Instaliraj",
        ["cs"] = "Nainstalovat",
        ["sv"] = "Installera",
        ["ja"] = "インストール",
    };
}
