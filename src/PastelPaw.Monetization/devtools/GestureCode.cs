using DressUp.Engine.Platform;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// The hidden gesture sequence: a build setting ("CheatGestureCode" in the settings file, a list of exactly
/// <see cref="LENGTH"/> gesture names out of Up, Down, Left, Right and Tap).
/// </summary>
public static class GestureCode
{
    public const string SETTING_KEY = "CheatGestureCode";

    public const int LENGTH = 10;

    /// <summary>
    /// The sequence, or null when the setting is missing or malformed (one warning line): then no gesture sequence
    /// opens the overlay, while the development build and the trusted tap target still do.
    /// </summary>
    public static SwypeType[]? Read(ISettings settings, ILog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        var raw = settings.GetList(SETTING_KEY);
        if (raw is null)
        {
            log.Warning("GestureCodeCatcher: the setting '" + SETTING_KEY + "' is missing; the gesture sequence is off");
            return null;
        }
        if (raw.Count != LENGTH)
        {
            log.Warning("GestureCodeCatcher: the setting '" + SETTING_KEY + "' must list exactly " + LENGTH + " gestures, it lists " + raw.Count + "; the gesture sequence is off");
            return null;
        }

        var code = new SwypeType[LENGTH];
        for (int i = 0; i < LENGTH; i++)
        {
            if (!Enum.TryParse(raw[i], ignoreCase: false, out SwypeType g) || g == SwypeType.None || !Enum.IsDefined(g) || int.TryParse(raw[i], out _))
            {
                log.Warning("GestureCodeCatcher: the setting '" + SETTING_KEY + "' has '" + (raw[i].Length > 20 ? raw[i][..20] : raw[i])
                    + "' at place " + (i + 1) + ", not one of Up, Down, Left, Right, Tap; the gesture sequence is off");
                return null;
            }
            code[i] = g;
        }
        return code;
    }
}
