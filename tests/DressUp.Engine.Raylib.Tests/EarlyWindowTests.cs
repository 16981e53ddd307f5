/*
 * Checks the window that RaylibRunner.OpenEarly shows before there is a game: its splash, its
 * placement, its handover to a session and its closing. Each test first ensures the virtual
 * display, then opens the early window and either passes it to WindowSession.Open or disposes it
 * unused. Raylib holds one window per process, so the shared collection keeps these tests from
 * running beside others that open one.
 */
using DressUp.Engine.Raylib.Tests.Support;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class EarlyWindowTests
{
    [WindowFact]
    public void TheRunnerTakesOverTheEarlyWindowAndDrawsTheGameInIt()
    {
        VirtualDisplay.Ensure();
        using var early = RaylibRunner.OpenEarly(new WindowOptions { Width = 200, Height = 160, SplashColor = Color.Blue });
        Assert.True(early.IsOpen);
        Assert.NotNull(early.PresentedAfterMs);

        // The session ends with this block while the early window's own using is still open, so
        // the last assertion shows that the session closes the window it took over.
        using (var s = WindowSession.Open(200, 160, early: early))
        {
            var camera = new SceneObject("camera").AddComponent<Camera>();
            // Green differs from the blue splash, so the pixel at the centre proves the camera's
            // frame was drawn over it.
            camera.BackgroundColor = new Color(0f, 1f, 0f);
            using var picture = s.StepAndCapture();

            Assert.True(s.Window.OpenedEarly);
            Assert.NotNull(early.Fonts);
            Assert.Same(early.Fonts, s.Window.Frame.Text.Preloaded);
            Pixels.AssertColor(picture, 100, 80, 0, 255, 0);
            Assert.Contains(s.Host.Log.Infos, l => l.Contains("(the splash)", StringComparison.Ordinal));
        }

        Assert.False(Rl.IsWindowReady());
    }

    [WindowFact]
    public void TheSplashCoversTheDrawingThatReadiesTheRenderer()
    {
        VirtualDisplay.Ensure();
        using var early = RaylibRunner.OpenEarly(new WindowOptions { Width = 64, Height = 48, SplashColor = Color.Blue });
        Assert.True(early.IsOpen);

        // What the window library shows is the last frame presented, still in its buffer on the software renderer.
        var image = Rl.LoadImageFromScreen();
        try
        {
            // The 24 by 24 corner is enough to catch leftovers of the warming-up drawing, and the
            // message names the first wrong pixel.
            for (int y = 0; y < 24; y++)
            {
                for (int x = 0; x < 24; x++)
                {
                    var c = Rl.GetImageColor(image, x, y);
                    Assert.True((c.R, c.G, c.B) == (0, 0, 255), $"({x}, {y}) is ({c.R}, {c.G}, {c.B}), not the splash");
                }
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    [WindowFact]
    public void ThePlacementFileNamedOnceTheWindowLibraryHasStartedPlacesTheWindow()
    {
        VirtualDisplay.Ensure();
        string folder = Path.Combine(Path.GetTempPath(), "dressup-early-placement-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "window.txt");
        using (var host = new DressUp.Engine.Testing.HeadlessHost())
        {
            // Nothing has created the folder yet, so Save must do it; the headless host only lends
            // its log.
            new DressUp.Engine.Raylib.Platform.WindowPlacement(40, 60, 300, 200).Save(file, host.Engine.Log);
        }

        var askedWithWindow = new List<bool>();
        try
        {
            using var early = RaylibRunner.OpenEarly(new WindowOptions
            {
                PlacementFileSource = () =>
                {
                    // Each call adds an entry, so the expected single true proves both that the
                    // source was asked once and that the window already existed by then.
                    askedWithWindow.Add(Rl.IsWindowReady());
                    return file;
                },
            });

            Assert.True(early.IsOpen);
            Assert.Equal([true], askedWithWindow);
            // The options name no size, so 300 by 200 can only come from the saved file.
            Assert.Equal((300, 200), (Rl.GetScreenWidth(), Rl.GetScreenHeight()));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void AnEarlyWindowNoGameTookOverClosesWhenDisposed()
    {
        VirtualDisplay.Ensure();
        var early = RaylibRunner.OpenEarly(new WindowOptions { Width = 120, Height = 90 });
        Assert.True(early.IsOpen && Rl.IsWindowReady());

        // Disposed by hand rather than by a using, because the assertions look at the state
        // afterwards.
        early.Dispose();

        Assert.False(early.IsOpen);
        Assert.False(Rl.IsWindowReady());

        // A window opened later, without it, neither takes it over nor reads the fonts it began.
        using var s = WindowSession.Open(120, 90);
        Assert.False(s.Window.OpenedEarly);
        Assert.Null(s.Window.Frame.Text.Preloaded);
    }
}
