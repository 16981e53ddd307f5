namespace DressUp.Engine.Platform.Desktop;

/// <summary>
/// One game per data folder: the running game holds <see cref="FileName"/> in its data folder open and locked, so a
/// second start on the same folder neither shares its preferences nor takes over its log. The lock is the system's
/// (an exclusive open: <c>flock</c> on Linux and macOS, a sharing lock on Windows), so it ends with the process: the
/// file left behind by a crash locks nothing, and the next start takes it over. A second start asks the first to come
/// to the front by touching <see cref="RaiseFileName"/>, which the holder watches.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "dressup.lock";

    /// <summary>The file a second start writes to ask the running game to show its window.</summary>
    public const string RaiseFileName = "dressup.raise";

    private readonly FileStream _file;
    private readonly FileSystemWatcher? _watcher;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
        try
        {
            _watcher = new FileSystemWatcher(folder, RaiseFileName) { NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName };
            _watcher.Changed += (_, _) => RaiseRequested?.Invoke();
            _watcher.Created += (_, _) => RaiseRequested?.Invoke();
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException)
        {
            // Out of watches: the game runs alone all the same, only the second start's call goes unanswered.
            _watcher?.Dispose();
            _watcher = null;
        }
    }

    /// <summary>The data folder held.</summary>
    public string Folder { get; }

    /// <summary>Raised (on a worker thread) when a second start on this folder asks for the window.</summary>
    public event Action? RaiseRequested;

    /// <summary>
    /// Takes the data folder for this process, or returns null when another process holds it (after asking that one
    /// to show its window). Throws what creating the folder or the file throws for any other reason.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException) when (File.Exists(path))
        {
            AskHolderToRaise(folder);
            return null;
        }

        // The holder's process id, for a person looking at the folder; the lock itself is the open file.
        file.SetLength(0);
        file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
        return new DataFolderLock(folder, file);
    }

    public void Dispose()
    {
        _watcher?.Dispose();
        _file.Dispose();
    }

    private static void AskHolderToRaise(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, RaiseFileName), DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a courtesy: the refusal is said either way.
        }
    }
}
