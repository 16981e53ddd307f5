namespace DressUp.Engine.Platform;

/// <summary>Per-user folders of the product, created on first use.</summary>
public interface IAppFolders
{
    /// <summary>Persistent data folder (survives updates).</summary>
    string PersistentDataPath { get; }

    /// <summary>Cache folder (may be cleared by the system).</summary>
    string TemporaryCachePath { get; }

    /// <summary>The user's pictures folder for the product (saved screenshots).</summary>
    string PicturesPath { get; }
}
