using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using DressUp.Game.Game;
using DressUp.Scenes;

namespace DressUp.Bench;

/// <summary>The real dress-up scene on the headless host, with a dressed doll, as the game runs it.</summary>
public sealed class DressUpRig : IDisposable
{
    public HeadlessHost Host { get; }
    public GameDressUp Game { get; }
    public Catalogue Catalogue { get; }

    public DressUpRig(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(new HeadlessOptions { ContentFolder = ContentFolder(), ScreenWidth = width, ScreenHeight = height });
        GameScenes.Register(Host.Engine);
        Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        Host.StepFrames(3);
        Game = SceneObject.FindObjectOfType<GameDressUp>() ?? throw new InvalidOperationException("no dress-up screen");
        Catalogue = GameContent.For(Host.Engine).Catalogue;
        StartDressed();

        // Warm up: first frames, list growth and JIT are not the steady state.
        Host.StepFrames(240);
    }

    /// <summary>Starts a game with the second doll wearing eight items (a dress, a crown, jewellery, a wand, a pet, decor).</summary>
    public void StartDressed()
    {
        Game.StartGameWithDoll(Catalogue.Dolls[1].Template);
        foreach (string id in new[] { "dress_party_lilac", "hat_crown_gold", "necklace_pearls", "earrings_hearts", "held_wand_star", "pet_kitten", "decor_arch", "decor_sun" })
        {
            Game.doll!.EquipItem(Catalogue.Item(id));
        }
    }

    public static string ContentFolder()
    {
        string local = Path.Combine(AppContext.BaseDirectory, "Content");
        if (Directory.Exists(Path.Combine(local, "Game")))
        {
            return local;
        }

        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DressUp.sln")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? ".", "src", "DressUp", "Content");
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Putting an item on (a copy of its template made and parented to the doll) must stay far under a millisecond;
/// an idle frame of the dress-up screen must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GameDressUpBenchmark
{
    private DressUpRig _rig = null!;
    private Doll _doll = null!;
    private EquippableItem _hat = null!, _dress = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new DressUpRig();
        _doll = _rig.Game.doll!;
        _hat = _rig.Catalogue.Item("hat_sun_straw")!;
        _dress = _rig.Catalogue.Item("dress_princess_pink")!;
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Description = "idle dress-up frame")]
    public void IdleFrame() => _rig.Host.Step(1f / 60f);

    /// <summary>Putting a hat on and taking it off, then the frame that removes the old copy.</summary>
    [Benchmark(Description = "put a hat on and off, plus one frame")]
    public void EquipHat()
    {
        _doll.EquipItem(_hat);
        _doll.UnequipItem(_hat);
        _rig.Host.Step(1f / 60f);
    }

    /// <summary>A dress replacing a top and a skirt (three copies touched), then the frame.</summary>
    [Benchmark(Description = "put a dress on over top and skirt, plus one frame")]
    public void EquipDress()
    {
        _doll.EquipItem(_dress);
        _doll.EquipItem(_rig.Catalogue.Item("top_tee_pink"));
        _doll.EquipItem(_rig.Catalogue.Item("skirt_tutu_pink"));
        _rig.Host.Step(1f / 60f);
    }
}

/// <summary>Plain measurements of the game that BenchmarkDotNet is too slow for.</summary>
public static class GameMeasurements
{
    /// <summary>
    /// A scripted two-minute session (7200 frames of 1/60 s): a tap every 15 frames on a visible group or item button
    /// or on the doll, a reset every 40 s. Prints the 50th and 99th percentile and the longest frame, the mean cost of
    /// putting an item on, and the bytes allocated by idle frames. Before it measures, every doll is started once and
    /// the same kind of session plays unmeasured (another seed, through three resets), so the screens, button handlers
    /// and item copies the measured run meets have been compiled and made before, and the warm-up's garbage is
    /// collected. <c>--cold</c> measures without that warm-up (the first minutes of a session, JIT and all).
    /// </summary>
    [MeasurementMode("game-session")]
    public static int Session(string[] args)
    {
        using var rig = new DressUpRig();
        var host = rig.Host;
        const int frames = 7200;
        if (!args.Contains("--cold"))
        {
            foreach (var entry in rig.Catalogue.Dolls)
            {
                rig.Game.OnBtnResetPressed();
                rig.Game.StartGameWithDoll(entry.Template);
                host.StepFrames(60);
            }

            Play(rig, new Random(7), WarmUpFrames, times: null);
            // Back to the state the rig starts in, so warm and cold runs play the same session.
            rig.Game.OnBtnResetPressed();
            rig.StartDressed();
            host.StepFrames(240);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }

        double[] times = new double[frames];
        Play(rig, new Random(4), frames, times);
        Array.Sort(times);
        Console.WriteLine($"game-session: {frames} frames, p50 {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, max {times[^1]:0.000} ms");

        // Putting items on: a copy of the template each time.
        var doll = rig.Game.doll!;
        var items = rig.Catalogue.Items.Values.Where(i => i.Transform.Position == rig.Catalogue.DollPosition).ToArray();
        for (int i = 0; i < items.Length; i++)
        {
            doll.EquipItem(items[i]);
        }

        host.Step(1f / 60f);
        long e0 = Stopwatch.GetTimestamp();
        const int equips = 2000;
        for (int i = 0; i < equips; i++)
        {
            doll.EquipItem(items[i % items.Length]);
            if (i % 50 == 49)
            {
                host.Step(1f / 60f);
            }
        }
        double perEquip = Stopwatch.GetElapsedTime(e0).TotalMilliseconds / equips;
        Console.WriteLine($"game-session: putting an item on takes {perEquip:0.000} ms on average (template copy included, {items.Length} items)");

        host.StepFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(600);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"game-session: idle dress-up frames allocate {idle / 600.0:0.0} bytes per frame");
        bool errors = host.Log.Errors.Count > 0;
        foreach (string e in host.Log.Errors)
        {
            Console.WriteLine("error line: " + e);
        }

        return errors ? 1 : 0;
    }

    /// <summary>Unmeasured session frames before the measured ones: four stretches of 40 s, three resets.</summary>
    private const int WarmUpFrames = 4 * 2400;

    /// <summary>Plays the scripted session for <paramref name="frames"/> frames, timing each into <paramref name="times"/> when given.</summary>
    private static void Play(DressUpRig rig, Random rng, int frames, double[]? times)
    {
        var host = rig.Host;
        for (int f = 0; f < frames; f++)
        {
            if (f % 15 == 0)
            {
                TapSomething(rig, rng);
            }

            if (f % 2400 == 2399)
            {
                rig.Game.OnBtnResetPressed();
                rig.Game.StartGameWithDoll(rig.Catalogue.Dolls[rng.Next(rig.Catalogue.Dolls.Count)].Template);
            }

            long t0 = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            if (times is not null)
            {
                times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
    }

    private static void TapSomething(DressUpRig rig, Random rng)
    {
        var candidates = new List<Vector2>();
        foreach (var b in SceneObject.FindObjectsOfType<Button>())
        {
            string n = b.Name;
            if (!(n.StartsWith("BtnItem", StringComparison.Ordinal) || n.StartsWith("BtnDoll", StringComparison.Ordinal)) || b.SceneObject.Transform is not RectTransform rt)
            {
                continue;
            }

            var r = rt.GetScreenRect();
            if (r.X >= 0 && r.Y >= 0 && r.X + r.Width <= rig.Host.Screen.Width && r.Y + r.Height <= rig.Host.Screen.Height)
            {
                candidates.Add(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            }
        }
        if (rng.Next(4) == 0)
        {
            candidates.Add(new Vector2(rig.Host.Screen.Width / 2f, rig.Host.Screen.Height * 0.6f)); // on the doll
        }

        if (candidates.Count > 0)
        {
            rig.Host.Input.Tap(candidates[rng.Next(candidates.Count)]);
        }

        if (rig.Game.popupUnequipQ is { ActiveSelf: true } && rng.Next(2) == 0)
        {
            rig.Game.OnUnequipItemA(rng.Next(2) == 0);
        }
    }
}
