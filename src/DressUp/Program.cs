using DressUp;

return Program.Run(args, Console.Out, Console.Error);

/// <summary>The program: parses the command line, builds the engine and the game, runs headless or in a window.</summary>
public static partial class Program
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int ExitUsage = 64;

    /// <summary>Exit code when start-up cannot complete (for example a missing per-app configuration).</summary>
    public const int ExitStartup = 3;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }

        if (cl.ShowHelp)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }

        // The window opens before the game is composed, so the player sees it at once. Its options (the placement
        // file named by the settings, the icon) are read once here and reused when the game runs in it.
        var window = cl.Headless ? null : WindowOptionsFor(cl);
        using var early = window is null ? null : DressUp.Engine.Raylib.RaylibRunner.OpenEarly(window);
        using var app = AppHost.Create(cl);
        try
        {
            GameWiring.Compose(app);
            string scene = cl.Scene ?? GameWiring.DefaultScene(app.Engine);
            if (!app.Engine.Scenes.IsRegistered(scene))
            {
                app.Engine.Log.Error($"There is no scene named '{scene}'.");
                return ExitUsage;
            }

            app.Engine.Scenes.LoadScene(scene);
            if (cl.DevPanel is not null)
            {
                GameWiring.OpenDevPanel(app, cl.DevPanel);
            }
        }
        catch (StartupException e)
        {
            // One clear line, never a stack trace on the player's screen.
            app.Engine.Log.Error(e.Message);
            return ExitStartup;
        }

        if (cl.Headless)
        {
            return HeadlessRunner.Run(app, cl, output);
        }

        return RunWindow(app, cl, window!, output);
    }

    private static int RunWindow(AppHost app, CommandLine cl, DressUp.Engine.Raylib.WindowOptions window, TextWriter output)
    {
        _ = output;
        var options = window with { Title = app.Engine.Platform.Application.ProductName };
        if (cl.InputFile is not null)
        {
            InputScript script;
            try
            {
                script = InputScript.Parse(File.ReadAllText(cl.InputFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                app.Engine.Log.Error($"Input script '{cl.InputFile}' cannot be used: {e.Message}");
                return 1;
            }

            options = options with { AfterInputPoll = WindowScript.Player(script) };
        }

        return DressUp.Engine.Raylib.RaylibRunner.Run(app.Engine, options);
    }

    /// <summary>The game's icon at the size desktops show in a title bar and a task switcher.</summary>
    private static byte[]? WindowIcon()
    {
        string path = Path.Combine(AppHost.DefaultContentFolder, "Icons", "dressupdolls_64.png");
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static DressUp.Engine.Raylib.WindowOptions WindowOptionsFor(CommandLine cl) => new()
    {
        Width = cl.Width,
        Height = cl.Height,
        PlacementFile = AppHost.WindowPlacementFile(cl),
        IconPng = WindowIcon(),
        ScreenshotPath = cl.ScreenshotFile,
        ScreenshotAtFrame = cl.ScreenshotAtFrame,
    };
}
