using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk.HostPage;

namespace DressUp;

/// <summary>
/// The settings read at the start of a run (<see cref="AppHost.ReadSettings"/>) and the lines written while reading
/// them, which wait for the log.
/// </summary>
public sealed class StartupSettings
{
    internal StartupSettings(JsonSettings settings, StartupLog lines)
    {
        Settings = settings;
        Lines = lines;
    }

    /// <summary>The settings file's values with the command line's overrides.</summary>
    public JsonSettings Settings { get; }

    internal StartupLog Lines { get; }
}

/// <summary>Makes the engine with the desktop platform services for one run of the program.</summary>
public sealed class AppHost : IDisposable
{
    private readonly IHostPage? _portalPage;
    private bool _disposed;

    private AppHost(Engine.Engine engine, string contentFolder, ISettings settings, ConsoleFileLog log, IHostPage? portalPage, DataFolderLock? dataLock)
    {
        DataLock = dataLock;
        Engine = engine;
        _portalPage = portalPage;
        ContentFolder = contentFolder;
        Settings = settings;
        FileLog = log;
    }

    public Engine.Engine Engine { get; }

    public string ContentFolder { get; }

    public ISettings Settings { get; }

    public ConsoleFileLog FileLog { get; }

    /// <summary>This run's hold on its data folder; null when the folder could not be locked (said in the log).</summary>
    public DataFolderLock? DataLock { get; }

    /// <summary>The container that composes the game, once <see cref="GameWiring.Compose"/> built it; disposed with the app.</summary>
    public DiContainer? Container { get; private set; }

#if TESTERS_BUILD
    /// <summary>The test portal page of a run with --host-page; null otherwise.</summary>
    public DressUp.Sdk.Portal.PortalPage? PortalPage => _portalPage as DressUp.Sdk.Portal.PortalPage;

    /// <summary>Null: this build serves the portal page.</summary>
    internal static string? HostPageElsewhere => null;

    private static DressUp.Sdk.Portal.PortalPage StartPortalPage(Engine.Engine engine, ConsoleFileLog log, int port) =>
        DressUp.Sdk.Portal.PortalPage.Start(engine.MainThread, log, port);
#else
    /// <summary>
    /// The players' build leaves out the web server only the testers' portal page runs on; a tester who tries it
    /// here is told, in one line, where the page is.
    /// </summary>
    internal static string? HostPageElsewhere =>
        "--host-page is not in this build: the testers' portal page is in the testers' build (dressupdolls-*-linux-x64-testers.tar.gz from the release script, or dotnet run --project src/DressUp -- --host-page)";

    private static IHostPage StartPortalPage(Engine.Engine engine, ConsoleFileLog log, int port) =>
        throw new InvalidOperationException(HostPageElsewhere);
#endif

    /// <summary>The page the game's host command bridge talks to: the portal page, or none.</summary>
    public IHostPage HostPage => _portalPage ?? NoHostPage.Instance;

    /// <summary>Warning lines of the run so far, also those of its start and of its shutdown.</summary>
    public int Warnings => FileLog.Warnings;

    /// <summary>Error lines of the run so far.</summary>
    public int Errors => FileLog.Errors;

    /// <summary>The packaged Content folder beside the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Name of the file in the data folder that keeps the window's last size and position.</summary>
    public const string WindowPlacementFileName = "window.txt";

    /// <summary>
    /// Where the window's placement is kept for this command line: the data folder the run will use (named by
    /// <paramref name="settings"/>, read before the app itself is composed), so the first window opens at its last place.
    /// </summary>
    public static string WindowPlacementFile(CommandLine cl, StartupSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Path.Combine(FoldersFor(settings.Settings, cl).PersistentDataPath, WindowPlacementFileName);
    }

    /// <summary>
    /// Reads the settings of <paramref name="contentFolder"/> (the packaged one when null) with the command line's
    /// overrides, once per run: the window's placement and <see cref="Create"/> both use them. Their lines wait for the log.
    /// </summary>
    public static StartupSettings ReadSettings(CommandLine cl, string? contentFolder = null)
    {
        ArgumentNullException.ThrowIfNull(cl);
        var early = new StartupLog();
        var overrides = new Dictionary<string, string>(StringComparer.Ordinal);
        if (cl.ContentServer is not null)
        {
            overrides["ContentServer"] = cl.ContentServer;
        }

        if (cl.ApiLevel is { } api)
        {
            overrides["ApiLevel"] = api.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (cl.SdkSettings is not null)
        {
            overrides["SdkSettingsFile"] = Path.GetFullPath(cl.SdkSettings);
        }

        return new StartupSettings(JsonSettings.FromContentFolder(contentFolder ?? DefaultContentFolder, early, overrides), early);
    }

    private static DesktopFolders FoldersFor(JsonSettings settings, CommandLine cl) =>
        new(settings.Get("CompanyName", "Pastel Paw Games"), settings.Get("ProductName", "Dress Up Dolls"), cl.DataDir);

    /// <summary>
    /// Makes the app for one run; <paramref name="startupSettings"/> are the ones <see cref="ReadSettings"/> read for
    /// this command line and content folder (read now when null).
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another run holds the data folder.</exception>
    public static AppHost Create(CommandLine cl, string? contentFolder = null, StartupSettings? startupSettings = null)
    {
        contentFolder ??= DefaultContentFolder;

        // Settings are read before the log file exists (its folder is named by them); their lines are replayed.
        var read = startupSettings ?? ReadSettings(cl, contentFolder);
        var settings = read.Settings;
        var folders = FoldersFor(settings, cl);

        // Before the log: a second run must not set the first one's log file aside.
        DataFolderLock? dataLock;
        try
        {
            dataLock = DataFolderLock.TryTake(folders.PersistentDataPath) ?? throw new DataFolderInUseException(folders.PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            read.Lines.Warning($"The data folder '{folders.PersistentDataPath}' cannot be locked ({e.Message}); a second start on it is not refused.");
            dataLock = null;
        }

        var log = new ConsoleFileLog(Path.Combine(folders.PersistentDataPath, "logs"), cl.LogFile, console: true);
        read.Lines.ReplayInto(log);

        var platform = new PlatformServices
        {
            Log = log,
            Preferences = new FilePreferences(folders.PersistentDataPath, log),
            Resources = new FileResources(contentFolder, log),
            Folders = folders,
            Web = new HttpWebRequests(),
            Reachability = new DesktopReachability(cl.Offline),
            Device = new DesktopDeviceInfo(settings, cl.Locale),
            // Every link that leaves the game waits behind the parental gate (the "ParentalGate" setting turns it off).
            Urls = new ParentalGate(new DesktopUrlOpener(log, settings, recordOnly: cl.Headless), settings, log),
            Application = new DesktopApplication(settings, cl.Dev),
            Settings = settings,
            Clipboard = new DesktopClipboard(),
        };

        var engine = new Engine.Engine(platform);
        engine.Screen.SetSize(cl.Width ?? 540, cl.Height ?? 960);
        if (cl.SafeAreaInsets is { } s)
        {
            engine.Screen.SetSafeAreaInsets(s.Left, s.Bottom, s.Right, s.Top);
        }

        // Started before the game is composed, so the bridge listens to it from its first frame.
        var portalPage = cl.HostPage ? StartPortalPage(engine, log, cl.HostPagePort) : null;
        return new AppHost(engine, contentFolder, settings, log, portalPage, dataLock);
    }

    /// <summary>Takes <paramref name="container"/> as the game's container, to be disposed with the app.</summary>
    public void Own(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (Container is not null)
        {
            throw new InvalidOperationException("The game's container is already composed for this run.");
        }

        Container = container;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // The services go first, so that what they store on the way out is saved with the rest.
        Container?.Dispose();

        // A failed save is logged by the preferences themselves; the values stay in memory.
        Engine.Platform.Preferences.Save();

        (_portalPage as IDisposable)?.Dispose();

        Engine.Dispose();
        FileLog.Dispose();
        DataLock?.Dispose();
    }
}
