/*
 * Covers three helpers: switching sprite clips on a model below a controller, setting a layer by
 * name on a whole object tree, and going full screen. The clip tests share a small two-object
 * model and tell frames apart by texture name. The full screen tests swap the engine's display for
 * a recording one, so the requested mode can be checked without a real screen.
 */
using DressUp.Engine;
using DressUp.Engine.Backend;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

/// <summary>
/// Exposes the inherited animation reference, so a test can check which component the controller
/// found.
/// </summary>
public sealed class AnimatedModelController : ControlAnimationInAttachedModel
{
    public SpriteAnimation? Found => modelAnimation;
}

/// <summary>A display that records what it was asked.</summary>
public sealed class RecordingDisplay : IDisplayBackend
{
    public List<DisplayMode> Modes { get; } = new();

    public List<DisplayMode> Switched { get; } = new();

    /// <summary>
    /// Hands out the live Modes list, so modes added later are seen as well.
    /// </summary>
    public IReadOnlyList<DisplayMode> SupportedModes => Modes;

    /// <summary>
    /// Derived from the record: one switch makes it true, and it stays so because the display only
    /// appends.
    /// </summary>
    public bool IsFullscreen => Switched.Count > 0;

    public void SetFullscreen(DisplayMode mode) => Switched.Add(mode);
}

public class AnimationLayerAndScreenTests
{
    /// <summary>
    /// Names the texture after the frame, which is how the tests recognise the sprite being shown.
    /// </summary>
    private static Sprite Frame(string name) => Sprite.Create(Texture2D.Solid(name, 2, 2, Color.White));

    /// <summary>
    /// Puts the clips on a child and the controller on the root, so the controller has to search
    /// below itself. Both clips run at 4 frames a second, so a step of 0.25 moves on by one frame.
    /// A host must exist before this is called.
    /// </summary>
    private static (AnimatedModelController Controller, SpriteAnimation Animation, SpriteRenderer Renderer) Model()
    {
        var root = new SceneObject("Hero");
        var controller = root.AddComponent<AnimatedModelController>();
        var model = new SceneObject("Model");
        model.SetParent(root);
        var renderer = model.AddComponent<SpriteRenderer>();
        var animation = model.AddComponent<SpriteAnimation>();
        animation.AddClip(new SpriteAnimationClip("idle", [Frame("idle0"), Frame("idle1")], 4f));
        animation.AddClip(new SpriteAnimationClip("wave", [Frame("wave0"), Frame("wave1"), Frame("wave2")], 4f));
        return (controller, animation, renderer);
    }

    [Fact]
    public void SwitchingFindsTheModelsClipsBelowAndPlaysTheClip()
    {
        using var host = new HeadlessHost();
        var (controller, animation, renderer) = Model();

        controller.SwitchToAnimation("wave");

        // The reference is checked after the switch, so it does not matter whether the controller
        // looks the component up early or on first use.
        Assert.Same(animation, controller.Found);
        Assert.True(animation.IsPlaying("wave"));
        Assert.Equal("wave0", renderer.Sprite!.Texture.Name);
        // Two steps of 0.25 lead from wave0 through wave1 to wave2, the last frame of the clip.
        host.StepFrames(2, 0.25f);
        Assert.Equal("wave2", renderer.Sprite!.Texture.Name);
    }

    [Fact]
    public void SwitchingToTheClipAlreadyPlayingDoesNotRestartIt()
    {
        using var host = new HeadlessHost();
        var (controller, animation, renderer) = Model();
        controller.SwitchToAnimation("wave");
        host.StepFrames(1, 0.25f);
        Assert.Equal("wave1", renderer.Sprite!.Texture.Name);

        // A restart would show wave0 again, so staying on wave1 proves that the repeated request
        // is ignored.
        controller.SwitchToAnimation("wave");
        Assert.Equal("wave1", renderer.Sprite!.Texture.Name);

        controller.SwitchToAnimation("idle");
        Assert.True(animation.IsPlaying("idle"));
        // No frame is stepped after the switch, so the first sprite of a new clip must be applied
        // at once.
        Assert.Equal("idle0", renderer.Sprite!.Texture.Name);
    }

    [Fact]
    public void AModelWithoutClipsIsReported()
    {
        using var host = new HeadlessHost();
        var controller = new SceneObject("Bare").AddComponent<AnimatedModelController>();
        controller.SwitchToAnimation("idle");
        // Missing clips are logged as one error and do not throw, so callers get no exception to
        // catch.
        Assert.Equal(["Couldn't find animation component on any of the children!"], host.Log.Errors);
    }

    [Fact]
    public void LayerByNameIsSetOnTheWholeTree()
    {
        using var host = new HeadlessHost();
        // The name must be known to the engine before it can be resolved; Default resolves to 0
        // without being defined here.
        host.Engine.Layers.Define(8, "Highlight");
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.SetParent(root);

        root.SetLayerRecursively("Highlight");
        Assert.Equal((8, 8), (root.Layer, child.Layer));
        root.SetLayerRecursively("Default");
        Assert.Equal((0, 0), (root.Layer, child.Layer));
    }

    [Fact]
    public void AnUnknownLayerNameIsReportedAndChangesNothing()
    {
        using var host = new HeadlessHost();
        // Starts at 3 so that a wrong fall back to layer 0 would show.
        var root = new SceneObject("Root") { Layer = 3 };
        root.SetLayerRecursively("Nowhere");
        Assert.Equal(3, root.Layer);
        Assert.Single(host.Log.Errors, e => e.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void FullScreenTakesTheLastReportedMode()
    {
        using var host = new HeadlessHost();
        // The initializer adds to the existing Modes list. The larger mode comes last, and the
        // helper picks by position in the list.
        var display = new RecordingDisplay { Modes = { new DisplayMode(800, 600), new DisplayMode(1920, 1080) } };
        host.Engine.Display = display;

        GUIUtils.SetFullscreenAtNativeResolution();

        Assert.Equal([new DisplayMode(1920, 1080)], display.Switched);
    }

    [Fact]
    public void FullScreenDoesNothingWithoutModesOrWithoutADisplay()
    {
        using var host = new HeadlessHost();
        // The first call runs before any display is assigned by the test and must simply return;
        // the second meets a display whose mode list is empty.
        GUIUtils.SetFullscreenAtNativeResolution();
        var display = new RecordingDisplay();
        host.Engine.Display = display;
        GUIUtils.SetFullscreenAtNativeResolution();
        Assert.Empty(display.Switched);
    }
}
