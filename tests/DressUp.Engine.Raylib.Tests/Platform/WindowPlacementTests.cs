/*
 * Pins down the rules of WindowPlacement without opening a window. Fit is checked as pure
 * arithmetic on a work area, Parse and Format as a round trip, and Load and Save against a
 * temporary folder. The full-screen shortcut is checked by feeding keys to a headless engine and
 * stepping one frame.
 */
using DressUp.Engine.Hosting;
using DressUp.Engine.Raylib.Platform;
using DressUp.Engine.UserInput;

namespace DressUp.Engine.Raylib.Tests.Platform;

/// <summary>The window's place on the desktop: fitting the work area, the file kept between runs, the full-screen keys.</summary>
public sealed class WindowPlacementTests
{
    /// <summary>
    /// The expected values keep 32 rows free at the top for the title bar, which leaves 1048 - 32 =
    /// 1016 rows for the window itself.
    /// </summary>
    private static readonly Rect Work = new(0, 0, 1920, 1048);

    /// <summary>
    /// Worked rows: 1080x1920 shrinks to 1016 high and 1080 * 1016 / 1920 = 571.5, so 572 wide, at
    /// x = (1920 - 572) / 2 = 674. The 540x960 window gets y = 32 + (1016 - 960) / 2 = 60. Pushed
    /// in from the right, 700 wide ends at 1916, 4 short of the edge.
    /// </summary>
    [Theory]
    // Asked larger than the work area: shrunk keeping its shape, centred.
    [InlineData(null, null, 3000, 3000, 452, 32, 1016, 1016)]
    [InlineData(null, null, 1080, 1920, 674, 32, 572, 1016)]
    // Fits: kept at its size, centred below the title bar.
    [InlineData(null, null, 540, 960, 690, 60, 540, 960)]
    // A kept position inside the work area stays.
    [InlineData(300, 200, 700, 500, 300, 200, 700, 500)]
    // Hanging over the right and bottom edges, or above the top: moved in whole.
    [InlineData(1800, 900, 700, 500, 1216, 548, 700, 500)]
    [InlineData(-500, -40, 700, 500, 4, 32, 700, 500)]
    public void AWindowIsPlacedWholeInsideTheWorkArea(int? x, int? y, int w, int h, int px, int py, int pw, int ph)
    {
        var p = WindowPlacement.Fit(x, y, w, h, Work);
        Assert.Equal(new WindowPlacement(px, py, pw, ph), p);
        // States the rule behind the numbers: the title bar sits above Y and counts as part of the
        // window, so its height is taken off before comparing with the top edge.
        Assert.True(p.X >= Work.X && p.Y - WindowPlacement.FrameHeight >= Work.Y && p.X + p.Width <= Work.XMax && p.Y + p.Height <= Work.YMax, p.ToString());
    }

    [Fact]
    public void AWorkAreaOfAnotherMonitorIsRespected()
    {
        // This area starts at x = 1920 and ends at 3200, so the kept x of 100 lies outside it and
        // has to be moved.
        var right = new Rect(1920, 0, 1280, 1024);
        var p = WindowPlacement.Fit(100, 100, 540, 960, right);
        Assert.True(p.X >= 1920 && p.X + p.Width <= 3200, p.ToString());
    }

    /// <summary>
    /// Exactly four numbers are accepted. A negative position is valid, as on a monitor to the
    /// left, and a trailing newline is tolerated, but a zero width is refused.
    /// </summary>
    [Theory]
    [InlineData("300 200 700 500", true)]
    [InlineData("-1280 0 540 960\n", true)]
    [InlineData("", false)]
    [InlineData("300 200 700", false)]
    [InlineData("300 200 0 500", false)]
    [InlineData("a b c d", false)]
    [InlineData("300 200 700 500 9", false)]
    public void TheKeptTextIsReadBackOrRefused(string text, bool readable)
    {
        var p = WindowPlacement.Parse(text);
        Assert.Equal(readable, p is not null);
        if (p is { } ok)
        {
            Assert.Equal(ok, WindowPlacement.Parse(ok.Format()));
        }
    }

    [Fact]
    public void APlacementIsKeptInTheDataFolderAndADamagedFileGivesNone()
    {
        string dir = Path.Combine(Path.GetTempPath(), "placement-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The "data" folder does not exist yet: the first Load must answer null for a missing
            // file, and Save must create the folder for the second Load to succeed.
            string file = Path.Combine(dir, "data", "window.txt");
            using var host = new HeadlessHost();
            Assert.Null(WindowPlacement.Load(file, host.Engine.Log));
            new WindowPlacement(10, 20, 800, 600).Save(file, host.Engine.Log);
            Assert.Equal(new WindowPlacement(10, 20, 800, 600), WindowPlacement.Load(file, host.Engine.Log));
            File.WriteAllText(file, "half a fi");
            Assert.Null(WindowPlacement.Load(file, host.Engine.Log));
        }
        finally
        {
            // The folder is missing if the test failed before Save, and deleting it then would
            // throw and hide the real failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData(Key.F11, null, true)]
    [InlineData(Key.Enter, Key.LeftAlt, true)]
    [InlineData(Key.Enter, Key.RightAlt, true)]
    [InlineData(Key.Enter, null, false)]
    [InlineData(Key.F10, null, false)]
    public void F11AndAltEnterSwitchFullScreen(Key key, Key? held, bool toggles)
    {
        using var host = new HeadlessHost();
        var input = new HeadlessInput(host.Engine);
        if (held is { } h)
        {
            // Alt goes down before Enter is pressed, so the stepped frame sees both together.
            input.HoldKey(h, true);
        }

        input.PressKey(key);
        input.BeforeFrame();
        host.Engine.Step(1f / 60f);
        Assert.Equal(toggles, WindowPlacement.WantsFullscreenToggle(host.Engine.Input));
    }
}
