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
        var m = t.LocalMatrix;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            m *= p.LocalMatrix;
        }

        return m;
    }

    [Fact]
    public void EveryChangeUpTheChainShowsInTheKeptWorldMatrix()
    {
        var root = new SceneObject("root");
        var middle = new SceneObject("middle");
        var leaf = new SceneObject("leaf");
        var other = new SceneObject("other");
        middle.SetParent(root, worldPositionStays: false);
        leaf.SetParent(middle, worldPositionStays: false);
        other.Transform.LocalPosition = new Vector3(100, 0, 0);
        leaf.Transform.LocalPosition = new Vector3(1, 2, 0);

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
        ];

        Assert.Equal(Chain(leaf.Transform), leaf.Transform.LocalToWorld);
        foreach (var change in changes)
        {
            var before = leaf.Transform.LocalToWorld;
            change();
            Assert.Equal(Chain(leaf.Transform), leaf.Transform.LocalToWorld);
            Assert.NotEqual(before, leaf.Transform.LocalToWorld);
        }
    }
}
