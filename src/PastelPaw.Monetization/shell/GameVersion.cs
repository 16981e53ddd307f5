namespace PastelPaw.Monetization.Shell;

/// <summary>Release flag of the shared modules.</summary>
public static class GameVersion
{
    public static bool RELEASE = true;
}
