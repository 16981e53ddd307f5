using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Raylib;

namespace DressUp.Bench;

/// <summary>
/// What handing sprites to the window costs when drawing them costs next to nothing:
/// <c>dotnet DressUp.Bench.dll sprite-submit [sprites=10000] [frames=300]</c> under <c>xvfb-run</c>. The sprites are a
/// 16 x 16 picture shrunk to about a pixel, at seeded places and assorted turns, so the software rasterizer has
/// almost nothing to fill and the frame is the engine's own work: sorting keys, world placement, corners and the
/// calls into Raylib. Prints the median and 99th percentile of <c>engine.Step</c>, as <c>peer-draw</c> does, and the
/// main thread's own processor time per frame (Linux: <c>/proc/thread-self/schedstat</c>), which waiting for a
/// processor on a loaded machine does not inflate.
/// </summary>
public static class SubmitMeasurement
{
    private const int Width = 540;
    private const int Height = 960;

    [MeasurementMode("sprite-submit")]
    public static int Run(string[] args)
    {
        int sprites = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;

        using var host = new HeadlessHost(new HeadlessOptions { ContentFolder = RenderMeasurements.ContentFolder(), ScreenWidth = Width, ScreenHeight = Height });
        var engine = host.Engine;
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = Height / 2f;

        // One world unit is one pixel; the picture is 16 units across, shrunk to about one.
        var sprite = Sprite.Create(Texture2D.Solid("dot", 16, 16, Color.White), pixelsPerUnit: 1f);
        var rnd = new Random(1);
        for (int i = 0; i < sprites; i++)
        {
            var o = new SceneObject("sprite");
            o.Transform.LocalPosition = new Vector3(rnd.Next(-Width / 2, Width / 2), rnd.Next(-Height / 2, Height / 2), 0f);
            o.Transform.LocalScale = new Vector3(1f / 16f, 1f / 16f, 1f);
            o.Transform.LocalEulerZ = rnd.Next(0, 360);
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
        }

        using var window = RaylibWindow.Open(engine, new WindowOptions { Width = Width, Height = Height, TargetFps = 0, Audio = false, Resizable = false })
            ?? throw new InvalidOperationException("no window");
        for (int f = 0; f < 30; f++)
        {
            engine.Step(1f / 60f);
        }

        double[] times = new double[frames];
        long cpu0 = ThreadCpuNanoseconds();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(1f / 60f);
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        double cpuPerFrame = (ThreadCpuNanoseconds() - cpu0) / 1e6 / frames;
        Array.Sort(times);
        int drawn = window.Frame.SpritesDrawn;
        Console.WriteLine(FormattableString.Invariant(
            $"sprite-submit: sprites={sprites} drawn={drawn} frames={frames} median_ms={times[frames / 2]:F3} p99_ms={times[(int)(frames * 0.99)]:F3} main_thread_cpu_ms={cpuPerFrame:F3}"));
        return drawn == sprites ? 0 : 1;
    }

    /// <summary>Processor time the calling thread has run, in nanoseconds (-1 where the kernel does not say).</summary>
    private static long ThreadCpuNanoseconds()
    {
        const string Path = "/proc/thread-self/schedstat";
        return File.Exists(Path) && long.TryParse(File.ReadAllText(Path).Split(' ')[0], NumberStyles.None, CultureInfo.InvariantCulture, out long ns) ? ns : -1;
    }
}
