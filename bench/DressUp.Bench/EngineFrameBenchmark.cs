using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DressUp.Engine;
using DressUp.Engine.Hosting;

namespace DressUp.Bench;

/// <summary>
/// Single frames of a synthetic scene on the headless host: 500 objects with an update, 50 running routines and 20
/// main-thread posts a frame (UI elements are added by <see cref="SyntheticScene"/> when the UI models exist).
/// Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private HeadlessHost _host = null!;
    private Poster _poster = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _poster = SyntheticScene.Build(_host);

        // Warm up: first-frame Start calls, list growth and JIT are not the steady state.
        _host.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one frame: 500 updates, 100 UI, 50 routines, 20 posts")]
    public void Frame()
    {
        _poster.PostAll();
        _host.Step(1f / 60f);
    }
}

/// <summary>The synthetic scene of the frame benchmark.</summary>
public static partial class SyntheticScene
{
    public static Poster Build(HeadlessHost host)
    {
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject("mover" + i);
            o.AddComponent<Mover>().Speed = 0.5f + (i % 7);
        }

        var routineHost = new SceneObject("routines").AddComponent<RoutineHost>();
        for (int i = 0; i < 50; i++)
        {
            routineHost.StartCoroutine(RoutineHost.Loop(i % 2 == 0));
        }

        AddUi(host, 100);
        return new Poster(host.Engine, 20);
    }

    static partial void AddUiElements(HeadlessHost host, int count);

    private static void AddUi(HeadlessHost host, int count) => AddUiElements(host, count);
}

/// <summary>A behaviour with a per-frame update that touches its transform.</summary>
public sealed class Mover : Behaviour
{
    public float Speed = 1f;
    private float _phase;

    protected override void Update()
    {
        _phase += Time.DeltaTime * Speed;
        Transform.LocalPosition = new Vector3(MathF.Sin(_phase), MathF.Cos(_phase), 0);
    }
}

/// <summary>Hosts routines that never end; waits are cached, as game code should do.</summary>
public sealed class RoutineHost : Behaviour
{
    private static readonly WaitForSeconds Tenth = new(0.1f);

    public static IEnumerator Loop(bool timed)
    {
        while (true)
        {
            yield return timed ? Tenth : null;
        }
    }
}

/// <summary>Posts cached actions to the main-thread queue.</summary>
public sealed class Poster
{
    private readonly DressUp.Engine.Engine _engine;
    private readonly int _count;
    private readonly Action _action;
    private int _ran;

    public Poster(DressUp.Engine.Engine engine, int count)
    {
        _engine = engine;
        _count = count;
        _action = () => _ran++;
    }

    public int Ran => _ran;

    public void PostAll()
    {
        for (int i = 0; i < _count; i++)
        {
            _engine.MainThread.Post(_action);
        }
    }
}
