using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Simulation;

/// <summary>What a run plays: the world, the priority files, the seeds, and the slice of sessions.</summary>
public sealed class SimulationPlan
{
    public required SimulationProfile Profile { get; init; }

    public required string ProfileName { get; init; }

    public required StoreId Store { get; init; }

    /// <summary>The packaged content the game reads (Content of the project).</summary>
    public required string ContentFolder { get; init; }

    /// <summary>One or two priority files: (name shown in the report, text).</summary>
    public required IReadOnlyList<(string Name, string Text)> PriorityFiles { get; init; }

    public required long Sessions { get; init; }

    public long Seed { get; init; } = 1;

    /// <summary>The slice to run; null runs every session.</summary>
    public ShardInfo? Shard { get; init; }

    /// <summary>Sessions played at once; 0 = one per core.</summary>
    public int Jobs { get; init; }
}

/// <summary>Plays a plan's sessions on every core and adds up their tallies.</summary>
public static class SimulationRunner
{
    /// <summary>Runs <paramref name="plan"/>; <paramref name="progress"/> hears the sessions done so far (from any thread).</summary>
    public static SimulationRun Run(SimulationPlan plan, Action<long, long>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(plan);
        long first = plan.Shard?.First ?? 0;
        long end = plan.Shard?.End ?? plan.Sessions;
        var networks = AdsImplementations.Modules.Select(static m => m.PriorityId).Append("backfill").ToList();
        string root = SessionFoldersRoot("dressup-simulate-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        var settings = ProgramSettings(plan.ContentFolder);
        var content = new SharedContent(plan.ContentFolder);
        var run = new SimulationRun
        {
            Store = plan.Store.ToString(),
            Profile = plan.ProfileName,
            Seed = plan.Seed,
            Sessions = plan.Sessions,
            Shard = plan.Shard,
        };
        long total = (end - first) * plan.PriorityFiles.Count;
        long done = 0;
        try
        {
            var results = new List<SimulationResult>();
            foreach (var (name, text) in plan.PriorityFiles)
            {
                var keys = RemotePriorityKeys(text);
                var setup = new SessionSetup
                {
                    Profile = plan.Profile,
                    Content = content,
                    PriorityText = text,
                    Settings = settings,
                    FoldersRoot = root,
                    Seed = plan.Seed,
                };
                var sum = SimulationResult.Empty(name, keys, networks);
                object gate = new();
                var options = new ParallelOptions { MaxDegreeOfParallelism = plan.Jobs > 0 ? plan.Jobs : Environment.ProcessorCount };
                Parallel.For(first, end, options,
                    () => SimulationResult.Empty(name, keys, networks),
                    (index, _, local) =>
                    {
                        local.Add(SimulatedSession.Run(setup, index));
                        long now = Interlocked.Increment(ref done);
                        progress?.Invoke(now, total);
                        return local;
                    },
                    local =>
                    {
                        // Counts only: the order in which the workers hand theirs in changes nothing.
                        lock (gate)
                        {
                            sum.Merge(local);
                        }
                    });
                sum.Settle(SimulatedSession.FRAME_SECONDS);
                results.Add(sum);
            }

            run.A = results[0];
            run.B = results.Count > 1 ? results[1] : null;
        }
        finally
        {
            try
            {
                if (Directory.Exists(root))
                {
                    Directory.Delete(root, recursive: true);
                }
            }
            catch (IOException)
            {
            }
        }

        return run;
    }

    /// <summary>Adds the shards' runs into one; when they cover every session, the result is the whole run's.</summary>
    /// <exception cref="InvalidDataException">The files are not shards of one run, or a shard is there twice.</exception>
    public static SimulationRun Merge(IReadOnlyList<SimulationRun> shards)
    {
        ArgumentNullException.ThrowIfNull(shards);
        if (shards.Count == 0)
        {
            throw new InvalidDataException("no shard to merge");
        }

        var ordered = shards.OrderBy(static s => s.Shard?.First ?? 0).ToList();
        var head = ordered[0];
        foreach (var s in ordered)
        {
            if (s.Store != head.Store || s.Profile != head.Profile || s.Seed != head.Seed || s.Sessions != head.Sessions
                || s.FrameSeconds != head.FrameSeconds || (s.B is null) != (head.B is null) || s.Version != head.Version)
            {
                throw new InvalidDataException("the files are not shards of one run (store, profile, seed, sessions or files differ)");
            }
        }

        long covered = 0;
        long next = ordered[0].Shard?.First ?? 0;
        foreach (var s in ordered)
        {
            long first = s.Shard?.First ?? 0;
            long end = s.Shard?.End ?? s.Sessions;
            if (first != next)
            {
                throw new InvalidDataException(first < next
                    ? "sessions " + first + " to " + (next - 1) + " are in two shards"
                    : "sessions " + next + " to " + (first - 1) + " are in no shard given");
            }

            covered += end - first;
            next = end;
        }

        var merged = new SimulationRun
        {
            Store = head.Store,
            Profile = head.Profile,
            Seed = head.Seed,
            Sessions = head.Sessions,
            FrameSeconds = head.FrameSeconds,
            A = Copy(head.A),
            B = head.B is null ? null : Copy(head.B),
        };
        foreach (var s in ordered.Skip(1))
        {
            merged.A.Merge(s.A);
            merged.B?.Merge(s.B!);
        }

        merged.A.Settle(merged.FrameSeconds);
        merged.B?.Settle(merged.FrameSeconds);
        long start = ordered[0].Shard?.First ?? 0;
        merged.Shard = start == 0 && covered == head.Sessions ? null
            : new ShardInfo { Index = -1, Count = head.Shard?.Count ?? 1, First = start, End = next };
        return merged;
    }

    private static SimulationResult Copy(SimulationResult result)
    {
        var copy = SimulationResult.Empty(result.Priority, result.PriorityKeys,
            result.NetworkSessions.Select(static n => n.Network).ToList());
        copy.Merge(result);
        return copy;
    }

    /// <summary>
    /// Where the sessions' product folders go. They are thrown away with their session, yet the layer saves into them
    /// as on a device, each save flushed to the disk before its rename: on a disk, every session would wait for it
    /// and the sessions of all cores would queue on one journal. A memory-backed file system (Linux's /dev/shm) takes
    /// the same files and calls at memory speed; without one, the temporary folder.
    /// </summary>
    private static string SessionFoldersRoot(string name)
    {
        const string MEMORY = "/dev/shm";
        if (OperatingSystem.IsLinux() && Directory.Exists(MEMORY))
        {
            string inMemory = Path.Combine(MEMORY, name);
            try
            {
                Directory.CreateDirectory(inMemory);
                return inMemory;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        return Path.Combine(Path.GetTempPath(), name);
    }

    /// <summary>The program's app settings, with a content server named so that every device downloads the priority file.</summary>
    internal static IReadOnlyDictionary<string, string> ProgramSettings(string contentFolder)
    {
        var log = new CapturingLog();
        var file = JsonSettings.FromContentFolder(contentFolder, log);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string key in file.Keys)
        {
            values[key] = file.Get(key);
        }

        values[AppSettings.ContentServer] = SimulatedSession.CONTENT_SERVER;
        return values;
    }

    private static List<string> RemotePriorityKeys(string text) =>
        PastelPaw.Monetization.Ads.RemotePriorityAndDisabling.Read(text).Value?.ads_priority?.ToList() ?? [];
}
