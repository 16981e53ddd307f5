/*
 * Composes the game on a headless host, steps it past its start-up work, then looks for garbage in
 * three passes over that one host. The first measures each frame's allocated bytes, the second
 * runs only if the first found some and samples the allocated types through
 * AllocationTypeListener, and the third switches off one behaviour type at a time. Byte counts
 * cover the calling thread alone, so work done on other threads does not show in them. The exit
 * code is 0 whatever is found.
 */
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Shell;

namespace DressUp.Bench;

/// <summary>Finds the frames of the composed game that allocate, to chase per-frame garbage.</summary>
public static class AllocationTrace
{
    [MeasurementMode("alloc-trace")]
    public static int Run(string[] args)
    {
        string content = Path.Combine(AppContext.BaseDirectory, "Content");
        using var host = new HeadlessHost(new HeadlessOptions { ContentFolder = content });
        host.Settings.Set("PackageId", "com.pastelpaw.dressupdolls");
        host.Settings.Set("ContentServer", "https://content.pastelpaw.invalid");
        GameComposition.Compose(host.Engine);
        // The optional first argument names a scene; loading it here keeps its start-up
        // allocations inside the unmeasured 30 seconds.
        if (args.Length > 0)
        {
            DressUp.Scenes.GameScenes.Register(host.Engine);
            host.Engine.Scenes.LoadScene(args[0]);
        }

        host.StepSeconds(30f);
        int lines = host.Log.Lines.Count;
        long total = 0;
        for (int f = 0; f < 3600; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0)
            {
                // The counter was read before this reporting, so the strings built here are not
                // charged to a frame. `lines` moves only here, so the text holds all messages
                // logged since the last reported frame.
                var now = host.Log.Lines;
                string newLines = string.Join(" | ", now.Skip(lines).Select(l => l.Message));
                lines = now.Count;
                Console.WriteLine($"frame {f}: {bytes} B  {newLines}");
            }
        }

        Console.WriteLine($"total {total} B over 3600 frames = {total / 3600.0:F2} B/frame");
        if (total > 0)
        {
            // The runtime samples one allocation per ~100 KB; enough frames show the culprit's type.
            using var listener = new AllocationTypeListener();
            host.StepFrames(20_000);
            foreach (var (type, count) in listener.Types.OrderByDescending(kv => kv.Value))
            {
                Console.WriteLine($"sampled allocation type: {type} x{count}");
            }
        }

        // Which kind of behaviour allocates: switch each kind off in turn.
        var all = DressUp.Engine.Core.SceneObject.FindObjectsOfType<DressUp.Engine.Core.Behaviour>(includeInactive: true);
        foreach (var group in all.GroupBy(b => b.GetType()))
        {
            // Remembers only the behaviours that were on, so those already off stay off when the
            // group is restored.
            var enabled = group.Where(b => b.Enabled).ToList();
            enabled.ForEach(b => b.Enabled = false);
            // Five unmeasured frames keep the cost of the switch itself out of the figure.
            host.StepFrames(5);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(120);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            enabled.ForEach(b => b.Enabled = true);
            // A figure well below the B/frame total points to this type: 2400 bytes over the 120
            // frames prints 20.0.
            Console.WriteLine($"without {group.Key.Name} ({group.Count()}): {bytes / 120.0:F1} B/frame");
        }

        return 0;
    }
}

internal sealed class AllocationTypeListener : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Concurrent because runtime events can arrive on whichever thread allocated.
    /// </summary>
    public System.Collections.Concurrent.ConcurrentDictionary<string, int> Types { get; } = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // Allocation ticks are raised only at Verbose level; a lower one would leave Types
            // empty.
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName is "GCAllocationTick_V4" or "GCAllocationTick_V3" or "GCAllocationTick_V2" && e.Payload is not null)
        {
            // Payload values share their index with PayloadNames, so the type is found by name,
            // not by a fixed position.
            int i = e.PayloadNames!.IndexOf("TypeName");
            if (i >= 0)
            {
                Types.AddOrUpdate(e.Payload[i]?.ToString() ?? "?", 1, (_, n) => n + 1);
            }
        }
    }
}
