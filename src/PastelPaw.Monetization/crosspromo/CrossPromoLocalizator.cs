using System.Diagnostics.CodeAnalysis;

namespace PastelPaw.Monetization.CrossPromo;

/// <summary>
/// Picks a text from tables keyed by language code (en, pt-BR, zh-Hans) for the device's own
/// language, independently of the language chosen inside the game. Every user keeps its own instance.
/// </summary>
public sealed class CrossPromoLocalizator
{
    public const string DEFAULT_LANG_CODE = "en";

    // Android still reports some languages by their withdrawn ISO codes; tables may use either form.
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    private readonly List<string[]> alternativeCodes =
#pragma warning restore IDE1006
    [
        ["nb", "no"],
        ["he", "iw"],
        ["id", "in"],
    ];

    private readonly Func<string?> _readLocale;

    /// <summary>Reads the device locale of the current engine.</summary>
    public CrossPromoLocalizator()
        : this(ReadDeviceLocale)
    {
    }

    /// <summary>Reads the locale ("fr_FR" form, or null when unreadable) from <paramref name="readLocale"/>.</summary>
    public CrossPromoLocalizator(Func<string?> readLocale)
    {
        _readLocale = readLocale;
    }

    /// <summary>
    /// The device locale with underscores turned into hyphens (en_US → en-US), read anew on every use;
    /// null when the locale cannot be read.
    /// </summary>
    public string? CurrentLangCode
    {
        get
        {
            string? locale;
            try
            {
                locale = _readLocale();
            }
            catch (Exception e)
            {
                if (Services.Running)
                {
                    Log.Warning("CrossPromoLocalizator - can't read the device locale: " + e.Message);
                }

                return null;
            }

            return locale?.Replace('_', '-');
        }
    }

    /// <summary>
    /// Finds the text for the device language in <paramref name="dicts"/> (earlier tables win, absent
    /// tables are skipped), falling back through related codes and English.
    /// </summary>
    public bool Localize(IReadOnlyList<IReadOnlyDictionary<string, string>?>? dicts, [NotNullWhen(true)] out string? localized)
    {
        localized = null;
        if (dicts == null || dicts.Count == 0)
        {
            return false;
        }

        // An empty code would "begin" every key of the tables, so it counts as unreadable: English.
        string? code = CurrentLangCode;
        if (string.IsNullOrWhiteSpace(code))
        {
            code = DEFAULT_LANG_CODE;
        }

        if (FindInDictList(code, dicts, out localized))
        {
            return true;
        }

        string[] parts = code.Split('-');
        if (parts.Length >= 3)
        {
            if (FindInDictList(parts[0] + "-" + parts[1], dicts, out localized) || FindInDictList(parts[0], dicts, out localized))
            {
                return true;
            }
        }
        else if (parts.Length == 2 && FindInDictList(parts[0], dicts, out localized))
        {
            return true;
        }

        var allLangs = GetAllLangs(dicts);
        string? similar = GetSimilarCode(code, true, allLangs);
        if (similar != null && FindInDictList(similar, dicts, out localized))
        {
            return true;
        }

        if (FindInDictList(DEFAULT_LANG_CODE, dicts, out localized))
        {
            return true;
        }

        similar = GetSimilarCode(DEFAULT_LANG_CODE, true, allLangs);
        if (similar != null && FindInDictList(similar, dicts, out localized))
        {
            return true;
        }

        localized = null;
        return false;
    }

    private static bool FindInDictList(string key, IReadOnlyList<IReadOnlyDictionary<string, string>?> dicts, [NotNullWhen(true)] out string? value)
    {
        for (int i = 0; i < dicts.Count; i++)
        {
            var dict = dicts[i];
            if (dict != null && dict.TryGetValue(key, out string? found) && found != null)
            {
                value = found;
                return true;
            }
        }

        value = null;
        return false;
    }

    private static List<string> GetAllLangs(IReadOnlyList<IReadOnlyDictionary<string, string>?> dicts)
    {
        var all = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < dicts.Count; i++)
        {
            var dict = dicts[i];
            if (dict == null)
            {
                continue;
            }

            foreach (string key in dict.Keys)
            {
                all.Add(key);
            }
        }

        var sorted = new List<string>(all);
        sorted.Sort(StringComparer.Ordinal);
        return sorted;
    }

    private string? GetSimilarCode(string findCode, bool useAlternativeCodes, List<string> allLangCodes)
    {
        int hyphen = findCode.IndexOf('-', StringComparison.Ordinal);
        string baseLang = hyphen >= 0 ? findCode[..hyphen] : findCode;
        if (baseLang.Length == 0)
        {
            return null;
        }

        for (int i = 0; i < allLangCodes.Count; i++)
        {
            if (allLangCodes[i].StartsWith(baseLang, StringComparison.Ordinal))
            {
                return allLangCodes[i];
            }
        }

        if (!useAlternativeCodes)
        {
            return null;
        }

        for (int g = 0; g < alternativeCodes.Count; g++)
        {
            string[] group = alternativeCodes[g];
            if (Array.IndexOf(group, baseLang) < 0)
            {
                continue;
            }

            for (int j = 0; j < group.Length; j++)
            {
                if (group[j] == baseLang)
                {
                    continue;
                }

                string? found = GetSimilarCode(group[j], false, allLangCodes);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static string? ReadDeviceLocale() => Services.Device.Locale;
}
