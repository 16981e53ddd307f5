using DressUp.Engine.Platform;
using DressUp.Sdk.Localization;

namespace DressUp.Sdk.Consent;

/// <summary>
/// The consent form's texts in the device's language. English is built in, as a real consent SDK brings its own;
/// the other languages are packaged under <see cref="ResourcePath"/> (language → key → text). A language or key the
/// table lacks falls back to English; a broken table is one error line and the form stays in English.
/// </summary>
public sealed class ConsentFormTexts
{
    public const string ResourcePath = "Sdk/consent-form";

    public const string Title = "Title";
    public const string Body = "Body";
    public const string Consent = "Consent";
    public const string DoNotConsent = "DoNotConsent";
    public const string Manage = "Manage";
    public const string Explain = "Explain";
    public const string PersonalisedOn = "PersonalisedOn";
    public const string PersonalisedOff = "PersonalisedOff";
    public const string Confirm = "Confirm";

    /// <summary>The built-in texts; "{0}" in the body is the app's product name.</summary>
    public static IReadOnlyDictionary<string, string> English { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [Title] = "Your privacy matters",
        [Body] = "{0} and its partners would like to use data from this device to show ads that suit you. You can change your choice later.",
        [Consent] = "Consent",
        [DoNotConsent] = "Do not consent",
        [Manage] = "Manage options",
        [Explain] = "Choose whether ads may be personalised from your data. Without it you still see ads, just less relevant ones.",
        [PersonalisedOn] = "Personalised ads: ON",
        [PersonalisedOff] = "Personalised ads: OFF",
        [Confirm] = "Confirm choices",
    };

    private readonly Dictionary<string, string> _texts;

    private ConsentFormTexts(string language, Dictionary<string, string> texts)
    {
        Language = language;
        _texts = texts;
    }

    /// <summary>The two-letter language the texts are in ("en" when the table has no entry for the device's).</summary>
    public string Language { get; }

    /// <summary>True when the form is laid out right to left.</summary>
    public bool RightToLeft => LocalizationManager.IsRightToLeftLanguage(Language);

    /// <summary>The text of <paramref name="key"/>, English when the language lacks it.</summary>
    public string this[string key] => _texts.TryGetValue(key, out string? text) ? text : English.TryGetValue(key, out text) ? text : key;

    /// <summary>The texts for the engine's device language from its packaged table.</summary>
    public static ConsentFormTexts For(DressUp.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Parse(engine.Platform.Resources.LoadText(ResourcePath), engine.Platform.Device.Locale, engine.Log.Error);
    }

    /// <summary>Texts from a table's JSON for a locale; <paramref name="reportError"/> receives a broken table's line.</summary>
    public static ConsentFormTexts Parse(string? json, string? locale, Action<string>? reportError = null)
    {
        string language = LocalizationManager.LanguageOf(locale);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (language == LocalizationManager.FallbackLanguage || json is null)
        {
            return new ConsentFormTexts(LocalizationManager.FallbackLanguage, texts);
        }

        var read = JsonResource.Parse(json, SdkJsonContext.Default.ConsentFormTable);
        if (!read.Succeeded)
        {
            reportError?.Invoke("Consent SDK: the form's texts '" + ResourcePath + "' are not valid (" + read.Message + "); the form is shown in English");
        }
        else if (read.Value!.languages?.GetValueOrDefault(language) is { } entries)
        {
            foreach (var (key, text) in entries)
            {
                if (text is not null && English.ContainsKey(key))
                {
                    texts[key] = text;
                }
            }
        }
        return new ConsentFormTexts(texts.Count > 0 ? language : LocalizationManager.FallbackLanguage, texts);
    }
}

/// <summary>The consent form's packaged texts: language, then key, then text.</summary>
internal sealed class ConsentFormTable
{
    public Dictionary<string, Dictionary<string, string?>>? languages;
}
