/*
 * Exercises the static pool that hands out copies of a template scene object, takes them back and
 * keeps the waiting ones inactive. The tests build a template, get and free copies through
 * SceneObjectsPool, and then read the pool's counts and the LifeCounter fields. The pools are
 * static but last only as long as the engine they were made under, so a HeadlessHost has to be
 * open before the first pool call. Stepping the host is what runs Start, coroutines and pending
 * destruction, so the place of a step in a test matters.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

/// <summary>Counts the life-cycle calls a pooled copy receives.</summary>
public sealed class LifeCounter : Behaviour
{
    /// <summary>
    /// The counters only grow, so a test compares totals over all uses of a copy: 2 after one reuse
    /// means the call came again for the second use.
    /// </summary>
    public int awakes;
    public int enables;
    public int starts;
    public int disables;

    protected override void Awake() => awakes++;

    protected override void OnEnable() => enables++;

    protected override void Start() => starts++;

    protected override void OnDisable() => disables++;
}

public class SceneObjectsPoolTests
{
    /// <summary>
    /// The scale (2, 3, 1) differs from the default of one, so a restored scale can be told from an
    /// untouched one. The child carries its own LifeCounter so that life-cycle calls can be checked
    /// below the root too.
    /// </summary>
    private static SceneObject Template(string name = "Coin")
    {
        var t = SceneObject.CreateTemplate(name);
        t.Transform.LocalScale = new Vector3(2, 3, 1);
        t.AddComponent<LifeCounter>();
        var child = SceneObject.CreateTemplate(name + " child");
        child.AddComponent<LifeCounter>();
        child.SetParent(t);
        return t;
    }

    [Fact]
    public void GetFreeGetReturnsTheSameCopyAtTheNewPlaceWithTheTemplatesScale()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var first = SceneObjectsPool.GetObjectInstance(template, new Vector3(1, 1, 0), Quaternion.Identity);
        host.Step();
        // Spoils the scale on purpose: the (2, 3, 1) expected below can then only come from the
        // pool resetting it on reuse.
        first.Transform.LocalScale = new Vector3(9, 9, 9);

        SceneObjectsPool.FreeInstance(first);
        Assert.False(first.ActiveSelf);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var second = SceneObjectsPool.GetObjectInstance(template, new Vector3(4, -2, 0), turn);

        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, -2, 0), second.Transform.Position);
        // For unit quaternions the dot product is the cosine of half the angle between them, so a
        // value near 1 means the same turn while leaving room for rounding.
        Assert.True(Quaternion.Dot(turn, second.Transform.Rotation) > 0.99999f);
        Assert.Equal(new Vector3(2, 3, 1), second.Transform.LocalScale);
        var pool = SceneObjectsPool.PoolOf(template)!;
        // Two gets with one free between them leave one copy out and none waiting, so the second
        // get added nothing to the pool.
        Assert.Equal((0, 1), (pool.AvailableCount, pool.TakenCount));
    }

    [Fact]
    public void AReusedCopyIsCreatedAndStartedAgainThroughTheLifeCycle()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var copy = SceneObjectsPool.GetObjectInstance(template, Vector3.Zero, Quaternion.Identity);
        host.Step();
        var root = copy.GetComponent<LifeCounter>()!;
        var child = copy.Children[0].GetComponent<LifeCounter>()!;
        Assert.Equal((1, 1, 1), (root.awakes, root.enables, root.starts));

        SceneObjectsPool.FreeInstance(copy);
        // The result can be dropped because the pool hands back the same copy, so root and child
        // still point at the counters in use.
        SceneObjectsPool.GetObjectInstance(template, Vector3.One, Quaternion.Identity);
        // Awake and OnEnable have already run again inside the get, while the second Start waits
        // for the next step.
        Assert.Equal((2, 2, 1, 1), (root.awakes, root.enables, root.starts, root.disables));
        host.Step();

        Assert.Equal((2, 2, 2), (root.awakes, root.enables, root.starts));
        Assert.Equal((2, 2, 2), (child.awakes, child.enables, child.starts));
    }

    [Fact]
    public void PreallocatingThreeAndGettingFourMakesExactlyOneNewCopy()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);

        SceneObjectsPool.PreallocateObjectInstances(template, 3, holder);
        Assert.Equal(3, holder.Children.Count);
        Assert.All(holder.Children, c => Assert.False(c.ActiveSelf));
        // The holder stands at x = 10, so copies left at a local zero under it would show a world
        // position of (10, 0, 0) here.
        Assert.All(holder.Children, c => Assert.Equal(Vector3.Zero, c.Transform.Position));
        var preallocated = holder.Children.ToList();

        // ToList runs the four gets once. Left lazy, the query would take further copies from the
        // pool each time an assertion walked it.
        var got = Enumerable.Range(0, 4).Select(_ => SceneObjectsPool.GetObjectInstance(template, Vector3.One, Quaternion.Identity)).ToList();

        Assert.Equal(3, got.Count(preallocated.Contains));
        // The fourth get finds the three preallocated copies already taken, so it has to make one.
        Assert.Single(got, g => !preallocated.Contains(g));
        Assert.Equal(4, got.Distinct().Count());
        // The last preallocated copy is the first one reused.
        Assert.Same(preallocated[2], got[0]);
        Assert.Equal(4, SceneObjectsPool.PoolOf(template)!.TakenCount);
    }

    /// <summary>
    /// Zero and negative counts are accepted without an exception: the pool is registered for the
    /// template but holds nothing. The holder may be null.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void PreallocatingNothingOnlyMakesThePool(int count)
    {
        using var host = new HeadlessHost();
        var template = Template();
        SceneObjectsPool.PreallocateObjectInstances(template, count, null);
        Assert.Equal((0, 0), (SceneObjectsPool.PoolOf(template)!.AvailableCount, SceneObjectsPool.PoolOf(template)!.TakenCount));
    }

    [Fact]
    public void FreeingAnObjectNoPoolMadeDestroysIt()
    {
        using var host = new HeadlessHost();
        var foreign = new SceneObject("Foreign");
        // The object was made with new and belongs to no pool, so there is no stack for it to
        // return to.
        SceneObjectsPool.FreeInstance(foreign);
        host.Step();
        Assert.True(foreign.IsDestroyed);
    }

    [Fact]
    public void AFreedCopyMovesToTheSceneRoot()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var parent = new SceneObject("Parent");
        var copy = SceneObjectsPool.GetObjectInstance(template, new Vector3(3, 0, 0), Quaternion.Identity);
        // Gives the copy a parent so that the free has something to undo.
        copy.SetParent(parent);

        SceneObjectsPool.FreeInstance(copy);

        Assert.Null(copy.Parent);
        Assert.Contains(copy, host.Engine.Scenes.ActiveScene.Roots);
        // Freeing changes the parent but not the place; a new place is set only at the next get.
        Assert.Equal(new Vector3(3, 0, 0), copy.Transform.Position);
    }

    [Fact]
    public void AnActiveCopyOnTheStackIsReportedAndStillHandedOut()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var copy = SceneObjectsPool.GetObjectInstance(template, Vector3.Zero, Quaternion.Identity);
        SceneObjectsPool.FreeInstance(copy);
        // Activates the copy behind the pool's back while it still lies on the stack.
        copy.SetActive(true);

        var again = SceneObjectsPool.GetObjectInstance(template, Vector3.One, Quaternion.Identity);

        Assert.Same(copy, again);
        Assert.Single(host.Log.Errors, e => e.Contains("'available' stack is already active", StringComparison.Ordinal));
        Assert.True(again.ActiveInHierarchy);
        host.Step();
        // No step has run until now, so the several activations before it still add up to a single
        // Start.
        Assert.Equal(1, again.GetComponent<LifeCounter>()!.starts);
    }

    [Fact]
    public void FreeingAfterADelayWaitsForGameTime()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var runner = new SceneObject("Runner").AddComponent<LifeCounter>();
        var copy = SceneObjectsPool.GetObjectInstance(template, Vector3.Zero, Quaternion.Identity);

        // FreeInstanceAfterDelay only describes the wait, so a behaviour has to run it as a
        // coroutine. The runner is a separate object, which stays active when the copy is switched
        // off.
        runner.StartCoroutine(SceneObjectsPool.FreeInstanceAfterDelay(copy, 0.5f));
        // Four steps of 0.1 s reach 0.4 s, short of the 0.5 s delay. Two more reach 0.6 s, clear
        // of the limit, so rounding in the summed time cannot decide the result.
        host.StepFrames(4, 0.1f);
        Assert.True(copy.ActiveSelf);
        host.StepFrames(2, 0.1f);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, SceneObjectsPool.PoolOf(template)!.AvailableCount);
    }

    [Fact]
    public void DrainDestroysEveryCopyAndForgetsThePools()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var taken = SceneObjectsPool.GetObjectInstance(template, Vector3.Zero, Quaternion.Identity);
        SceneObjectsPool.PreallocateObjectInstances(template, 2, null);
        // With a null holder the preallocated copies are scene roots, recognised here by being
        // inactive. They must be collected before the drain, while they are still in the scene.
        var waiting = host.Engine.Scenes.ActiveScene.Roots.Where(r => r != taken && !r.ActiveSelf).ToList();

        SceneObjectsPool.Drain();
        host.Step();

        Assert.True(taken.IsDestroyed);
        Assert.Equal(2, waiting.Count);
        Assert.All(waiting, w => Assert.True(w.IsDestroyed));
        Assert.Null(SceneObjectsPool.PoolOf(template));
        // After a drain an object from before is foreign: freeing it destroys it rather than stacking it.
        var fresh = SceneObjectsPool.GetObjectInstance(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(taken, fresh);
    }

    [Fact]
    public void ACopyDestroyedWhileWaitingIsNotHandedOutAgain()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var copy = SceneObjectsPool.GetObjectInstance(template, Vector3.Zero, Quaternion.Identity);
        SceneObjectsPool.FreeInstance(copy);
        // Destroys the copy while it is still on the pool's stack, so the next get meets a dead
        // entry and has to pass over it.
        SceneObject.Destroy(copy);
        host.Step();

        var next = SceneObjectsPool.GetObjectInstance(template, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(copy, next);
        Assert.True(SceneObject.IsAlive(next));
    }

    [Fact]
    public void ASecondEngineStartsWithEmptyPools()
    {
        // Declared outside the block so that the same template can be looked up under the second
        // host. Only the change of engine can then explain the missing pool.
        SceneObject template;
        using (var first = new HeadlessHost())
        {
            template = Template();
            SceneObjectsPool.PreallocateObjectInstances(template, 2, null);
            Assert.NotNull(SceneObjectsPool.PoolOf(template));
        }

        using var second = new HeadlessHost();
        Assert.Null(SceneObjectsPool.PoolOf(template));
    }
}
