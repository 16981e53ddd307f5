/*
 * Drives a button through simulated mouse and touch input on a headless 1000 by 800 host and
 * checks when it clicks, how it tints and how its listeners behave. The constructor builds a
 * canvas with one button whose listener counts into _clicks, then steps one frame. A test queues
 * input, steps the host so the event system handles it, and reads the counter or the button's
 * state. The order matters: input queued after the last step has no effect on the asserts. xUnit
 * builds a new instance per test case, so counts start at zero.
 */
using System.Numerics;
using DressUp.Engine.Ui;
using static DressUp.Engine.Tests.Ui.UiTestKit;

namespace DressUp.Engine.Tests.Ui;

public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// The button is 200 by 100 around this point, so it covers x 400 to 600 and y 350 to 450.
    /// Tests that move the pointer rely on those bounds.
    /// </summary>
    private static readonly Vector2 Centre = new(500, 400);
    private readonly HeadlessHost _host = Host(1000, 800);
    private readonly Canvas _canvas;
    private readonly Button _button;
    /// <summary>
    /// Raised by 1 by the listener from the constructor. Second buttons in these tests add 100
    /// instead, so a wrong total also tells which button clicked.
    /// </summary>
    private int _clicks;

    public ButtonTests()
    {
        _canvas = UiFactory.CreateCanvas();
        _button = UiFactory.CreateButton(_canvas.SceneObject, "Ok", "OK", new Vector2(200, 100), color: new Color(1f, 0.5f, 0.5f), onClick: () => _clicks++);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private Graphic Background => _button.TargetGraphic!;

    /// <summary>
    /// The press alone must leave the count at 0. The three extra frames at the end show that a
    /// release is consumed once and does not click again in later frames.
    /// </summary>
    [Fact]
    public void ATapClicksOnRelease()
    {
        _host.Input.MouseDown(Centre);
        _host.Step();
        Assert.Equal(0, _clicks);

        _host.Input.MouseUp(Centre);
        _host.Step();
        Assert.Equal(1, _clicks);

        _host.StepFrames(3);
        Assert.Equal(1, _clicks);
    }

    /// <summary>
    /// The tint is kept apart from the button's own colour, and the drawn colour is the product of
    /// the two. Releasing brings the tint back to white, which leaves the own colour as it was.
    /// </summary>
    [Fact]
    public void ThePressedTintShowsInTheFrameThePointerGoesDownWithoutChangingTheColour()
    {
        var pressed = ColorBlock.Default.PressedColor;
        _host.Input.MouseDown(Centre);
        _host.Step();

        Assert.Equal(SelectionState.Pressed, _button.CurrentState);
        Assert.Equal(pressed, Background.StateTint);
        Assert.Equal(new Color(1f, 0.5f, 0.5f), Background.Color);
        Assert.Equal(new Color(1f, 0.5f, 0.5f) * pressed, Background.DrawColor);

        _host.Input.MouseUp(Centre);
        _host.Step();
        Assert.Equal(SelectionState.Normal, _button.CurrentState);
        Assert.Equal(Color.White, Background.StateTint);
    }

    /// <summary>
    /// The offset is a 3-4-5 triangle, so its length equals the distance: 10 gives (6, 8), which is
    /// exactly 10 pixels. That row still clicks, so only a distance above the threshold cancels. At
    /// 40 the offset is (24, 32), still inside the button, which shows that distance cancels the
    /// click and not leaving the button.
    /// </summary>
    [Theory]
    [InlineData(9f, 1)]
    [InlineData(10f, 1)]
    [InlineData(11f, 0)]
    [InlineData(40f, 0)]
    public void MovingBeyondTheDragThresholdCancelsTheClick(float distance, int expectedClicks)
    {
        // The rows are chosen around a threshold of 10, so a changed default fails here first and
        // not as a puzzling click count.
        Assert.Equal(10, EventSystem.Current!.DragThreshold);
        _host.Input.MouseDown(Centre);
        _host.Step();
        _host.Input.MouseMove(Centre + new Vector2(distance * 0.6f, distance * 0.8f));
        _host.Step();
        _host.Input.MouseUp(Centre + new Vector2(distance * 0.6f, distance * 0.8f));
        _host.Step();

        Assert.Equal(expectedClicks, _clicks);
    }

    /// <summary>
    /// The second move adds one pixel. Starting at 9 the finger ends at 10, still within the
    /// threshold, so it clicks. Starting at 11, the first move begins the drag and is reported as a
    /// drag as well, and the move to 12 is the second one, hence 2.
    /// </summary>
    [Theory]
    [InlineData(9f, 1, 0, 0)]
    [InlineData(11f, 0, 1, 2)]
    public void AFingerMovingPastTheThresholdDragsTheParentInsteadOfClicking(float distance, int expectedClicks, int expectedBegins, int expectedMoves)
    {
        // The recorder sits on the canvas object, the button's parent, because the button is
        // expected to pass on a drag it does not handle itself.
        var dragger = _canvas.SceneObject.AddComponent<DragRecorder>();
        _host.Input.TouchDown(3, Centre);
        _host.Step();
        _host.Input.TouchDown(3, Centre + new Vector2(0, distance));
        _host.Step();
        _host.Input.TouchDown(3, Centre + new Vector2(0, distance + 1));
        _host.Step();
        _host.Input.TouchUp(3);
        _host.Step();

        Assert.Equal(expectedClicks, _clicks);
        Assert.Equal(expectedBegins, dragger.Begins);
        Assert.Equal(expectedBegins, dragger.Ends);

        // The frame the drag begins carries its first movement too.
        Assert.Equal(expectedMoves, dragger.Drags);
    }

    /// <summary>
    /// Moving 3 pixels stays below the drag threshold of 10, so a slightly unsteady finger still
    /// clicks.
    /// </summary>
    [Fact]
    public void ATouchClicksLikeTheMouse()
    {
        _host.Input.TouchDown(0, Centre);
        _host.Step();
        Assert.True(_button.IsPressed);
        _host.Input.TouchDown(0, Centre + new Vector2(3, 0));
        _host.Step();
        _host.Input.TouchUp(0);
        _host.Step();

        Assert.Equal(1, _clicks);
    }

    /// <summary>
    /// A cancelled touch has to clear the pressed state just as a release does, but without the
    /// click.
    /// </summary>
    [Fact]
    public void ACancelledTouchDoesNotClick()
    {
        _host.Input.TouchDown(0, Centre);
        _host.Step();
        _host.Input.TouchUp(0, cancelled: true);
        _host.Step();

        Assert.Equal(0, _clicks);
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void ADisabledButtonShowsItAndDoesNotClick()
    {
        // The tint is asserted before any frame is stepped, so the setter itself must apply it.
        _button.Interactable = false;
        Assert.Equal(ColorBlock.Default.DisabledColor, Background.StateTint);

        _host.Input.Tap(Centre);
        _host.StepFrames(3);

        Assert.Equal(0, _clicks);
        Assert.Equal(SelectionState.Disabled, _button.CurrentState);

        // Enabling the button again and tapping once must give exactly 1, which also shows that
        // the tap made while disabled was not kept for later.
        _button.Interactable = true;
        _host.Input.Tap(Centre);
        _host.StepFrames(3);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void ReleasingOutsideTheButtonDoesNotClick()
    {
        var elsewhere = UiFactory.CreateButton(_canvas.SceneObject, "Other", null, new Vector2(100, 100), onClick: () => _clicks += 100);
        // Puts the second button in the lower-left corner, x and y from 0 to 100, so that the
        // release at (50, 50) lands on it.
        UiFactory.Place(elsewhere.SceneObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        _host.Input.MouseDown(Centre);
        _host.Step();

        // Moved in one jump; the press started on OK, so neither button clicks.
        _host.Input.MouseUp(new Vector2(50, 50));
        _host.Step();

        Assert.Equal(0, _clicks);
    }

    /// <summary>
    /// The pointer moves only 8 pixels, from 596 to 604, so the drag threshold cannot be what stops
    /// the click. The press and the release must hit the same button. Mouse and touch are both run
    /// because they enter through different input calls.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressStartedOnOneButtonAndReleasedOverItsNeighbourWithinTheThresholdClicksNeither(bool touch)
    {
        var neighbour = UiFactory.CreateButton(_canvas.SceneObject, "Next", null, new Vector2(100, 100), onClick: () => _clicks += 100);
        UiFactory.Place(neighbour.SceneObject, Vector2.Zero, new Vector2(0f, 0.5f), new Vector2(600, 400), new Vector2(100, 100));
        _host.Step();
        var down = new Vector2(596, 400);
        var up = new Vector2(604, 400);
        // Checks the setup first: the buttons meet at x = 600, and the two points must lie on
        // different sides of that edge for the case to mean anything.
        Assert.True(Rt(_button).GetScreenRect().Contains(down) && Rt(neighbour).GetScreenRect().Contains(up));
        Assert.True((up - down).Length() < EventSystem.Current!.DragThreshold);

        if (touch)
        {
            _host.Input.TouchDown(0, down);
            _host.Step();
            _host.Input.TouchDown(0, up); // the same finger moves
            _host.Step();
            _host.Input.TouchUp(0);
        }
        else
        {
            _host.Input.MouseDown(down);
            _host.Step();
            _host.Input.MouseUp(up);
        }

        _host.StepFrames(3);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        // Listeners run in the order they were added: the counter from the constructor, this one
        // that throws, then the one raising after. Only the last shows that the call goes on past
        // the exception.
        _button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        int after = 0;
        _button.OnClick.AddListener(() => after++);

        _host.Input.Tap(Centre);
        _host.StepFrames(3);

        Assert.Equal(1, _clicks);
        Assert.Equal(1, after);
        Assert.Contains(_host.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void ListenersCanBeRemoved()
    {
        // Held in a variable because removal needs a delegate equal to the one added; a second
        // lambda with the same body would not match.
        Action extra = () => _clicks += 10;
        _button.OnClick.AddListener(extra);
        _button.OnClick.RemoveListener(extra);
        _button.OnClick.Invoke();
        Assert.Equal(1, _clicks);

        // This also drops the listener from the constructor, so the second Invoke leaves the count
        // at 1.
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.Invoke();
        Assert.Equal(1, _clicks);
        Assert.Equal(0, _button.OnClick.ListenerCount);
    }

    [Fact]
    public void ACopiedButtonStartsWithoutListenersAndClicksOnItsOwn()
    {
        // The copy must point at its own Image, not at the one of the source button, or pressing
        // it would tint the other button. The source's listener is not carried over, so _clicks
        // stays 0.
        var copy = SceneObject.Instantiate(_button.SceneObject, _canvas.SceneObject);
        UiFactory.Place(copy, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(100, 100));
        int copyClicks = 0;
        copy.GetComponent<Button>()!.OnClick.AddListener(() => copyClicks++);

        _host.Input.Tap(new Vector2(50, 50));
        _host.StepFrames(3);

        Assert.Equal(1, copyClicks);
        Assert.Equal(0, _clicks);
        Assert.Same(copy.GetComponent<Image>(), copy.GetComponent<Button>()!.TargetGraphic);
    }

    /// <summary>
    /// The recorder shares the scene object with the button. Both receive the events, and the order
    /// is down, up, click.
    /// </summary>
    [Fact]
    public void PointerEventsReachTheFirstHandlerUpTheHierarchy()
    {
        var recorder = _button.SceneObject.AddComponent<Recorder>();
        _host.Input.MouseDown(Centre + new Vector2(0, 10));
        _host.Step();
        _host.Input.MouseUp(Centre + new Vector2(0, 10));
        _host.Step();

        // The label child is no hit target: the press lands on the background, then walks up to the handlers.
        Assert.Equal(["down", "up", "click"], recorder.Calls);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void OnlyTheFirstEventSystemHandlesInput()
    {
        // CreateCanvas has already made the first event system. If this second one handled input
        // too, the single tap would count twice.
        new SceneObject("second").AddComponent<EventSystem>();

        _host.Input.Tap(Centre);
        _host.StepFrames(3);

        Assert.Equal(1, _clicks);
        Assert.Contains(_host.Log.Warnings, w => w.Contains("More than one event system", StringComparison.Ordinal));
    }

    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Calls { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Calls.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Calls.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Calls.Add("click");
    }

    /// <summary>
    /// Counts begins, drags and ends separately, so a test can check that each begin is matched by
    /// an end.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Begins { get; private set; }

        public int Drags { get; private set; }

        public int Ends { get; private set; }

        public void OnBeginDrag(PointerEventData eventData) => Begins++;

        public void OnDrag(PointerEventData eventData) => Drags++;

        public void OnEndDrag(PointerEventData eventData) => Ends++;
    }
}
