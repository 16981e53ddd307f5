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
    private bool _disposed;

    private RaylibWindow(Engine engine, RaylibFrameBackend frame, RaylibAudioBackend audio, bool openedEarly)
    {
        _engine = engine;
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

    /// <summary>Opens the window for the engine; null (with an error logged) when no window can be opened.</summary>
    public static RaylibWindow? Open(Engine engine, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            engine.Log.Error($"The window cannot open: {reason}. Run with --headless to play without one.");
            return null;
        }

        // What needs no window starts first and runs while it opens: the fonts, the pictures of the loaded scene,
        // the sound device.
        var frame = new RaylibFrameBackend(engine) { AfterInputPoll = options.AfterInputPoll };
        frame.Text.WarmUp();
        var pictures = Task.Run(frame.Textures.DecodeKnown);
        var audio = new RaylibAudioBackend(engine, options.Audio);

        string title = options.Title ?? engine.Platform.Application.ProductName;
        var early = EarlyWindow.TakeOver();
        if (early is null)
        {
            InitWindow(options, title);
        }
        else
        {
            Rl.SetWindowTitle(title);
            if (early.PresentedAfterMs is { } ms)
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
        return new RaylibWindow(engine, frame, audio, early is not null);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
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
        Rl.CloseWindow();
    }

    /// <summary>Opens the Raylib window with the options' size, flags and keys (also used by the early window).</summary>
    internal static void InitWindow(WindowOptions options, string title)
    {
        Rl.SetTraceLogLevel(options.NativeLog ? TraceLogLevel.Info : TraceLogLevel.Error);
        Rl.SetConfigFlags(options.Resizable ? ConfigFlags.ResizableWindow : 0);
        Rl.InitWindow(options.Width ?? WindowOptions.DefaultWidth, options.Height ?? WindowOptions.DefaultHeight, title);
        if (!Rl.IsWindowReady())
        {
            return;
        }

        if (options.Width is null || options.Height is null)
        {
            FitToMonitor();
        }

        Rl.SetWindowMinSize(160, 160);

        // Escape is the game's back key, not a way out of the window.
        Rl.SetExitKey(KeyboardKey.Null);
    }

    private static void FitToMonitor()
    {
        int monitor = Rl.GetCurrentMonitor();
        var (w, h) = WindowOptions.FitDefault(Rl.GetMonitorHeight(monitor));
        if (w != Rl.GetScreenWidth() || h != Rl.GetScreenHeight())
        {
            Rl.SetWindowSize(w, h);
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        Frame.Textures.PreloadKnown();
        Audio.PreloadScene(scene);
    }
}
