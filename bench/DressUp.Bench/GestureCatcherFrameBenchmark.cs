using System.Numerics;
using BenchmarkDotNet.Attributes;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Shell;

namespace DressUp.Bench;

/// <summary>
/// The developer overlay while hidden: only its gesture catcher runs, and it watches every frame. One operation is
/// one frame of a stream of swipes and taps (never the access code) against the same composed game with the
/// pointer at rest. Both allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GestureCatcherFrameBenchmark
{
    // A swipe right, a swipe up and a tap, 14 frames in all, then again.
    private static readonly (int Frame, Vector2 At, bool Down)[] Cycle =
    [
        (0, new Vector2(100, 600), true), (1, new Vector2(250, 600), true), (2, new Vector2(450, 600), true), (3, new Vector2(450, 600), false),
        (5, new Vector2(360, 300), true), (6, new Vector2(360, 600), true), (7, new Vector2(360, 900), true), (8, new Vector2(360, 900), false),
        (10, new Vector2(360, 640), true), (11, new Vector2(360, 640), false),
    ];

    private HeadlessHost _host = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "Content");
        _host = new HeadlessHost(new HeadlessOptions { ContentFolder = content });
        _host.Settings.Set("PackageId", "com.pastelpaw.dressupdolls");
        _host.Settings.Set("ContentServer", "https://content.pastelpaw.invalid");
        _host.Settings.Set("CheatGestureCode", "Up,Up,Down,Down,Left,Right,Left,Right,Tap,Tap");
        GameComposition.Compose(_host.Engine);
        _host.StepSeconds(30f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "frame, pointer at rest")]
    public void RestingFrame()
    {
        _host.Engine.MakeCurrentIfNeeded();
        _host.Step(1f / 60f);
    }

    [Benchmark(Description = "frame of a swipe-and-tap stream")]
    public void GestureFrame()
    {
        _host.Engine.MakeCurrentIfNeeded();
        int at = _frame++ % 14;
        for (int i = 0; i < Cycle.Length; i++)
        {
            if (Cycle[i].Frame != at)
            {
                continue;
            }

            if (Cycle[i].Down)
            {
                _host.Input.MouseDown(Cycle[i].At);
            }
            else
            {
                _host.Input.MouseUp(Cycle[i].At);
            }
        }

        _host.Step(1f / 60f);
    }
}
