/*
 * Starts the built program as a child process and judges it from outside, by exit code, printed
 * lines and the screenshot it writes. ProgramRun.Run launches it, either under xvfb-run or with no
 * display, and the picture is then decoded and checked pixel by pixel. The gallery is also
 * compared with a stored reference, which an environment variable makes the test rewrite. Each
 * test works in its own temporary folder, which holds the program's data directory too, so no run
 * sees another's saved state.
 */
using System.Globalization;
using DressUp.Engine.Raylib.Tests.Support;
using SkiaSharp;

namespace DressUp.Engine.Raylib.Tests;

/// <summary>The built program in a window under Xvfb, and without any display.</summary>
/// <remarks>In the window collection: xvfb-run picks a free display number, which must not race the tests' own server.</remarks>
[Collection(WindowCollection.Name)]
public sealed class RaylibRunnerTests : IDisposable
{
    /// <summary>
    /// First row of the ad banner in the 960-row picture; comparisons stop above it because the
    /// banner's content varies between runs.
    /// </summary>
    private const int BannerTop = 860;
    private const string UpdateReference = "DRESSUP_UPDATE_GALLERY_REFERENCE";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// The size in the name is the 540x960 screenshot divided by four.
    /// </summary>
    private static readonly string ReferencePath = Path.Combine(Checkout.Root, "tests", "DressUp.Engine.Raylib.Tests", "Reference", "gallery-135x240.png");

    /// <summary>
    /// xUnit creates a new instance for each test, so each gets a folder of its own, made in the
    /// constructor and removed in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dressup-runner-tests", Guid.NewGuid().ToString("N"));

    public RaylibRunnerTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    [XvfbFact]
    public void TheGalleryScreenshotIsARealPictureOfEveryWidgetAndLanguage()
    {
        string shot = Path.Combine(_folder, "gallery.png");
        var (code, output) = ProgramRun.Run(
            ["--scene", "Gallery", "--screenshot", shot, "--at-frame", "10", "--offline", "--data-dir", Path.Combine(_folder, "data")],
            withDisplay: true,
            Timeout);

        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.DoesNotContain("ALSA lib", output, StringComparison.Ordinal);
        Assert.True(CountLines(output, "No audio device") <= 1, output);
        using var picture = SKBitmap.Decode(shot);
        // Decode returns null for a file it cannot read, so this catches a missing or broken
        // screenshot before its size is used.
        Assert.NotNull(picture);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(DistinctColours(picture) > 500, "too few colours for the gallery");

        // Background, the swatch, the three button states, an unfilled quarter of a radial fill, a part-filled bar.
        Pixels.AssertColor(picture, 3, 300, 245, 240, 250);
        Pixels.AssertColor(picture, 521, 19, 255, 0, 255);
        Pixels.AssertColor(picture, 12, 37, 237, 115, 168);
        Pixels.AssertColor(picture, 188, 37, 186, 90, 132);
        Pixels.AssertColor(picture, 364, 37, 215, 165, 191);
        Pixels.AssertColor(picture, 184, 126, 217, 204, 230);
        Pixels.AssertColor(picture, 370, 86, 237, 115, 168);
        Pixels.AssertColor(picture, 420, 86, 217, 204, 230);

        // Every language's word left ink in its cell.
        for (int i = 0; i < 37; i++)
        {
            // Cells run three to a row, 176 wide and 28 high. For i = 4 that is column 1, row 1: x
            // = 8 + 176 + 60 = 244 and y = 494 + 28 = 522. The last cell, i = 36, ends at row 856,
            // still above the banner.
            int x = 8 + ((i % 3) * 176) + 60;
            int y = 494 + ((i / 3) * 28);
            // The difference is summed over the channels, so 120 ignores pale shades: the page
            // background 245,240,250 is only 10 + 15 + 5 = 30 away from white. What counts is
            // clearly darker ink.
            Assert.True(Pixels.CountDifferent(picture, x, y, x + 106, y + 26, new SKColor(255, 255, 255), 120) > 15, $"cell {i} has no text");
        }

        CompareWithReference(picture);
    }

    [XvfbFact]
    public void TheStartScreensFirstFrameShowsEveryPictureItShowsLater()
    {
        // The start screen is still but for the ad banner: its first frame must already be its whole picture, though
        // only its own pictures are on the GPU then and the catalogue's follow in the background.
        var shots = new SKBitmap[2];
        int[] frames = [1, 45];
        for (int i = 0; i < frames.Length; i++)
        {
            string shot = Path.Combine(_folder, $"start{frames[i]}.png");
            // Each run gets its own data directory, so the second starts from the same empty state
            // as the first.
            var (code, output) = ProgramRun.Run(
                ["--screenshot", shot, "--at-frame", frames[i].ToString(CultureInfo.InvariantCulture), "--offline", "--data-dir", Path.Combine(_folder, "data" + i)],
                withDisplay: true,
                Timeout);
            Assert.True(code == 0, $"exit {code}:\n{output}");
            shots[i] = SKBitmap.Decode(shot) ?? throw new InvalidOperationException("the screenshot is not a PNG");
        }

        using var first = shots[0];
        using var later = shots[1];
        Assert.Equal((later.Width, later.Height), (first.Width, first.Height));
        int differ = 0;
        for (int y = 0; y < BannerTop; y++)
        {
            for (int x = 0; x < first.Width; x++)
            {
                var a = first.GetPixel(x, y);
                var b = later.GetPixel(x, y);
                // The largest channel difference decides, and up to 8 steps are allowed as
                // rendering noise.
                if (Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue))) > 8)
                {
                    differ++;
                }
            }
        }

        Assert.True(differ == 0, $"{differ} pixels of the first frame differ from the 45th above the banner");
        // Two equally blank pictures would pass the comparison above; this makes sure there is
        // something in them.
        Assert.True(DistinctColours(first) > 500, "too few colours for the start screen");
    }

    [Fact]
    public void TheHeadlessRunNeedsNoDisplay()
    {
        // Run strips DISPLAY and WAYLAND_DISPLAY from the child's environment, so a developer's
        // own desktop cannot make this pass.
        var (code, output) = ProgramRun.Run(
            ["--headless", "--frames", "30", "--offline", "--data-dir", Path.Combine(_folder, "data")],
            withDisplay: false,
            Timeout);

        Assert.True(code == 0, $"exit {code}:\n{output}");
    }

    [XvfbFact]
    public void TheGameComposedBesideTheOpeningWindowStartsInItAndCanLogTheStartsSteps()
    {
        string shot = Path.Combine(_folder, "start.png");
        var (code, output) = ProgramRun.Run(
            ["--start-steps", "--screenshot", shot, "--at-frame", "3", "--offline", "--data-dir", Path.Combine(_folder, "data")],
            withDisplay: true,
            Timeout);

        Assert.True(code == 0, $"exit {code}:\n{output}");

        // The composition's lines, the splash's and the first frame's keep their order.
        string[] inOrder = ["CrossPromo lang - ", "Music - stored muz = ", "(the splash)", "The game's first frame presented", "Start-up steps"];
        int[] at = inOrder.Select(text => output.IndexOf(text, StringComparison.Ordinal)).ToArray();
        // The test for i >= 0 is needed because IndexOf gives -1 for a missing line, and a list
        // such as -1, 40, 90 would still count as sorted.
        Assert.True(at.All(i => i >= 0) && at.SequenceEqual(at.Order()), $"lines out of order ({string.Join(", ", at)}):\n{output}");

        // Single throws unless exactly one line holds the summary, so a repeated one fails too.
        string steps = output.Split('\n').Single(l => l.Contains("Start-up steps", StringComparison.Ordinal));
        // Takes the step names out of the summary in printed order: from ", app host 120 (+35)" it
        // keeps "app host".
        var order = System.Text.RegularExpressions.Regex.Matches(steps, @"[:,] ([a-z ]+) \d+ \(\+\d+\)").Select(m => m.Groups[1].Value).ToList();
        Assert.True(order.Count > 0, steps);
        // Only these pairs are fixed. The window and the composition advance side by side, so
        // "window opened" and "composed", for example, may come in either order.
        foreach (var (before, after) in new[] { ("main", "app host"), ("app host", "composed"), ("composed", "scene loaded"), ("window opened", "splash"), ("scene loaded", "pictures uploaded"), ("splash", "pictures uploaded"), ("window taken", "first frame") })
        {
            // A missing later step fails as well: its index is -1, which no valid earlier index is
            // below.
            Assert.True(order.IndexOf(before) >= 0 && order.IndexOf(before) < order.IndexOf(after), $"{before} before {after}: {steps}");
        }

        Assert.Equal("first frame", order[^1]);
    }

    [Fact]
    public void AWindowWithoutADisplayEndsWithOneClearLineInsteadOfACrash()
    {
        var (code, output) = ProgramRun.Run(
            ["--scene", "Gallery", "--offline", "--data-dir", Path.Combine(_folder, "data")],
            withDisplay: false,
            Timeout);

        Assert.True(code == RaylibRunner.ExitNoWindow, $"exit {code}:\n{output}");
        // Exactly one line: a message repeated by a second layer would fail as much as a missing
        // one.
        Assert.Equal(1, CountLines(output, "The window cannot open: no display"));
    }

    [WindowFact]
    public void AGraphicsStartThatFailsEndsWithOneClearLineAndANonZeroExit()
    {
        using var display = new GlxlessDisplay();
        // withDisplay stays false because xvfb-run would bring a working server of its own; the
        // name passed last points the child at the server without GLX instead.
        var (code, output) = ProgramRun.Run(
            ["--scene", "Gallery", "--offline", "--data-dir", Path.Combine(_folder, "data")],
            withDisplay: false,
            Timeout,
            display.Name);

        Assert.True(code == RaylibRunner.ExitNoWindow, $"exit {code}:\n{output}");
        Assert.Equal(1, CountLines(output, "[error] The window could not open: the graphics did not start (GLFW: Error: "));
        Assert.Contains("GLX extension not found", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The picture, shrunk to a quarter by averaging, against the committed reference (the area of the ad banner,
    /// which shows a random promoted game, left out). Set DRESSUP_UPDATE_GALLERY_REFERENCE=1 to write a new one
    /// after changing the gallery on purpose.
    /// </summary>
    private static void CompareWithReference(SKBitmap picture)
    {
        // Averaging 4x4 blocks first evens out single-pixel differences in edges and text. The
        // reference is stored at this size, so writing and comparing share the step.
        using var small = Shrink(picture, 4);
        if (Environment.GetEnvironmentVariable(UpdateReference) == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(ReferencePath)!);
            using var data = small.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(ReferencePath, data.ToArray());
            // A run that writes the reference compares nothing, so it passes whatever the picture
            // shows.
            return;
        }

        using var reference = SKBitmap.Decode(ReferencePath);
        Assert.True(reference is not null, $"no reference picture at {ReferencePath} (write one with {UpdateReference}=1)");
        Assert.Equal((small.Width, small.Height), (reference.Width, reference.Height));
        long total = 0;
        int far = 0;
        // 860 / 4 = 215 of the 240 small rows are compared.
        int rows = BannerTop / 4;
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < small.Width; x++)
            {
                var a = small.GetPixel(x, y);
                var b = reference.GetPixel(x, y);
                int d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                total += d;
                if (d > 40)
                {
                    far++;
                }
            }
        }

        // The two limits complement each other. Over 215 * 135 = 29025 blocks the mean catches a
        // slight shift of the whole picture, while a small changed spot would drown in it: 145
        // blocks off by 200 add only about 1.0. The second limit, 29025 / 200 = 145, catches that
        // spot.
        double mean = total / (double)(rows * small.Width);
        Assert.True(mean < 2.0, $"the gallery differs from its reference by {mean:0.00} on average");
        Assert.True(far < rows * small.Width / 200, $"{far} blocks of the gallery differ strongly from its reference");
    }

    /// <summary>
    /// Averages each factor x factor block into one pixel; columns or rows left over by the
    /// division are dropped. The caller owns the new bitmap and disposes it.
    /// </summary>
    private static SKBitmap Shrink(SKBitmap picture, int factor)
    {
        var small = new SKBitmap(picture.Width / factor, picture.Height / factor, SKColorType.Rgba8888, SKAlphaType.Opaque);
        for (int y = 0; y < small.Height; y++)
        {
            for (int x = 0; x < small.Width; x++)
            {
                // Summed as ints, since a 4x4 block can reach 16 * 255 = 4080 per channel. The
                // division then rounds down.
                int r = 0, g = 0, b = 0;
                for (int dy = 0; dy < factor; dy++)
                {
                    for (int dx = 0; dx < factor; dx++)
                    {
                        var c = picture.GetPixel((x * factor) + dx, (y * factor) + dy);
                        r += c.Red;
                        g += c.Green;
                        b += c.Blue;
                    }
                }

                int n = factor * factor;
                small.SetPixel(x, y, new SKColor((byte)(r / n), (byte)(g / n), (byte)(b / n)));
            }
        }

        return small;
    }

    /// <summary>
    /// Looks at every second pixel of every second row, a quarter of the picture, so the real
    /// number of colours may be higher.
    /// </summary>
    private static int DistinctColours(SKBitmap picture)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < picture.Height; y += 2)
        {
            for (int x = 0; x < picture.Width; x += 2)
            {
                seen.Add((uint)picture.GetPixel(x, y));
            }
        }

        return seen.Count;
    }

    /// <summary>
    /// Counts lines, not occurrences: a line holding the text twice counts once.
    /// </summary>
    private static int CountLines(string output, string text) =>
        output.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));
}
