using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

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
    // not a string or number, spoils the list.
    private static string? JoinList(JArray array)
    {
        var items = new List<string>(array.Count);
        foreach (var item in array)
        {
            string? text = item.Type switch
            {
                JTokenType.String => item.Value<string>(),
                JTokenType.Integer => Convert.ToString(((JValue)item).Value, CultureInfo.InvariantCulture),
                _ => null,
            };
            if (text is null || text.Contains(SettingValues.ListSeparator))
            {
                return null;
            }

            items.Add(text);
        }
        return string.Join(SettingValues.ListSeparator, items);
    }

    private void Read(string path, ILog log)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file '{path}' could not be read ({e.Message}); using defaults");
            return;
        }
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is not JObject obj)
            {
                log.Error($"Settings file '{path}' is not a JSON object; using defaults");
                return;
            }
            root = obj;
        }
        catch (JsonException e)
        {
            log.Error($"Settings file '{path}' is not valid JSON ({e.Message}); using defaults");
            return;
        }
        foreach (var property in root.Properties())
        {
            string? value = property.Value.Type switch
            {
                JTokenType.String => property.Value.Value<string>(),
                JTokenType.Integer => Convert.ToString(((JValue)property.Value).Value, CultureInfo.InvariantCulture),
                JTokenType.Float => property.Value.Value<double>().ToString("R", CultureInfo.InvariantCulture),
                JTokenType.Boolean => property.Value.Value<bool>() ? "true" : "false",
                JTokenType.Array => JoinList((JArray)property.Value),
                _ => null,
            };
            if (value is null)
            {
                log.Warning($"Setting '{property.Name}' in '{path}' is a {property.Value.Type}, not a string, number, flag or list of strings; skipped");
                continue;
            }
            _fileValues[property.Name] = value;
        }
    }
}
