namespace DressUp.Engine.Platform.Desktop;

/// <summary>Turns the locale texts of the environment into the device form "fr_FR".</summary>
public static class LocaleNames
{
    /// <summary>The answer when the environment names no real locale.</summary>
    public const string Default = "en_US";

    /// <summary>
    /// "fr_FR.UTF-8" → "fr_FR", "de_DE@euro" → "de_DE", "en-gb" → "en_GB", "zh_Hant_TW" → "zh_TW", "ja" → "ja";
    /// "C", "POSIX", empty or unreadable texts → "en_US".
    /// </summary>
    public static string Normalize(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return Default;
        }

        string text = value.Trim();
        int cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            text = text[..cut];
        }

        if (text.Length == 0 || text.Equals("C", StringComparison.OrdinalIgnoreCase) || text.Equals("POSIX", StringComparison.OrdinalIgnoreCase))
        {
            return Default;
        }

        string[] parts = text.Split('_', '-');
        string language = parts[0];
        if (language.Length is < 2 or > 3 || !language.All(char.IsAsciiLetter))
        {
            return Default;
        }

        language = language.ToLowerInvariant();

        string? region = null;
        for (int i = 1; i < parts.Length; i++)
        {
            string part = parts[i];
            if (part.Length == 4 && part.All(char.IsAsciiLetter))
            {
                continue; // a script subtag (Hant, Latn) has no place in the two-part form
            }

            if ((part.Length == 2 && part.All(char.IsAsciiLetter)) || (part.Length == 3 && part.All(char.IsAsciiDigit)))
            {
                region = part.ToUpperInvariant();
            }
            else
            {
                return Default;
            }

            break;
        }
        return region is null ? language : language + "_" + region;
    }

    /// <summary>The locale of the environment: the first non-empty of LC_ALL, LC_MESSAGES and LANG, normalised.</summary>
    public static string FromEnvironment(Func<string, string?> getEnvironment)
    {
        foreach (string variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = getEnvironment(variable);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return Normalize(value);
            }
        }
        return Default;
    }
}
