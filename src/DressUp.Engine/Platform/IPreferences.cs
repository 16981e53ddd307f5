namespace DressUp.Engine.Platform;

/// <summary>
/// Stored preferences: small typed values kept across runs. A key holds one int, float or string; reading it
/// as another type, or reading a missing key, answers the default. Callable from any thread.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to storage (atomically on the desktop).</summary>
    void Save();
}
