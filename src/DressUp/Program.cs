using DressUp;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;

using var stopSignals = StopSignals.Listen();
return Program.Run(args, Console.Out, Console.Error, stopSignals);

/// <summary>The program: parses the command line, builds the engine and the game, runs headless or in a window.</summary>
public static partial class Program
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int ExitUsage = 64;

    /// <summary>Exit code when start-up cannot complete (for example a missing per-app configuration).</summary>
    public const int ExitStartup = 3;

    /// <summary>Exit code when another run of the game holds the data folder.</summary>
    public const int ExitAlreadyRunning = 75;

    /// <summary>Exit code when the command line asks for what this build leaves out (--host-page in the players' build).</summary>
    public const int ExitNotInThisBuild = 69;

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, null);

    /// <param name="args">The command line.</param>
    /// <param name="output">Where the usage and the headless summary go.</param>
    /// <param name="error">Where a bad command line is reported.</param>
    /// <param name="stopSignals">The signals that quit this run (the process's entry listens for them); null = none.</param>
    internal static int Run(string[] args, TextWriter output, TextWriter error, StopSignals? stopSignals)
    {
        StartupTimeline.Mark("main");
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            error.Write(CommandLine.Usage);
            return ExitUsage;
        }

        if (cl.ShowHelp)
        {
            output.Write(CommandLine.Usage);
            return 0;
        }

        if (cl.ShowVersion)
        {
            // The version the about lines show: the settings' own, read as a run reads them.
            var about = new DesktopApplication(AppHost.ReadSettings(cl).Settings);
            output.WriteLine($"{about.ProductName} {about.Version}");
            return 0;
        }

        // Said before the window opens: the run could do nothing the tester asked for.
        if (cl.HostPage && AppHost.HostPageElsewhere is { } elsewhere)
        {
            error.WriteLine(elsewhere);
            return ExitNotInThisBuild;
        }

        // The window opens at once, so the player sees it. The window library wants this thread, and opening the
        // window is mostly waiting on the display and the graphics driver, so the game is composed meanwhile on a
        // worker; the engine is handed back to this thread once both are done. The settings are read once, by the
        // worker: the window needs them only after its library has started (its placement file is named by them).
        var settings = new Lazy<StartupSettings>(() => AppHost.ReadSettings(cl));
        var composing = cl.Headless ? null : Task.Factory.StartNew(
            () => StartGame(cl, settings.Value), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var window = cl.Headless ? null : WindowOptionsFor(cl, settings);
        StartupTimeline.Mark("window options");
        using var early = window is null ? null : DressUp.Engine.Raylib.RaylibRunner.OpenEarly(window);

#pragma warning disable RS0030 // start-up: the window is open, and the game's first frame needs the composed game
        var started = composing is null ? StartGame(cl, settings.Value) : composing.GetAwaiter().GetResult();
#pragma warning restore RS0030
        if (started.Refused is { } refused)
        {
            error.WriteLine(refused);
            return ExitAlreadyRunning;
        }

        using var app = started.App!;
        app.Engine.MakeCurrent();
        if (started.Exit is { } failed)
        {
            return failed;
        }

        stopSignals?.Attach(app.Engine.Platform.Application);
        if (cl.Headless)
        {
            var played = HeadlessRunner.Play(app, cl);
            string? stopped = stopSignals?.ReceivedName;
            if (stopped is not null)
            {
                app.Engine.Log.Info($"{stopped} received: the game quit and saved as at a normal quit.");
            }

            // The summary comes after the shutdown: what it saves can fail, and those lines are the run's too.
            app.Dispose();
            int code = played.Finish(output, app.Warnings, app.Errors);
            return stopped is not null ? stopSignals!.ExitCode(code) : code;
        }

        int exit = RunWindow(app, cl, window!, early, output);
        if (stopSignals?.ReceivedName is { } signal)
        {
            app.Engine.Log.Info($"{signal} received: the game quit and saved as at a normal quit.");
            return stopSignals.ExitCode(exit);
        }

        return exit;
    }

    /// <summary>
    /// The composed game on its start scene, or the exit code of a start that could not complete, or (with no app)
    /// the line saying why the start was refused.
    /// </summary>
    private sealed record StartedGame(AppHost? App, int? Exit, string? Refused = null);

    /// <summary>Makes the app, composes the game and loads its first scene (on any thread; nothing here draws).</summary>
    private static StartedGame StartGame(CommandLine cl, StartupSettings settings)
    {
        AppHost app;
        try
        {
            app = AppHost.Create(cl, startupSettings: settings);
        }
        catch (DataFolderInUseException e)
        {
            return new StartedGame(null, null, e.Message);
        }

        StartupTimeline.Mark("app host");
        try
        {
            GameWiring.Compose(app);
            StartupTimeline.Mark("composed");
            string scene = cl.Scene ?? GameWiring.DefaultScene(app.Engine);
            if (!app.Engine.Scenes.IsRegistered(scene))
            {
                app.Engine.Log.Error($"There is no scene named '{scene}'.");
                return new StartedGame(app, ExitUsage);
            }

            app.Engine.Scenes.LoadScene(scene);
            StartupTimeline.Mark("scene loaded");
            if (cl.DevPanel is not null)
            {
                GameWiring.OpenDevPanel(app, cl.DevPanel);
            }

            if (!cl.Headless)
            {
                DressUp.Engine.Raylib.RaylibRunner.DecodeFirstPictures(app.Engine);
            }
        }
        catch (StartupException e)
        {
            // One clear line, never a stack trace on the player's screen.
            app.Engine.Log.Error(e.Message);
            return new StartedGame(app, ExitStartup);
        }

        return new StartedGame(app, null);
    }

    private static int RunWindow(AppHost app, CommandLine cl, DressUp.Engine.Raylib.WindowOptions window, DressUp.Engine.Raylib.EarlyWindow? early, TextWriter output)
    {
        _ = output;
        var options = window with { Title = app.Engine.Platform.Application.ProductName };
        if (app.DataLock is { } held)
        {
            held.RaiseRequested += () => app.Engine.MainThread.Post(DressUp.Engine.Raylib.RaylibRunner.Raise);
        }

        if (cl.InputFile is not null)
        {
            InputScript script;
            try
            {
                script = InputScript.Parse(BoundedFile.ReadAllText(cl.InputFile, FileCap.Settings));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                app.Engine.Log.Error($"Input script '{cl.InputFile}' cannot be used: {e.Message}");
                return 1;
            }

            options = options with { AfterInputPoll = WindowScript.Player(script) };
        }

        return DressUp.Engine.Raylib.RaylibRunner.Run(app.Engine, options, early);
    }

    /// <summary>The window's class: the application's id, as the Linux menu entry's StartupWMClass names it.</summary>
    public const string WindowClass = "com.pastelpaw.dressupdolls";

    /// <summary>The game's icon at the size desktops show in a title bar and a task switcher.</summary>
    private static byte[]? WindowIcon()
    {
        string path = Path.Combine(AppHost.DefaultContentFolder, "Icons", "dressupdolls_64.png");
        try
        {
            return File.Exists(path) ? BoundedFile.ReadAllBytes(path, FileCap.Picture) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static DressUp.Engine.Raylib.WindowOptions WindowOptionsFor(CommandLine cl, Lazy<StartupSettings> settings) => new()
    {
        Width = cl.Width,
        Height = cl.Height,
        PlacementFileSource = () => AppHost.WindowPlacementFile(cl, settings.Value),
        IconPng = WindowIcon(),
        WindowClass = WindowClass,
        ScreenshotPath = cl.ScreenshotFile,
        ScreenshotAtFrame = cl.ScreenshotAtFrame,
        LogStartSteps = cl.StartSteps,
        FixedDeltaTime = cl.DtGiven ? cl.Dt : null,
    };
}
