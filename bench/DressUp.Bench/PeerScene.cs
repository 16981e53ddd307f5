using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Raylib;
using DressUp.Engine.Ui;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace DressUp.Bench;

/// <summary>
/// The bare Raylib-cs reference program's scene drawn through the engine and its window backend, so the two can be
/// compared figure for figure (see <c>bench/compare-peer.sh</c>, which runs both side by side):
/// <c>dotnet DressUp.Bench.dll peer-draw [sprites=500] [frames=600]</c>.
/// The same 64x64 radial-gradient texture (made by Raylib the same way), the same seeded top-left positions drawn
/// unrotated at 1:1, one label, no frame cap, one 540x960 window. Each frame is timed from the start of the engine's
/// step to the presented frame, so logic, input polling and the UI pass count against the engine: a wider span than
/// the reference's BeginDrawing..EndDrawing, never a narrower one. Prints the reference's line.
/// </summary>
public static class PeerScene
{
    private const int Width = 540;
    private const int Height = 960;

    [MeasurementMode("peer-draw")]
    public static int Draw(string[] args)
    {
        int sprites = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;

        using var host = new HeadlessHost(new HeadlessOptions { ContentFolder = RenderMeasurements.ContentFolder(), ScreenWidth = Width, ScreenHeight = Height });
        var engine = host.Engine;

        // One world unit is one window pixel, the camera centred on the window.
        var cameraObject = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = Height / 2f;
        camera.BackgroundColor = new Color(245 / 255f, 245 / 255f, 245 / 255f);

        // Pivot at the picture's top-left corner, as the reference places its textures.
        var sprite = new Sprite(GradientTexture(), new Rect(0, 0, 64, 64), new Vector2(0f, 1f), pixelsPerUnit: 1f, name: "gradient");
        var rnd = new Random(1);
        for (int i = 0; i < sprites; i++)
        {
            int x = rnd.Next(0, 500);
            int y = rnd.Next(0, 920);
            var o = new SceneObject("sprite");
            o.Transform.LocalPosition = new Vector3(x - (Width / 2f), (Height / 2f) - y, 0f);
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
        }

        var canvas = UiFactory.CreateCanvas("label", withEventSystem: false);
        var label = UiFactory.CreateText(canvas.SceneObject, "peer", "peer", 20, TextAnchor.UpperLeft, Color.Black, new Vector2(120, 30));
        UiFactory.Place(label.SceneObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(120, 30));

        using var window = RaylibWindow.Open(engine, new WindowOptions { Width = Width, Height = Height, TargetFps = 0, Audio = false, Resizable = false })
            ?? throw new InvalidOperationException("no window");

        double[] times = new double[frames];
        var wall = Stopwatch.StartNew();
        int drawn = 0;
        for (int f = 0; f < frames && !Rl.WindowShouldClose(); f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(1f / 60f);
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            drawn = window.Frame.SpritesDrawn;
        }

        double secs = wall.Elapsed.TotalSeconds;
        Array.Sort(times);
        Console.WriteLine(FormattableString.Invariant(
            $"sprites={sprites} frames={frames} median_ms={times[frames / 2]:F3} p99_ms={times[(int)(frames * 0.99)]:F3} fps={frames / secs:F1}"));
        Console.Error.WriteLine($"drawn={drawn}");
        return drawn == sprites || sprites == 0 ? 0 : 1;
    }

    /// <summary>The reference's texture: Raylib's 64x64 radial gradient, pink to blank, read back as RGBA8 pixels.</summary>
    private static Texture2D GradientTexture()
    {
        var image = Rl.GenImageGradientRadial(64, 64, 0.3f, RlColor.Pink, RlColor.Blank);
        try
        {
            byte[] px = new byte[64 * 64 * 4];
            unsafe
            {
                Marshal.Copy((nint)image.Data, px, 0, px.Length);
            }

            return new Texture2D("gradient", 64, 64) { Pixels = px };
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
