namespace DressUp.Engine.Platform;

/// <summary>The app's settings: one key/value file under Content, overridable from the command line.</summary>
public interface ISettings
{
    /// <summary>The value of the setting, or <paramref name="defaultValue"/> when it is not set.</summary>
    string Get(string key, string defaultValue = "");

    int GetInt(string key, int defaultValue = 0);
    bool GetBool(string key, bool defaultValue = false);
    bool Has(string key);

    /// <summary>
    /// The setting as a list: a JSON array of strings in the settings file, or a comma-separated text (an
    /// override, a test). Entries are trimmed and empty ones dropped; null when the setting is not set.
    /// </summary>
    IReadOnlyList<string>? GetList(string key) => Has(key) ? SettingValues.ParseList(Get(key)) : null;
}
