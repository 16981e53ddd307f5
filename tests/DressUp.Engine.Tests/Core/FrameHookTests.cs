/*
 * Checks which frame hooks the table finds for a type and that stepping the host calls just those.
 * Small behaviours count their own calls: one overrides a single hook, one inherits that and adds
 * two, and one only hides the base method.
 */
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.Core;

/// <summary>The frame loop skips hooks a behaviour's type does not override; overrides anywhere down the line still run.</summary>
public sealed class FrameHookTests : IDisposable
{
    /// <summary>
    /// Made before the test body runs, because a SceneObject can only be created while an engine is
    /// running on the flow.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private class Counting : Behaviour
    {
        public int Updates;
        public int Lates;
        public int Guis;

        protected override void Update() => Updates++;
    }

    private sealed class CountingMore : Counting
    {
        protected override void LateUpdate() => Lates++;

        protected override void OnGUI() => Guis++;
    }

    /// <summary>
    /// Declares Update with new, so a virtual call still lands on the base method and the count
    /// stays 0.
    /// </summary>
    private sealed class Hiding : Behaviour
    {
        public int Calls;

        // Not an override: the engine never calls it.
        public new void Update() => Calls++;
    }

    [Fact]
    public void OnlyOverriddenHooksAreFoundAndCalled()
    {
        Assert.Equal(FrameHooks.Update, FrameHookTable.For(typeof(Counting)));
        // The Update flag comes from the override in Counting, so the lookup has to cover base
        // classes too.
        Assert.Equal(FrameHooks.Update | FrameHooks.LateUpdate | FrameHooks.OnGui, FrameHookTable.For(typeof(CountingMore)));
        Assert.Equal(FrameHooks.None, FrameHookTable.For(typeof(Hiding)));
        Assert.Equal(FrameHooks.None, FrameHookTable.For(typeof(SpriteRenderer)));

        var plain = new SceneObject("a").AddComponent<Counting>();
        var more = new SceneObject("b").AddComponent<CountingMore>();
        var hiding = new SceneObject("c").AddComponent<Hiding>();
        _host.StepFrames(4);

        Assert.Equal(4, plain.Updates);
        // Four frames give four calls of each hook, the inherited one included.
        Assert.Equal((4, 4, 4), (more.Updates, more.Lates, more.Guis));
        Assert.Equal(0, hiding.Calls);
    }
}
