namespace PastelPaw.Monetization.Shell;

/// <summary>Reading a store from text: exactly one of the names <see cref="StoreId"/> lists, in the case it lists.</summary>
/// <remarks>
/// <see cref="Enum.TryParse{TEnum}(string, bool, out TEnum)"/> is too generous for a store: it takes numbers
/// ("4", "+4") and joins comma-separated names as flags, so "STORE_GOOGLEPLAY,STORE_APPSTORE" reads as a
/// third store. A store named wrongly must be refused, never replaced by another.
/// </remarks>
public static class StoreIdNames
{
    /// <summary>Every name, in the enum's order.</summary>
    public static IReadOnlyList<string> All { get; } = Enum.GetNames<StoreId>();

    /// <summary>True when <paramref name="text"/> is exactly one store's name.</summary>
    public static bool TryParse(string? text, out StoreId store)
    {
        store = default;
        if (text is null)
        {
            return false;
        }

        foreach (var value in Enum.GetValues<StoreId>())
        {
            if (string.Equals(value.ToString(), text, StringComparison.Ordinal))
            {
                store = value;
                return true;
            }
        }
        return false;
    }
}
