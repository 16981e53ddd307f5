using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Raylib.Capture;
using DressUp.Engine.Raylib.Drawing;
using DressUp.Engine.Raylib.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib;

/// <summary>
/// The engine's frame backend in a Raylib window. Before the frame's logic it reports size, focus, minimising and
/// input; after the immediate-mode pass it draws the 2D scene through the main camera, the UI canvases over it and
/// the immediate-mode commands on top, then serves screenshot requests before the frame is presented.
/// </summary>
public sealed class RaylibFrameBackend : IFrameBackend, IDisposable
{
    private static readonly Color NoCameraBackground = new(0.12f, 0.12f, 0.14f);

    private readonly Engine _engine;
    private readonly RaylibInput _input = new();
    private readonly GuiPass _gui;
    private bool _focused = true;
    private bool _minimized;

    internal RaylibFrameBackend(Engine engine)
    {
        _engine = engine;
        Textures = new TextureStore(engine);
        Text = new TextDrawer(engine);
        Clip = new ClipStack();
        _gui = new GuiPass(Textures, Text);
    }

    internal TextureStore Textures { get; }

    internal TextDrawer Text { get; }

    internal ClipStack Clip { get; }

    internal RaylibScreenCapture? Capture { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Textures uploaded while drawing rather than at scene load (each still only once).</summary>
    public int LateTextureUploads => Textures.LateUploads;

    public void BeginFrame(Engine engine)
    {
        SyncScreen(force: false);

        var focused = Rl.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            engine.SetFocus(focused);
        }

        // A minimised window is the desktop's "app in the background".
        var minimized = Rl.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            engine.SetPaused(minimized);
        }

        _input.Poll(engine);
    }

    public void Render(Engine engine)
    {
        Rl.BeginDrawing();
        try
        {
            Rl.ClearBackground(Paint.Straight(NoCameraBackground));
            Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
            _gui.Draw(engine);
            Text.EndFrame();
            Clip.Reset();
            Rl.EndBlendMode();
            Capture?.ServeRequests();
        }
        finally
        {
            Clip.Reset();
            Rl.EndDrawing();
            FramesDrawn++;
        }
    }

    public void Dispose()
    {
        Text.Dispose();
        Textures.Dispose();
    }

    /// <summary>Reports the window's size and pixel density to the engine when they change.</summary>
    internal void SyncScreen(bool force)
    {
        if (!force && !Rl.IsWindowResized())
        {
            return;
        }

        _engine.Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        var dpi = MeasureDpi();
        _engine.Screen.Dpi = dpi;
        if (_engine.Platform.Device is DesktopDeviceInfo device)
        {
            device.Dpi = dpi;
        }
    }

    private static float MeasureDpi()
    {
        var monitor = Rl.GetCurrentMonitor();
        return DpiMath.FromMonitor(Rl.GetMonitorWidth(monitor), Rl.GetMonitorPhysicalWidth(monitor), Rl.GetWindowScaleDPI().X);
    }
}
