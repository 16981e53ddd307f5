/*
 * Starts the program as a separate process, tells it to end by a window-manager request or a
 * signal, and checks its exit code, its output and the files it saved. Each test waits for a line
 * of output that shows the game is running before it acts, since an earlier request would meet a
 * program still starting. The data directory is new for each case, so a file found there was
 * written by that run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using DressUp.Engine.Raylib.Tests.Input;
using DressUp.Engine.Raylib.Tests.Support;

namespace DressUp.Engine.Raylib.Tests.Platform;

/// <summary>The program in a window of the virtual display ends, and saves its window's place, however it is told to.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramEndTests : IDisposable
{
    /// <summary>
    /// Bounds the waits for start-up output only; ending has its own, much shorter limits.
    /// </summary>
    private static readonly TimeSpan StartTime = TimeSpan.FromSeconds(90);
    private readonly TempDirectory _data = new("program-end");

    public void Dispose() => _data.Dispose();

    private string PlacementFile => Path.Combine(_data.Path, "data", "window.txt");

    [XdotoolFact]
    public void ACloseRequestWhileTheWindowIsMinimisedEndsTheRunAtOnce()
    {
        using var run = StartWindow();
        ulong window = WindowOf(run);

        // The order matters: the close request has to reach a window that is already minimised, as
        // a loop that waits for its return would not notice it.
        WindowManagerRequests.Minimise(window);
        WindowManagerRequests.RequestClose(window);

        int? exit = run.WaitForExit(TimeSpan.FromSeconds(10));
        if (exit is null)
        {
            // Let a run that waits for its window to come back end, so the failure names the fault, not a kill.
            WindowManagerRequests.Restore(window);
        }

        Assert.True(exit is not null, "the minimised window did not close:\n" + run.Output);
        Assert.Equal(0, exit);
        Assert.True(File.Exists(PlacementFile), "the window's place was not kept");
    }

    /// <summary>
    /// Covers both signals with and without the host page, headless and in a window, which makes
    /// eight cases.
    /// </summary>
    [Theory]
    [InlineData(PosixSignal.SIGTERM, false, false)]
    [InlineData(PosixSignal.SIGINT, false, false)]
    [InlineData(PosixSignal.SIGTERM, true, false)]
    [InlineData(PosixSignal.SIGINT, true, false)]
    [InlineData(PosixSignal.SIGTERM, false, true)]
    [InlineData(PosixSignal.SIGINT, false, true)]
    [InlineData(PosixSignal.SIGTERM, true, true)]
    [InlineData(PosixSignal.SIGINT, true, true)]
    public void TerminateAndInterruptEndTheRunAtOnceSavingWhatAQuitSaves(PosixSignal signal, bool hostPage, bool inWindow)
    {
        List<string> args = ["--data-dir", _data.Path];
        if (hostPage)
        {
            args.Add("--host-page");
        }

        string? display = null;
        if (inWindow)
        {
            VirtualDisplay.Ensure();
            display = Environment.GetEnvironmentVariable("DISPLAY");
            args.AddRange(["--size", "270x480"]);
        }
        else
        {
            // The frame count is far beyond what the test's time allows, so the signal ends the
            // run and not the count.
            args.AddRange(["--headless", "--frames", "1000000000"]);
        }

        using var run = RunningProgram.Start(args, display);
        run.WaitForLine(inWindow ? "The game's first frame presented" : "Music - stored muz", StartTime);
        if (hostPage)
        {
            // The page is awaited separately, so that the signal finds its server running and its
            // stopping is part of what is timed.
            run.WaitForLine("HostPage: the portal page is at", StartTime);
        }

        run.Signal(signal);

        // The run ends after its frame and the page's server stops at once; a few seconds leave room for a loaded machine.
        int? exit = run.WaitForExit(TimeSpan.FromSeconds(5));
        Assert.True(exit is not null, $"{signal} did not end the run:\n{run.Output}");
        // By the shell's convention a signal's exit code is 128 plus its number: 15 gives 143 for
        // SIGTERM and 2 gives 130 for SIGINT.
        Assert.Equal(signal == PosixSignal.SIGTERM ? 143 : 130, exit);
        Assert.Contains($"[info] {signal} received: the game quit and saved as at a normal quit.", run.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_data.Path, "data", "prefs.json")), "the preferences were not saved:\n" + run.Output);
        // Compared both ways: a run in a window must leave the placement file, and a headless one
        // must not.
        Assert.Equal(inWindow, File.Exists(PlacementFile));
        Assert.DoesNotContain("did not stop in time", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns once the first frame is up, so the window can be searched for; the caller disposes
    /// the run.
    /// </summary>
    private RunningProgram StartWindow()
    {
        VirtualDisplay.Ensure();
        var run = RunningProgram.Start(["--data-dir", _data.Path, "--size", "270x480"], Environment.GetEnvironmentVariable("DISPLAY"));
        run.WaitForLine("The game's first frame presented", StartTime);
        return run;
    }

    private static ulong WindowOf(RunningProgram run)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "search", "--pid", run.Id.ToString(CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
        // Reads to the end before waiting, because a child blocked on a full pipe would never
        // exit.
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(10_000), "xdotool did not finish");
        string[] ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.NotEmpty(ids);
        // xdotool prints one window id per line, and the last is taken: "12" then "34" gives 34.
        // The check above turns an empty result into a clear failure before the index is used.
        return ulong.Parse(ids[^1], CultureInfo.InvariantCulture);
    }
}
