/*
 * Runs the toolbox scene in a headless host, steps it frame by frame, and inspects the live scene
 * objects, the log and the saved visit record. Open registers and loads the scene for a given
 * window size; the damaged-save test does the same by hand because it must write its file before
 * the scene loads. Scene objects and the save are reached through static calls that take no host,
 * so each test needs its own host open while it looks, and disposes it at the end.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Utils;
using DressUp.Scenes;
using DressUp.Tests.Game;

namespace DressUp.Tests.Scenes;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because the lookups through SceneObject and IOUtils are static.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class ToolboxSceneTests
{
    /// <summary>
    /// Registration has to precede loading by name, and one step is run so that callers find a
    /// scene that has already had a frame. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Open(int width, int height)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        ToolboxScene.Register(host.Engine);
        host.Engine.Scenes.LoadScene(ToolboxScene.Name);
        host.Step();
        return host;
    }

    [Fact]
    public void EveryPieceWorksInTheSceneWithoutAnErrorLine()
    {
        using var host = Open(540, 960);
        var layers = SceneObject.FindObjectOfType<LayerFlipper>()!;
        var clips = SceneObject.FindObjectOfType<ToolboxClipSwitcher>()!;
        var seenLayers = new HashSet<int>();
        var seenClips = new HashSet<string>();
        // Sampling after every one of the 360 steps catches each layer and clip line that was in
        // force at the end of a frame, not just the final one.
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            host.Step();
            seenLayers.Add(layers.group!.Layer);
            seenClips.Add(clips.Line);
        }

        Assert.Empty(host.Log.Errors);
        // The pool hands out far more sparkles than it ever made: the rest came back and went out again.
        var counts = PooledSparkleSeed.CountsOf(host.Engine);
        Assert.True(counts.Gets >= 24, "handed out " + counts.Gets);
        // Reuse is shown by arithmetic: the sparkles in existence may be at most half of those
        // handed out. With 24 handed out, no more than 12 may exist, so on average each went out
        // at least twice.
        Assert.InRange(SparkleFountain.Preallocated + counts.Made, 1, counts.Gets / 2);
        // Set equality works both ways: both layers must have been seen, and no other layer may
        // have appeared.
        Assert.Equal(new HashSet<int> { 0, ToolboxScene.HighlightLayerId }, seenLayers);
        Assert.Equal(new HashSet<string> { "playing clip \"hop\"", "playing clip \"spin\"" }, seenClips);
        Assert.True(IOUtils.SaveFileExists());
        // A count of 1 means the scene recorded its visit once over the whole run, not once per
        // frame.
        Assert.Contains("<Visits>1</Visits>", IOUtils.LoadXMLDataFromFile(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheLabelsAreOnACanvasUnderTheStudioLayersOverlayNotInThePassDrawnOverEverything(int width, int height)
    {
        using var host = Open(width, height);
        host.StepFrames(3);
        var layout = SceneObject.FindObjectOfType<ToolboxLayout>()!;
        var labels = SceneObject.FindObjectOfType<ToolboxLabels>()!;
        var texts = SceneObject.FindObjectsOfType<DressUp.Engine.Ui.Text>().ToList();

        // The immediate-mode pass is drawn over every canvas, the consent form's among them.
        Assert.Empty(host.Engine.GuiBuffer.Commands);
        Assert.NotNull(labels.LabelCanvas);
        Assert.True(labels.LabelCanvas!.SortingOrder < new DressUp.Sdk.SdkSettings().OverlaySortingOrder);
        foreach (var panel in layout.Panels)
        {
            // Requires exactly one text per title, so two panels with the same title, or a label
            // created twice, would fail here.
            var title = Assert.Single(texts, t => t.Value == panel.Title);
            Assert.Same(labels.LabelCanvas, title.SceneObject.GetComponentInParent<DressUp.Engine.Ui.Canvas>());
            // Still at the top of its panel, inside the window.
            var centre = layout.Camera!.WorldToScreenPoint(panel.Root.Transform.Position);
            var at = title.SceneObject.Transform.Position;
            Assert.InRange(at.X, centre.X - 1, centre.X + 1);
            Assert.InRange(at.Y, centre.Y, height);
        }
    }

    [Fact]
    public void HexTilesShowTheirOccupiedNeighbours()
    {
        using var host = Open(540, 960);
        var map = SceneObject.FindByName("Map")!;
        Assert.Equal(12, map.Children.Count);
        // The centre cell has all six neighbours: the all-round model, unturned.
        var centre = map.Children.Single(c => c.Transform.LocalPosition.LengthSquared() < 1e-6f);
        Assert.StartsWith("model_6", centre.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGridTakesThreeColumnsWhenTheWindowTurnsToLandscape()
    {
        using var host = Open(540, 960);
        var layout = SceneObject.FindObjectOfType<ToolboxLayout>()!;
        // Counts the distinct X positions of the panels, which equals the number of columns as
        // long as panels in one column share exactly the same X value.
        float Columns() => layout.Panels.Select(p => p.Root.Transform.Position.X).Distinct().Count();
        Assert.Equal(2, Columns());

        host.Screen.SetSize(1280, 720);
        // The layout follows the new size during a frame, so one step is needed before the columns
        // are counted again.
        host.Step();
        Assert.Equal(3, Columns());
        // The whole grid stays in view above the banner's strip.
        var camera = layout.Camera!;
        foreach (var panel in layout.Panels)
        {
            var p = camera.WorldToScreenPoint(panel.Root.Transform.Position);
            Assert.InRange(p.X, 0, 1280);
            // The lower bound is the banner's reserve instead of 0, so a panel centre inside that
            // strip fails even though it is within the window.
            Assert.InRange(p.Y, ToolboxLayout.BannerReserve, 720);
        }
    }

    /// <summary>
    /// The two rows cross the orientation change in both directions: portrait to landscape, then
    /// landscape to portrait.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1500, 600)]
    [InlineData(1280, 720, 600, 1280)]
    public void EveryPanelsCardAndPiecesMoveWithItWhenTheWindowIsResized(int w, int h, int resizedW, int resizedH)
    {
        using var host = Open(w, h);
        host.StepFrames(10);
        host.Screen.SetSize(resizedW, resizedH);
        host.StepFrames(10);
        var layout = SceneObject.FindObjectOfType<ToolboxLayout>()!;
        foreach (var panel in layout.Panels)
        {
            var back = panel.Root.Find("Panel back")!;
            // Card and panel root must share one world position to within 0.001, so a card left
            // behind at the old layout shows up as a distance.
            Assert.True(System.Numerics.Vector3.Distance(panel.Root.Transform.Position, back.Transform.Position) < 1e-3f,
                $"{panel.Root.Name}: card at {back.Transform.Position}, panel at {panel.Root.Transform.Position}");
        }
    }

    [Fact]
    public void ADamagedSaveIsReportedAndCountedAfresh()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });
        ToolboxScene.Register(host.Engine);
        // The XML breaks off after the 4, before any closing tag. The count below must be 1; a
        // value of 5 would mean the damaged number had been used.
        File.WriteAllText(Path.Combine(host.Folders.PersistentDataPath, "save_Toolbox.xml"), "<ToolboxVisitRecord><Visits>4");
        host.Engine.Scenes.LoadScene(ToolboxScene.Name);
        host.StepFrames(2);

        // Exactly one matching warning is allowed over the two frames, so the damage must not be
        // reported again on each frame.
        Assert.Single(host.Log.Warnings, w => w.StartsWith("Toolbox - the visits could not be read", StringComparison.Ordinal));
        Assert.Contains("<Visits>1</Visits>", IOUtils.LoadXMLDataFromFile(), StringComparison.Ordinal);
    }
}
