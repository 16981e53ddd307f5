using System.Buffers;
using System.Text;
using System.Text.Json;
using DressUp.Engine;
using DressUp.Engine.Platform;

namespace DressUp.Sdk.Localization;

using Engine = DressUp.Engine.Engine;

/// <summary>
/// Translates terms into the device's language from the packaged table "Localization/terms" (JSON: term →
/// language code → text). Unknown languages fall back to English; an unknown term answers the term itself.
/// A broken or missing table is logged once and every term answers itself; nothing throws.
/// </summary>
public sealed class LocalizationManager
{
    public const string TablePath = "Localization/terms";
    public const string FallbackLanguage = "en";

    private readonly Dictionary<string, Dictionary<string, string>> _terms = new(StringComparer.Ordinal);
    private readonly ILogSink _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private LocalizationManager(string? json, string locale, ILogSink log)
    {
        _log = log;
        CurrentLanguage = LanguageOf(locale);
        Load(json);
    }

    /// <summary>Where a translator reports problems.</summary>
    public interface ILogSink
    {
        void Warning(string message);
        void Error(string message);
    }

    private sealed class EngineLog(Engine engine) : ILogSink
    {
        public void Warning(string message) => engine.Log.Warning(message);
        public void Error(string message) => engine.Log.Error(message);
    }

    /// <summary>The translator of the running engine, built on first use from its resources and device locale.</summary>
    public static LocalizationManager Current => PerRun.Get("LocalizationManager.Current", Make);

    /// <summary>The translator of <paramref name="engine"/>, built on first use from its resources and device locale.</summary>
    public static LocalizationManager For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Local(Make);
    }

    private static readonly Func<Engine, LocalizationManager> Make = static e =>
        new LocalizationManager(e.Platform.Resources.LoadText(TablePath), e.Platform.Device.Locale, new EngineLog(e));

    /// <summary>A translator over a given table (tools and tests).</summary>
    public static LocalizationManager FromJson(string? json, string locale, ILogSink log) => new(json, locale, log);

    /// <summary>Two-letter language code in use ("fr"); settable, for a language menu or a test.</summary>
    public string CurrentLanguage { get; set; }

    /// <summary>The language codes that have a text for every term.</summary>
    public IReadOnlyCollection<string> LanguagesOf(string term) =>
        _terms.TryGetValue(term, out var byLang) ? byLang.Keys : Array.Empty<string>();

    /// <summary>The text of <paramref name="term"/> in the current language, English, or the term itself.</summary>
    public string GetTranslation(string term)
    {
        if (!_terms.TryGetValue(term, out var byLang))
        {
            if (_reported.Add(term))
            {
                _log.Warning("Localization - no term '" + term + "'");
            }

            return term;
        }
        if (byLang.TryGetValue(CurrentLanguage, out string? text) || byLang.TryGetValue(FallbackLanguage, out text))
        {
            return text;
        }

        return term;
    }

    /// <summary>True when the current language is written right to left, so screens lay out mirrored.</summary>
    public bool IsRightToLeft => IsRightToLeftLanguage(CurrentLanguage);

    /// <summary>True for the languages written right to left (Arabic, Hebrew under both codes, Persian, Urdu).</summary>
    public static bool IsRightToLeftLanguage(string? language) => LanguageOf(language) is "ar" or "he" or "iw" or "fa" or "ur";

    // What ends the language part of a locale such as "fr_FR", "fr-FR", "fr.UTF-8" or "fr@euro".
    private static readonly SearchValues<char> LocaleSeparators = SearchValues.Create("_-.@");

    /// <summary>"fr_FR", "fr-FR" and "FR" all give "fr"; an empty locale gives English.</summary>
    public static string LanguageOf(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return FallbackLanguage;
        }

        string code = locale.Trim();
        int cut = code.AsSpan().IndexOfAny(LocaleSeparators);
        if (cut > 0)
        {
            code = code[..cut];
        }

        return code.ToLowerInvariant();
    }

    private void Load(string? json)
    {
        if (json is null)
        {
            _log.Error("Localization - the table '" + TablePath + "' is missing; terms are shown untranslated");
            return;
        }
        // One object; a later value of a name replaces an earlier one in its place.
        byte[] utf8 = Encoding.UTF8.GetBytes(json);
        List<(string Term, Dictionary<string, string>? Texts)>? terms = null;
        bool termsFound = false;
        try
        {
            var reader = new Utf8JsonReader(utf8, JsonResource.ReaderOptions);
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                _log.Error("Localization - the table is not a JSON object; terms are shown untranslated");
                return;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                bool isTerms = reader.ValueTextEquals("terms"u8);
                reader.Read();
                if (!isTerms)
                {
                    reader.Skip();
                    continue;
                }

                termsFound = true;
                terms = null;
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    reader.Skip();
                    continue;
                }

                terms = [];
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string term = reader.GetString()!;
                    reader.Read();
                    Dictionary<string, string>? texts = null;
                    if (reader.TokenType == JsonTokenType.StartObject)
                    {
                        var byLang = new List<(string Lang, string? Text)>();
                        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                        {
                            string lang = reader.GetString()!;
                            reader.Read();
                            string? text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                            reader.Skip();
                            Replace(byLang, lang, text, b => b.Item1, (l, t) => (l, t));
                        }
                        texts = new Dictionary<string, string>(StringComparer.Ordinal);
                        foreach (var (lang, text) in byLang)
                        {
                            if (text is not null)
                            {
                                texts[lang.ToLowerInvariant()] = text;
                            }
                        }
                    }
                    else
                    {
                        reader.Skip();
                    }
                    Replace(terms, term, texts, t => t.Item1, (n, t) => (n, t));
                }
            }
            // One value: the reader refuses anything but comments after it.
            reader.Read();
        }
        catch (JsonException e)
        {
            _log.Error("Localization - the table is not valid JSON: " + JsonResource.Describe(e, utf8));
            return;
        }

        if (!termsFound || terms is null)
        {
            _log.Error("Localization - the table has no \"terms\" object");
            return;
        }
        foreach (var (term, texts) in terms)
        {
            if (texts is not null)
            {
                _terms[term] = texts;
            }
        }
    }

    private static void Replace<TItem, TValue>(List<TItem> items, string name, TValue value, Func<TItem, string> nameOf, Func<string, TValue, TItem> make)
    {
        int at = items.FindIndex(i => string.Equals(nameOf(i), name, StringComparison.Ordinal));
        if (at >= 0)
        {
            items[at] = make(name, value);
        }
        else
        {
            items.Add(make(name, value));
        }
    }
}
