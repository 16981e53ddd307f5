namespace PastelPaw.Monetization.Shell;

/// <summary>Release flag of the shared modules, fixed for the build (the same for every engine in the process).</summary>
public static class GameVersion
{
    public static readonly bool RELEASE = true;
}
