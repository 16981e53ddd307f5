using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Raylib.Capture;
using DressUp.Engine.Raylib.Drawing;
using DressUp.Engine.Raylib.Input;
using DressUp.Engine.Ui;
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
    private readonly SpritePass _sprites;
    private readonly UiPass _ui;
    private readonly GuiPass _gui;
    private bool _focused = true;
    private bool _minimized;

    internal RaylibFrameBackend(Engine engine)
    {
        _engine = engine;
        Textures = new TextureStore(engine);
        Text = new TextDrawer(engine);
        _sprites = new SpritePass(Textures);
        _ui = new UiPass(Textures, Text);
        engine.Registry<ITextHitTester>().Add(_ui);
        _gui = new GuiPass(Textures, Text);
    }

    internal TextureStore Textures { get; }

    internal TextDrawer Text { get; }

    internal RaylibScreenCapture? Capture { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Textures uploaded while drawing rather than at scene load or in the background (each still only once).</summary>
    public int LateTextureUploads => Textures.LateUploads;

    /// <summary>Textures uploaded in the background after the first frame (pictures read but not shown at a scene's load).</summary>
    public int BackgroundTextureUploads => Textures.BackgroundUploads;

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
        AfterInputPoll?.Invoke(engine);
    }

    /// <summary>See <see cref="WindowOptions.AfterInputPoll"/>.</summary>
    internal Action<Engine>? AfterInputPoll { get; init; }

    public void Render(Engine engine)
    {
        // The first frame draws with what its scene shows; the other pictures read so far follow from the second on.
        if (FramesDrawn > 0)
        {
            Textures.UploadInBackground();
        }

        Rl.BeginDrawing();
        try
        {
            var camera = Camera.MainOf(engine);
            Rl.ClearBackground(Paint.Straight(ClearColor(engine) ?? NoCameraBackground));
            Rl.BeginBlendMode(BlendMode.AlphaPremultiply);

            // Mirrored sprites and UI turn their quads around; nothing in 2D has a back face to hide.
            Rlgl.DisableBackfaceCulling();
            _sprites.Draw(engine, camera);
            _ui.Draw(engine);
            _gui.Draw(engine);
            Text.EndFrame();
            Rl.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Capture?.ServeRequests();
        }
        finally
        {
            _ui.EndClip();
            Rl.EndDrawing();
            FramesDrawn++;
        }
    }

    public void Dispose()
    {
        _engine.Registry<ITextHitTester>().Remove(_ui);
        Text.Dispose();
        Textures.Dispose();
    }

    /// <summary>Sprites drawn in the last frame (after culling off-screen ones).</summary>
    public int SpritesDrawn => _sprites.LastDrawn;

    internal SpritePass Sprites => _sprites;

    /// <summary>UI elements drawn in the last frame.</summary>
    public int UiElementsDrawn => _ui.LastDrawn;

    /// <summary>The background of the enabled camera with the lowest depth, or null without a camera.</summary>
    private static Color? ClearColor(Engine engine)
    {
        var cameras = engine.Registry<Camera>().Items;
        Camera? lowest = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled && (lowest is null || c.Depth < lowest.Depth))
            {
                lowest = c;
            }
        }

        return lowest?.BackgroundColor;
    }

    /// <summary>Reports the window's size and pixel density to the engine when they change.</summary>
    internal void SyncScreen(bool force)
    {
        if (!force && !Rl.IsWindowResized())
        {
            return;
        }

        _engine.Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        float dpi = MeasureDpi();
        _engine.Screen.Dpi = dpi;
        if (_engine.Platform.Device is DesktopDeviceInfo device)
        {
            device.Dpi = dpi;
        }
    }

    private static float MeasureDpi()
    {
        int monitor = Rl.GetCurrentMonitor();
        return DpiMath.FromMonitor(Rl.GetMonitorWidth(monitor), Rl.GetMonitorPhysicalWidth(monitor), Rl.GetWindowScaleDPI().X);
    }
}
