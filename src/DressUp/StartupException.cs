using DressUp.Engine.Platform.Desktop;

namespace DressUp;

/// <summary>A start refused because another run of the game holds its data folder (<see cref="DataFolderLock"/>).</summary>
public sealed class DataFolderInUseException(string folder)
    : Exception($"Dress Up Dolls is already running with the data folder '{folder}'; its window is asked to come to the front and this start ends.")
{
    public string Folder { get; } = folder;
}

/// <summary>A failure that stops start-up with one clear message.</summary>
public sealed class StartupException : Exception
{
    public StartupException(string message)
        : base(message)
    {
    }

    public StartupException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
