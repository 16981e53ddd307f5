namespace DressUp.Engine.Platform;

/// <summary>Opens URLs outside the game. Only allowed schemes are opened; anything else is refused with a log line.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the URL; false when it was refused.</summary>
    bool OpenUrl(string url);
}
