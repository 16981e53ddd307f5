namespace PastelPaw.Monetization.Shell;

/// <summary>The game's genre.</summary>
public enum GameTypeId
{
    DressUp = 0,
    Quest = 1,
}
