/*
 * Checks the single pointer sample that the engine derives each frame from mouse and touch, and
 * that the event system works from that same sample. Each test owns its host, queues input, steps
 * a frame and compares source, phase, position and id. A sample describes the last stepped frame,
 * so it must be read before the next step.
 */
using System.Numerics;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;

namespace DressUp.Engine.Tests.Ui;

public class PrimaryPointerTests
{
    private static PointerSample Sample(HeadlessHost host) => EventSystem.PrimaryPointerOf(host.Engine);

    /// <summary>
    /// A held mouse that does not move still reports Moved, so the phase alone is no proof of
    /// movement. Ended lasts for one frame, after which the source is None and neither WentDown nor
    /// WentUp is set.
    /// </summary>
    [Fact]
    public void TheMouseGoesDownStaysDownAndComesUp()
    {
        using var host = UiTestKit.Host();
        var at = new Vector2(40, 50);

        host.Input.MouseDown(at);
        host.Step();
        Assert.Equal(new PointerSample(PointerSource.Mouse, TouchPhase.Began, new Vector3(at, 0), PointerEventData.MousePointerId), Sample(host));
        Assert.True(Sample(host).WentDown);

        host.Input.MouseMove(at + new Vector2(5, 0));
        host.Step();
        Assert.Equal((PointerSource.Mouse, TouchPhase.Moved, 45f), (Sample(host).Source, Sample(host).Phase, Sample(host).Position.X));
        host.Step();
        Assert.Equal((PointerSource.Mouse, TouchPhase.Moved), (Sample(host).Source, Sample(host).Phase));

        host.Input.MouseUp(at);
        host.Step();
        Assert.Equal((PointerSource.Mouse, TouchPhase.Ended), (Sample(host).Source, Sample(host).Phase));
        Assert.True(Sample(host).WentUp);
        Assert.False(Sample(host).Canceled);

        host.Step();
        Assert.Equal(PointerSource.None, Sample(host).Source);
        Assert.False(Sample(host).WentDown || Sample(host).WentUp);
    }

    /// <summary>
    /// The mouse is pressed first and in the same frame, yet the touch is chosen, with its finger
    /// id 3 as pointer id. A cancelled touch sets both WentUp and Canceled, so code that waits for
    /// an up must check Canceled to tell the two apart.
    /// </summary>
    [Fact]
    public void TheFirstTouchWinsOverTheMouseAndACancelIsAnUp()
    {
        using var host = UiTestKit.Host();
        host.Input.MouseDown(new Vector2(1, 1));
        host.Input.TouchDown(3, new Vector2(200, 100));
        host.Step();
        Assert.Equal(new PointerSample(PointerSource.Touch, TouchPhase.Began, new Vector3(200, 100, 0), 3), Sample(host));

        host.Input.TouchUp(3, cancelled: true);
        host.Step();
        Assert.Equal((PointerSource.Touch, TouchPhase.Canceled), (Sample(host).Source, Sample(host).Phase));
        Assert.True(Sample(host).WentUp);
        Assert.True(Sample(host).Canceled);
    }

    [Fact]
    public void TheEventSystemHandlesThePointerOfTheFrame()
    {
        using var host = UiTestKit.Host();
        // No canvas is needed: the event system tracks the pointer even when there is no UI to
        // hit.
        var es = new SceneObject("EventSystem").AddComponent<EventSystem>();
        host.Input.MouseDown(new Vector2(70, 80));
        host.Step();

        Assert.True(es.IsPointerDown);
        Assert.Equal(Sample(host).ScreenPosition, es.PointerData.Position);
        Assert.Equal(Sample(host).PointerId, es.PointerData.PointerId);
    }
}
