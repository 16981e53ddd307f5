/*
 * Renders small scenes in a real window and judges them by the pixels of a captured frame, by the
 * text rasteriser's counter or by the engine's screen size. Each test opens its own WindowSession,
 * adds components, steps the host and then inspects the result. The two private behaviours at the
 * end supply the immediate-mode drawing: one paints overlapping squares, the other a label whose
 * text and colour can change between frames.
 */
using DressUp.Engine.Raylib.Tests.Support;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib.Tests;

/// <summary>The frame backend in a real window: clearing, the immediate-mode pass, text, size and screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibFrameBackendTests
{
    /// <summary>
    /// The red camera is created first but has the higher depth, so taking the first camera would
    /// fail. Green 0.5 becomes 0.5 * 255 = 127.5, rounded to 128.
    /// </summary>
    [WindowFact]
    public void TheLowestDepthCameraGivesTheBackground()
    {
        using var s = WindowSession.Open();
        var front = new SceneObject("front").AddComponent<Camera>();
        front.Depth = 5;
        front.BackgroundColor = new Color(1f, 0f, 0f);
        var back = new SceneObject("back").AddComponent<Camera>();
        back.Depth = -1;
        back.BackgroundColor = new Color(0f, 0.5f, 0f);

        using var picture = s.StepAndCapture();

        Pixels.AssertColor(picture, 3, 3, 0, 128, 0);
    }

    [WindowFact]
    public void LowerGuiDepthLandsOnTopAndEqualDepthsKeepCallOrder()
    {
        using var s = WindowSession.Open();
        new SceneObject("gui").AddComponent<GuiLayers>();

        using var picture = s.StepAndCapture();

        // The three samples are the centres of the 30x30 squares that GuiLayers paints side by
        // side, starting at x = 0, 30 and 60.
        Pixels.AssertColor(picture, 15, 15, 0, 0, 255);
        Pixels.AssertColor(picture, 45, 15, 0, 255, 0);
        Pixels.AssertColor(picture, 75, 15, 255, 0, 0);
    }

    [WindowFact]
    public void ALabelIsRasterisedOnceAndNotAgainWhenOnlyItsColourChanges()
    {
        using var s = WindowSession.Open();
        var label = new SceneObject("label").AddComponent<GuiLabel>();
        label.Text = "Install";

        s.Host.StepFrames(5);
        int afterFirst = s.Window.Frame.Text.RasterizeCount;
        label.Color = Color.Red;
        s.Host.StepFrames(5);
        int afterColour = s.Window.Frame.Text.RasterizeCount;
        label.Text = "Installer";
        s.Host.StepFrames(2);

        // The counter only grows. Five frames of one text cost one rasterisation, five more in red
        // add none, and the new text brings it to 2, so the text decides on a new raster and the
        // colour does not.
        Assert.Equal(1, afterFirst);
        Assert.Equal(1, afterColour);
        Assert.Equal(2, s.Window.Frame.Text.RasterizeCount);
    }

    [WindowFact]
    public void LabelsDrawTheirTextInsideTheirBox()
    {
        using var s = WindowSession.Open();
        var label = new SceneObject("label").AddComponent<GuiLabel>();
        label.Text = "ติดตั้ง Установить";

        using var picture = s.StepAndCapture();

        // This corner lies outside the label's box (10 to 190 across, 10 to 50 down), so it gives
        // the plain background to compare with.
        var background = picture.GetPixel(199, 159);
        Assert.True(Pixels.CountDifferent(picture, 10, 10, 190, 50, background) > 40, "no ink in the label's box");
        // Ten rows of slack lie between the box's lower edge at 50 and this region, which must
        // hold no ink at all.
        Assert.Equal(0, Pixels.CountDifferent(picture, 0, 60, 200, 160, background));
    }

    [WindowFact]
    public void ScreenshotsAreScaledByTheMultiplierAndLeaveNoTemporaryFile()
    {
        using var s = WindowSession.Open(120, 90);
        using var single = s.StepAndCapture();
        using var doubled = s.StepAndCapture(superSize: 2);

        Assert.Equal((120, 90), (single.Width, single.Height));
        Assert.Equal((240, 180), (doubled.Width, doubled.Height));
        // Checked after both captures, so a temporary file left by either would show.
        Assert.Empty(Directory.GetFiles(s.Folder, "*.tmp*"));
    }

    [WindowFact]
    public void ScreenshotsToAnUnwritablePlaceReportFailure()
    {
        using var s = WindowSession.Open();
        // Nullable so that a callback that never ran stays distinct from a reported failure:
        // Assert.False fails on null as well.
        bool? ok = null;
        s.Window.Capture.CaptureFrame("/proc/no-such-dir/shot.png", 1, r => ok = r.Ok);
        // The order matters: this step takes the picture, the wait lets the write finish, and the
        // later frames let the result reach the callback.
        s.Host.Step();
        s.Window.Capture.WaitForWrites(TimeSpan.FromSeconds(20));
        s.Host.StepFrames(2);

        Assert.False(ok);
        Assert.Contains(s.Host.Log.Errors, e => e.Contains("could not be written", StringComparison.Ordinal));
    }

    [WindowFact]
    public void TheEngineScreenFollowsAResize()
    {
        using var s = WindowSession.Open(200, 160);
        var sizes = new List<(int, int)>();
        s.Engine.Screen.Resized += (w, h) => sizes.Add((w, h));

        Rl.SetWindowSize(260, 180);
        s.Host.StepFrames(3);

        Assert.Equal((260, 180), (s.Engine.Screen.Width, s.Engine.Screen.Height));
        // One entry, although three frames ran: the event is raised for the change and not once
        // per frame.
        Assert.Equal([(260, 180)], sizes);
    }

    private sealed class GuiLayers : Behaviour
    {
        protected override void OnGUI()
        {
            // Three overlapping pairs: depth 1 under depth 0; equal depth, later call on top; depth -1 over 3.
            Gui.Depth = 0;
            // Blue is drawn before red but has the lower depth, so plain call order would leave
            // red on top and fail the test. The third pair works the same way with its colours
            // swapped.
            Gui.FillRect(new Rect(0, 0, 30, 30), Color.Blue);
            Gui.Depth = 1;
            Gui.FillRect(new Rect(0, 0, 30, 30), Color.Red);
            Gui.Depth = 2;
            Gui.FillRect(new Rect(30, 0, 30, 30), Color.Red);
            Gui.FillRect(new Rect(30, 0, 30, 30), Color.Green);
            Gui.Depth = -1;
            Gui.FillRect(new Rect(60, 0, 30, 30), Color.Red);
            Gui.Depth = 3;
            Gui.FillRect(new Rect(60, 0, 30, 30), Color.Blue);
        }
    }

    /// <summary>
    /// Text and Color are read again in each OnGUI call, so a change made between steps shows in
    /// the next frame.
    /// </summary>
    private sealed class GuiLabel : Behaviour
    {
        public string Text { get; set; } = "";

        public Color Color { get; set; } = Color.White;

        protected override void OnGUI()
        {
            Gui.Color = Color;
            Gui.FontSize = 24;
            Gui.Label(new Rect(10, 10, 180, 40), Text);
        }
    }
}
