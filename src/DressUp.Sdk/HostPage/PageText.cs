using System.Globalization;
using System.Text;

namespace DressUp.Sdk.HostPage;

/// <summary>Text that came from the page, made safe to put in a log line.</summary>
public static class PageText
{
    /// <summary>
    /// The text with control characters written as \uXXXX, so that a page cannot start a forged log line with a
    /// line break. Text without control characters comes back as it is.
    /// </summary>
    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        int i = 0;
        while (i < text.Length && !char.IsControl(text[i]))
        {
            i++;
        }

        if (i == text.Length)
        {
            return text;
        }

        var sb = new StringBuilder(text.Length + 8);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c))
            {
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
