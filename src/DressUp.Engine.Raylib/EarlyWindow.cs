using DressUp.Engine.Platform;
using DressUp.Engine.Raylib.Drawing;
using DressUp.Engine.Raylib.Native;
using DressUp.Engine.Raylib.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib;

/// <summary>
/// The window opened before the game is composed, showing its splash colour, so that the player sees a window as
/// soon as the process has one; <see cref="RaylibRunner.Run"/>, handed it, then takes it over. Disposing a window that
/// was not taken over (start-up failed) closes it.
/// </summary>
public sealed class EarlyWindow : IDisposable
{
    private EarlyWindow(bool isOpen, double? presentedAfterMs, FontPreload? fonts)
    {
        IsOpen = isOpen;
        PresentedAfterMs = presentedAfterMs;
        Fonts = fonts;
    }

    /// <summary>True when the window opened (false without a display: the runner reports that later).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Milliseconds from the process's start to the splash frame on screen, when known.</summary>
    public double? PresentedAfterMs { get; }

    internal bool TakenOver { get; private set; }

    /// <summary>The fonts read while the game is composed, for the window that takes this one over.</summary>
    internal FontPreload? Fonts { get; }

    /// <summary>
    /// Opens the window and presents one frame of <see cref="WindowOptions.SplashColor"/>. Main thread only; the
    /// window library has one window, so a window must not be open already.
    /// </summary>
    /// <exception cref="InvalidOperationException">A window is open already.</exception>
    public static EarlyWindow Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (DisplayProbe.WhyNoDisplay() is not null)
        {
            return new EarlyWindow(false, null, null);
        }

        if (Rl.IsWindowReady())
        {
            throw new InvalidOperationException("A window is open already: the early window opens before any other.");
        }

        // No log exists yet: a failed start is said on the console, in the log's own form.
        RaylibWindow.InitWindow(options, options.Title ?? AppDomain.CurrentDomain.FriendlyName, m => Console.Error.WriteLine("[error] " + m));
        StartupTimeline.Mark("window opened");
        if (!Rl.IsWindowReady())
        {
            return new EarlyWindow(false, null, null);
        }

        // Two presents: the first frame may land in a buffer the compositor has not shown yet.
        for (int i = 0; i < 2; i++)
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(Paint.Straight(options.SplashColor));
            Rl.EndDrawing();
        }

        double? presented = MillisecondsSinceProcessStart();
        StartupTimeline.Mark("splash");
        WarmRenderer(Paint.Straight(options.SplashColor));
        StartupTimeline.Mark("renderer warmed");

        // The fonts are read while the game is composed: its first frame will want them.
        return new EarlyWindow(true, presented, FontPreload.Start(FontLibrary.DefaultFolder));
    }

    /// <summary>
    /// Draws once, under the splash, the kinds of drawing the game's first frame does (pictures blended
    /// premultiplied, at 1:1 with point sampling and scaled and turned with bilinear filtering, plain rectangles),
    /// so that a software renderer has made its pipelines for them before that frame; the splash covers it all.
    /// </summary>
    private static void WarmRenderer(Raylib_cs.Color splash)
    {
        var image = Rl.GenImageColor(8, 8, Raylib_cs.Color.White);
        var texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.BeginDrawing();
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        foreach (var filter in new[] { TextureFilter.Point, TextureFilter.Bilinear })
        {
            Rl.SetTextureFilter(texture, filter);
            Rl.DrawTexture(texture, 0, 0, Raylib_cs.Color.White);
            Rl.DrawTexturePro(texture, new Rectangle(0, 0, 8, 8), new Rectangle(4.5f, 4.5f, 13, 9), System.Numerics.Vector2.Zero, 30f, new Raylib_cs.Color(255, 255, 255, 128));
            Rlgl.DrawRenderBatchActive();
        }

        Rl.DrawRectangle(0, 0, 4, 4, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rl.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rl.ClearBackground(splash);
        Rl.EndDrawing();
        Rl.UnloadTexture(texture);
    }

    /// <summary>Marks the window as taken by an engine's window; false when it is not open or taken already.</summary>
    internal bool TakeOver()
    {
        if (IsOpen && !TakenOver && Rl.IsWindowReady())
        {
            TakenOver = true;
            return true;
        }

        return false;
    }

    public void Dispose()
    {
        if (IsOpen && !TakenOver)
        {
            IsOpen = false;
            WindowEvents.Forget();
            Rl.CloseWindow();
        }
    }

    internal static double? MillisecondsSinceProcessStart() => ProcessAge.Milliseconds();
}
