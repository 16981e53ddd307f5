namespace PastelPaw.Monetization.Shell;

/// <summary>
/// Screen orientation as the per-app configuration writes it (by name or number). It carries the two
/// values the engine's own orientation does not know: unknown and auto-rotation.
/// </summary>
public enum AppScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}
