/*
 * Compares the world matrix, 2D plane, depth and planar flag that a Transform keeps with values
 * worked out afresh from the local matrices. ChainWithChanges supplies a three-level chain and a
 * list of changes, and Chain supplies the expected matrix. Both tests read the kept values, apply
 * one change and read again, so a change that fails to refresh them is caught at once.
 */
using System.Numerics;
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.Core;

/// <summary>World matrices are kept between frames; every change up the parent chain must show in them at once.</summary>
public sealed class TransformWorldMatrixTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Matrix4x4 Chain(Transform t)
    {
        // Multiplies local matrices from the object up to its root without reading any kept world
        // value, which makes the result an independent reference.
        var m = t.LocalMatrix;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            // System.Numerics transforms row vectors, so the child's matrix stands on the left and
            // the parent's on the right; swapping them would apply the parent first.
            m *= p.LocalMatrix;
        }

        return m;
    }

    /// <summary>A chain root - middle - leaf, and a list of changes anywhere up it (each moves the leaf).</summary>
    private static (Transform Leaf, Action[] Changes) ChainWithChanges()
    {
        var root = new SceneObject("root");
        var middle = new SceneObject("middle");
        var leaf = new SceneObject("leaf");
        var other = new SceneObject("other");
        middle.SetParent(root, worldPositionStays: false);
        leaf.SetParent(middle, worldPositionStays: false);
        // Placed far from the root so that moving middle under this object visibly moves the leaf.
        other.Transform.LocalPosition = new Vector3(100, 0, 0);
        leaf.Transform.LocalPosition = new Vector3(1, 2, 0);

        // The changes build on each other and must run in this order. Moving other, for example,
        // reaches the leaf only because the step before put middle under it.
        Action[] changes =
        [
            () => root.Transform.LocalPosition = new Vector3(5, 0, 0),
            // Placing by world position moves the object as much as placing by local position.
            () => root.Transform.Position = new Vector3(9, 1, 0),
            () => middle.Transform.LocalEulerZ = 30f,
            () => root.Transform.LocalScale = new Vector3(2, 2, 1),
            () => leaf.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f),
            () => middle.SetParent(other, worldPositionStays: false),
            () => other.Transform.LocalPosition = new Vector3(-7, 3, 0),
            () => middle.SetParent(null, worldPositionStays: false),
            () => middle.Transform.LocalPosition = new Vector3(0, 0, 4),
            () => middle.Transform.Position = new Vector3(-3, 4, 0),
            () => leaf.Transform.Position = new Vector3(6, 6, 0),
            () => middle.Transform.LocalScale = new Vector3(1.5f, 0.5f, 3f),
            () => leaf.Transform.LocalPosition = new Vector3(1, 2, -2),
            // Turning about another axis lets depth into x and y; turning back makes the chain planar again.
            () => middle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f),
            () => leaf.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f),
            () => middle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f),
            () => leaf.Transform.LocalEulerZ = 75f,
        ];

        return (leaf.Transform, changes);
    }

    [Fact]
    public void EveryChangeUpTheChainShowsInTheKeptWorldMatrix()
    {
        var (leaf, changes) = ChainWithChanges();
        Assert.Equal(Chain(leaf), leaf.LocalToWorld);
        foreach (var change in changes)
        {
            // This read also makes sure the matrix has been worked out before the change, so a
            // stale one would show afterwards.
            var before = leaf.LocalToWorld;
            change();
            Assert.Equal(Chain(leaf), leaf.LocalToWorld);
            Assert.NotEqual(before, leaf.LocalToWorld);
        }
    }

    [Fact]
    public void TheKeptPlaneIsWhatTheWorldMatrixShowsAlongZThroughEveryChange()
    {
        var (leaf, changes) = ChainWithChanges();
        // Index -1 checks the starting chain before any change is made.
        for (int i = -1; i < changes.Length; i++)
        {
            // Plane and depth are compared together because a change may touch only one: moving
            // middle to (0, 0, 4) leaves the plane alone and takes the depth from 0 to 4.
            var before = (leaf.LocalToWorld2D, leaf.WorldDepth);
            if (i >= 0)
            {
                changes[i]();
            }

            var m = Chain(leaf);
            var plane = leaf.LocalToWorld2D;
            bool planar = true;
            for (var t = leaf; t is not null; t = t.Parent)
            {
                // A turn about Z alone has zero X and Y in its quaternion, and one other turn
                // anywhere up the chain makes it non-planar. At index 15 middle turns about Z
                // again, yet the leaf is still turned about X, so the result stays false.
                planar &= t.LocalRotation.X == 0f && t.LocalRotation.Y == 0f;
            }

            string at = $"after change {i}";
            Assert.True(planar == leaf.IsPlanar, at);
            Assert.True(i < 0 || (plane, leaf.WorldDepth) != before, at + ": the kept plane did not move");
            // The origin shows only the shift; the other two points also show turning and scaling.
            foreach (var p in new[] { Vector2.Zero, new Vector2(1f, 0f), new Vector2(-2f, 3f) })
            {
                var expected = Vector3.Transform(new Vector3(p, 0f), m);
                var got = Vector2.Transform(p, plane);
                Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), got) < 1e-4f, $"{at}: {p} lands at {got}, not at {expected}");
            }

            // M43 is the shift along Z in a row-vector matrix, so it is the depth at which the
            // object's origin lies.
            Assert.True(MathF.Abs(m.M43 - leaf.WorldDepth) < 1e-4f, $"{at}: depth {leaf.WorldDepth}, not {m.M43}");
            Assert.Equal(leaf.Position.Z, leaf.WorldDepth, 4);
        }
    }
}
