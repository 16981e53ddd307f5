namespace PastelPaw.Monetization.Shell;

/// <summary>Build constants of the app, taken from its settings.</summary>
public static class AppStatic
{
    /// <summary>The app's package identifier: the name of its configuration resource, part of the priority URL and of the store links.</summary>
    public static string UniqueAppId => AppSettings.Get(AppSettings.PackageId);

    /// <summary>The product's short name; no run-time code reads it.</summary>
    public static string BuildFileShortName => AppSettings.Get(AppSettings.BuildFileShortName);
}
