using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace DressUp.Bench;

/// <summary>
/// The engine against the bare Raylib-cs reference program, side by side in one run (under Xvfb; see
/// <c>bench/compare-peer.sh</c>): <c>dotnet DressUp.Bench.dll peer-compare --peer /tmp/peer/peer-raylib [--pairs 5]
/// [--frames 3000] [--big-frames 300] [--shipped PUBLISHED-EXECUTABLE] [--start-only]</c>. Each figure alternates the two programs, one process per run, for the
/// given number of pairs, and compares medians. Start-up and peak memory are read from outside the process: the
/// time from starting it to its first frame on screen (the reference exits after that frame, the program prints
/// when its start screen's first frame is on screen), and the peak resident set then.
/// </summary>
public static partial class PeerComparison
{
    [MeasurementMode("peer-compare")]
    public static int Run(string[] args)
    {
        string peer = StringArg(args, "--peer") ?? "/tmp/peer/peer-raylib";
        int pairs = RenderMeasurements.IntArg(args, "--pairs", 5);
        int frames = RenderMeasurements.IntArg(args, "--frames", 3000);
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
        var starts = new List<(string Label, ProcessStartInfo Command, StartRuns Runs)>();
        if (shipped is not null)
        {
            starts.Add(("process start to the start screen's first frame (native publish, as shipped)", shipped, new StartRuns()));
        }

        starts.Add((shipped is null ? "process start to the start screen's first frame" : "process start to the start screen's first frame (`dotnet DressUp.dll`)", plain, new StartRuns()));
        for (int i = 0; i < pairs; i++)
        {
            foreach (var (label, command, runs) in starts)
            {
                try
                {
                    var (ms, mb) = Retry(() => ProgramFirstFrame(command));
                    var (peerMs, peerMb) = Retry(() => PeerFirstFrame(peer));
                    runs.Add(ms, mb, peerMs, peerMb);
                    Console.Error.WriteLine(FormattableString.Invariant($"start pair {i + 1} ({(ReferenceEquals(command, shipped) ? "shipped" : "dotnet")}): {ms:0} ms {mb:0.0} MB / {peerMs:0} ms {peerMb:0.0} MB"));
                }
                catch (InvalidOperationException e)
                {
                    // The other rows are worth printing even when the program would not start three times running.
                    Console.Error.WriteLine($"start pair {i + 1} left out: {e.Message}");
                }
            }
        }

        foreach (var (label, _, runs) in starts)
        {
            if (runs.Ours.Count > 0)
            {
                rows.Add((label, runs.Ours, runs.Theirs, "ms"));
                int how = label.IndexOf(" (", StringComparison.Ordinal);
                rows.Add(("peak memory at the first frame" + (how >= 0 ? label[how..] : ""), runs.OursMb, runs.TheirsMb, "MB"));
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

    /// <summary>One start row's runs, each with the bare program's run beside it.</summary>
    private sealed class StartRuns
    {
        public List<double> Ours { get; } = [];

        public List<double> Theirs { get; } = [];

        public List<double> OursMb { get; } = [];

        public List<double> TheirsMb { get; } = [];

        public void Add(double ms, double mb, double peerMs, double peerMb)
        {
            Ours.Add(ms);
            OursMb.Add(mb);
            Theirs.Add(peerMs);
            TheirsMb.Add(peerMb);
        }
    }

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

    /// <summary>The reference opens its window, presents one frame and exits: its whole run, and its peak memory.</summary>
    private static (double Ms, double PeakMb) PeerFirstFrame(string peer)
    {
        string report = Path.GetTempFileName();
        try
        {
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(Start("/usr/bin/time", "-f", "%M", "-o", report, peer, "0", "1", "firstframe"))
                ?? throw new InvalidOperationException("could not start " + peer);
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            double ms = clock.Elapsed.TotalMilliseconds;
            double kb = double.Parse(File.ReadAllText(report).Trim().Split('\n')[^1], CultureInfo.InvariantCulture);
            return (ms, kb / 1024);
        }
        finally
        {
            File.Delete(report);
        }
    }

    /// <summary>
    /// The program from its start to the line saying its start screen's first frame is on screen (the game's frame
    /// after a splash), and its peak resident set at that moment; the process is ended then.
    /// </summary>
    private static (double Ms, double PeakMb) ProgramFirstFrame(ProcessStartInfo psi)
    {
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        double? ms = null;
        double mb = 0;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.Contains("The game's first frame presented", StringComparison.Ordinal)
                || (line.Contains("First frame presented", StringComparison.Ordinal) && !line.Contains("splash", StringComparison.Ordinal)))
            {
                ms = clock.Elapsed.TotalMilliseconds;
                mb = PeakResidentMb(p.Id);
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
        return ms is { } v ? (v, mb) : throw new InvalidOperationException("the program never showed its start screen");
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
