namespace PastelPaw.Monetization.Shell;

/// <summary>Store search links of the maker's publisher accounts.</summary>
public static class AccountLinks
{
    private static readonly AccountId[] Accounts =
        [AccountId.AccountA, AccountId.AccountB, AccountId.AccountC, AccountId.AccountD, AccountId.AccountE];

    /// <summary>"market://search?q=pub:" + the account's public name with words joined by "+".</summary>
    /// <exception cref="KeyNotFoundException">For a value outside the five accounts.</exception>
    public static string GetLinkOf(AccountId accountId)
    {
        var map = new Dictionary<AccountId, string>(Accounts.Length);
        foreach (var account in Accounts)
        {
            map[account] = "market://search?q=pub:" + PublicNameJoined(account);
        }

        return map[accountId];
    }

    /// <summary>The account's public name (a setting) with its words joined by "+" and each word escaped for a URL.</summary>
    internal static string PublicNameJoined(AccountId accountId)
    {
        string[] words = AppSettings.Get(AppSettings.PublisherAccount(accountId))
            .Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < words.Length; i++)
        {
            words[i] = Uri.EscapeDataString(words[i]);
        }

        return string.Join('+', words);
    }
}
