/*
 * Tests the transform setters, the layer and component lookups, the bounds helper and the
 * PulseBySin component. Each test builds a small object tree in a HeadlessHost. The pulse tests
 * also set the time scale to 0 and step frames, which separates real time from game time. The
 * nested Marked and Plain classes differ only in the IMarked interface, so lookups by interface
 * can tell them apart.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

public class SceneHelpersTests
{
    private interface IMarked
    {
    }

    private sealed class Marked : Behaviour, IMarked
    {
    }

    private sealed class Plain : Behaviour
    {
    }

    [Fact]
    public void CoordinateSettersKeepTheOtherCoordinates()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        // The offset of 10 keeps world and local x different, so a setter that mixed them up would
        // fail.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var t = new SceneObject("Child").Transform;
        t.SceneObject.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = new Vector3(1, 2, 3);

        // World x becomes 20, which is 10 in local terms under this parent.
        t.SetX(20);
        Assert.Equal(new Vector3(20, 2, 3), t.Position);
        t.SetY(5);
        t.SetZ(6);
        Assert.Equal(new Vector3(20, 5, 6), t.Position);
        t.SetXY(new Vector2(11, 12));
        // SetXY leaves z at the 6 set before.
        Assert.Equal(new Vector3(11, 12, 6), t.Position);

        t.SetLocalX(0);
        Assert.Equal(new Vector3(0, 12, 6), t.LocalPosition);
        t.SetLocalY(1);
        t.SetLocalZ(2);
        t.SetLocalXY(7, 8);
        Assert.Equal(new Vector3(7, 8, 2), t.LocalPosition);
        t.SetLocalXY(new Vector2(3, 4));
        Assert.Equal(new Vector3(3, 4, 2), t.LocalPosition);
    }

    [Fact]
    public void LayerIsSetOnTheWholeTree()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.SetParent(root);
        var grandChild = new SceneObject("GrandChild");
        grandChild.SetParent(child);

        // Three levels are used, so a helper that stopped at direct children would fail.
        root.SetLayerRecursively(5);

        Assert.Equal([5, 5, 5], new[] { root.Layer, child.Layer, grandChild.Layer });
    }

    [Fact]
    public void LookUpsByBaseTypeOrInterfaceFollowComponentOrder()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Obj");
        var plain = obj.AddComponent<Plain>();
        var marked = obj.AddComponent<Marked>();

        // Both behaviours match the base type, and the one added first is returned.
        Assert.Same(plain, Scene3dUtils.FindFirstComponentOfBaseTypeInObject<Behaviour>(obj));
        Assert.Equal(new Behaviour[] { plain, marked }, Scene3dUtils.FindComponentsOfBaseTypeInObject<Behaviour>(obj));
        Assert.Same(marked, Scene3dUtils.GetInterfaceComponent<IMarked>(obj));
        // The lookup may start from any component and searches the whole object it belongs to.
        Assert.Same(marked, Scene3dUtils.GetInterfaceComponent<IMarked>(plain));
        Assert.Null(Scene3dUtils.FindFirstComponentOfBaseTypeInObject<IDisposable>(obj));

        // One entry per active behaviour of the object carrying the interface: duplicates are kept.
        Assert.Equal(2, Scene3dUtils.FindObjectsOfInterface<IMarked>().Count);
    }

    [Fact]
    public void BoundsOfATreeIncludeTheParentsPosition()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var child = new SceneObject("Sprite");
        child.SetParent(parent);
        // Set after parenting and in world space, so the sprite stays centred at x = 1 whatever
        // the parent's position.
        child.Transform.Position = new Vector3(1, 0, 0);
        var renderer = child.AddComponent<SpriteRenderer>();
        // 200 by 100 pixels at 100 pixels per unit gives a sprite 2 units wide, reaching from x =
        // 0 to x = 2.
        renderer.Sprite = Sprite.Create(Texture2D.Solid("px", 200, 100, Color.White), 100f);

        var bounds = Scene3dUtils.GetBoundsOfObjectWithItsChildren(parent);

        Assert.Equal(0f, bounds.Min.X, 4);
        // The parent has no renderer, but its position at x = 5 still stretches the box.
        Assert.Equal(5f, bounds.Max.X, 4);
    }

    [Fact]
    public void PulseReachesTargetAtAQuarterAndStartAtThreeQuartersOfAPulse()
    {
        using var host = new HeadlessHost();
        var pulse = new SceneObject("Pulse").AddComponent<PulseBySin>();
        pulse.start = Vector3.One;
        pulse.target = new Vector3(2, 2, 2);
        pulse.time = 1f;
        // The pulse must move even though game time stands still, because it uses unscaled time
        // unless told otherwise.
        Time.TimeScale = 0f;

        // Five frames of 0.05 make 0.25 of a 1 second pulse, where the sine is 1 and the scale
        // equals target. Ten more reach 0.75, where the sine is -1 and the scale equals start.
        host.StepFrames(5, 0.05f);
        AssertNear(pulse.target, pulse.Transform.LocalScale);
        host.StepFrames(10, 0.05f);
        AssertNear(pulse.start, pulse.Transform.LocalScale);
        Assert.InRange(pulse.a, 0f, MathF.PI * 2f);
    }

    [Fact]
    public void PulseOnGameTimeStandsStillWhileTheGameIsPaused()
    {
        using var host = new HeadlessHost();
        var pulse = new SceneObject("Pulse").AddComponent<PulseBySin>();
        pulse.useUnscaledTime = false;
        pulse.target = new Vector3(3, 3, 3);
        Time.TimeScale = 0f;

        host.StepFrames(5, 0.05f);

        Assert.Equal(0f, pulse.a);
        // At phase 0 the sine is 0, so the scale lies halfway between the default start of 1 and
        // the target of 3.
        AssertNear(new Vector3(2, 2, 2), pulse.Transform.LocalScale);
    }

    /// <summary>
    /// Compares each axis at three decimals, because summed frame times and the sine leave small
    /// rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
