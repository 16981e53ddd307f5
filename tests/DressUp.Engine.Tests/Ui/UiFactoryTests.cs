/*
 * Checks what UiFactory builds: where new elements are attached, which components come with a
 * canvas, and how buttons, progress bars and scroll views are set up. The tests separate live
 * objects, which belong to a scene, from templates, which have none until they are copied. Each
 * test has its own 1000 x 800 host, so an element centred on the canvas is centred on (500, 400).
 */
using System.Numerics;
using DressUp.Engine.Ui;
using static DressUp.Engine.Tests.Ui.UiTestKit;

namespace DressUp.Engine.Tests.Ui;

public sealed class UiFactoryTests : IDisposable
{
    private readonly HeadlessHost _host = Host(1000, 800);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CreateUiFollowsItsParentIntoTheSceneOrTheTemplate()
    {
        var canvas = UiFactory.CreateCanvas();
        var live = SceneObject.CreateUi("live", canvas.SceneObject);
        var template = SceneObject.CreateTemplate("T", typeof(RectTransform));
        var inside = SceneObject.CreateUi("inside", template);
        // With no parent to follow, the element becomes a root of the active scene; a child is
        // reached through its parent and is not listed among the roots.
        var root = SceneObject.CreateUi("root", null);

        Assert.IsType<RectTransform>(live.Transform);
        Assert.Same(canvas.SceneObject.Scene, live.Scene);
        Assert.Same(canvas.SceneObject, live.Parent);
        Assert.Null(inside.Scene);
        Assert.Same(template, inside.Parent);
        Assert.Contains(root, _host.Engine.Scenes.ActiveScene.Roots);
        Assert.DoesNotContain(live, _host.Engine.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void ACanvasComesWithOneEventSystemPerScene()
    {
        var a = UiFactory.CreateCanvas("A");
        var b = UiFactory.CreateCanvas("B");

        Assert.NotNull(a.GetComponent<CanvasScaler>());
        Assert.NotNull(b.GetComponent<GraphicRaycaster>());
        // The second canvas has to find and share the event system that came with the first. A
        // canvas built inside a template must leave the count at one as well.
        Assert.Single(SceneObject.FindObjectsOfType<EventSystem>());

        var template = SceneObject.CreateTemplate("T", typeof(RectTransform));
        UiFactory.CreateCanvas("C", template);
        Assert.Single(SceneObject.FindObjectsOfType<EventSystem>());
    }

    [Fact]
    public void ButtonsInATemplateWorkOnceCopied()
    {
        var canvas = UiFactory.CreateCanvas();
        var template = SceneObject.CreateTemplate("Popup", typeof(RectTransform));
        UiFactory.Stretch(template);
        var ok = UiFactory.CreateButton(template, "Ok", "OK", new Vector2(200, 100));
        Assert.Equal("OK", ok.SceneObject.Find("Label")!.GetComponent<Text>()!.Value);

        var copy = SceneObject.Instantiate(template, canvas.SceneObject);
        int clicks = 0;
        // The listener is added to the copy alone. The template's button must still have none
        // afterwards, so copies may not share their listener list with it.
        copy.Find("Ok")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // The popup fills the canvas and the button was not placed by hand, so the tap at the
        // screen centre relies on its default centred position.
        _host.Input.Tap(new Vector2(500, 400));
        _host.StepFrames(3);

        Assert.Equal(1, clicks);
        Assert.Equal(0, ok.OnClick.ListenerCount);
    }

    [Fact]
    public void AProgressBarFillsItsTrackFromTheLeft()
    {
        var canvas = UiFactory.CreateCanvas();
        var bar = UiFactory.CreateProgressBar(canvas.SceneObject, "bar", new Vector2(400, 20), Color.Gray, Color.Green);
        bar.FillAmount = 0.5f;

        Assert.Equal(Image.ImageType.Filled, bar.Type);
        // The track is centred, x 300 to 700 and y 390 to 410. Half of 400 leaves 200 px, starting
        // at the left edge.
        AssertRect(new Rect(300, 390, 200, 20), bar.GetFill().Rect);
        Assert.False(bar.RaycastTarget);
    }

    [Fact]
    public void AScrollViewClipsItsViewport()
    {
        var canvas = UiFactory.CreateCanvas();
        var scroll = UiFactory.CreateScrollView(canvas.SceneObject, "s", new Vector2(300, 200));

        Assert.NotNull(scroll.Viewport!.SceneObject.GetComponent<RectMask>());
        Assert.Same(scroll.Viewport, scroll.Content!.Parent);
        AssertRect(new Rect(350, 300, 300, 200), scroll.Viewport.GetScreenRect());
        // Until a caller sizes it, the content exactly covers the viewport, so there is nothing to
        // scroll.
        AssertRect(new Rect(350, 300, 300, 200), scroll.Content.GetScreenRect());
    }
}
