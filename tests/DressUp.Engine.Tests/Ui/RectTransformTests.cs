/*
 * Checks how RectTransform turns anchors, pivot, anchored position and size delta into rectangles,
 * with positions growing right and up from the lower-left corner of the screen. The tests build a
 * canvas through UiFactory, place elements or copies of templates under it, and compare the
 * resulting rectangles with hand-computed pixels. xUnit creates a new instance of the class for
 * each test, so each starts with its own 1000 x 800 host and Dispose ends it. Tests that resize
 * the screen or show hidden objects step the host, because the layout pass belongs to a frame.
 */
using System.Numerics;
using DressUp.Engine.Ui;
using static DressUp.Engine.Tests.Ui.UiTestKit;

namespace DressUp.Engine.Tests.Ui;

public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost _host = Host(1000, 800);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Size is the anchor span times the parent size plus the size delta. The pivot sits at its
    /// fraction of the anchor span plus the anchored position, and the lower-left corner is the
    /// pivot point minus pivot times size. In the sixth row the width is 0.5 * 1000 + 0 = 500, x is
    /// 250 + 5 = 255 with pivot 0, and y is 400 - 0.5 * 100 = 350.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> screen rect (x, y, w, h) on a 1000 x 800 screen
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 375f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 890f, 730f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 980f, 760f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 150f, 0f, 650f, 1000f, 150f)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 0.5f, 5f, 0f, 0f, 100f, 255f, 350f, 500f, 100f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 30f, -100f, 60f, 50f, 30f, 900f, 60f)]
    public void LaysOutAgainstTheCanvas(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var canvas = UiFactory.CreateCanvas();
        var rt = Rt(SceneObject.CreateUi("e", canvas.SceneObject));
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        rt.AnchoredPosition = new Vector2(posX, posY);

        AssertRect(new Rect(x, y, w, h), rt.GetScreenRect());
        // The local rect has the pivot as its origin, so it depends on size and pivot but not on
        // position. The first row gives (-50, -25, 100, 50).
        AssertRect(new Rect(-pivotX * w, -pivotY * h, w, h), rt.Rect);
    }

    [Fact]
    public void NestedElementsFollowOffsetsAnchorsAndScale()
    {
        var canvas = UiFactory.CreateCanvas();
        var panel = SceneObject.CreateUi("panel", canvas.SceneObject);
        UiFactory.Inset(panel, 100f);
        // Anchor and pivot are both the panel's lower-right corner, which is at (900, 100) on
        // screen, so the 50-unit square covers x 850 to 900.
        var corner = Element(panel, "corner", new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(50, 50));
        var fill = SceneObject.CreateUi("fill", corner);
        UiFactory.Stretch(fill);

        AssertRect(new Rect(100, 100, 800, 600), Rt(panel).GetScreenRect());
        AssertVector(new Vector2(100, 100), Rt(panel).OffsetMin);
        // OffsetMax is measured from the upper anchor to the upper corner, so an inset of 100
        // makes it negative: 900 - 1000 and 700 - 800.
        AssertVector(new Vector2(-100, -100), Rt(panel).OffsetMax);
        AssertRect(new Rect(850, 100, 50, 50), Rt(corner).GetScreenRect());
        AssertRect(new Rect(850, 100, 50, 50), Rt(fill).GetScreenRect());

        // Scaling grows the element around its pivot (the lower-right corner here), children with it.
        corner.Transform.LocalScale = new Vector3(2, 2, 1);
        // The pivot stays at (900, 100) while the width doubles to 100, so the left edge moves
        // from 850 to 800 and the bottom edge stays at 100.
        AssertRect(new Rect(800, 100, 100, 100), Rt(corner).GetScreenRect());
        AssertRect(new Rect(800, 100, 100, 100), Rt(fill).GetScreenRect());
        // The fill was given no scale of its own; the 2 comes from its parent, so ScreenScale has
        // to accumulate down the hierarchy.
        Assert.Equal(new Vector2(2, 2), Rt(fill).ScreenScale);
    }

    [Fact]
    public void ScaleFactorMakesCanvasUnitsLargerThanPixels()
    {
        // Reference 500 x 400 on a 1000 x 800 screen: two pixels per canvas unit.
        var canvas = UiFactory.CreateCanvas(referenceResolution: new Vector2(500, 400), matchWidthOrHeight: 0f);
        var e = Element(canvas.SceneObject, "e", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(100, 50));

        // Both ratios agree, 1000 / 500 and 800 / 400, so the factor is 2 whichever axis the match
        // setting favours.
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        // The canvas's own rect is in canvas units around a centred pivot: 1000 / 2 by 800 / 2,
        // starting at minus half of each.
        AssertRect(new Rect(-250, -200, 500, 400), Rt(canvas.SceneObject).Rect);
        // Position and size are both multiplied by the factor: 10 becomes 20, and 100 x 50 becomes
        // 200 x 100. The world rect is expected to hold the same pixel values on this canvas.
        AssertRect(new Rect(20, 20, 200, 100), Rt(e).GetScreenRect());
        AssertRect(new Rect(20, 20, 200, 100), Rt(e).GetWorldRect());
    }

    [Fact]
    public void ElementsFollowTheirAnchorsWhenTheScreenChanges()
    {
        var canvas = UiFactory.CreateCanvas();
        // Anchor and pivot are the upper-right corner, so the left edge is 1000 - 10 - 100 = 890
        // and the bottom edge 800 - 10 - 100 = 690.
        var e = Element(canvas.SceneObject, "e", Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 100));
        AssertRect(new Rect(890, 690, 100, 100), Rt(e).GetScreenRect());

        _host.Screen.SetSize(600, 400);
        _host.Step();

        AssertRect(new Rect(490, 290, 100, 100), Rt(e).GetScreenRect());
        // The anchored position is the stored input of the layout and survives a resize. The local
        // position is derived from it: from the new canvas centre (300, 200) to the element's
        // pivot (590, 390) is (290, 190).
        AssertVector(new Vector2(-10, -10), Rt(e).AnchoredPosition);

        // The frame's layout pass already moved the local position: game code reading it sees the new layout.
        Assert.Equal(new Vector3(290, 190, 0), e.Transform.LocalPosition);
    }

    [Fact]
    public void WritingTheLocalPositionMovesTheElement()
    {
        var canvas = UiFactory.CreateCanvas();
        var centred = Element(canvas.SceneObject, "c", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var cornered = Element(canvas.SceneObject, "k", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));

        // Local positions are measured from the canvas's centred pivot, anchored positions from
        // the anchor. For the centred element the two agree. For the cornered one the anchor lies
        // at (-500, -400), so a local position of (-400, -300) means an anchored position of (100,
        // 100). No frame runs in between, so the write has to take effect at once.
        centred.Transform.LocalPosition = new Vector3(30, 40, 0);
        cornered.Transform.LocalPosition = new Vector3(-400, -300, 0);

        AssertVector(new Vector2(30, 40), Rt(centred).AnchoredPosition);
        AssertRect(new Rect(480, 390, 100, 100), Rt(centred).GetScreenRect());
        AssertVector(new Vector2(100, 100), Rt(cornered).AnchoredPosition);
        AssertRect(new Rect(100, 100, 100, 100), Rt(cornered).GetScreenRect());
    }

    [Fact]
    public void TemplateCopiesKeepTheirLayoutUnderAScaledCanvas()
    {
        var canvas = UiFactory.CreateCanvas(referenceResolution: new Vector2(500, 400), matchWidthOrHeight: 0f);
        var template = SceneObject.CreateTemplate("Window", typeof(RectTransform));
        // The template is laid out in canvas units while it has no canvas, so the factor of 2 can
        // only enter once a copy is under one.
        UiFactory.Inset(template, 20f);
        var close = Element(template, "Close", Vector2.One, Vector2.One, new Vector2(-5, -5), new Vector2(40, 40));
        close.AddComponent<Image>();

        var copy = SceneObject.Instantiate(template, canvas.SceneObject);

        // 2 px per unit: the window is inset 40 px, the button 80 px wide, 10 px in from the window's corner.
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
        AssertRect(new Rect(40, 40, 920, 720), Rt(copy).GetScreenRect());
        // The window's upper-right corner is at (960, 760) on screen. Going 10 px in and 80 px
        // back gives 960 - 90 = 870 and 760 - 90 = 670.
        AssertRect(new Rect(870, 670, 80, 80), Rt(copy.Find("Close")!).GetScreenRect());
        // Offsets stay in canvas units, 20 and not 40, and the local scale stays one. Multiplying
        // the factor into either would apply it twice.
        AssertVector(new Vector2(20, 20), Rt(copy).OffsetMin);

        // The template is untouched.
        AssertVector(new Vector2(20, 20), Rt(template).OffsetMin);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void ACopyPlacedByGameCodeAfterInstantiateStaysWhereItWasPut()
    {
        var canvas = UiFactory.CreateCanvas();
        var panel = Element(canvas.SceneObject, "panel", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(600, 200));
        var b0 = Element(panel, "b0", new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(100, 100));
        var b1 = Element(panel, "b1", new Vector2(0, 1), new Vector2(0, 1), new Vector2(130, -10), new Vector2(100, 100));
        // The buttons differ by 120 units in x and none in y, so two steps from the first one's x
        // of 10 lead to 250.
        var step = b1.Transform.LocalPosition - b0.Transform.LocalPosition;

        // The source is a live element, not a template, and the copy is moved before a frame has
        // run. The position written afterwards has to win over the layout the copy brought with
        // it.
        var copy = SceneObject.Instantiate(b0, panel);
        copy.Transform.LocalPosition = b0.Transform.LocalPosition + (step * 2);

        AssertVector(new Vector2(250, -10), Rt(copy).AnchoredPosition);
        // The panel hangs from the top-left of the screen, so the copy's top edge is at 800 - 10 =
        // 790 and its bottom edge at 690.
        AssertRect(new Rect(250, 690, 100, 100), Rt(copy).GetScreenRect());
    }

    [Fact]
    public void ACopyMadeUnderAnInactiveParentGetsItsLayoutWhenShown()
    {
        var canvas = UiFactory.CreateCanvas(referenceResolution: new Vector2(500, 400), matchWidthOrHeight: 0f);
        var holder = SceneObject.CreateUi("holder", canvas.SceneObject);
        UiFactory.Stretch(holder);
        // The parent must be inactive before the copy is made, so that the copy first becomes
        // active together with it.
        holder.SetActive(false);
        var template = SceneObject.CreateTemplate("Bar", typeof(RectTransform));
        UiFactory.Place(template, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(200, 50));

        var copy = SceneObject.Instantiate(template, holder);
        holder.SetActive(true);
        _host.Step();

        // At 2 px per unit the bar is 400 x 100, centred on x = 500 and raised 2 * 10 = 20 px from
        // the bottom.
        AssertRect(new Rect(300, 20, 400, 100), Rt(copy).GetScreenRect());
    }

    [Fact]
    public void SizeWithCurrentAnchorsAndNewElementsSitAtTheirAnchors()
    {
        var canvas = UiFactory.CreateCanvas();
        var bar = SceneObject.CreateUi("bar", canvas.SceneObject);
        var rt = Rt(bar);
        rt.AnchorMin = new Vector2(0.1f, 0.5f);
        rt.AnchorMax = new Vector2(0.9f, 0.5f);
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 500f);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, 40f);

        // The anchors span 0.8 * 1000 = 800, so a width of 500 needs a size delta of 500 - 800 =
        // -300. Vertically the anchors coincide, so the delta is the height itself.
        AssertVector(new Vector2(-300f, 40f), rt.SizeDelta);
        AssertRect(new Rect(250, 380, 500, 40), rt.GetScreenRect());
        AssertVector(Vector2.Zero, Rt(SceneObject.CreateUi("fresh", bar)).AnchoredPosition);
    }

    [Fact]
    public void RotatedElementsReportTheirCornersAndBoundingBox()
    {
        var canvas = UiFactory.CreateCanvas();
        var e = Element(canvas.SceneObject, "e", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        e.Transform.LocalEulerZ = 90f;

        Span<Vector2> corners = stackalloc Vector2[4];
        Rt(e).GetScreenCorners(corners);

        AssertRect(new Rect(450, 300, 100, 200), Rt(e).GetScreenRect());
        // Corners keep their local order under rotation. The first is the unrotated lower-left,
        // (-100, -50) from the pivot, which a quarter turn takes to (50, -100), the lower right on
        // screen.
        AssertVector(new Vector2(550, 300), corners[0]);
        // Both points tell the turned shape from the unturned one: (500, 480) is inside only after
        // the rotation, and (580, 400) was inside only before it.
        Assert.True(Rt(e).ContainsScreenPoint(new Vector2(500, 480)));
        Assert.False(Rt(e).ContainsScreenPoint(new Vector2(580, 400)));
    }

    [Fact]
    public void CopiesMadeWhileASceneIsBuiltGetTheirLayoutUnderTheCanvas()
    {
        var template = SceneObject.CreateTemplate("Banner", typeof(RectTransform));
        UiFactory.Place(template, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(500, 75));
        SceneObject? copy = null;
        // The scene is built inside this callback, so the copy is handed out through a captured
        // variable for the checks after loading.
        _host.Engine.Scenes.Register("Built", _ =>
        {
            // Made by hand, not through the factory: the canvas has not been laid out when the copy is made.
            var root = new SceneObject("Canvas", typeof(RectTransform));
            root.AddComponent<Canvas>();
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(500, 400);
            copy = SceneObject.Instantiate(template, root);
        });

        _host.Engine.Scenes.LoadScene("Built");
        _host.Step();

        Assert.Equal(Vector3.One, copy!.Transform.LocalScale);
        // The factor of 2 makes the banner 1000 x 150, exactly as wide as the screen, so centring
        // it puts its left edge at 0.
        AssertRect(new Rect(0, 0, 1000, 150), Rt(copy).GetScreenRect());
    }

    [Fact]
    public void ACopyKeepsItsLayoutWhenTheScreenChangesBeforeItIsShown()
    {
        var canvas = UiFactory.CreateCanvas(referenceResolution: new Vector2(500, 400), matchWidthOrHeight: 0f);
        var holder = SceneObject.CreateUi("holder", canvas.SceneObject);
        UiFactory.Stretch(holder);
        holder.SetActive(false);
        var template = SceneObject.CreateTemplate("Bar", typeof(RectTransform));
        UiFactory.Place(template, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(200, 50));
        var copy = SceneObject.Instantiate(template, holder);

        // The factor drops from 2 to 1 while the copy is still hidden. A layout kept from the time
        // of copying would make the bar 400 px wide instead of 200.
        _host.Screen.SetSize(500, 400);
        _host.Step();
        // No step follows, so the rect must already be right when it is read after activation: x
        // is 250 - 100 = 150.
        holder.SetActive(true);

        AssertRect(new Rect(150, 10, 200, 50), Rt(copy).GetScreenRect());
        AssertVector(new Vector2(0, 10), Rt(copy).AnchoredPosition);
    }
}
