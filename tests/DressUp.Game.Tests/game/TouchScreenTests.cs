/*
 * Checks how TouchScreen turns raw mouse and finger input into down, drag, up, tap and
 * cancelled-tap events. Make builds the component with a chosen tolerance and canvas and attaches
 * a Recorder, which notes event names in the order they are raised. A test then feeds input, steps
 * the host so it is seen, and compares the list. The last test reads the scaled tolerance instead.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using DressUp.Game.Game;

namespace DressUp.Game.Tests.Game;

public sealed class TouchScreenTests
{
    /// <summary>
    /// Positions and deltas are dropped; only the kind and order of events matter to these tests.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();

        public Recorder(TouchScreen t)
        {
            t.OnTouchDownEvent += p => Events.Add("down");
            t.OnDragEvent += (d, p) => Events.Add("drag");
            t.OnTouchUpEvent += p => Events.Add("up");
            t.OnTapEvent += p => Events.Add("tap");
            t.OnCanceledTapEvent += () => Events.Add("cancel");
        }
    }

    private static (TouchScreen Touch, Recorder Rec) Make(float tolerance = 10f, Canvas? canvas = null)
    {
        var o = new SceneObject("Touch");
        // Tolerance and canvas must be set before activation, because that is when the tolerance
        // is scaled by the canvas.
        o.SetActive(false);
        var t = o.AddComponent<TouchScreen>();
        t.tapTolerancePixels = tolerance;
        t.rootUICanvas = canvas;
        o.SetActive(true);
        return (t, new Recorder(t));
    }

    /// <summary>
    /// The distances lie on either side of the tolerance of 10. Past it, the release raises "up"
    /// and then one more "drag", and no tap follows.
    /// </summary>
    [Theory]
    [InlineData(9f, new[] { "down", "up", "tap" })]
    [InlineData(11f, new[] { "down", "drag", "up", "drag" })]
    public void MouseMovingWithinToleranceIsATapAndBeyondIsADrag(float distance, string[] expected)
    {
        using var host = new HeadlessHost();
        var (_, rec) = Make();
        var start = new Vector2(300, 300);
        host.Input.MouseDown(start);
        host.Step();
        // Each input change gets its own frame, so press, move and release are seen separately.
        host.Input.MouseMove(start + new Vector2(distance, 0));
        host.Step();
        host.Input.MouseUp(start + new Vector2(distance, 0));
        host.Step();
        Assert.Equal(expected, rec.Events);
    }

    [Theory]
    [InlineData(9f, new[] { "down", "up", "tap" })]
    [InlineData(11f, new[] { "down", "drag", "up", "drag" })]
    public void TouchMovingWithinToleranceIsATapAndBeyondIsADrag(float distance, string[] expected)
    {
        using var host = new HeadlessHost();
        var (_, rec) = Make();
        var start = new Vector2(300, 300);
        host.Input.TouchDown(0, start);
        host.Step();
        // A second TouchDown with the same finger id moves that finger; it does not add another.
        host.Input.TouchDown(0, start + new Vector2(distance, 0));
        host.Step();
        host.Input.TouchUp(0);
        host.Step();
        Assert.Equal(expected, rec.Events);
    }

    /// <summary>
    /// A touch the system cancels ends in "cancel" alone, with neither "up" nor "tap".
    /// </summary>
    [Fact]
    public void CancelledTouchRaisesCancelledTap()
    {
        using var host = new HeadlessHost();
        var (_, rec) = Make();
        host.Input.TouchDown(0, new Vector2(100, 100));
        host.Step();
        host.Input.TouchUp(0, cancelled: true);
        host.Step();
        Assert.Equal(new[] { "down", "cancel" }, rec.Events);
    }

    /// <summary>
    /// The 200 by 200 panel is centred on an 800 by 600 screen and covers x 300 to 500 and y 200 to
    /// 400. The tap at (400, 300) hits it and is swallowed; the one at (20, 20) misses and shows
    /// that input still works.
    /// </summary>
    [Fact]
    public void PressOverUiRaisesNoTouchDownAndNoTap()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 800, ScreenHeight = 600 });
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var panel = new SceneObject("Panel", typeof(RectTransform));
        panel.SetParent(canvasObject, false);
        ((RectTransform)panel.Transform).SizeDelta = new Vector2(200, 200);
        panel.AddComponent<Image>();
        host.Step();
        var (_, rec) = Make(canvas: canvas);
        host.Input.Tap(new Vector2(400, 300));
        host.StepFrames(3);
        Assert.Empty(rec.Events);
        host.Input.Tap(new Vector2(20, 20));
        host.StepFrames(3);
        Assert.Equal(new[] { "down", "up", "tap" }, rec.Events);
    }

    /// <summary>
    /// With a scale factor of 2.5 a tolerance of 10 becomes 25 physical pixels, and the event
    /// system gets the same threshold. Event system and scale must exist before Make activates the
    /// component.
    /// </summary>
    [Fact]
    public void ToleranceBecomesPhysicalPixelsAndSetsTheDragThreshold()
    {
        using var host = new HeadlessHost();
        var es = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ScaleFactor = 2.5f;
        var (t, _) = Make(tolerance: 10f, canvas: canvas);
        Assert.Equal(25f, t.tapTolerancePixels);
        Assert.Equal(25, es.DragThreshold);
    }
}
