using DressUp.Engine.Platform;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// The devices on which the hidden tap target may switch the developer overlay on for good. The identifiers are a
/// build setting ("TrustedDeviceIds" in the settings file, a list of 32 lowercase hexadecimal digits each),
/// compared for exact equality with the identifier the engine reports.
/// </summary>
public sealed class TrustedDevicesData
{
    /// <summary>The setting that lists the trusted identifiers.</summary>
    public const string SETTING_KEY = "TrustedDeviceIds";

    /// <summary>How many identifiers the build is expected to carry.</summary>
    public const int EXPECTED_COUNT = 13;

    private TrustedDevicesData(IReadOnlyList<string> ids) => DevicesIds = ids;

    /// <summary>The trusted identifiers (well-formed ones only).</summary>
    public IReadOnlyList<string> DevicesIds { get; }

    public bool Contains(string? deviceId)
    {
        if (deviceId is null)
        {
            return false;
        }

        for (int i = 0; i < DevicesIds.Count; i++)
        {
            if (string.Equals(DevicesIds[i], deviceId, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Reads the list. A missing setting, or one with entries that are not identifiers, gives one warning line; the
    /// malformed entries are left out (no device reports such an identifier, so none could match).
    /// </summary>
    public static TrustedDevicesData Read(ISettings settings, ILog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        var raw = settings.GetList(SETTING_KEY);
        if (raw is null)
        {
            log.Warning("CheatService: the setting '" + SETTING_KEY + "' is missing; no device is trusted");
            return new TrustedDevicesData([]);
        }

        var ids = new List<string>(raw.Count);
        var bad = new List<string>();
        foreach (string id in raw)
        {
            if (IsIdentifier(id))
            {
                ids.Add(id);
            }
            else
            {
                bad.Add(id);
            }
        }
        if (bad.Count > 0)
        {
            log.Warning("CheatService: the setting '" + SETTING_KEY + "' has " + bad.Count + " entries that are not 32 lowercase hexadecimal digits ("
                + string.Join(", ", bad.Select(Shorten)) + "); they are ignored");
        }
        else if (ids.Count == 0)
        {
            log.Warning("CheatService: the setting '" + SETTING_KEY + "' is empty or not a list; no device is trusted");
        }
        return new TrustedDevicesData(ids);
    }

    /// <summary>True for exactly 32 lowercase hexadecimal digits.</summary>
    public static bool IsIdentifier(string? id)
    {
        if (id is null || id.Length != 32)
        {
            return false;
        }

        foreach (char c in id)
        {
            if (!((c >= '0' && c <= '9') || (c >= 'a' && c <= 'f')))
            {
                return false;
            }
        }
        return true;
    }

    // The log shows enough of a bad entry to find it, never a whole line of whatever was pasted there.
    private static string Shorten(string s) => "'" + (s.Length > 40 ? s[..40] + "…" : s) + "'";
}
