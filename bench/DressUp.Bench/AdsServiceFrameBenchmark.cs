using BenchmarkDotNet.Attributes;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Shell;

namespace DressUp.Bench;

/// <summary>
/// The monetization layer's share of a frame: the composed container (advertising service with its adapters,
/// consent, cross-promotion, routines) running with no scene, against an empty engine. Steady state allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class AdsServiceFrameBenchmark
{
    private HeadlessHost _empty = null!;
    private HeadlessHost _composed = null!;

    [GlobalSetup]
    public void Setup()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "Content");
        _empty = new HeadlessHost(new HeadlessOptions { ContentFolder = content });
        _empty.StepFrames(60);

        _composed = new HeadlessHost(new HeadlessOptions { ContentFolder = content });
        _composed.Settings.Set("PackageId", "com.pastelpaw.dressupdolls");
        _composed.Settings.Set("ContentServer", "https://content.pastelpaw.invalid");
        GameComposition.Compose(_composed.Engine);

        // Past the priority time-out, the first banner checks and the first ad loads.
        _composed.StepSeconds(30f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _composed.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true, Description = "empty engine frame")]
    public void EmptyFrame()
    {
        _empty.Engine.MakeCurrentIfNeeded();
        _empty.Step(1f / 60f);
    }

    [Benchmark(Description = "frame with the composed ads service")]
    public void ComposedFrame()
    {
        _composed.Engine.MakeCurrentIfNeeded();
        _composed.Step(1f / 60f);
    }
}
