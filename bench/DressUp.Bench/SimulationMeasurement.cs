using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using DressUp.BuildTools.Simulation;
using PastelPaw.Monetization.Shell;

namespace DressUp.Bench;

/// <summary>
/// The speed of <c>simulate</c>: ten-minute sessions of the sample world on one core and on every core, as a
/// multiple of real time per core, and the speed-up from one core to all.
/// <c>dotnet run -c Release --project bench/DressUp.Bench -- simulate [SESSIONS_PER_CORE]</c>.
/// </summary>
public static class SimulationMeasurement
{
    private const double SESSION_SECONDS = 600;

    [MeasurementMode("simulate")]
    public static int Run(string[] args)
    {
        if (!GCSettings.IsServerGC)
        {
            return InProgramCollector(args);
        }

        int perCore = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 40;
        string root = RepositoryPaths.Root();
        var problems = new List<string>();
        var profile = ProfileReader.Read(File.ReadAllText(Path.Combine(root, "samples", "simulation-profile.json")), problems)
            ?? throw new InvalidDataException(string.Join("; ", problems));
        profile.Players.SessionSeconds = Distribution.Fixed(SESSION_SECONDS);
        string priority = File.ReadAllText(Path.Combine(root, "src", "DressUp", "Content", "RemotePriority", "remotePriority_gp.json"));
        int cores = Environment.ProcessorCount;

        Measure(profile, priority, root, 1, cores);
        var (oneRate, _) = Measure(profile, priority, root, 1, perCore);
        var (allRate, allSessions) = Measure(profile, priority, root, cores, perCore * cores);
        double speedUp = allRate / oneRate;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"one core:  {oneRate:0.0} sessions/s = {oneRate * SESSION_SECONDS:0}x real time per core ({1000 / oneRate:0.0} ms per ten-minute session)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{cores} cores: {allRate:0.0} sessions/s ({allSessions} sessions) = {allRate * SESSION_SECONDS / cores:0}x real time per core"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"speed-up {speedUp:0.00} of {cores} = {speedUp / cores:P0} of linear scaling"));
        return 0;
    }

    // The program plays simulate with one collector per core (its project file asks for it); the bench's own process
    // has the default one, so the measurement runs again in a child with the program's collector.
    private static int InProgramCollector(string[] args)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(SimulationMeasurement).Assembly.Location);
        }

        start.ArgumentList.Add("simulate");
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DOTNET_gcServer"] = "1";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the measurement did not start");
        child.WaitForExit();
        return child.ExitCode;
    }

    private static (double Rate, long Sessions) Measure(SimulationProfile profile, string priority, string root, int jobs, long sessions)
    {
        long allocated = GC.GetTotalAllocatedBytes();
        var paused = GC.GetTotalPauseDuration();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        SimulationRunner.Run(new SimulationPlan
        {
            Profile = profile,
            ProfileName = "bench",
            Store = TargetStore.StoreId,
            ContentFolder = Path.Combine(root, "src", "DressUp", "Content"),
            PriorityFiles = [("remotePriority_gp.json", priority)],
            Sessions = sessions,
            Seed = 11,
            Jobs = jobs,
        });
        var wall = watch.Elapsed;
        // Where a core's time went: the collector's pauses stop every worker, and CPU time beyond the work of one core
        // per job is time the workers spent waiting on each other.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {jobs,2} jobs: {(GC.GetTotalAllocatedBytes() - allocated) / sessions / 1024.0 / 1024.0:0.0} MB allocated per session, "
            + $"{GC.CollectionCount(0) - gen0} collections ({GC.CollectionCount(2) - gen2} full), "
            + $"paused {(GC.GetTotalPauseDuration() - paused) / wall:P0} of the time, "
            + $"CPU {(Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / sessions:0.0} ms per session, "
            + $"{(Process.GetCurrentProcess().TotalProcessorTime - cpu) / wall:0.0} cores busy"));
        return (sessions / wall.TotalSeconds, sessions);
    }
}
