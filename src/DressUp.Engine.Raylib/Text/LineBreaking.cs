using System.Globalization;

namespace DressUp.Engine.Raylib.Text;

/// <summary>
/// Where a line may end. A small subset of the Unicode line-breaking rules that covers the game's
/// texts: after spaces; after a hyphen inside a word; between ideographs and kana (Chinese and
/// Japanese have no spaces), except before closing punctuation, small kana and the prolonged
/// sound mark or after opening punctuation; and, when a word is wider than the box, between
/// characters (grapheme clusters), keeping Thai leading vowels with their consonant and following
/// vowels after it. Thai and Korean words therefore break at spaces first and inside a word only
/// when needed; no dictionary is used.
/// </summary>
internal static class LineBreaking
{
    internal static bool IsSpace(char c) =>
        c is ' ' or '\t' or '\u3000' or '\u1680' or '\u205F' or '\u200B' or (>= '\u2000' and <= '\u200A' and not '\u2007');

    /// <summary>True for characters between which a line may break without a space.</summary>
    internal static bool IsIdeographic(int cp) =>
        cp is (>= 0x2E80 and <= 0x2FFF) or (>= 0x3000 and <= 0x30FF) or (>= 0x3190 and <= 0x31FF)
            or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF60) or (>= 0x20000 and <= 0x3FFFF);

    /// <summary>Characters that must not start a line (closing punctuation, small kana, iteration marks).</summary>
    internal static bool IsNoBreakBefore(int cp) => cp switch
    {
        '!' or ')' or ',' or '.' or ':' or ';' or '?' or ']' or '}' or '%' => true,
        0x00BB or 0x2019 or 0x201D or 0x2026 or 0x2025 or 0x203A => true,
        0x3001 or 0x3002 or 0x3009 or 0x300B or 0x300D or 0x300F or 0x3011 or 0x3015 or 0x3017 or 0x3019 or 0x301B or 0x301E or 0x301F => true,
        0x3005 or 0x303B or 0x309B or 0x309C or 0x309D or 0x309E or 0x30A0 or 0x30FB or 0x30FC or 0x30FD or 0x30FE => true,
        0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x308E or 0x3095 or 0x3096 => true,
        0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30EE or 0x30F5 or 0x30F6 => true,
        >= 0x31F0 and <= 0x31FF => true,
        0xFF01 or 0xFF09 or 0xFF0C or 0xFF0E or 0xFF1A or 0xFF1B or 0xFF1F or 0xFF3D or 0xFF5D or 0xFF60 or 0xFF61 or 0xFF63 or 0xFF64 => true,
        // Thai: following vowels, SARA AM, PAIYANNOI and MAI YAMOK stay after their consonant.
        0x0E30 or 0x0E32 or 0x0E33 or 0x0E45 or 0x0E2F or 0x0E46 => true,
        _ => false,
    };

    /// <summary>Characters that must not end a line (opening punctuation, Thai leading vowels).</summary>
    internal static bool IsNoBreakAfter(int cp) => cp switch
    {
        '(' or '[' or '{' or 0x00AB or 0x2018 or 0x201C or 0x2039 => true,
        0x3008 or 0x300A or 0x300C or 0x300E or 0x3010 or 0x3014 or 0x3016 or 0x3018 or 0x301A or 0x301D => true,
        0xFF08 or 0xFF3B or 0xFF5B or 0xFF5F or 0xFF62 => true,
        >= 0x0E40 and <= 0x0E44 => true,
        _ => false,
    };

    /// <summary>
    /// Marks the grapheme-cluster boundaries of a paragraph: <paramref name="boundary"/>[i] is true
    /// when a cluster starts at i (index 0 and n excluded).
    /// </summary>
    internal static void MarkGraphemeBoundaries(ReadOnlySpan<char> text, Span<bool> boundary)
    {
        boundary.Clear();
        int position = 0;
        while (position < text.Length)
        {
            int length = StringInfo.GetNextTextElementLength(text[position..]);
            if (length <= 0)
            {
                length = 1;
            }

            position += length;
            if (position < text.Length)
            {
                boundary[position] = true;
            }
        }
    }

    /// <summary>True when a line may end before index <paramref name="i"/> at no cost (a normal opportunity).</summary>
    internal static bool IsOpportunity(ReadOnlySpan<char> text, int i)
    {
        char before = text[i - 1];
        char at = text[i];
        if (IsSpace(before))
        {
            return !IsSpace(at);
        }

        if (IsSpace(at))
        {
            return false;
        }

        int cpBefore = CodePointBefore(text, i);
        int cpAt = CodePointAt(text, i);
        if (before is '-' or '\u2010' or '\u2013' && i >= 2 && char.IsLetterOrDigit(text[i - 2]) && char.IsLetter(at))
        {
            return true;
        }

        if (IsIdeographic(cpBefore) || IsIdeographic(cpAt))
        {
            return !IsNoBreakBefore(cpAt) && !IsNoBreakAfter(cpBefore);
        }

        return false;
    }

    /// <summary>True when a line may end before index <paramref name="i"/> inside a word, as a last resort.</summary>
    internal static bool IsEmergencyBreak(ReadOnlySpan<char> text, int i) =>
        !IsNoBreakBefore(CodePointAt(text, i)) && !IsNoBreakAfter(CodePointBefore(text, i));

    internal static int CodePointAt(ReadOnlySpan<char> text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
            ? char.ConvertToUtf32(text[i], text[i + 1])
            : text[i];

    internal static int CodePointBefore(ReadOnlySpan<char> text, int i) =>
        char.IsLowSurrogate(text[i - 1]) && i >= 2 && char.IsHighSurrogate(text[i - 2])
            ? char.ConvertToUtf32(text[i - 2], text[i - 1])
            : text[i - 1];

    /// <summary>
    /// Greedy line filling of one paragraph: the end (exclusive) of the line starting at
    /// <paramref name="start"/>. <paramref name="prefix"/>[i] is the advance of text[0..i);
    /// trailing spaces do not count against <paramref name="maxWidth"/>. A line holds at least
    /// one grapheme cluster.
    /// </summary>
    internal static int FindLineEnd(ReadOnlySpan<char> text, ReadOnlySpan<bool> boundary, ReadOnlySpan<float> prefix, int start, float maxWidth)
    {
        int n = text.Length;
        int bestBreak = -1;
        int bestEmergency = -1;
        int firstBoundary = -1;
        int contentEnd = start;
        int clusterStart = start;
        const float Tolerance = 0.01f;
        for (int j = start + 1; j <= n; j++)
        {
            if (j < n && !boundary[j])
            {
                continue;
            }

            if (!AllSpaces(text, clusterStart, j))
            {
                contentEnd = j;
            }

            clusterStart = j;
            float width = prefix[contentEnd] - prefix[start];
            if (width > maxWidth + Tolerance && firstBoundary != -1)
            {
                break;
            }

            if (firstBoundary == -1)
            {
                firstBoundary = j;
            }

            if (j == n)
            {
                return n;
            }

            if (IsOpportunity(text, j))
            {
                bestBreak = j;
            }

            if (IsEmergencyBreak(text, j))
            {
                bestEmergency = j;
            }
        }

        if (bestBreak != -1)
        {
            return bestBreak;
        }

        return bestEmergency != -1 ? bestEmergency : firstBoundary;
    }

    private static bool AllSpaces(ReadOnlySpan<char> text, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (!IsSpace(text[i]))
            {
                return false;
            }
        }
        return true;
    }
}
