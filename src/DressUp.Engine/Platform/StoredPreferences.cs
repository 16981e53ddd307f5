namespace DressUp.Engine.Platform;

/// <summary>
/// Preferences held in memory with the one set of typing rules (<see cref="PreferenceValues"/>), so the desktop
/// file and the headless stand-in cannot drift apart in how a value reads back. A store adds only its
/// <see cref="Save"/>.
/// </summary>
public abstract class StoredPreferences : IPreferences
{
    private protected StoredPreferences()
    {
    }

    private protected PreferenceValues Values { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => Values.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => Values.Set(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => Values.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => Values.Set(key, value);
    public string GetString(string key, string defaultValue = "") => Values.GetString(key, defaultValue);
    public void SetString(string key, string value) => Values.Set(key, value);
    public bool HasKey(string key) => Values.HasKey(key);
    public void DeleteKey(string key) => Values.Delete(key);
    public void DeleteAll() => Values.Clear();

    public abstract void Save();
}
