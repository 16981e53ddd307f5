/*
 * Checks which graphics lie under a screen point and in what order, and that the draw list uses
 * the matching order from back to front. The constructor lays out two canvases with known pixel
 * rectangles, and tests look the images up by name in _images. Hits are collected in the shared
 * _hits list and compared as a joined string of names, topmost first. Moving a rectangle in the
 * constructor changes the expected strings of several tests.
 */
using System.Numerics;
using DressUp.Engine.Ui;
using static DressUp.Engine.Tests.Ui.UiTestKit;

namespace DressUp.Engine.Tests.Ui;

public sealed class GraphicRaycasterTests : IDisposable
{
    private readonly HeadlessHost _host = Host(1000, 800);
    private readonly List<Graphic> _hits = new();
    private readonly Dictionary<string, Image> _images = new();
    private readonly Canvas _back;
    private readonly Canvas _front;

    public GraphicRaycasterTests()
    {
        // Back canvas (order 0): a full-screen backdrop, two overlapping squares (the later sibling on top), a child
        // inside the first, and a scroll viewport whose content reaches past its right edge.
        _back = UiFactory.CreateCanvas("Back");
        Add(_back.SceneObject, "backdrop", null);
        UiFactory.Stretch(_images["backdrop"].SceneObject);
        // In screen pixels left covers 100 to 300 on both axes and its child 120 to 180. The
        // parent has to be added before the child, since the child looks it up in _images.
        Add(_back.SceneObject, "left", new Rect(100, 100, 200, 200));
        Add(_images["left"].SceneObject, "leftChild", new Rect(20, 20, 60, 60));
        Add(_back.SceneObject, "right", new Rect(200, 100, 200, 200));
        var scroll = UiFactory.CreateScrollView(_back.SceneObject, "scroll", new Vector2(200, 200));
        UiFactory.Place(scroll.SceneObject, Vector2.Zero, Vector2.Zero, new Vector2(500, 100), new Vector2(200, 200));
        // The content's top edge is at y = 300, so item lands at x 650 to 850 and y 150 to 250.
        // The viewport ends at x = 700 and cuts off the rest.
        Add(scroll.Content!.SceneObject, "item", new Rect(150, -150, 200, 100), topLeft: true);

        // Front canvas (order 5) over the overlap of the squares.
        _front = UiFactory.CreateCanvas("Front", sortingOrder: 5, withEventSystem: false);
        Add(_front.SceneObject, "front", new Rect(250, 150, 100, 100));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// At (260, 200) the point lies in front, right and left but outside leftChild. At (680, 200)
    /// item is hit inside the viewport, while at (800, 200) it is clipped away although its
    /// rectangle reaches there. Deactivating or zero-scaling left takes its child out too, whereas
    /// disabling a graphic removes just that graphic.
    /// </summary>
    [Theory]
    [InlineData("", 260f, 200f, "front,right,left,backdrop")]
    [InlineData("", 150f, 150f, "leftChild,left,backdrop")]
    [InlineData("", 350f, 280f, "right,backdrop")]
    [InlineData("", 900f, 700f, "backdrop")]
    [InlineData("rightNoTarget", 260f, 200f, "front,left,backdrop")]
    [InlineData("leftInactive", 150f, 150f, "backdrop")]
    [InlineData("childDisabled", 150f, 150f, "left,backdrop")]
    [InlineData("frontBehind", 260f, 200f, "right,left,backdrop,front")]
    [InlineData("", 680f, 200f, "item,scroll,backdrop")]
    [InlineData("", 800f, 200f, "backdrop")]
    [InlineData("leftScaledToZero", 150f, 150f, "backdrop")]
    public void HitsComeTopmostFirst(string change, float x, float y, string expected)
    {
        switch (change)
        {
            case "rightNoTarget":
                _images["right"].RaycastTarget = false;
                break;
            case "leftInactive":
                _images["left"].SceneObject.SetActive(false);
                break;
            case "childDisabled":
                _images["leftChild"].Enabled = false;
                break;
            case "frontBehind":
                // Below the back canvas's order of 0, so front comes last, even after the
                // backdrop.
                _front.SortingOrder = -1;
                break;
            case "leftScaledToZero":
                _images["left"].Transform.LocalScale = Vector3.Zero;
                break;
        }

        var es = EventSystem.Current!;
        es.RaycastAll(new Vector2(x, y), _hits);

        Assert.Equal(expected, string.Join(",", _hits.Select(h => h.Name)));
        Assert.Equal(_hits.Count > 0, es.IsPointerOverUi(new Vector2(x, y)));
    }

    [Fact]
    public void OneRaycasterSeesOnlyItsCanvas()
    {
        _back.GetComponent<GraphicRaycaster>()!.Raycast(new Vector2(260, 200), _hits);
        Assert.Equal("right,left,backdrop", string.Join(",", _hits.Select(h => h.Name)));

        // Exactly one hit is expected in the reused list, so Raycast must clear earlier results
        // before it fills it.
        _front.GetComponent<GraphicRaycaster>()!.Raycast(new Vector2(260, 200), _hits);
        Assert.Equal("front", Assert.Single(_hits).Name);
    }

    /// <summary>
    /// Within a canvas a parent is drawn before its children and earlier siblings before later
    /// ones; canvases follow by sorting order.
    /// </summary>
    [Fact]
    public void TheDrawListRunsBackToFrontWithClipRectangles()
    {
        var items = new List<UiDrawItem>();
        UiDrawList.Build(_host.Engine, items);

        Assert.Equal("backdrop,left,leftChild,right,scroll,item,front", string.Join(",", items.Select(i => i.Graphic.Name)));
        var item = items.Single(i => i.Graphic.Name == "item");
        Assert.True(item.IsClipped);
        AssertRect(new Rect(500, 100, 200, 200), item.ClipRect);
        // The screen rectangle stays unclipped; cutting it to the clip rectangle is left to
        // whoever draws the item.
        AssertRect(new Rect(650, 150, 200, 100), item.ScreenRect);
        Assert.False(items[0].IsClipped);

        // A nested canvas that overrides sorting draws in its own place among the canvases.
        var nested = _images["left"].SceneObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        // An order of 9 is above front's 5, so left and its child leave their place in the back
        // canvas and are drawn last. The hit test has to agree, which puts left ahead of front.
        nested.SortingOrder = 9;
        UiDrawList.Build(_host.Engine, items);
        Assert.Equal("backdrop,right,scroll,item,front,left,leftChild", string.Join(",", items.Select(i => i.Graphic.Name)));
        EventSystem.Current!.RaycastAll(new Vector2(260, 200), _hits);
        Assert.Equal("left,front,right,backdrop", string.Join(",", _hits.Select(h => h.Name)));
    }

    /// <summary>
    /// Creates an image, places it and records it under its name. A null rectangle leaves the
    /// placement to the caller, as with the stretched backdrop. Names must be unique, because a
    /// repeated one would replace the earlier entry.
    /// </summary>
    private void Add(SceneObject parent, string name, Rect? screen, bool topLeft = false)
    {
        var image = UiFactory.CreateImage(parent, name);
        if (screen is { } r)
        {
            // Rectangles given in screen pixels of the parent's lower-left corner (top-left for scroll content).
            var anchor = topLeft ? new Vector2(0, 1) : Vector2.Zero;
            UiFactory.Place(image.SceneObject, anchor, Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height));
        }

        _images[name] = image;
    }
}
