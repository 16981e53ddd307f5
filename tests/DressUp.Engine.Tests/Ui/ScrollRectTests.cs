/*
 * Drives a ScrollRect by pointer drags, wheel and direct assignment, and checks where its content
 * ends up. Each test gets a fresh host and canvas; most then call VerticalList for a view in a
 * known place and Drag to play a gesture frame by frame. Input set on the host is acted on when
 * the host steps, so each event is followed by a step before its result is read. The vertical
 * position is 1 at the top of a list and 0 at its bottom, and content 900 high in a view of 300
 * has 600 units of travel.
 */
using System.Numerics;
using DressUp.Engine.Ui;
using static DressUp.Engine.Tests.Ui.UiTestKit;

namespace DressUp.Engine.Tests.Ui;

public sealed class ScrollRectTests : IDisposable
{
    private readonly HeadlessHost _host = Host(1000, 800);
    private readonly Canvas _canvas;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// canvas is created.
    /// </summary>
    public ScrollRectTests() => _canvas = UiFactory.CreateCanvas();

    public void Dispose() => _host.Dispose();

    // A 200 x 300 view at (100, 100) on screen (so 100..300 by 100..400), with a list 900 high.
    private ScrollRect VerticalList(bool inertia = false)
    {
        var scroll = UiFactory.CreateScrollView(_canvas.SceneObject, "list", new Vector2(200, 300));
        // Re-anchoring the view to the canvas's lower-left corner lets the tests use screen pixels
        // directly, as canvas units and pixels are equal here.
        UiFactory.Place(scroll.SceneObject, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 300));
        // The zero width delta keeps the content as wide as the view, 200; the height is absolute.
        scroll.Content!.SizeDelta = new Vector2(0, 900);
        // Without inertia the content stops where the drag leaves it, which the exact positions in
        // most tests need.
        scroll.Inertia = inertia;
        _host.Step();
        return scroll;
    }

    /// <summary>
    /// Presses at the first point, moves through the others one frame each, and releases at the
    /// last. At least one point is required, since the release reads the last entry. The first move
    /// should pass the drag threshold: its distance is used up starting the drag and does not
    /// scroll.
    /// </summary>
    private void Drag(Vector2 from, params Vector2[] through)
    {
        _host.Input.MouseDown(from);
        _host.Step();
        foreach (var p in through)
        {
            _host.Input.MouseMove(p);
            _host.Step();
        }

        _host.Input.MouseUp(through[^1]);
        _host.Step();
    }

    [Fact]
    public void AListStartsAtItsTopAndDraggingMovesTheContent()
    {
        var scroll = VerticalList();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        AssertRect(new Rect(100, -500, 200, 900), scroll.Content!.GetScreenRect());

        // The drag starts 12 px in (past the 10 px threshold) and then follows the pointer 150 px up.
        Drag(new Vector2(200, 250), new Vector2(200, 262), new Vector2(200, 412));

        // The content's bottom edge rises from -500 by 412 - 262 = 150 px. That is a quarter of
        // the 600 units of travel, hence 0.75.
        AssertRect(new Rect(100, -350, 200, 900), scroll.Content.GetScreenRect());
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 4);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void DraggingStopsAtTheEnds()
    {
        var scroll = VerticalList();

        // Pulling down at the top would open a gap above the content, so the position has to stay
        // at 1.
        Drag(new Vector2(200, 250), new Vector2(200, 238), new Vector2(200, 100));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // The pointer travels 1330 px up, beyond both the view and the screen, but the content
        // stops after its 600 units with its bottom edge on the view's.
        Drag(new Vector2(200, 150), new Vector2(200, 170), new Vector2(200, 1500));
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
        AssertRect(new Rect(100, 100, 200, 900), scroll.Content!.GetScreenRect());
    }

    [Fact]
    public void TheWheelScrollsBySensitivityAndClamps()
    {
        var scroll = VerticalList();
        scroll.VerticalNormalizedPosition = 0.75f;

        // Wheel towards the user: the content moves up 40 units, towards the bottom of the list.
        _host.Input.Scroll(new Vector2(200, 250), new Vector2(0, -1));
        _host.Step();
        // At 0.75 there are 450 units left below the view. One notch of 40 leaves 410, and the two
        // notches back make it 490.
        Assert.Equal((100f + 310f) / 600f, scroll.VerticalNormalizedPosition, 4);

        _host.Input.Scroll(new Vector2(200, 250), new Vector2(0, 1));
        _host.Step();
        _host.Input.Scroll(new Vector2(200, 250), new Vector2(0, 1));
        _host.Step();
        Assert.Equal((100f + 390f) / 600f, scroll.VerticalNormalizedPosition, 4);

        // Ten notches ask for 400 units where 110 remain, so the position must clamp at 1.
        for (int i = 0; i < 10; i++)
        {
            _host.Input.Scroll(new Vector2(200, 250), new Vector2(0, 1));
            _host.Step();
        }

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // Outside the view the wheel does nothing.
        _host.Input.Scroll(new Vector2(700, 700), new Vector2(0, -1));
        _host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
    }

    /// <summary>
    /// The content hangs from the top, so its anchored y is (1 - position) * 600. Values outside 0
    /// to 1 are clamped first, which makes 2 behave like 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 600f)]
    [InlineData(0.5f, 300f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void SettingTheNormalizedPositionPlacesTheContent(float normalized, float anchoredY)
    {
        var scroll = VerticalList();

        scroll.VerticalNormalizedPosition = normalized;

        AssertVector(new Vector2(0, anchoredY), scroll.Content!.AnchoredPosition);
        Assert.Equal(Math.Clamp(normalized, 0f, 1f), scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void AHorizontalListMapsLeftToZeroAndRightToOne()
    {
        var scroll = UiFactory.CreateScrollView(_canvas.SceneObject, "row", new Vector2(300, 100), horizontal: true, vertical: false);
        UiFactory.Place(scroll.SceneObject, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 100));
        scroll.Content!.SizeDelta = new Vector2(1200, 0);

        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);
        scroll.HorizontalNormalizedPosition = 1f;
        // The travel is 1200 - 300 = 900, so at 1 the content's left edge is at 100 - 900 = -800
        // and its right edge meets the view's at 400.
        AssertRect(new Rect(-800, 100, 1200, 100), scroll.Content.GetScreenRect());

        // A vertical drag does not move a horizontal list.
        Drag(new Vector2(200, 150), new Vector2(200, 170), new Vector2(200, 400));
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void ContentSmallerThanTheViewRestsAtItsPivot()
    {
        var scroll = VerticalList();
        scroll.Content!.SizeDelta = new Vector2(0, 120);
        Drag(new Vector2(200, 250), new Vector2(200, 270), new Vector2(200, 350));

        // With 120 units in a view of 300 there is nothing to scroll. The drag leaves the content
        // at the top, at 400 - 120 = 280, and the position reads 0 there, not the 1 that a longer
        // list has at its top.
        AssertRect(new Rect(100, 280, 200, 120), scroll.Content.GetScreenRect());
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void AButtonInTheListScrollsInsteadOfClickingWhenDragged()
    {
        var scroll = VerticalList();
        int clicks = 0;
        var button = UiFactory.CreateButton(scroll.Content!.SceneObject, "item", "Item", new Vector2(180, 80), onClick: () => clicks++);
        // On screen the button covers x 110 to 290 and y 310 to 390, so the press at (200, 350)
        // lands on it.
        UiFactory.Place(button.SceneObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(180, 80));
        _host.Step();

        _host.Input.MouseDown(new Vector2(200, 350));
        _host.Step();
        Assert.True(button.IsPressed);
        // Exactly 10 px from the press is still a press. The move to 25 px starts the drag, which
        // takes the press away from the button, so the later release cannot click.
        _host.Input.MouseMove(new Vector2(200, 360));
        _host.Step();
        Assert.True(button.IsPressed);
        _host.Input.MouseMove(new Vector2(200, 375));
        _host.Step();
        Assert.False(button.IsPressed);
        _host.Input.MouseMove(new Vector2(200, 420));
        _host.Step();
        _host.Input.MouseUp(new Vector2(200, 420));
        _host.Step();

        Assert.Equal(0, clicks);
        Assert.True(scroll.VerticalNormalizedPosition < 1f);

        // A plain tap on it still clicks.
        scroll.VerticalNormalizedPosition = 1f;
        _host.Input.Tap(new Vector2(200, 350));
        _host.StepFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ContentIsClippedToTheViewForHits()
    {
        var scroll = VerticalList();
        var below = UiFactory.CreateImage(scroll.Content!.SceneObject, "below", size: new Vector2(200, 100));
        UiFactory.Place(below.SceneObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -350), new Vector2(200, 100));
        // The point tested first, (200, 30), is within the item's own rectangle, so it is the
        // clipping that must keep the item out of the hits.
        var hits = new List<Graphic>();

        // At the top of the list the item spans -50..50 on screen, under the view's lower edge (100).
        EventSystem.Current!.RaycastAll(new Vector2(200, 30), hits);
        Assert.DoesNotContain(below, hits);

        // Half way the content's top is at 700, the item at 250..350, inside the view.
        scroll.VerticalNormalizedPosition = 0.5f;
        EventSystem.Current.RaycastAll(new Vector2(200, 300), hits);
        Assert.Equal(below, hits[0]);
    }

    [Fact]
    public void InertiaCarriesTheContentOnAndSlowsDown()
    {
        var scroll = VerticalList(inertia: true);
        // Several moves in separate frames give the scroll a speed to keep at release. The content
        // moves up, so the velocity is positive while the normalized position falls.
        Drag(new Vector2(200, 150), new Vector2(200, 162), new Vector2(200, 182), new Vector2(200, 202));
        float released = scroll.VerticalNormalizedPosition;
        Assert.True(scroll.Velocity.Y > 0);

        _host.StepFrames(10);
        float later = scroll.VerticalNormalizedPosition;
        Assert.True(later < released, $"{later} after {released}");

        _host.StepSeconds(6f);
        // Compared exactly: the velocity has to become zero, not merely small, or the position
        // would go on drifting in the frames that follow.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float rest = scroll.VerticalNormalizedPosition;
        _host.StepFrames(5);
        Assert.Equal(rest, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void ValueChangedReportsTheNormalizedPosition()
    {
        var scroll = VerticalList();
        var seen = new List<Vector2>();
        // Subscribed after the list has been built and stepped, so changes made during setup are
        // not counted. The single entry also shows that the step after the assignment does not
        // report the same change again.
        scroll.ValueChanged += seen.Add;

        scroll.VerticalNormalizedPosition = 0.5f;
        _host.Step();

        Assert.Equal(0.5f, Assert.Single(seen).Y, 4);
    }
}
