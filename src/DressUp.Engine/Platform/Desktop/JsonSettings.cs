using System.Globalization;
using System.Text;
using System.Text.Json;

namespace DressUp.Engine.Platform.Desktop;

/// <summary>
/// The app's settings: a flat JSON object of strings, numbers, flags and lists of strings (Content/settings.json), with
/// command-line overrides on top. A file that does not read is one error line, and every setting answers
/// its default; a value that is not a string, number or flag is a warning and is skipped.
/// </summary>
public sealed class JsonSettings : ISettings
{
    /// <summary>The settings file name inside the Content folder.</summary>
    public const string FileName = "settings.json";

    private readonly Dictionary<string, string> _fileValues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <param name="path">The settings file; null = only overrides.</param>
    /// <param name="log">Where problems with the file go.</param>
    /// <param name="overrides">Values from the command line; they win over the file.</param>
    public JsonSettings(string? path, ILog log, IReadOnlyDictionary<string, string>? overrides = null)
    {
        FilePath = path;
        if (path is not null)
        {
            Read(path, log);
        }

        if (overrides is not null)
        {
            foreach (var pair in overrides)
            {
                _overrides[pair.Key] = pair.Value;
            }
        }
    }

    /// <summary>Reads settings.json of the Content folder.</summary>
    public static JsonSettings FromContentFolder(string contentFolder, ILog log, IReadOnlyDictionary<string, string>? overrides = null) =>
        new(Path.Combine(contentFolder, FileName), log, overrides);

    /// <summary>The file read, or null.</summary>
    public string? FilePath { get; }

    /// <summary>Every key set by the file or an override, sorted.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                var keys = _fileValues.Keys.Union(_overrides.Keys).ToList();
                keys.Sort(StringComparer.Ordinal);
                return keys;
            }
        }
    }

    /// <summary>Sets an override at run time (developer tools); it wins over the file.</summary>
    public void SetOverride(string key, string value)
    {
        lock (_gate)
        {
            _overrides[key] = value;
        }
    }

    public string Get(string key, string defaultValue = "") => TryGet(key, out string value) ? value : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, out string value) ? SettingValues.ParseInt(value, defaultValue) : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) => TryGet(key, out string value) ? SettingValues.ParseBool(value, defaultValue) : defaultValue;

    public bool Has(string key) => TryGet(key, out _);

    private bool TryGet(string key, out string value)
    {
        lock (_gate)
        {
            if (_overrides.TryGetValue(key, out string? o))
            {
                value = o;
                return true;
            }
            if (_fileValues.TryGetValue(key, out string? f))
            {
                value = f;
                return true;
            }
        }
        value = "";
        return false;
    }

    // A list is kept as one text so that overrides and lists read alike; an entry that holds the separator, or is
    // not a string or whole number, spoils the list. The reader stands on the list's start and is left on its end.
    private static string? ReadList(ref Utf8JsonReader reader)
    {
        var items = new List<string>();
        bool spoilt = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            string? text = reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Number when IsWholeNumber(reader.ValueSpan) => WholeNumberText(ref reader),
                _ => null,
            };
            if (text is null || text.Contains(SettingValues.ListSeparator))
            {
                spoilt = true;
                reader.Skip();
                continue;
            }

            items.Add(text);
        }
        return spoilt ? null : string.Join(SettingValues.ListSeparator, items);
    }

    private static bool IsWholeNumber(ReadOnlySpan<byte> number) => number.IndexOfAny(".eE"u8) < 0;

    // A whole number as written, however long; one with a fraction or an exponent as the shortest text of its double.
    private static string NumberText(ref Utf8JsonReader reader) =>
        IsWholeNumber(reader.ValueSpan) ? WholeNumberText(ref reader)
        : reader.TryGetDouble(out double d) ? d.ToString("R", CultureInfo.InvariantCulture)
        : Encoding.UTF8.GetString(reader.ValueSpan);

    private static string WholeNumberText(ref Utf8JsonReader reader) =>
        reader.TryGetInt64(out long l) ? l.ToString(CultureInfo.InvariantCulture) : Encoding.UTF8.GetString(reader.ValueSpan);

    // What a skipped value is called in the warning.
    private static string KindOf(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "Object",
        JsonTokenType.StartArray => "Array",
        _ => token.ToString(),
    };

    private void Read(string path, ILog log)
    {
        string text;
        try
        {
            text = BoundedFile.ReadAllText(path, FileCap.Settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file '{path}' could not be read ({e.Message}); using defaults");
            return;
        }
        // Nothing is kept, and no warning given, unless the whole object reads. What follows the object is not read.
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var warnings = new List<string>();
        try
        {
            var reader = new Utf8JsonReader(utf8, JsonResource.ReaderOptions);
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                log.Error($"Settings file '{path}' is not a JSON object; using defaults");
                return;
            }
            // The reader refuses text that ends inside the object, so the loop ends on the object's end.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string name = reader.GetString()!;
                reader.Read();
                var kind = reader.TokenType;
                string? value = kind switch
                {
                    JsonTokenType.String => reader.GetString(),
                    JsonTokenType.Number => NumberText(ref reader),
                    JsonTokenType.True => "true",
                    JsonTokenType.False => "false",
                    JsonTokenType.StartArray => ReadList(ref reader),
                    _ => null,
                };
                if (value is null)
                {
                    // A later value of the same name replaces an earlier one, also when it is skipped.
                    values.Remove(name);
                    warnings.Add($"Setting '{name}' in '{path}' is a {KindOf(kind)}, not a string, number, flag or list of strings; skipped");
                    reader.Skip();
                    continue;
                }
                values[name] = value;
            }
        }
        catch (JsonException e)
        {
            log.Error($"Settings file '{path}' is not valid JSON ({JsonResource.Describe(e, utf8)}); using defaults");
            return;
        }
        foreach (string warning in warnings)
        {
            log.Warning(warning);
        }
        foreach (var (name, value) in values)
        {
            _fileValues[name] = value;
        }
    }
}
