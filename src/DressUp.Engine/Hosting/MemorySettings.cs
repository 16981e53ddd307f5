/*
 * Keeps settings as strings under case-sensitive keys and converts them only on reading. The typed
 * setters format their value and pass it to the string setter; the typed getters hand the stored
 * string to SettingValues. After construction, one lock guards every access to the dictionary.
 */
using DressUp.Engine.Platform;
using System.Globalization;

namespace DressUp.Engine.Hosting;

/// <summary>Settings held in a dictionary; same number and flag reading as the settings file.</summary>
public sealed class MemorySettings : ISettings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public MemorySettings()
    {
    }

    public MemorySettings(IReadOnlyDictionary<string, string> values)
    {
        // Copies the pairs, so later changes to the passed dictionary do not show here.
        foreach (var pair in values)
        {
            _values[pair.Key] = pair.Value;
        }
    }

    public void Set(string key, string value)
    {
        lock (_gate)
        {
            _values[key] = value;
        }
    }

    /// <summary>
    /// Invariant culture keeps the stored text independent of the machine's locale: -5 becomes
    /// "-5".
    /// </summary>
    public void Set(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public void Set(string key, bool value) => Set(key, value ? "true" : "false");

    public void Remove(string key)
    {
        lock (_gate)
        {
            _values.Remove(key);
        }
    }

    public string Get(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out string? value) ? value : defaultValue;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            // A missing key gives the default directly; a stored value goes to the parser together
            // with that default.
            return _values.TryGetValue(key, out string? value) ? SettingValues.ParseInt(value, defaultValue) : defaultValue;
        }
    }

    public bool GetBool(string key, bool defaultValue = false)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out string? value) ? SettingValues.ParseBool(value, defaultValue) : defaultValue;
        }
    }

    public bool Has(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }
}
