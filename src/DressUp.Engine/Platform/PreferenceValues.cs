using System.Globalization;

namespace DressUp.Engine.Platform;

/// <summary>
/// The typed key/value table behind every <see cref="IPreferences"/>. A key holds one int, float or string;
/// reading it as another type answers the default, as the stored-preferences contract expects.
/// Thread-safe: every access takes the one lock.
/// </summary>
internal sealed class PreferenceValues
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private long _version;

    /// <summary>Grows on every change; lets owners know whether a save has anything to write.</summary>
    public long Version
    {
        get { lock (_gate)
            {
                return _version;
            }
        }
    }

    public int GetInt(string key, int defaultValue)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;
        }
    }

    public void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            _values[key] = value;
            _version++;
        }
    }

    /// <summary>Sets several values as one change, so a save never sees half of them.</summary>
    public void SetMany(IEnumerable<KeyValuePair<string, object>> values)
    {
        lock (_gate)
        {
            foreach (var pair in values)
            {
                _values[pair.Key] = pair.Value;
            }

            _version++;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void Delete(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _version++;
            }
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _values.Clear();
            _version++;
        }
    }

    /// <summary>A consistent copy of every value with the version it belongs to.</summary>
    public (Dictionary<string, object> Values, long Version) Snapshot()
    {
        lock (_gate)
        {
            return (new Dictionary<string, object>(_values, StringComparer.Ordinal), _version);
        }
    }

    /// <summary>Replaces every value at once (loading from storage); does not count as a change.</summary>
    public void Load(Dictionary<string, object> values)
    {
        lock (_gate)
        {
            _values.Clear();
            foreach (var pair in values)
            {
                _values[pair.Key] = pair.Value;
            }
        }
    }

    public static string Describe(object value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
