using System.Globalization;

namespace DressUp.Engine.Platform;

/// <summary>How setting texts read as numbers and flags; shared by every <see cref="ISettings"/>.</summary>
internal static class SettingValues
{
    public static int ParseInt(string? text, int defaultValue)
    {
        if (text is null)
        {
            return defaultValue;
        }

        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }
        // "33.0" written by a JSON tool is still the number 33.
        if (double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
            && d >= int.MinValue && d <= int.MaxValue && Math.Floor(d) == d)
        {
            return (int)d;
        }

        return defaultValue;
    }

    /// <summary>The separator a list setting is kept with; a JSON array is joined with it.</summary>
    public const char ListSeparator = ',';

    public static IReadOnlyList<string> ParseList(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return [];
        }

        var items = new List<string>();
        foreach (string part in text.Split(ListSeparator))
        {
            string item = part.Trim();
            if (item.Length > 0)
            {
                items.Add(item);
            }
        }
        return items;
    }

    public static bool ParseBool(string? text, bool defaultValue)
    {
        if (text is null)
        {
            return defaultValue;
        }

        switch (text.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on":
                return true;
            case "false" or "0" or "no" or "off":
                return false;
            default:
                return defaultValue;
        }
    }
}
