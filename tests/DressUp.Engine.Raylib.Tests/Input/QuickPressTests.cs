/*
 * Sends real clicks and key taps to the test window with xdotool and checks that none is lost when
 * press and release fall between two frames. Xdotool runs the tool and waits for it to end, so the
 * input is sent before the host steps again. StepUntil then runs frames until the input shows.
 * XdotoolFact skips the tests where there is no display or no xdotool.
 */
using System.Diagnostics;
using DressUp.Engine.Raylib.Native;
using DressUp.Engine.Raylib.Tests.Support;

namespace DressUp.Engine.Raylib.Tests.Input;

/// <summary>
/// Presses and releases sent by another program between two frames, as remote desktops, automation and accessibility
/// tools send them: each must show as a press and a release in the next frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickPressTests
{
    [XdotoolFact]
    public void SixQuickClicksBetweenFramesAreSixPressesAndReleases()
    {
        using var s = WindowSession.Open(200, 160);
        string window = WindowId();
        Xdotool("mousemove", "--window", window, "100", "80");
        // Takes in the pointer's move first, so that the click lands at a position the engine
        // already knows.
        s.Host.Step();

        int both = 0;
        for (int i = 0; i < 6; i++)
        {
            // The whole click is sent before the window reads its events; it reaches the engine in one frame.
            Xdotool("click", "--window", window, "1");
            // Stops at the first frame with either edge. If press and release came in separate
            // frames, the check below would see only one of them and the count would stay under 6.
            StepUntil(s, () => s.Engine.Input.GetMouseButtonDown(0) || s.Engine.Input.GetMouseButtonUp(0));
            if (s.Engine.Input.GetMouseButtonDown(0) && s.Engine.Input.GetMouseButtonUp(0))
            {
                both++;
            }

            // One more frame must clear both edges, otherwise the next round would count this
            // click again.
            s.Host.Step();
            Assert.False(s.Engine.Input.GetMouseButtonDown(0) || s.Engine.Input.GetMouseButtonUp(0), "an edge lasted past its frame");
        }

        Assert.Equal(6, both);
        // Also requires that the event hook is in place; if it is not, its stated reason becomes
        // the failure message.
        Assert.True(WindowEvents.Hooked, WindowEvents.Unavailable);
    }

    [XdotoolFact]
    public void AQuickEscapeTapIsADownAndAnUpInOneFrame()
    {
        using var s = WindowSession.Open(200, 160);
        string window = WindowId();
        // Keys go to the focused window, and --sync waits until the focus has really changed.
        Xdotool("windowfocus", "--sync", window);
        s.Host.Step();

        Xdotool("key", "--window", window, "Escape");
        StepUntil(s, () => s.Engine.Input.GetKeyDown(Key.Escape) || s.Engine.Input.GetKeyUp(Key.Escape));

        Assert.True(s.Engine.Input.GetKeyDown(Key.Escape), "no press of Escape");
        Assert.True(s.Engine.Input.GetKeyUp(Key.Escape), "no release of Escape");
        s.Host.Step();
        Assert.False(s.Engine.Input.GetKey(Key.Escape), "Escape stayed held");
    }

    [XdotoolFact]
    public void AClickOnAButtonBetweenFramesPressesIt()
    {
        using var s = WindowSession.Open(200, 160);
        var canvas = Ui.UiFactory.CreateCanvas("Canvas");
        Ui.UiFactory.EnsureEventSystem();
        int clicks = 0;
        var button = Ui.UiFactory.CreateButton(canvas.SceneObject, "Music", null, new System.Numerics.Vector2(200, 160), onClick: () => clicks++);
        // Centred and as large as the window, the button lies under the pointer at (100, 80).
        Ui.UiFactory.Place(button.SceneObject, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 160));
        string window = WindowId();
        Xdotool("mousemove", "--window", window, "100", "80");
        s.Host.StepFrames(2);

        for (int i = 0; i < 6; i++)
        {
            Xdotool("click", "--window", window, "1");
            // Two frames per click, since events read at the end of one frame are seen by the game
            // in the next.
            s.Host.StepFrames(2);
        }

        Assert.Equal(6, clicks);
    }

    // The window reads what the X server queued at the end of a frame; a few frames carry it in.
    private static void StepUntil(WindowSession s, Func<bool> seen)
    {
        for (int i = 0; i < 20; i++)
        {
            s.Host.Step();
            if (seen())
            {
                return;
            }
        }
    }

    /// <summary>
    /// Finds the window by this process's id. The search may list several ids, one per line, and
    /// the last is used.
    /// </summary>
    private static string WindowId()
    {
        string found = Xdotool("search", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string[] ids = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.NotEmpty(ids);
        return ids[^1];
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Each argument is added on its own, so none needs quoting.
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(10_000), "xdotool did not finish");
        // A search may end with an error code without failing here; WindowId reports an empty
        // result itself.
        Assert.True(p.ExitCode == 0 || args[0] == "search", $"xdotool {string.Join(' ', args)} failed: {errors}");
        return output;
    }
}

/// <summary>A window test that drives the window with xdotool; skipped with the reason when either is missing.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes xUnit report the test as skipped with that text; left unset, the test
    /// runs.
    /// </summary>
    public XdotoolFactAttribute()
    {
        if (VirtualDisplay.SkipReason is { } reason)
        {
            Skip = reason;
        }
        else if (!OnPath("xdotool"))
        {
            Skip = "xdotool is not installed (apt-get install -y xdotool)";
        }
    }

    private static bool OnPath(string tool)
    {
        // Without a PATH the list is empty and the tool counts as missing.
        string path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, tool)))
            {
                return true;
            }
        }

        return false;
    }
}
