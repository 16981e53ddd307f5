namespace DressUp.Engine.Platform;

/// <summary>Opens URLs outside the game. Only allowed schemes are opened; anything else is refused with a log line.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the URL; false when it was refused.</summary>
    bool OpenUrl(string url);

    /// <summary>
    /// Shows one of the product's own folders (for example where pictures are saved) in the desktop's file
    /// manager; false when the path is not an existing folder. Never for outside input: it opens local files.
    /// </summary>
    bool OpenFolder(string path);
}
