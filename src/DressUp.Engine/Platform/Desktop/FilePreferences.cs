using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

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
public sealed class FilePreferences : StoredPreferences, IDisposable
{
    /// <summary>Default file name inside the data folder.</summary>
    public const string DefaultFileName = "prefs.json";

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

    /// <summary>
    /// Writes the current state atomically. Does nothing when nothing changed since the last load or save.
    /// A failure (disk full, no permission) is an error line; the values stay in memory for the next try.
    /// </summary>
    public override void Save()
    {
        lock (_saveGate)
        {
            var (values, version) = Values.Snapshot();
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
            _savedVersion = Values.Version;
            return;
        }
        string text;
        try
        {
            text = BoundedFile.ReadAllText(FilePath, FileCap.SavedData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable (locked, no permission) is not corrupt: the file stays where it is.
            _log.Error($"Preferences file '{FilePath}' could not be read ({e.Message}); starting with empty preferences");
            _savedVersion = Values.Version;
            return;
        }
        if (TryParse(text, out var values, out string reason))
        {
            Values.Load(values);
            _savedVersion = Values.Version;
            return;
        }
        MoveAside(reason);
        _savedVersion = Values.Version;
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
        var read = JsonResource.Parse(text, EngineJsonContext.Default.PreferencesFile);
        if (read.Value is not { } file)
        {
            reason = read.Problem == JsonReadProblem.Empty ? "no preferences object" : read.Message;
            return false;
        }

        foreach (var (key, value) in file.ints ?? [])
        {
            values[key] = value;
        }

        foreach (var (key, value) in file.floats ?? [])
        {
            values[key] = value;
        }

        foreach (var (key, value) in file.strings ?? [])
        {
            // The serializer lets a null through for a text; nothing writes one, so it marks a damaged file.
            if (value is null)
            {
                reason = $"'strings.{key}' is null, not a text";
                return false;
            }

            values[key] = value;
        }

        reason = "";
        return true;
    }

    // Indented, and the texts left readable rather than escaped for a web page (no page ever embeds the file).
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    internal static byte[] Serialize(Dictionary<string, object> values)
    {
        var keys = values.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        // Filled in sorted order, so the file lists each section's keys sorted.
        var file = new PreferencesFile { ints = [], floats = [], strings = [] };
        foreach (string key in keys)
        {
            switch (values[key])
            {
                case int i:
                    file.ints[key] = i;
                    break;
                case float f:
                    file.floats[key] = f;
                    break;
                case string s:
                    file.strings[key] = s;
                    break;
            }
        }

        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
        {
            JsonSerializer.Serialize(writer, file, EngineJsonContext.Default.PreferencesFile);
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}

/// <summary>
/// The preferences file: one section per type, so a float that happens to be whole stays a float. A float reads and
/// writes as the shortest text that gives it back bit for bit; the non-finite ones as "NaN", "Infinity", "-Infinity".
/// </summary>
internal sealed class PreferencesFile
{
    public Dictionary<string, int>? ints;

    [JsonNumberHandling(JsonNumberHandling.AllowNamedFloatingPointLiterals)]
    public Dictionary<string, float>? floats;

    public Dictionary<string, string>? strings;
}
