using System.Globalization;
using System.Text;

namespace DressUp.Engine.Platform;

/// <summary>
/// Makes outside text (a downloaded file, a URL, a server's error) safe to quote in a log line: it stays on that
/// one line and cannot pass for another line, and a huge text is cut with a marker that says how long it was.
/// </summary>
public static class LogText
{
    /// <summary>How many characters of an outside text a log line quotes by default.</summary>
    public const int DefaultMaxLength = 300;

    /// <summary>
    /// The text with control, separator and invisible or direction-changing characters written as escapes
    /// ("\n", "\u202E"), cut after <paramref name="maxLength"/> characters of the original with
    /// "…(N characters in all)". Never splits a surrogate pair.
    /// </summary>
    public static string Quote(string? text, int maxLength = DefaultMaxLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        int end = Math.Min(text.Length, maxLength);
        if (end < text.Length && end > 0 && char.IsHighSurrogate(text[end - 1]) && char.IsLowSurrogate(text[end]))
        {
            end--;
        }

        var sb = new StringBuilder(end + 16);
        AppendEscaped(sb, text, 0, end, escapeBackslash: true);
        if (end < text.Length)
        {
            sb.Append(CultureInfo.InvariantCulture, $"…({text.Length} characters in all)");
        }

        return sb.ToString();
    }

    /// <summary>
    /// The message as one line: line breaks, separators, controls and invisible or direction-changing characters
    /// written as escapes ("\n", "\u2028"), everything else (backslashes included) as it is, nothing cut. A message
    /// that needs nothing comes back as the same instance, so a log's quiet lines allocate nothing. Idempotent:
    /// a text already passed through <see cref="Quote"/> or this comes back unchanged.
    /// </summary>
    public static string OneLine(string? message)
    {
        if (string.IsNullOrEmpty(message))
        {
            return "";
        }

        int first = -1;
        for (int i = 0; i < message.Length; i++)
        {
            if (NeedsEscape(message, i))
            {
                first = i;
                break;
            }
            if (char.IsSurrogatePair(message, i))
            {
                i++;
            }
        }
        if (first < 0)
        {
            return message;
        }

        var sb = new StringBuilder(message.Length + 16);
        sb.Append(message, 0, first);
        AppendEscaped(sb, message, first, message.Length, escapeBackslash: false);
        return sb.ToString();
    }

    // The one escaping loop of both forms. Only Quote doubles backslashes: its text must read back unambiguously,
    // while OneLine must leave a quoted text as it is. Start never falls inside a surrogate pair, so a surrogate
    // that is not the first half of a pair here is a lone one.
    private static void AppendEscaped(StringBuilder sb, string text, int start, int end, bool escapeBackslash)
    {
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (i + 1 < end && char.IsSurrogatePair(c, text[i + 1]))
            {
                sb.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\' when escapeBackslash: sb.Append("\\\\"); break;
                default:
                    if (IsHidden(c) || char.IsSurrogate(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }
    }

    // A lone surrogate is escaped too: written as UTF-8 it would become a replacement character the reader cannot trace.
    private static bool NeedsEscape(string text, int i) =>
        IsHidden(text[i]) || (char.IsSurrogate(text[i]) && !char.IsSurrogatePair(text, i) && !(i > 0 && char.IsSurrogatePair(text, i - 1)));

    /// <summary>
    /// True for a character that shows nothing or changes how the text around it shows: controls, line and
    /// paragraph separators, spaces other than the plain one, format characters (direction marks and overrides,
    /// zero-width characters, the byte order mark) and the fillers that render as blanks.
    /// </summary>
    public static bool IsHidden(char c)
    {
        if (c == ' ')
        {
            return false;
        }

        switch (char.GetUnicodeCategory(c))
        {
            case UnicodeCategory.Control:
            case UnicodeCategory.Format:
            case UnicodeCategory.SpaceSeparator:
            case UnicodeCategory.LineSeparator:
            case UnicodeCategory.ParagraphSeparator:
                return true;
        }
        // Blank-looking letters and the combining grapheme joiner.
        return c is '\u034F' or '\u115F' or '\u1160' or '\u3164' or '\uFFA0' or '\u2800';
    }
}
