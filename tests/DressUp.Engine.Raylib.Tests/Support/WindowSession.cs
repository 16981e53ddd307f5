/*
 * Lets a window test step an engine frame by frame and look at the pixels that were drawn. Open
 * readies the display, builds the host and opens a window on that host's engine; StepAndCapture
 * can then be called repeatedly, each call writing its own PNG into the session's folder. Dispose
 * closes the window, then the host, and removes the folder.
 */
using DressUp.Engine.Hosting;
using SkiaSharp;

namespace DressUp.Engine.Raylib.Tests.Support;

/// <summary>A fresh engine (headless doubles for the platform) drawing into a real window on the virtual display.</summary>
internal sealed class WindowSession : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dressup-window-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Reached only once a window is open, so a failed Open leaves no folder behind.
    /// </summary>
    private WindowSession(HeadlessHost host, RaylibWindow window)
    {
        Host = host;
        Window = window;
        Directory.CreateDirectory(_folder);
    }

    public HeadlessHost Host { get; }

    /// <summary>Where this session's screenshots go.</summary>
    public string Folder => _folder;

    public Engine Engine => Host.Engine;

    public RaylibWindow Window { get; }

    public static WindowSession Open(int width = 200, int height = 160, bool audio = false, EarlyWindow? early = null)
    {
        // Must come first: it points DISPLAY at the virtual server, which the window opens on.
        VirtualDisplay.Ensure();
        var host = new HeadlessHost(new HeadlessOptions { ContentFolder = Checkout.Content, ScreenWidth = width, ScreenHeight = height });
        var window = RaylibWindow.Open(host.Engine, new WindowOptions { Width = width, Height = height, TargetFps = 0, Audio = audio, Resizable = true }, early);
        if (window is null)
        {
            // The errors are read before the host is disposed, so the exception can say why no
            // window opened.
            string why = string.Join(" | ", host.Log.Errors);
            host.Dispose();
            throw new InvalidOperationException($"No window opened on the virtual display {Environment.GetEnvironmentVariable("DISPLAY")}: {why}");
        }

        return new WindowSession(host, window);
    }

    /// <summary>Steps one frame and returns its picture, read back from the PNG the capture wrote.</summary>
    public SKBitmap StepAndCapture(int superSize = 1)
    {
        string path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".png");
        bool? ok = null;
        Window.Capture.CaptureFrame(path, superSize, r => ok = r.Ok);
        Host.Step();
        Assert.True(Window.Capture.WaitForWrites(TimeSpan.FromSeconds(20)), "the capture was not written in time");
        // The result may arrive on a later step than the write, so up to three more frames run
        // until the callback has set ok.
        for (int i = 0; i < 3 && ok is null; i++)
        {
            Host.Step();
        }

        // A null ok fails here too, so a callback that never came counts as a failed capture.
        Assert.True(ok, "the capture failed");
        return SKBitmap.Decode(path) ?? throw new InvalidOperationException("the capture is not a PNG");
    }

    public void Dispose()
    {
        Window.Dispose();
        Host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}
