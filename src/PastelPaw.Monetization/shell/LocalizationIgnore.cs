namespace PastelPaw.Monetization.Shell;

/// <summary>Terms the localisation leaves alone; never filled in this build.</summary>
public static class LocalizationIgnore
{
    private static List<string>? _list;

    public static List<string> List => _list ??= new List<string>();
}
