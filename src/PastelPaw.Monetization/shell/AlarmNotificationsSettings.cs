namespace PastelPaw.Monetization.Shell;

/// <summary>Local notification switches of the shared modules.</summary>
public static class AlarmNotificationsSettings
{
    public static bool DisableForAndroid33 => false;
}
