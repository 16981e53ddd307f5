using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Raylib.Audio;
using DressUp.Engine.Raylib.Capture;
using DressUp.Engine.Raylib.Drawing;
using DressUp.Engine.Raylib.Native;
using DressUp.Engine.Raylib.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib;

/// <summary>
/// An open window bound to one engine: the frame backend, audio and capture are installed on the engine while
/// it is open and removed again when it is disposed.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly Engine _engine;
    private readonly DesktopClipboard? _attachedClipboard;
    private readonly string? _placementFile;
    private WindowPlacement? _windowed;
    private bool _disposed;

    private RaylibWindow(Engine engine, RaylibFrameBackend frame, RaylibAudioBackend audio, bool openedEarly, string? placementFile)
    {
        _engine = engine;
        _placementFile = placementFile;
        OpenedEarly = openedEarly;
        Frame = frame;
        Audio = audio;
        Capture = new RaylibScreenCapture(engine);
        Frame.Capture = Capture;

        engine.Backend = Frame;
        engine.AudioBackend = Audio;
        engine.Capture = Capture;
        Display = new RaylibDisplay();
        engine.Display = Display;

        if (engine.Platform.Clipboard is DesktopClipboard desktop)
        {
            var system = new RaylibClipboard(engine.MainThread);
            desktop.Attach(system.GetText, system.SetText);
            _attachedClipboard = desktop;
        }

        Native.GraphicsFacts.Fill(engine.Graphics);
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        Frame.SyncScreen(force: true);
        Audio.PreloadScene(engine.Scenes.ActiveScene);
    }

    public RaylibFrameBackend Frame { get; }

    public RaylibScreenCapture Capture { get; }

    public RaylibAudioBackend Audio { get; }

    /// <summary>The monitors' modes and the full-screen switch.</summary>
    public RaylibDisplay Display { get; }

    /// <summary>True when this window was opened early (<see cref="RaylibRunner.OpenEarly"/>) and taken over.</summary>
    public bool OpenedEarly { get; }

    /// <summary>
    /// Opens the window for the engine, or takes over <paramref name="early"/> when it is open; null (with an error
    /// logged) when no window can be opened.
    /// </summary>
    public static RaylibWindow? Open(Engine engine, WindowOptions options, EarlyWindow? early = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            engine.Log.Error($"The window cannot open: {reason}. Run with --headless to play without one.");
            return null;
        }

        // What needs no window starts first and runs while it opens: the fonts, the pictures the loaded scenes show
        // (the rest follow after the first frame), the sound device.
        bool takenOver = early?.TakeOver() ?? false;
        var frame = new RaylibFrameBackend(engine) { AfterInputPoll = options.AfterInputPoll };
        frame.Text.Preloaded = takenOver ? early!.Fonts : null;
        frame.Text.WarmUp();
        var shown = TextureStore.PicturesOf(engine.Scenes.LoadedScenes);
        var pictures = FirstPictures.Take(engine, shown) ?? Task.Run(() => frame.Textures.Decode(shown));
        var audio = new RaylibAudioBackend(engine, options.Audio);

        string title = options.Title ?? engine.Platform.Application.ProductName;
        if (!takenOver)
        {
            InitWindow(options, title, engine.Log.Error);
        }
        else
        {
            Rl.SetWindowTitle(title);
            if (early!.PresentedAfterMs is { } ms)
            {
                engine.Log.Info(FormattableString.Invariant($"First frame presented {ms:0} ms after the process started (the splash)."));
            }
        }

        if (!Rl.IsWindowReady())
        {
            engine.Log.Error("The window could not be opened. Run with --headless to play without one.");
            audio.Dispose();
#pragma warning disable RS0030 // the pictures decoded on a worker are joined to be freed
            TextureStore.Release(pictures.GetAwaiter().GetResult());
#pragma warning restore RS0030
            frame.Dispose();
            return null;
        }

        Rl.SetTargetFPS(System.Math.Max(0, options.TargetFps));
#pragma warning disable RS0030 // the first frame needs the pictures: a start-up join of the decode begun before the window opened
        frame.Textures.Upload(pictures.GetAwaiter().GetResult());
#pragma warning restore RS0030
        StartupTimeline.Mark("pictures uploaded");
        SetIcon(options.IconPng, engine.Log);
        var window = new RaylibWindow(engine, frame, audio, takenOver, options.ResolvePlacementFile());
        StartupTimeline.Mark("window taken");
        return window;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        KeepPlacement();
        _engine.Scenes.SceneLoaded -= OnSceneLoaded;
        _attachedClipboard?.Detach();
        if (ReferenceEquals(_engine.Backend, Frame))
        {
            _engine.Backend = null;
        }

        if (ReferenceEquals(_engine.AudioBackend, Audio))
        {
            _engine.AudioBackend = null;
        }

        if (ReferenceEquals(_engine.Capture, Capture))
        {
            _engine.Capture = null;
        }

        if (ReferenceEquals(_engine.Display, Display))
        {
            _engine.Display = null;
        }

        Capture.WaitForWrites(TimeSpan.FromSeconds(5));
        Audio.Dispose();
        Frame.Dispose();
        RaylibDisplay.LeaveFullscreen();
        WindowEvents.Forget();
        Rl.CloseWindow();
    }

    /// <summary>Opens the Raylib window with the options' size, flags and keys (also used by the early window).</summary>
    internal static void InitWindow(WindowOptions options, string title, Action<string> reportFailure)
    {
        // Without "always run", the library's close check waits for events until a minimised window is restored, so a
        // close request then goes unheard; the frame backend reports the minimising as a pause instead.
        Rl.SetConfigFlags((options.Resizable ? ConfigFlags.ResizableWindow : 0) | ConfigFlags.AlwaysRunWindow);
        WindowEvents.BeginResolve();
        GraphicsStart.Run(options.NativeLog, reportFailure, () =>
            Rl.InitWindow(options.Width ?? WindowOptions.DefaultWidth, options.Height ?? WindowOptions.DefaultHeight, options.WindowClass ?? title));
        if (!Rl.IsWindowReady())
        {
            return;
        }

        if (options.WindowClass is not null)
        {
            Rl.SetWindowTitle(title);
        }

        Place(options);
        Rl.SetWindowMinSize(160, 160);

        // Escape is the game's back key, not a way out of the window.
        Rl.SetExitKey(KeyboardKey.Null);
        WindowEvents.Hook();
    }

    /// <summary>
    /// Sizes and places the window inside its monitor's work area: the asked-for size, else the last placement kept
    /// in the data folder, else the default phone shape; shrunk (keeping its shape) and moved in where it would not fit.
    /// </summary>
    private static void Place(WindowOptions options)
    {
        var last = options.Width is null && options.ResolvePlacementFile() is { } placementFile
            ? WindowPlacement.Load(placementFile, null)
            : null;
        int monitor = Rl.GetCurrentMonitor();
        var work = WorkArea(monitor);
        WindowPlacement fitted;
        if (options.Width is { } w && options.Height is { } h)
        {
            fitted = WindowPlacement.Fit(null, null, w, h, work);
        }
        else if (last is { } l)
        {
            fitted = WindowPlacement.Fit(l.X, l.Y, l.Width, l.Height, work);
        }
        else
        {
            var (dw, dh) = WindowOptions.FitDefault(Rl.GetMonitorHeight(monitor));
            fitted = WindowPlacement.Fit(null, null, dw, dh, work);
        }

        if (fitted.Width != Rl.GetScreenWidth() || fitted.Height != Rl.GetScreenHeight())
        {
            Rl.SetWindowSize(fitted.Width, fitted.Height);
        }

        Rl.SetWindowPosition(fitted.X, fitted.Y);
    }

    /// <summary>
    /// The part of the monitor a window may use: the windowing layer reports the monitor's position and mode but
    /// not the desktop's panels, so a panel's usual height is kept free at the bottom.
    /// </summary>
    private static Rect WorkArea(int monitor)
    {
        var at = Rl.GetMonitorPosition(monitor);
        int w = Rl.GetMonitorWidth(monitor), h = Rl.GetMonitorHeight(monitor);
        if (w <= 0 || h <= 0)
        {
            return new Rect(0, 0, 16384, 16384);
        }

        return new Rect(at.X, at.Y, w, System.Math.Max(160, h - PanelHeight));
    }

    /// <summary>Height kept free for a desktop panel along the bottom of the monitor.</summary>
    public const int PanelHeight = 32;

    private static void SetIcon(byte[]? png, DressUp.Engine.Platform.ILog log)
    {
        if (png is null || png.Length == 0)
        {
            return;
        }

        var image = Rl.LoadImageFromMemory(".png", png);
        if (image.Width <= 0)
        {
            log.Warning("Window - the icon is not a PNG picture; the desktop's default icon stays");
            return;
        }

        Rl.SetWindowIcon(image);
        Rl.UnloadImage(image);
    }

    /// <summary>The window's client size and position now.</summary>
    public static WindowPlacement Current()
    {
        var at = Rl.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    /// <summary>
    /// F11 and Alt+Enter switch between the window and full screen at the monitor's mode; leaving full screen puts
    /// the window back where it was. Call after each frame's step (the keys are the frame's).
    /// </summary>
    public void HandleFullscreenKeys()
    {
        if (!WindowPlacement.WantsFullscreenToggle(_engine.Input))
        {
            return;
        }

        ToggleFullscreen();
    }

    /// <summary>Switches between the window and full screen.</summary>
    public void ToggleFullscreen()
    {
        if (Rl.IsWindowFullscreen())
        {
            Rl.ToggleFullscreen();
            if (_windowed is { } back)
            {
                Rl.SetWindowSize(back.Width, back.Height);
                Rl.SetWindowPosition(back.X, back.Y);
            }

            _engine.Log.Info("Window - back to a window");
            return;
        }

        _windowed = Current();
        int monitor = Rl.GetCurrentMonitor();
        Display.SetFullscreen(new DisplayMode(Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor)));
        _engine.Log.Info("Window - full screen");
    }

    /// <summary>The windowed size and position go to the data folder for the next start (full screen keeps the window's).</summary>
    private void KeepPlacement()
    {
        if (_placementFile is null || !Rl.IsWindowReady())
        {
            return;
        }

        var p = Rl.IsWindowFullscreen() ? _windowed : Current();
        p?.Save(_placementFile, _engine.Log);
    }

    private void OnSceneLoaded(Scene scene)
    {
        Frame.Textures.PreloadScene(scene);
        Audio.PreloadScene(scene);
    }
}
