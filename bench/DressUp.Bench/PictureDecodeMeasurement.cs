using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Bench;

/// <summary>
/// The decode the start screen waits for, in two formats holding the same pixels: today's PNG files against the
/// same pictures written as QOI (in memory, by the engine's writer), each read the way the window reads them
/// (to RGBA8, premultiplied). Rounds alternate the formats; one thread, so the figure is CPU time per start.
/// <c>picture-decode [ROUNDS] [PATH...]</c>, paths relative to the program's Content folder (default: the start
/// screen's PNG pictures; a full path reads a PNG from elsewhere, such as an older checkout).
/// </summary>
public static class PictureDecodeMeasurement
{
    /// <summary>The start screen's pictures still packaged as PNG (its four large ones are QOI since the figure in docs/performance.md).</summary>
    private static readonly string[] StartScreen = ["Game/ui/btn_play.png", "Game/ui/btn_music_on.png", "Game/ui/btn_music_off.png"];

    [MeasurementMode("picture-decode")]
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int r) ? r : 21;
        string[] paths = args.Length > 1 ? args[1..] : StartScreen;
        string content = Path.Combine(AppContext.BaseDirectory, "Content");
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        byte[][] png = paths.Select(p => File.ReadAllBytes(Path.Combine(content, p))).ToArray();
        byte[][] qoi = png.Select(ToQoi).ToArray();
        long pixels = 0;
        foreach (byte[] bytes in png)
        {
            var image = Rl.LoadImageFromMemory(".png", bytes);
            pixels += (long)image.Width * image.Height;
            Rl.UnloadImage(image);
        }

        var pngTimes = new List<double>();
        var qoiTimes = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            pngTimes.Add(DecodeAll(".png", png));
            qoiTimes.Add(DecodeAll(".qoi", qoi));
        }

        Console.WriteLine(FormattableString.Invariant($"{paths.Length} pictures, {pixels * 4 / 1e6:0.00} MB of RGBA8, {rounds} rounds alternating"));
        Console.WriteLine(FormattableString.Invariant($"PNG: {png.Sum(b => b.Length) / 1024.0:0.0} KiB on disk, median decode {Median(pngTimes):0.00} ms (min {pngTimes.Min():0.00})"));
        Console.WriteLine(FormattableString.Invariant($"QOI: {qoi.Sum(b => b.Length) / 1024.0:0.0} KiB on disk, median decode {Median(qoiTimes):0.00} ms (min {qoiTimes.Min():0.00})"));
        return 0;
    }

    private static double DecodeAll(string kind, byte[][] files)
    {
        var watch = Stopwatch.StartNew();
        foreach (byte[] bytes in files)
        {
            var image = Rl.LoadImageFromMemory(kind, bytes);
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Rl.ImageAlphaPremultiply(ref image);
            Rl.UnloadImage(image);
        }

        return watch.Elapsed.TotalMilliseconds;
    }

    private static unsafe byte[] ToQoi(byte[] png)
    {
        var image = Rl.LoadImageFromMemory(".png", png);
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        byte[] qoi = DressUp.Engine.Imaging.QoiWriter.Encode(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        Rl.UnloadImage(image);
        return qoi;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
