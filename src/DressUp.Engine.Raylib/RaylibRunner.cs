using System.Diagnostics;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Raylib.Native;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib;

/// <summary>Runs an engine in a desktop window until the window closes or the application quits.</summary>
public static class RaylibRunner
{
    /// <summary>The run ended normally (window closed, application quit, frame limit, or screenshot saved).</summary>
    public const int ExitOk = 0;

    /// <summary>The screenshot asked for could not be saved (EX_IOERR of sysexits, like the program's other codes).</summary>
    public const int ExitScreenshotFailed = 74;

    /// <summary>No window could be opened, for example without a display (EX_UNAVAILABLE).</summary>
    public const int ExitNoWindow = 69;

    private static readonly TimeSpan ScreenshotWriteTimeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Opens the window now and shows the splash colour, before the game is composed (which takes a while); the
    /// <see cref="Run"/> handed it takes this window over. Without a display nothing opens and <see cref="Run"/>
    /// reports it. Dispose the result: a window never taken over (start-up failed) is closed then.
    /// </summary>
    public static EarlyWindow OpenEarly(WindowOptions options) => EarlyWindow.Open(options);

    /// <summary>
    /// Starts decoding, on workers, the pictures the engine's loaded scenes show, for the window's first frame. Call it
    /// where the game was composed beside an early window, once the start scene has loaded (on that thread, before
    /// <see cref="Run"/>): the window then uploads them without a decode of its own to wait for. Needs no window.
    /// </summary>
    public static void DecodeFirstPictures(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Drawing.FirstPictures.Begin(engine);
    }

    /// <summary>
    /// Opens the window (or takes over <paramref name="early"/>, the one from <see cref="OpenEarly"/>), installs the window backend as the engine's <see cref="Engine.Backend"/>,
    /// <see cref="Engine.AudioBackend"/> and <see cref="Engine.Capture"/>, and steps frames with the measured
    /// frame time. Returns the process exit code (<see cref="ExitOk"/>, <see cref="ExitScreenshotFailed"/>,
    /// <see cref="ExitNoWindow"/>). Must be called on the engine's main thread.
    /// </summary>
    public static int Run(Engine engine, WindowOptions options, EarlyWindow? early = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        using var window = RaylibWindow.Open(engine, options, early);
        if (window is null)
        {
            return ExitNoWindow;
        }

        return Loop(engine, options, window);
    }

    /// <summary>Brings the open window to the front (restored when minimized), as far as the desktop lets a program. Main thread.</summary>
    public static void Raise()
    {
        if (!Rl.IsWindowReady())
        {
            return;
        }

        if (Rl.IsWindowMinimized())
        {
            Rl.RestoreWindow();
        }

        Rl.SetWindowFocused();
    }

    private static int Loop(Engine engine, WindowOptions options, RaylibWindow window)
    {
        var app = engine.Platform.Application;
        int shotFrame = options.ScreenshotPath is null ? -1 : System.Math.Max(1, options.ScreenshotAtFrame);
        bool? shotResult = null;
        int frames = 0;
        var clock = Stopwatch.StartNew();
        double step = options.TargetFps > 0 ? 1.0 / options.TargetFps : 1.0 / 60.0;
        double last = clock.Elapsed.TotalSeconds - step;

        while (!Rl.WindowShouldClose() && !app.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = options.FixedDeltaTime ?? (float)System.Math.Min(now - last, options.MaxDeltaTime);
            last = now;

            if (frames + 1 == shotFrame)
            {
                window.Capture.CaptureFrame(options.ScreenshotPath!, 1, r => shotResult = r.Ok);
            }

            engine.Step(dt);
            window.HandleFullscreenKeys();
            frames++;
            if (frames == 1)
            {
                ReportFirstFrame(engine, window, options.LogStartSteps);
            }

            if (shotFrame > 0 && frames >= shotFrame)
            {
                return FinishScreenshot(engine, window, options, () => shotResult);
            }

            if (options.MaxFrames > 0 && frames >= options.MaxFrames)
            {
                break;
            }
        }

        window.Capture.WaitForWrites(ScreenshotWriteTimeout);
        return ExitOk;
    }

    /// <summary>How long the start took, from the process's start to the first frame on screen.</summary>
    private static void ReportFirstFrame(Engine engine, RaylibWindow window, bool logSteps)
    {
        if (EarlyWindow.MillisecondsSinceProcessStart() is not { } ms)
        {
            return;
        }

        engine.Log.Info(FormattableString.Invariant($"{(window.OpenedEarly ? "The game's first frame" : "First frame")} presented {ms:0} ms after the process started."));
        StartupTimeline.Mark("first frame");
        if (logSteps)
        {
            engine.Log.Info(StartupTimeline.Describe(EarlyWindow.MillisecondsSinceProcessStart()));
        }
    }

    /// <summary>Keeps the window alive until the picture is on disk and its callback has run on the main thread.</summary>
    private static int FinishScreenshot(Engine engine, RaylibWindow window, WindowOptions options, Func<bool?> result)
    {
        if (!window.Capture.WaitForWrites(ScreenshotWriteTimeout))
        {
            engine.Log.Error($"Screenshot '{options.ScreenshotPath}' was not written within {ScreenshotWriteTimeout.TotalSeconds:0} s.");
            return ExitScreenshotFailed;
        }

        // The result is posted to the main thread: one more frame delivers it.
        for (int i = 0; i < 3 && result() is null; i++)
        {
            engine.Step(1f / 60f);
        }

        if (result() == true)
        {
            engine.Log.Info($"Screenshot saved to '{options.ScreenshotPath}'.");
            return ExitOk;
        }

        return ExitScreenshotFailed;
    }
}
