namespace PastelPaw.Monetization.DevTools;

/// <summary>One gesture of the hidden access sequence.</summary>
public enum SwypeType
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
    Tap = 5,
}
