using System.Diagnostics;
using System.Globalization;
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

    private static (double Rate, long Sessions) Measure(SimulationProfile profile, string priority, string root, int jobs, long sessions)
    {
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
        return (sessions / watch.Elapsed.TotalSeconds, sessions);
    }
}
