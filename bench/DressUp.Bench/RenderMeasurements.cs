/*
 * Compares the engine's window backend with plain Raylib-cs by starting each side as a child
 * process and reading its figure from standard output. Render is the parent: it relaunches this
 * same assembly in the two sprite modes and takes start-up times from StartupMeasurements. Both
 * sprite modes draw the scatter from Layout and hand their frame step to Report, which prints the
 * prefixed line that RunChild parses. The ratio means something only while both modes keep the
 * same pictures, window size, scale and draw order, so a scene change on one side needs its match
 * on the other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Raylib;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace DressUp.Bench;

/// <summary>
/// The window backend measured against plain Raylib-cs, in one run (needs a display: run it under
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24"</c>):
/// <c>dotnet run -c Release --project bench/DressUp.Bench -- render [--frames N] [--runs N]</c>.
/// Frame time: 500 sprites drawn through the engine and this backend, against the same sprites drawn by a plain
/// Raylib-cs loop (the limit of this machine). Start-up: process start to first presented frame of the program,
/// against a plain Raylib-cs window. Each side runs in its own process, alternating, and the median run counts.
/// </summary>
public static class RenderMeasurements
{
    internal const int SpriteCount = 500;
    internal const int Width = 540;
    internal const int Height = 960;

    /// <summary>
    /// Report writes this and RunChild looks for it, which separates the figure from other text a
    /// child prints.
    /// </summary>
    private const string ResultPrefix = "RESULT ";

    /// <summary>Textures of the sprite scene (items of the game, of several sizes).</summary>
    internal static readonly string[] Pictures =
    [
        "Game/items/belt_sash_blue.png",
        "Game/items/belt_brown.png",
        "Game/items/boots_brown.png",
        "Game/items/bracelet_beads.png",
        "Game/dolls/doll_lily_portrait.png",
    ];

    /// <summary>Runs both comparisons and prints their ratios. Exit code 0 when both ran.</summary>
    [MeasurementMode("render")]
    public static int Render(string[] args)
    {
        // IntArg gives a positive number here, so the loops below run at least once and Median
        // gets a filled list.
        int frames = IntArg(args, "--frames", 600);
        int runs = IntArg(args, "--runs", 3);
        int startups = IntArg(args, "--startups", 7);
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.Error.WriteLine("render: no display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 2;
        }

        Console.WriteLine($"Sprite frame time: {SpriteCount} sprites, {Width}x{Height}, {frames} frames per run, {runs} runs per side.");
        var engineMs = new List<double>();
        var plainMs = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            // One run of each side per turn, so a slow drift in machine load falls on both lists.
            plainMs.Add(RunChild(SelfCommand("render-sprites-plain", frames)));
            engineMs.Add(RunChild(SelfCommand("render-sprites-engine", frames)));
        }

        double engineFrame = Median(engineMs);
        double plainFrame = Median(plainMs);
        Console.WriteLine(FormattableString.Invariant($"  plain Raylib-cs loop : {plainFrame,8:0.000} ms/frame  (runs: {Join(plainMs)})"));
        Console.WriteLine(FormattableString.Invariant($"  engine + backend     : {engineFrame,8:0.000} ms/frame  (runs: {Join(engineMs)})"));
        // Above 1 the engine is slower: 2.5 ms against 2.0 ms gives 1.250. The target is printed
        // only and does not change the exit code.
        Console.WriteLine(FormattableString.Invariant($"  ratio                : {engineFrame / plainFrame:0.000} (target <= 1.25)"));

        Console.WriteLine();
        Console.WriteLine($"Start-up, process start to first presented frame, {startups} runs per side.");
        var plainStart = new List<double>();
        var programStart = new List<double>();
        var gameStart = new List<double>();
        // Built before the first timed launch, so the build's time enters no figure.
        var plainProgram = StartupMeasurements.BuildPlainWindowProgram();
        var program = StartupMeasurements.ProgramCommand(args);
        for (int r = 0; r < startups; r++)
        {
            plainStart.Add(StartupMeasurements.TimeToFirstFrame(plainProgram).First);
            var (first, game) = StartupMeasurements.TimeToFirstFrame(program);
            programStart.Add(first);
            // The game's own time is null unless the program reported a splash, so this list can
            // be shorter than programStart or empty, hence the count check before its median.
            if (game is { } g)
            {
                gameStart.Add(g);
            }
        }

        double ours = Median(programStart);
        double plain = Median(plainStart);
        Console.WriteLine(FormattableString.Invariant($"  plain Raylib-cs window : {plain,8:0.0} ms  (runs: {Join(plainStart)})"));
        // Skip(1) drops the DLL path, which ProgramCommand adds first, and leaves the program's
        // options.
        Console.WriteLine(FormattableString.Invariant($"  the program            : {ours,8:0.0} ms  (runs: {Join(programStart)}; {string.Join(' ', program.ArgumentList.Skip(1))})"));
        Console.WriteLine(FormattableString.Invariant($"  ratio                  : {ours / plain:0.000} (target <= 2)"));
        if (gameStart.Count > 0)
        {
            double game = Median(gameStart);
            Console.WriteLine(FormattableString.Invariant($"  the game's first frame : {game,8:0.0} ms  (runs: {Join(gameStart)}), {game / plain:0.000} x the plain window"));
        }

        return 0;
    }

    /// <summary>Child: 500 sprites through the engine, this backend's window and its frame loop.</summary>
    [MeasurementMode("render-sprites-engine")]
    public static int SpritesThroughEngine(string[] args)
    {
        int frames = IntArg(args, "--frames", 600);
        using var host = new HeadlessHost(new HeadlessOptions { ContentFolder = ContentFolder(), ScreenWidth = Width, ScreenHeight = Height });
        var engine = host.Engine;
        var cameraObject = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        // Half the window height in world units: 960 / 2 / 96 = 5.
        camera.OrthographicSize = Height / 2f / PixelsPerScreenUnit;
        camera.BackgroundColor = new Color(0.93f, 0.9f, 0.97f);
        var sprites = Pictures.Select(p => Sprite.FromResource(p) ?? throw new InvalidOperationException($"missing {p}")).ToArray();
        foreach (var s in Layout())
        {
            var o = new SceneObject("sprite");
            // Turns top-left pixels with Y down into centred world units with Y up: pixel (0, 0)
            // becomes (-2.8125, 5), and the window's middle (270, 480) becomes (0, 0).
            o.Transform.LocalPosition = new Vector3((s.X - (Width / 2f)) / PixelsPerScreenUnit, ((Height / 2f) - s.Y) / PixelsPerScreenUnit, 0f);
            o.Transform.LocalEulerZ = s.Degrees;
            o.Transform.LocalScale = new Vector3(s.Scale, s.Scale, 1f);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprites[s.Picture];
            r.SortingOrder = s.Order;
        }

        using var window = RaylibWindow.Open(engine, new WindowOptions { Width = Width, Height = Height, TargetFps = 0, Audio = false, Resizable = false })
            ?? throw new InvalidOperationException("no window");
        return Report(frames, () => engine.Step(1f / 60f), () => window.Frame.SpritesDrawn);
    }

    /// <summary>Child: the same sprites drawn by a plain Raylib-cs loop.</summary>
    [MeasurementMode("render-sprites-plain")]
    public static int SpritesPlain(string[] args)
    {
        int frames = IntArg(args, "--frames", 600);
        // Raylib logs to standard output by default, the stream the parent reads.
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        Rl.InitWindow(Width, Height, "plain");
        Rl.SetTargetFPS(0);
        // Loading textures needs the graphics context that InitWindow creates; for the same reason
        // they are unloaded before CloseWindow.
        var textures = Pictures.Select(p =>
        {
            var t = Rl.LoadTexture(Path.Combine(ContentFolder(), p));
            Rl.SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
            Rl.SetTextureWrap(t, Raylib_cs.TextureWrap.Clamp);
            return t;
        }).ToArray();

        // Drawn back to front, as the engine sorts them.
        var layout = Layout().OrderBy(s => s.Order).ThenBy(s => s.Index).ToArray();
        // The engine side's background in bytes: 0.93, 0.9 and 0.97 times 255 come to about 237,
        // 230 and 247.
        var background = new RlColor(237, 230, 247, 255);
        // A 100-pixel picture at Scale 1.5 is drawn 100 * 1.5 * 0.96 = 144 pixels wide. The sizes
        // match the engine's only if its sprites have 100 texture pixels per world unit.
        float scale = PixelsPerScreenUnit / 100f;
        void Frame()
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(background);
            foreach (var s in layout)
            {
                var t = textures[s.Picture];
                float w = t.Width * s.Scale * scale;
                float h = t.Height * s.Scale * scale;
                // An origin of half the size puts the picture's centre at (X, Y) and turns it
                // about that point. The angle is negated because Raylib turns clockwise for
                // positive degrees, while the engine's scene has Y up.
                Rl.DrawTexturePro(t, new RlRectangle(0, 0, t.Width, t.Height), new RlRectangle(s.X, s.Y, w, h), new Vector2(w / 2f, h / 2f), -s.Degrees, RlColor.White);
            }

            Rl.EndDrawing();
        }

        int code = Report(frames, Frame, () => layout.Length);
        foreach (var t in textures)
        {
            Rl.UnloadTexture(t);
        }

        Rl.CloseWindow();
        return code;
    }

    /// <summary>Screen pixels per world unit of the sprite scene's camera.</summary>
    private const float PixelsPerScreenUnit = 96f;

    /// <summary>
    /// Prints the mean, not the median: 1500 ms over 600 frames gives 2.5000. The frame count must
    /// be above zero, which IntArg ensures, and drawn is read once, after the last frame.
    /// </summary>
    private static int Report(int frames, Action frame, Func<int> drawn)
    {
        // These frames run before the clock starts, keeping first-use costs such as JIT
        // compilation out of the mean.
        for (int i = 0; i < 60; i++)
        {
            frame();
        }

        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }

        double ms = clock.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine(FormattableString.Invariant($"{ResultPrefix}{ms:0.0000} drawn={drawn()}"));
        return 0;
    }

    /// <summary>A fixed, seeded scatter of sprites over the screen (pixels, top-left origin).</summary>
    internal static IEnumerable<(int Index, int Picture, float X, float Y, float Degrees, float Scale, int Order)> Layout()
    {
        // A new generator with a fixed seed for each enumeration gives both child processes the
        // same sprites. Values are drawn left to right, so adding, removing or reordering a call
        // changes those that follow.
        var random = new Random(1234);
        for (int i = 0; i < SpriteCount; i++)
        {
            // Pictures repeat in turn, so index 7 uses picture 2. Degrees run from -30 to 30,
            // Scale from 0.6 to 1.6 and Order from 0 to 7.
            yield return (i, i % Pictures.Length, (float)(random.NextDouble() * Width), (float)(random.NextDouble() * Height),
                (float)((random.NextDouble() * 60) - 30), 0.6f + (float)random.NextDouble(), random.Next(0, 8));
        }
    }

    internal static string ContentFolder()
    {
        // A Content folder counts only if it holds Game. Otherwise the path climbs five levels,
        // from an output folder such as bench/DressUp.Bench/bin/Release/net10.0 to the root above
        // bench.
        string beside = Path.Combine(AppContext.BaseDirectory, "Content");
        return Directory.Exists(Path.Combine(beside, "Game"))
            ? beside
            : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/DressUp/Content"));
    }

    private static ProcessStartInfo SelfCommand(string mode, int frames)
    {
        // Redirecting output requires the shell to be off. The error stream is not redirected, so
        // a child's errors reach the console directly.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(RenderMeasurements).Assembly.Location);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        return psi;
    }

    private static double RunChild(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        string? result = null;
        // Reads until the child closes its output and only then waits, since a child blocked on a
        // full pipe would not exit.
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal))
            {
                // "RESULT 2.5000 drawn=500" leaves "2.5000"; a later prefixed line would replace
                // it.
                result = line[ResultPrefix.Length..].Split(' ')[0];
            }
        }

        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
        }

        return result is null
            ? throw new InvalidOperationException($"{string.Join(' ', psi.ArgumentList)} gave no result (exit {p.ExitCode})")
            : double.Parse(result, CultureInfo.InvariantCulture);
    }

    internal static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // NumberStyles.None takes digits only, so "-5" and "+5" give the fallback, as do 0, a
        // number too large for int and a name with no value after it. The first occurrence of the
        // name decides.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }

    internal static double Median(List<double> values)
    {
        // Sorts a copy, so the caller's list keeps its run order for Join. Values 3, 1, 2 give 2,
        // and 1, 2, 3, 10 give 2.5; an empty list throws.
        double[] sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, so commas only separate runs: "2.50, 3.10".
    /// </summary>
    internal static string Join(List<double> values) => string.Join(", ", values.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)));
}
