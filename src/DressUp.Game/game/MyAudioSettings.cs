using DressUp.Engine;

namespace DressUp.Game.Game;

/// <summary>
/// The music and sound-effect switches ("music", "sound"; absent = on), read once per run and cached; a write
/// updates the cache and the stored value. Values stored by other means are seen only at the next run.
/// </summary>
public static class MyAudioSettings
{
    public const string MusicKey = "music";
    public const string SoundKey = "sound";

    private sealed class State
    {
        public bool areSettingsLoaded;
        public bool isMusicOn;
        public bool isSoundOn;
    }

    // One cache per engine: an engine is one run of the app.
    private static State Current => PerRun.Get("MyAudioSettings", static _ => new State());

    public static bool IsMusicOn
    {
        get
        {
            Load();
            return Current.isMusicOn;
        }
        set
        {
            Load();
            Current.isMusicOn = value;
            Services.Preferences.SetInt(MusicKey, value ? 1 : 0);
        }
    }

    public static bool IsSoundOn
    {
        get
        {
            Load();
            return Current.isSoundOn;
        }
        set
        {
            Load();
            Current.isSoundOn = value;
            Services.Preferences.SetInt(SoundKey, value ? 1 : 0);
        }
    }

    public static void Load()
    {
        var s = Current;
        if (s.areSettingsLoaded)
        {
            return;
        }

        s.isMusicOn = Services.Preferences.GetInt(MusicKey, 1) != 0;
        s.isSoundOn = Services.Preferences.GetInt(SoundKey, 1) != 0;
        s.areSettingsLoaded = true;
    }
}
