using System.Globalization;

namespace DressUp.Engine.Raylib.Text;

/// <summary>
/// A compact form of the Unicode bidirectional algorithm, enough for the texts of the game:
/// Arabic and Hebrew sentences with numbers, punctuation and Latin words inside, and Latin
/// sentences with an Arabic or Hebrew word inside.
/// </summary>
/// <remarks>
/// What it does: the paragraph direction from the first strong letter (rules P2/P3), the weak-type
/// rules W1-W7 (marks follow their base, European numbers after Arabic letters become Arabic
/// numbers, separators and terminators inside numbers join them), the neutral rules N1/N2, the
/// implicit levels I1/I2, and the reordering L2 (done per line by the layout, on runs).
/// Mirrored characters such as brackets are mirrored by HarfBuzz in right-to-left runs.
/// Limits: no explicit embeddings, overrides or isolates (the control characters for them are
/// treated as invisible neutrals), no bracket pairing (N0), so a bracket between a right-to-left
/// word and a left-to-right word may land on the other side than a full implementation would put
/// it; bidi classes come from block ranges and general categories, not the full Unicode table.
/// </remarks>
internal static class Bidi
{
    internal enum Kind : byte
    {
        L,
        R,
        AL,
        EN,
        AN,
        ES,
        ET,
        CS,
        NSM,
        BN,
        S,
        WS,
        ON,
    }

    /// <summary>The bidi class of a code point (approximated from ranges and general categories).</summary>
    internal static Kind Classify(int cp)
    {
        if (cp < 0x80)
        {
            if (cp is >= '0' and <= '9')
            {
                return Kind.EN;
            }

            if (cp is >= 'A' and <= 'Z' or >= 'a' and <= 'z')
            {
                return Kind.L;
            }

            return cp switch
            {
                '+' or '-' => Kind.ES,
                '#' or '$' or '%' => Kind.ET,
                ',' or '.' or '/' or ':' => Kind.CS,
                ' ' or '\f' => Kind.WS,
                '\t' or '\v' or 0x1F => Kind.S,
                < 0x20 or 0x7F => Kind.BN,
                _ => Kind.ON,
            };
        }

        switch (cp)
        {
            case 0x00A0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return Kind.CS;
            case 0x00B2 or 0x00B3 or 0x00B9:
                return Kind.EN;
            case 0x00A2 or 0x00A3 or 0x00A4 or 0x00A5 or 0x00B0 or 0x00B1 or 0x0609 or 0x060A or 0x066A or 0x2103 or 0x2109
                or 0xFE5F or 0xFE69 or 0xFE6A or 0xFF03 or 0xFF04 or 0xFF05 or 0xFFE0 or 0xFFE1 or 0xFFE5 or 0xFFE6:
                return Kind.ET;
            case 0x2212 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D or 0x207A or 0x207B or 0x208A or 0x208B:
                return Kind.ES;
            case 0x00AD or 0x180E or (>= 0x200B and <= 0x200D) or (>= 0x2060 and <= 0x2064) or 0xFEFF
                or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069):
                return Kind.BN;
            case 0x200E:
                return Kind.L;
            case 0x200F:
                return Kind.R;
            case 0x061C:
                return Kind.AL;
            case 0x1680 or (>= 0x2000 and <= 0x200A) or 0x2028 or 0x205F or 0x3000:
                return Kind.WS;
        }

        if (cp is (>= 0x2030 and <= 0x2034) or (>= 0x20A0 and <= 0x20CF))
        {
            return Kind.ET;
        }

        if (cp is (>= 0x2070 and <= 0x2079) or (>= 0x2080 and <= 0x2089) or (>= 0x06F0 and <= 0x06F9) or (>= 0xFF10 and <= 0xFF19))
        {
            return Kind.EN;
        }

        if (cp is (>= 0x0660 and <= 0x0669) or 0x066B or 0x066C or (>= 0x0600 and <= 0x0605) or 0x06DD or 0x08E2)
        {
            return Kind.AN;
        }

        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
        {
            return Kind.NSM;
        }

        if (category == UnicodeCategory.Format)
        {
            return Kind.BN;
        }

        if (cp is (>= 0x0590 and <= 0x05FF) or (>= 0x07C0 and <= 0x085F) or (>= 0xFB1D and <= 0xFB4F)
            or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EDFF) or (>= 0x1EF00 and <= 0x1EFFF))
        {
            return Kind.R;
        }

        if (cp is (>= 0x0600 and <= 0x07BF) or (>= 0x0860 and <= 0x08FF) or (>= 0xFB50 and <= 0xFDCF)
            or (>= 0xFDF0 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFE) or (>= 0x1EE00 and <= 0x1EEFF))
        {
            return Kind.AL;
        }

        return category switch
        {
            UnicodeCategory.SpaceSeparator => Kind.WS,
            UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => Kind.WS,
            UnicodeCategory.Control => Kind.BN,
            UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
                or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation
                or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation
                or UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol
                or UnicodeCategory.OtherSymbol or UnicodeCategory.OtherNumber => Kind.ON,
            _ => Kind.L,
        };
    }

    /// <summary>
    /// Resolves the embedding level of every UTF-16 unit of a paragraph (low surrogates copy their
    /// high surrogate). Returns the paragraph level: 0 left to right, 1 right to left.
    /// </summary>
    internal static byte ResolveLevels(ReadOnlySpan<char> text, Span<byte> levels, Span<Kind> scratch)
    {
        int n = text.Length;
        var kinds = scratch[..n];
        for (int i = 0; i < n; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
            {
                kinds[i] = Classify(char.ConvertToUtf32(text[i], text[i + 1]));
                kinds[i + 1] = Kind.BN;
                i++;
            }
            else
            {
                kinds[i] = Classify(text[i]);
            }
        }

        // P2/P3: the first strong letter decides.
        byte paragraphLevel = 0;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.L)
            {
                break;
            }

            if (kinds[i] is Kind.R or Kind.AL)
            {
                paragraphLevel = 1;
                break;
            }
        }

        var sos = paragraphLevel == 1 ? Kind.R : Kind.L;

        // W1 (and BN, which has been "removed" per X9: it takes the type of what precedes it).
        var previous = sos;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.NSM or Kind.BN)
            {
                kinds[i] = previous;
            }
            else
            {
                previous = kinds[i];
            }
        }

        // W2, W3.
        var lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            var k = kinds[i];
            if (k is Kind.L or Kind.R or Kind.AL)
            {
                lastStrong = k;
            }
            else if (k == Kind.EN && lastStrong == Kind.AL)
            {
                kinds[i] = Kind.AN;
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.AL)
            {
                kinds[i] = Kind.R;
            }
        }

        // W4: a single separator between two numbers of the same kind joins them.
        for (int i = 1; i + 1 < n; i++)
        {
            var before = kinds[i - 1];
            var after = kinds[i + 1];
            if (kinds[i] == Kind.ES && before == Kind.EN && after == Kind.EN)
            {
                kinds[i] = Kind.EN;
            }
            else if (kinds[i] == Kind.CS && before == after && before is Kind.EN or Kind.AN)
            {
                kinds[i] = before;
            }
        }

        // W5: terminators next to European numbers become numbers.
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.ET)
            {
                continue;
            }

            int end = i;
            while (end < n && kinds[end] == Kind.ET)
            {
                end++;
            }

            bool touchesNumber = (i > 0 && kinds[i - 1] == Kind.EN) || (end < n && kinds[end] == Kind.EN);
            if (touchesNumber)
            {
                for (int j = i; j < end; j++)
                {
                    kinds[j] = Kind.EN;
                }
            }
            i = end - 1;
        }

        // W6, W7.
        lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            var k = kinds[i];
            if (k is Kind.ES or Kind.ET or Kind.CS)
            {
                kinds[i] = Kind.ON;
            }
            else if (k is Kind.L or Kind.R)
            {
                lastStrong = k;
            }
            else if (k == Kind.EN && lastStrong == Kind.L)
            {
                kinds[i] = Kind.L;
            }
        }

        // N1/N2: neutrals between two strong types of the same direction take it (numbers count
        // as right to left here); otherwise the paragraph direction.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(kinds[i]))
            {
                continue;
            }

            int end = i;
            while (end < n && IsNeutral(kinds[end]))
            {
                end++;
            }

            var leading = i == 0 ? sos : StrongForNeutrals(kinds[i - 1]);
            var trailing = end == n ? sos : StrongForNeutrals(kinds[end]);
            var resolved = leading == trailing ? leading : sos;
            for (int j = i; j < end; j++)
            {
                kinds[j] = resolved;
            }

            i = end - 1;
        }

        // I1/I2.
        for (int i = 0; i < n; i++)
        {
            var k = kinds[i];
            levels[i] = paragraphLevel == 0
                ? k switch { Kind.R => (byte)1, Kind.AN or Kind.EN => (byte)2, _ => (byte)0 }
                : k switch { Kind.L or Kind.EN or Kind.AN => (byte)2, _ => (byte)1 };
        }

        // L1 (the part that matters inside a line): tabs and the spaces before them sit at the
        // paragraph level. Trailing spaces of a line are not laid out at all.
        for (int i = 0; i < n; i++)
        {
            if (text[i] != '\t')
            {
                continue;
            }

            levels[i] = paragraphLevel;
            for (int j = i - 1; j >= 0 && text[j] is ' ' or '\t'; j--)
            {
                levels[j] = paragraphLevel;
            }
        }

        for (int i = 1; i < n; i++)
        {
            if (char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1]))
            {
                levels[i] = levels[i - 1];
            }
        }

        return paragraphLevel;
    }

    private static bool IsNeutral(Kind k) => k is Kind.WS or Kind.ON or Kind.S or Kind.BN;

    private static Kind StrongForNeutrals(Kind k) => k is Kind.L ? Kind.L : Kind.R;

    /// <summary>
    /// Rule L2 on a line's runs: from the highest level down to the lowest odd level, reverses
    /// every maximal sequence of runs at that level or above. <paramref name="order"/> receives
    /// the visual order as indices into <paramref name="runLevels"/>.
    /// </summary>
    internal static void ReorderRuns(ReadOnlySpan<byte> runLevels, Span<int> order)
    {
        int count = runLevels.Length;
        byte highest = 0;
        byte lowestOdd = byte.MaxValue;
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            byte level = runLevels[i];
            if (level > highest)
            {
                highest = level;
            }

            if ((level & 1) == 1 && level < lowestOdd)
            {
                lowestOdd = level;
            }
        }

        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (int i = 0; i < count; i++)
            {
                if (runLevels[order[i]] < level)
                {
                    continue;
                }

                int end = i;
                while (end < count && runLevels[order[end]] >= level)
                {
                    end++;
                }

                order[i..end].Reverse();
                i = end;
            }
        }
    }
}
