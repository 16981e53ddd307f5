/*
 * Drives the engine's display object against a real window on the Xvfb screen: listing modes,
 * going full screen, and what is left once the window closes. VirtualDisplay.Ensure comes before
 * WindowSession.Open because the windowing layer finds its server through DISPLAY. The tests share
 * that layer's process-wide state, so they belong to the one-at-a-time window collection.
 */
using DressUp.Engine.Backend;
using DressUp.Engine.Raylib.Tests.Support;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib.Tests.Platform;

[Collection(WindowCollection.Name)]
public sealed class RaylibDisplayTests
{
    [WindowFact]
    public void TheOpenWindowReportsTheMonitorsModeAndGoesFullScreenAtIt()
    {
        VirtualDisplay.Ensure();
        using var s = WindowSession.Open(200, 160);
        var display = s.Engine.Display;

        Assert.Same(s.Window.Display, display);
        // The virtual display has one monitor of 1280x1024.
        Assert.Equal([new DisplayMode(1280, 1024)], display!.SupportedModes);
        Assert.False(display.IsFullscreen);

        display.SetFullscreen(display.SupportedModes[^1]);
        // The window system answers the switch with events of its own; a few frames carry them in.
        for (int i = 0; i < 30 && s.Engine.Screen.Width != 1280; i++)
        {
            s.Engine.Step(1f / 60f);
        }

        Assert.True(display.IsFullscreen);
        // The loop above gives up silently after 30 frames, so these checks are what fails when
        // the switch never arrives. Raylib's size and the engine's are compared separately because
        // the loop watches only the engine's width.
        Assert.Equal((1280, 1024), (Rl.GetScreenWidth(), Rl.GetScreenHeight()));
        Assert.Equal((1280, 1024), (s.Engine.Screen.Width, s.Engine.Screen.Height));
    }

    [WindowFact]
    public void TheNextWindowOfTheProcessOpensWindowedAfterAFullScreenOne()
    {
        VirtualDisplay.Ensure();
        using (var s = WindowSession.Open(200, 160))
        {
            s.Engine.Display!.SetFullscreen(new DisplayMode(1280, 1024));
            s.Engine.Step(1f / 60f);
            Assert.True(s.Engine.Display.IsFullscreen);
        }

        // The first session was disposed while still full screen, and this one asks for another
        // size, so neither the mode nor the 200x160 of the first can pass unnoticed.
        using var next = WindowSession.Open(220, 150);
        Assert.False(next.Engine.Display!.IsFullscreen);
        next.Host.StepFrames(2);
        Assert.Equal((220, 150), (Rl.GetScreenWidth(), Rl.GetScreenHeight()));
    }

    [WindowFact]
    public void ClosingTheWindowTakesTheDisplayAway()
    {
        VirtualDisplay.Ensure();
        // Declared outside the using block so that the engine can still be asked after its window
        // is gone.
        Engine engine;
        using (var s = WindowSession.Open(120, 90))
        {
            engine = s.Engine;
            Assert.NotNull(engine.Display);
        }

        Assert.Null(engine.Display);
    }
}
