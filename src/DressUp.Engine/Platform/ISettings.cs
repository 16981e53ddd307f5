namespace DressUp.Engine.Platform;

/// <summary>The app's settings: one key/value file under Content, overridable from the command line.</summary>
public interface ISettings
{
    /// <summary>The value of the setting, or <paramref name="defaultValue"/> when it is not set.</summary>
    string Get(string key, string defaultValue = "");

    int GetInt(string key, int defaultValue = 0);
    bool GetBool(string key, bool defaultValue = false);
    bool Has(string key);
}
