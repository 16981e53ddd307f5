using System.Numerics;
using DressUp.Engine.ImmediateGui;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.DevTools;

/// <summary>
/// The parental gate's question with the developer overlay on (its tab, its frame-rate counter, its tool bar): at
/// every window shape, opened there or resized to it, the panel is whole on the screen and nothing is drawn or takes
/// a tap over it, so a parent sees all of it and can answer.
/// </summary>
public class GateOverOverlayTests
{
    /// <summary>Window (w, h), resized to (rw, rh) while the question is up; and whether the tool bar is open too.</summary>
    public static TheoryData<int, int, int, int, bool> Shapes() => new()
    {
        { 1280, 720, 1280, 720, false },
        { 720, 1280, 720, 1280, false },
        { 1024, 768, 1024, 768, false },
        { 800, 800, 800, 800, false },
        { 540, 960, 540, 960, true },
        { 1920, 1080, 1920, 1080, true },
        { 720, 1280, 1280, 720, false },
        { 1280, 720, 800, 800, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheQuestionIsWholeAndOnTopOfTheDeveloperOverlay(int w, int h, int rw, int rh, bool toolBar)
    {
        using var rig = new CheatRig(dev: true, gated: true, width: w, height: h);
        rig.Host.StepFrames(3);
        Assert.Contains(rig.Host.Engine.GuiBuffer.Commands, c => c.Kind == GuiCommandKind.Box);
        if (toolBar)
        {
            rig.Cheat.OpenToolBar();
        }

        ParentalGate.Of(rig.Host.Engine)!.Ask(() => { }, "a test");
        rig.Host.StepFrames(3);
        if (w != rw || h != rh)
        {
            rig.Host.Screen.SetSize(rw, rh);
            rig.Host.StepFrames(3);
        }

        string where = $"{w}x{h}" + (w != rw || h != rh ? $" resized to {rw}x{rh}" : "") + (toolBar ? " with the tool bar" : "");
        var gateRoot = SceneObject.FindByName(ParentalGateView.ROOT_NAME)!;
        var panel = ((RectTransform)gateRoot.Find("Question")!.Find("Panel")!.Transform).GetScreenRect();
        Assert.True(panel.X >= -0.5f && panel.Y >= -0.5f && panel.XMax <= rw + 0.5f && panel.YMax <= rh + 0.5f, $"{where}: the panel {panel} is not whole on the screen");

        int gateOrder = gateRoot.GetComponent<Canvas>()!.SortingOrder;
        foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>())
        {
            if (canvas.IsRootCanvas && canvas.SceneObject.ActiveInHierarchy && !ReferenceEquals(canvas.SceneObject, gateRoot))
            {
                Assert.True(canvas.SortingOrder < gateOrder, $"{where}: {canvas.Name} ({canvas.SortingOrder}) is drawn over the gate ({gateOrder})");
            }
        }

        // Taps anywhere on the panel, its edges and corners included, reach the gate first.
        var hits = new List<Graphic>();
        var system = EventSystem.CurrentOf(rig.Host.Engine)!;
        foreach (float fx in new[] { 0.01f, 0.25f, 0.5f, 0.75f, 0.99f })
        {
            foreach (float fy in new[] { 0.005f, 0.25f, 0.5f, 0.75f, 0.995f })
            {
                var point = new Vector2(panel.X + (fx * panel.Width), panel.Y + (fy * panel.Height));
                Assert.True(system.RaycastAll(point, hits) > 0, $"{where}: nothing at {point}");
                Assert.True(Under(hits[0].SceneObject, gateRoot), $"{where}: {hits[0].Name} takes the tap at {point} over the gate's panel {panel}");
            }
        }

        // The immediate-mode pass draws over every canvas: nothing of it may cover the panel (rects from the top-left).
        var fromTop = new Rect(panel.X, rh - panel.YMax, panel.Width, panel.Height);
        foreach (var c in rig.Host.Engine.GuiBuffer.Commands)
        {
            Assert.False(c.Rect.Overlaps(fromTop), $"{where}: the immediate-mode {c.Kind} '{c.Text}' at {c.Rect} covers the gate's panel {fromTop}");
        }
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        return false;
    }
}
