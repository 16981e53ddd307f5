using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace DressUp.Engine.Platform.Desktop;

/// <summary>
/// Stored preferences in one JSON file (prefs.json in the product's data folder). Values live in memory and
/// reach the disk on <see cref="Save"/> (the engine calls it at quit, and <see cref="Dispose"/> does too).
/// A save never leaves a half-written file (<see cref="AtomicFile"/>): after a crash the file holds the old or the
/// new state.
/// A file that does not read as preferences is moved aside (prefs.json.corrupt-&lt;timestamp&gt;) with one error
/// line, and the game starts with empty preferences rather than losing the bad file to the next save.
/// </summary>
/// <remarks>
/// File layout: <c>{"ints":{"k":1},"floats":{"k":0.5},"strings":{"k":"v"}}</c>; the section says the type, so a
/// float that happens to be whole stays a float. Non-finite floats are written as the strings "NaN",
/// "Infinity" and "-Infinity". Unknown top-level members are ignored.
/// </remarks>
public sealed class FilePreferences : IPreferences, IDisposable
{
    /// <summary>Default file name inside the data folder.</summary>
    public const string DefaultFileName = "prefs.json";

    private readonly PreferenceValues _values = new();
    private readonly ILog _log;
    private readonly object _saveGate = new();
    private long _savedVersion = -1;
    private bool _disposed;

    /// <param name="dataFolder">The product's persistent data folder (created when missing).</param>
    /// <param name="log">Where load and save problems are reported.</param>
    /// <param name="fileName">The file name inside the folder.</param>
    public FilePreferences(string dataFolder, ILog log, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        _log = log;
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), fileName);
        Load();
    }

    /// <summary>Full path of the preferences file.</summary>
    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => _values.Set(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => _values.Set(key, value);
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
    public void SetString(string key, string value) => _values.Set(key, value);
    public bool HasKey(string key) => _values.HasKey(key);
    public void DeleteKey(string key) => _values.Delete(key);
    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Writes the current state atomically. Does nothing when nothing changed since the last load or save.
    /// A failure (disk full, no permission) is an error line; the values stay in memory for the next try.
    /// </summary>
    public void Save()
    {
        lock (_saveGate)
        {
            var (values, version) = _values.Snapshot();
            if (version == _savedVersion)
            {
                return;
            }

            try
            {
                AtomicFile.Write(FilePath, Serialize(values));
                _savedVersion = version;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
            }
        }
    }

    /// <summary>Saves pending changes.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Save();
    }

    private void Load()
    {
        AtomicFile.DeleteLeftovers(FilePath);
        if (!File.Exists(FilePath))
        {
            _savedVersion = _values.Version;
            return;
        }
        string text;
        try
        {
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable (locked, no permission) is not corrupt: the file stays where it is.
            _log.Error($"Preferences file '{FilePath}' could not be read ({e.Message}); starting with empty preferences");
            _savedVersion = _values.Version;
            return;
        }
        if (TryParse(text, out var values, out string reason))
        {
            _values.Load(values);
            _savedVersion = _values.Version;
            return;
        }
        MoveAside(reason);
        _savedVersion = _values.Version;
    }

    private void MoveAside(string reason)
    {
        string aside = FilePath + ".corrupt-" + DateTime.Now.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside, overwrite: false);
            _log.Error($"Preferences file '{FilePath}' is corrupt ({reason}); moved aside to '{aside}', starting with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences file '{FilePath}' is corrupt ({reason}) and could not be moved aside ({e.Message}); starting with empty preferences");
        }
    }

    /// <summary>Reads the file's text as preferences; false with a reason when it is not a valid preferences file.</summary>
    internal static bool TryParse(string text, out Dictionary<string, object> values, out string reason)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        JToken root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            root = JToken.ReadFrom(reader);
            if (reader.Read())
            {
                reason = "text after the JSON value";
                return false;
            }
        }
        catch (JsonException e)
        {
            reason = "invalid JSON: " + e.Message;
            return false;
        }
        if (root is not JObject obj)
        {
            reason = "not a JSON object";
            return false;
        }
        foreach (string section in new[] { "ints", "floats", "strings" })
        {
            var token = obj[section];
            if (token is null)
            {
                continue;
            }

            if (token is not JObject entries)
            {
                reason = $"'{section}' is not an object";
                return false;
            }
            foreach (var entry in entries.Properties())
            {
                if (!TryReadValue(section, entry.Value, out object? value))
                {
                    reason = $"'{section}.{entry.Name}' has the wrong type ({entry.Value.Type})";
                    return false;
                }
                values[entry.Name] = value;
            }
        }
        reason = "";
        return true;
    }

    private static bool TryReadValue(string section, JToken token, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? value)
    {
        value = null;
        switch (section)
        {
            case "ints" when token.Type == JTokenType.Integer:
                if (token is JValue { Value: long l } && l >= int.MinValue && l <= int.MaxValue)
                {
                    value = (int)l;
                }

                break;
            case "floats" when token.Type is JTokenType.Float or JTokenType.Integer:
                value = (float)token.Value<double>();
                break;
            case "floats" when token.Type == JTokenType.String:
                value = token.Value<string>() switch
                {
                    "NaN" => float.NaN,
                    "Infinity" => float.PositiveInfinity,
                    "-Infinity" => float.NegativeInfinity,
                    _ => null,
                };
                break;
            case "strings" when token.Type == JTokenType.String:
                value = token.Value<string>();
                break;
        }
        return value is not null;
    }

    internal static byte[] Serialize(Dictionary<string, object> values)
    {
        var keys = values.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, CloseOutput = false })
        {
            writer.WriteStartObject();
            WriteSection(writer, "ints", keys, values, v => v is int);
            WriteSection(writer, "floats", keys, values, v => v is float);
            WriteSection(writer, "strings", keys, values, v => v is string);
            writer.WriteEndObject();
        }
        text.Write('\n');
        return new UTF8Encoding(false).GetBytes(text.ToString());
    }

    private static void WriteSection(JsonTextWriter writer, string name, List<string> keys, Dictionary<string, object> values, Func<object, bool> belongs)
    {
        writer.WritePropertyName(name);
        writer.WriteStartObject();
        foreach (string key in keys)
        {
            object value = values[key];
            if (!belongs(value))
            {
                continue;
            }

            writer.WritePropertyName(key);
            switch (value)
            {
                case int i:
                    writer.WriteValue(i);
                    break;
                case float f when float.IsNaN(f):
                    writer.WriteValue("NaN");
                    break;
                case float f when float.IsPositiveInfinity(f):
                    writer.WriteValue("Infinity");
                    break;
                case float f when float.IsNegativeInfinity(f):
                    writer.WriteValue("-Infinity");
                    break;
                case float f:
                    // A float widens to double exactly and the writer prints doubles round-trippably, so it reads back bit for bit.
                    writer.WriteValue((double)f);
                    break;
                case string s:
                    writer.WriteValue(s);
                    break;
            }
        }
        writer.WriteEndObject();
    }
}
