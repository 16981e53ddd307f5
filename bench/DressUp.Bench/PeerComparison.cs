using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace DressUp.Bench;

/// <summary>
/// The engine against the bare Raylib-cs reference program, side by side in one run (under Xvfb; see
/// <c>bench/compare-peer.sh</c>): <c>dotnet DressUp.Bench.dll peer-compare --peer /tmp/peer/peer-raylib [--pairs 5]
/// [--frames 3000] [--mid-frames 1000] [--big-frames 300] [--shipped PUBLISHED-EXECUTABLE] [--start-only]</c>. Each figure
/// alternates the two programs, one process per run, for the given number of pairs, and compares medians. The start
/// is read from outside both processes over the same spans: from starting the process to the line it prints when its
/// first frame is on screen (the game's start screen; the script's copy of the reference prints one too), with the
/// CPU time and peak resident set then; and from starting it to its exit after that one frame.
/// </summary>
public static partial class PeerComparison
{
    [MeasurementMode("peer-compare")]
    public static int Run(string[] args)
    {
        string peer = StringArg(args, "--peer") ?? "/tmp/peer/peer-raylib";
        int pairs = RenderMeasurements.IntArg(args, "--pairs", 5);
        int frames = RenderMeasurements.IntArg(args, "--frames", 3000);
        int midFrames = RenderMeasurements.IntArg(args, "--mid-frames", 1000);
        int bigFrames = RenderMeasurements.IntArg(args, "--big-frames", 300);
        if (!File.Exists(peer))
        {
            Console.Error.WriteLine($"peer-compare: no reference program at {peer}; build it with bench/compare-peer.sh.");
            return 2;
        }

        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.Error.WriteLine("peer-compare: no display; run under xvfb-run -a -s \"-screen 0 1920x1080x24\".");
            return 2;
        }

        string self = typeof(PeerComparison).Assembly.Location;
        var rows = new List<(string Figure, List<double> Ours, List<double> Theirs, string Unit)>();

        // --start-only leaves out the drawing and idle rows (a quick look at the start rows alone).
        bool startOnly = args.Contains("--start-only");
        var small = (Ours: new List<double>(), Theirs: new List<double>(), OursP99: new List<double>(), TheirsP99: new List<double>());
        for (int i = 0; !startOnly && i < pairs; i++)
        {
            var (m, p) = Retry(() => DrawLine(Start("dotnet", self, "peer-draw", "500", Num(frames))));
            small.Ours.Add(m);
            small.OursP99.Add(p);
            (m, p) = Retry(() => DrawLine(Start(peer, "500", Num(frames), "draw")));
            small.Theirs.Add(m);
            small.TheirsP99.Add(p);
            Console.Error.WriteLine(FormattableString.Invariant($"500 pair {i + 1}: {small.Ours[^1]:0.000}/{small.OursP99[^1]:0.000} ms, bare {small.Theirs[^1]:0.000}/{p:0.000} ms"));
        }

        if (!startOnly)
        {
            rows.Add(("500 sprites + label, median frame", small.Ours, small.Theirs, "ms"));
            rows.Add(($"same, p99 over {frames:N0} frames", small.OursP99, small.TheirsP99, "ms"));
        }

        var mid = (Ours: new List<double>(), Theirs: new List<double>());
        for (int i = 0; !startOnly && i < pairs; i++)
        {
            mid.Ours.Add(Retry(() => DrawLine(Start("dotnet", self, "peer-draw", "2000", Num(midFrames)))).Median);
            mid.Theirs.Add(Retry(() => DrawLine(Start(peer, "2000", Num(midFrames), "draw"))).Median);
            Console.Error.WriteLine(FormattableString.Invariant($"2000 pair {i + 1}: {mid.Ours[^1]:0.000} ms, bare {mid.Theirs[^1]:0.000} ms"));
        }

        if (!startOnly)
        {
            rows.Add(("2,000 sprites, median frame", mid.Ours, mid.Theirs, "ms"));
        }

        var big = (Ours: new List<double>(), Theirs: new List<double>());
        for (int i = 0; !startOnly && i < pairs; i++)
        {
            big.Ours.Add(Retry(() => DrawLine(Start("dotnet", self, "peer-draw", "10000", Num(bigFrames)))).Median);
            big.Theirs.Add(Retry(() => DrawLine(Start(peer, "10000", Num(bigFrames), "draw"))).Median);
            Console.Error.WriteLine(FormattableString.Invariant($"10000 pair {i + 1}: {big.Ours[^1]:0.000} ms, bare {big.Theirs[^1]:0.000} ms"));
        }

        if (!startOnly)
        {
            rows.Add(("10,000 sprites, median frame", big.Ours, big.Theirs, "ms"));
        }

        // The start as it ships (the native publish, when the script made one) and as `dotnet DressUp.dll`
        // starts it, each interleaved with the bare program's run.
        var shipped = StartupMeasurements.ShippedProgramCommand(args);
        var plain = StartupMeasurements.ProgramCommand(args);
        var starts = new List<(string How, ProcessStartInfo Command, ProcessStartInfo OneFrame, StartRuns Runs)>();
        string quitScript = QuitAfterFirstFrameScript();
        if (shipped is not null)
        {
            starts.Add((" (native publish, as shipped)", shipped, WithQuit(StartupMeasurements.ShippedProgramCommand(args)!, quitScript), new StartRuns()));
        }

        starts.Add((shipped is null ? "" : " (`dotnet DressUp.dll`)", plain, WithQuit(StartupMeasurements.ProgramCommand(args), quitScript), new StartRuns()));
        var peerCommand = Start(peer, "0", "1", "firstframe");
        for (int i = 0; i < pairs; i++)
        {
            foreach (var (_, command, oneFrame, runs) in starts)
            {
                try
                {
                    var ours = Retry(() => FirstFrame(command));
                    var theirs = Retry(() => FirstFrame(peerCommand));
                    var oursExit = Retry(() => RunToExit(oneFrame));
                    var theirsExit = Retry(() => RunToExit(peerCommand));
                    runs.Add(ours, theirs, oursExit, theirsExit);
                    Console.Error.WriteLine(FormattableString.Invariant(
                        $"start pair {i + 1} ({(ReferenceEquals(command, shipped) ? "shipped" : "dotnet")}): first frame {ours.Ms:0} ms, CPU {ours.CpuMs:0} ms, {ours.PeakMb:0.0} MB / {theirs.Ms:0} ms, CPU {theirs.CpuMs:0} ms, {theirs.PeakMb:0.0} MB; to exit {oursExit.Ms:0} ms, CPU {oursExit.CpuMs:0} ms / {theirsExit.Ms:0} ms, CPU {theirsExit.CpuMs:0} ms"));
                }
                catch (InvalidOperationException e)
                {
                    // The other rows are worth printing even when the program would not start three times running.
                    Console.Error.WriteLine($"start pair {i + 1} left out: {e.Message}");
                }
            }
        }

        File.Delete(quitScript);
        foreach (var (how, _, _, runs) in starts)
        {
            if (runs.Ours.Count > 0)
            {
                rows.Add(("process start to the start screen's first frame" + how, runs.Ours.Select(r => r.Ms).ToList(), runs.Theirs.Select(r => r.Ms).ToList(), "ms"));
                rows.Add(("CPU time (user + system) to that frame" + how, runs.Ours.Select(r => r.CpuMs).ToList(), runs.Theirs.Select(r => r.CpuMs).ToList(), "ms"));
                rows.Add(("peak memory at that frame" + how, runs.Ours.Select(r => r.PeakMb).ToList(), runs.Theirs.Select(r => r.PeakMb).ToList(), "MB"));
                rows.Add(("process start to its exit after that one frame" + how, runs.OursExit.Select(r => r.Ms).ToList(), runs.TheirsExit.Select(r => r.Ms).ToList(), "ms"));
                rows.Add(("CPU time (user + system) of that whole run" + how, runs.OursExit.Select(r => r.CpuMs).ToList(), runs.TheirsExit.Select(r => r.CpuMs).ToList(), "ms"));
            }
        }

        long? idle = startOnly ? null : Retry(() => IdleBytes(Start("dotnet", self, "idle-alloc")));

        Console.WriteLine();
        Console.WriteLine($"{pairs} interleaved pairs, medians; load average {LoadAverage()} on {Environment.ProcessorCount} processors.");
        Console.WriteLine("| figure | project | bare Raylib | ratio | median of the pairs' ratios |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var (figure, ours, theirs, unit) in rows)
        {
            double o = RenderMeasurements.Median(ours);
            double t = RenderMeasurements.Median(theirs);
            var pairRatios = ours.Zip(theirs, (a, b) => a / b).ToList();
            Console.WriteLine(FormattableString.Invariant($"| {figure} | {o:0.00} {unit} | {t:0.00} {unit} | {o / t:0.00} | {RenderMeasurements.Median(pairRatios):0.00} |"));
        }

        if (idle is { } bytes)
        {
            Console.WriteLine($"| bytes allocated over {IdleSeconds} s of frames with no player action (offline, real services) | {bytes:N0} B | 0 B | — | — |");
        }

        foreach (var (figure, ours, theirs, _) in rows)
        {
            Console.WriteLine($"  {figure}: project [{RenderMeasurements.Join(ours)}], bare [{RenderMeasurements.Join(theirs)}]");
        }

        return 0;
    }

    private const int IdleSeconds = 60;

    /// <summary>One start's runs, each with the bare program's run beside it.</summary>
    private sealed class StartRuns
    {
        public List<StartRun> Ours { get; } = [];

        public List<StartRun> Theirs { get; } = [];

        public List<StartRun> OursExit { get; } = [];

        public List<StartRun> TheirsExit { get; } = [];

        public void Add(StartRun ours, StartRun theirs, StartRun oursExit, StartRun theirsExit)
        {
            Ours.Add(ours);
            Theirs.Add(theirs);
            OursExit.Add(oursExit);
            TheirsExit.Add(theirsExit);
        }
    }

    /// <summary>A start seen from outside: wall time from starting the process, its CPU time and peak resident set then.</summary>
    private readonly record struct StartRun(double Ms, double CpuMs, double PeakMb);

    /// <summary>
    /// Child: the program as it starts with <c>--headless --offline</c> (its own composition, services, log and save
    /// folder, in a throw-away data folder), left alone on its start screen; after a warm-up (start-up work, the first
    /// retries, list growth) the bytes its main thread allocates over a minute of frames. <c>--each</c> first lists
    /// the frames of a minute that allocate.
    /// </summary>
    [MeasurementMode("idle-alloc")]
    public static int IdleAllocations(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "dressup-idle-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            var cl = DressUp.CommandLine.Parse(["--headless", "--offline", "--data-dir", data]);
            using var app = DressUp.AppHost.Create(cl, RenderMeasurements.ContentFolder());
            DressUp.GameWiring.Compose(app);
            var engine = app.Engine;
            const float Frame = 1f / 60f;
            for (int f = 0; f < 40 * 60; f++)
            {
                engine.Step(Frame);
            }

            if (args.Contains("--each"))
            {
                for (int f = 0; f < IdleSeconds * 60; f++)
                {
                    long b = GC.GetAllocatedBytesForCurrentThread();
                    engine.Step(Frame);
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - b;
                    if (bytes > 0)
                    {
                        Console.WriteLine($"frame {f}: {bytes} B");
                    }
                }
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < IdleSeconds * 60; f++)
            {
                engine.Step(Frame);
            }

            Console.WriteLine($"idle_bytes={GC.GetAllocatedBytesForCurrentThread() - before} seconds={IdleSeconds}");
            return 0;
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private static long IdleBytes(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = Regex.Match(output, @"idle_bytes=(\d+)");
        return m.Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : throw new InvalidOperationException("idle-alloc printed nothing:\n" + output);
    }

    /// <summary>A run that fails (a rare native crash while a window opens) is run again, twice at most.</summary>
    private static T Retry<T>(Func<T> run)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return run();
            }
            catch (InvalidOperationException e) when (attempt < 3)
            {
                Console.Error.WriteLine($"run failed, again: {e.Message.Split('\n')[0]}");
            }
        }
    }

    private static ProcessStartInfo Start(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        return psi;
    }

    /// <summary>Runs a drawing process to its end and reads its median and p99 frame times.</summary>
    private static (double Median, double P99) DrawLine(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = DrawLineRegex().Match(output);
        return m.Success
            ? (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))
            : throw new InvalidOperationException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} printed no frame times (exit {p.ExitCode}):\n{output}");
    }

    /// <summary>
    /// From starting the process to the line it prints when its first frame is on screen (for the game, its start
    /// screen's frame after the splash), with the process's CPU time and peak resident set read at that line; the
    /// process is ended then if it has not ended itself. The same for both programs, so both are timed over one span.
    /// </summary>
    private static StartRun FirstFrame(ProcessStartInfo psi)
    {
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        StartRun? run = null;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.Contains("The game's first frame presented", StringComparison.Ordinal)
                || (line.Contains("First frame presented", StringComparison.Ordinal) && !line.Contains("splash", StringComparison.Ordinal)))
            {
                double ms = clock.Elapsed.TotalMilliseconds;
                try
                {
                    // The bare program goes on to exit by itself: a reading it outran is a failed run, made again.
                    double cpu = p.TotalProcessorTime.TotalMilliseconds;
                    run = new StartRun(ms, cpu, PeakResidentMb(p.Id));
                }
                catch (IOException e)
                {
                    throw new InvalidOperationException($"{psi.FileName} ended before its first frame could be read: {e.Message}", e);
                }

                break;
            }

            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                break;
            }
        }

        if (!p.HasExited)
        {
            p.Kill(entireProcessTree: true);
        }

        p.WaitForExit(30_000);
        return run ?? throw new InvalidOperationException($"{psi.FileName} never printed its first frame");
    }

    /// <summary>
    /// from starting the process to its exit after its first frame, under <c>/usr/bin/time</c> for the CPU time
    /// (user + system) and peak resident set the kernel accounts to it; the same wrapper for both programs.
    /// </summary>
    private static StartRun RunToExit(ProcessStartInfo psi)
    {
        string report = Path.GetTempFileName();
        try
        {
            var timed = Start("/usr/bin/time", ["-f", "%U %S %M", "-o", report, psi.FileName, .. psi.ArgumentList]);
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(timed) ?? throw new InvalidOperationException("could not start " + psi.FileName);
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(entireProcessTree: true);
                throw new InvalidOperationException($"{psi.FileName} did not exit after its first frame");
            }

            double ms = clock.Elapsed.TotalMilliseconds;
            if (p.ExitCode != 0)
            {
                throw new InvalidOperationException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} exited with {p.ExitCode}");
            }

            string[] f = File.ReadAllText(report).Trim().Split('\n')[^1].Split(' ');
            double cpu = (double.Parse(f[0], CultureInfo.InvariantCulture) + double.Parse(f[1], CultureInfo.InvariantCulture)) * 1000;
            return new StartRun(ms, cpu, double.Parse(f[2], CultureInfo.InvariantCulture) / 1024);
        }
        finally
        {
            File.Delete(report);
        }
    }

    /// <summary>An input script that presses Escape in the first frame: the start screen quits the game after that frame.</summary>
    private static string QuitAfterFirstFrameScript()
    {
        string path = Path.Combine(Path.GetTempPath(), "dressup-one-frame-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".txt");
        File.WriteAllText(path, "0 key Escape\n");
        return path;
    }

    private static ProcessStartInfo WithQuit(ProcessStartInfo psi, string script)
    {
        psi.ArgumentList.Add("--input");
        psi.ArgumentList.Add(script);
        return psi;
    }

    private static double PeakResidentMb(int pid)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
            }
        }

        return double.NaN;
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    private static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"median_ms=([0-9.]+) p99_ms=([0-9.]+)")]
    private static partial Regex DrawLineRegex();
}
