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

        // The window opens before the game is composed, so the player sees it at once.
        using var early = cl.Headless ? null : DressUp.Engine.Raylib.RaylibRunner.OpenEarly(WindowOptionsFor(cl, title: null));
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

        return RunWindow(app, cl, output);
    }

    private static int RunWindow(AppHost app, CommandLine cl, TextWriter output)
    {
        _ = output;
        var options = WindowOptionsFor(cl, app.Engine.Platform.Application.ProductName);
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

    private static DressUp.Engine.Raylib.WindowOptions WindowOptionsFor(CommandLine cl, string? title) => new()
    {
        Width = cl.Width,
        Height = cl.Height,
        Title = title,
        PlacementFile = AppHost.WindowPlacementFile(cl),
        IconPng = WindowIcon(),
        ScreenshotPath = cl.ScreenshotFile,
        ScreenshotAtFrame = cl.ScreenshotAtFrame,
    };
}
