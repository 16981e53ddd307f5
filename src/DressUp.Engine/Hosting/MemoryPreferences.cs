using DressUp.Engine.Platform;
namespace DressUp.Engine.Hosting;

/// <summary>Stored preferences kept in memory. Same typing rules as the desktop file; counts saves.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly PreferenceValues _values = new();
    private int _saveCount;

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount => Volatile.Read(ref _saveCount);

    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => _values.Set(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => _values.Set(key, value);
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
    public void SetString(string key, string value) => _values.Set(key, value);
    public bool HasKey(string key) => _values.HasKey(key);
    public void DeleteKey(string key) => _values.Delete(key);
    public void DeleteAll() => _values.Clear();
    public void Save() => Interlocked.Increment(ref _saveCount);

    /// <summary>A copy of every stored value (int, float or string), as the next run would find them.</summary>
    public Dictionary<string, object> Snapshot() => _values.Snapshot().Values;

    /// <summary>Every stored key, sorted (ordinal).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = _values.Snapshot().Values.Keys.ToList();
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }
}
