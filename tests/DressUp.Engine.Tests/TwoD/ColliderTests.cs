/*
 * Checks point tests on box, circle and polygon colliders, and the Physics2D queries that search
 * the enabled ones. Placed builds an object with a position, a roll and a scale; a test then adds
 * a collider and asks whether world points fall inside. Shapes are given in the object's local
 * space, so the expected results come from applying its transform. The query tests fill the shared
 * list _hits, which is replaced by each call.
 */
using System.Numerics;
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.TwoD;

public sealed class ColliderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Reused across queries in a test: after a call that found three colliders, the next leaves
    /// only its own result.
    /// </summary>
    private readonly List<Collider2D> _hits = new();

    public void Dispose() => _host.Dispose();

    private static SceneObject Placed(string name, Vector3 position, float rotationZ = 0f, Vector3? scale = null)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerZ = rotationZ;
        o.Transform.LocalScale = scale ?? Vector3.One;
        return o;
    }

    [Theory]
    // A 2 x 1 box at (10, 5), offset (0, 0): rotation and scale of the object apply.
    [InlineData(0f, 1f, 1f, 10.9f, 5.4f, true)]
    [InlineData(0f, 1f, 1f, 11.1f, 5f, false)]
    [InlineData(0f, 1f, 1f, 11f, 5.5f, true)]
    [InlineData(90f, 1f, 1f, 10f, 5.9f, true)]
    [InlineData(90f, 1f, 1f, 10.9f, 5f, false)]
    [InlineData(45f, 1f, 1f, 10.6f, 5.6f, true)]
    [InlineData(45f, 1f, 1f, 10.6f, 4.4f, false)]
    [InlineData(0f, 3f, 1f, 12.9f, 5f, true)]
    [InlineData(0f, 3f, 1f, 13.1f, 5f, false)]
    [InlineData(0f, -1f, 2f, 10.9f, 5.9f, true)]
    [InlineData(30f, 2f, 2f, 10f + 1.7f, 5f + 1f, true)]
    public void BoxesHonourPositionRotationAndScale(float rotation, float scaleX, float scaleY, float x, float y, bool inside)
    {
        // Half extents are 1 x 0.5 before scaling. At 45 degrees the offset (0.6, 0.6) turns into
        // (0.85, 0) in box space and is inside, while (0.6, -0.6) turns into (0, -0.85) and misses
        // the 0.5 half height. Edges count as inside, as the corner (11, 5.5) shows, and a
        // negative scale mirrors the box without emptying it.
        var box = Placed("box", new Vector3(10, 5, 0), rotation, new Vector3(scaleX, scaleY, 1)).AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 1);

        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    [Theory]
    // Turned 60 degrees about y under its parent, a box 2 wide shows 1 wide along x; its height stays.
    [InlineData(0.45f, 0.9f, true)]
    [InlineData(0.55f, 0f, false)]
    [InlineData(-0.45f, -0.9f, true)]
    [InlineData(0f, 1.1f, false)]
    public void BoxesTurnedOutOfThePlaneAreHitWhereTheyShow(float x, float y, bool inside)
    {
        var parent = new SceneObject("parent");
        // The half width shrinks to 1 * cos 60 = 0.5, so x = 0.45 hits and 0.55 misses; the half
        // height stays 1.
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f);
        var o = new SceneObject("box");
        // Keeping the local transform lets the box inherit the parent's tilt. Keeping the world
        // transform would leave it facing the viewer.
        o.SetParent(parent, worldPositionStays: false);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);

        // Makes sure the case really leaves the plane: the box has no rotation of its own, only
        // its parent's.
        Assert.False(o.Transform.IsPlanar);
        Assert.Equal(inside, o.GetComponent<BoxCollider2D>()!.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void BoxOffsetMovesTheShapeInLocalSpace()
    {
        var box = Placed("box", new Vector3(0, 0, 0), 90f).AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);
        box.Offset = new Vector2(3, 0);

        // Rotated 90 degrees, a local offset along x lies along world y.
        Assert.True(box.OverlapPoint(new Vector2(0, 3)));
        Assert.False(box.OverlapPoint(new Vector2(3, 0)));
        var b = box.Bounds;
        // The rotation leaves small rounding errors, so the centre is compared within a tolerance.
        Assert.Equal(new Vector3(0, 3, 0), b.Center, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(1f, 1f, 1.4f, 0f, true)]
    [InlineData(1f, 1f, 1.6f, 0f, false)]
    [InlineData(2f, 1f, 0f, 2.9f, true)]
    [InlineData(2f, 1f, 3.1f, 0f, false)]
    [InlineData(0.5f, 0.5f, 0.7f, 0f, true)]
    [InlineData(0.5f, 0.5f, 0.8f, 0f, false)]
    public void CirclesGrowWithTheLargerScale(float scaleX, float scaleY, float dx, float dy, bool inside)
    {
        // The radius 1.5 is multiplied by the larger scale in both directions: scale (2, 1) gives
        // 3, so 2.9 along y is inside and 3.1 along x is not. Scale 0.5 gives 0.75.
        var circle = Placed("c", new Vector3(-2, 1, 0), 0f, new Vector3(scaleX, scaleY, 1)).AddComponent<CircleCollider2D>();
        circle.Radius = 1.5f;
        circle.Offset = new Vector2(0, 0);

        Assert.Equal(inside, circle.OverlapPoint(new Vector2(-2 + dx, 1 + dy)));
    }

    [Theory]
    // An L-shaped outline: the notch at the upper right is outside.
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(0.5f, 1.5f, true)]
    [InlineData(1.5f, 1.5f, false)]
    [InlineData(2.5f, 0.5f, false)]
    [InlineData(2f, 0.5f, true)]
    [InlineData(-0.1f, 0.5f, false)]
    public void PolygonsUseTheirOutline(float x, float y, bool inside)
    {
        var poly = Placed("p", new Vector3(100, 0, 0)).AddComponent<PolygonCollider2D>();
        // Points are local and the object stands at x = 100, so the tested points are shifted by
        // 100. The right edge at x = 2 counts as inside.
        poly.Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

        Assert.Equal(inside, poly.OverlapPoint(new Vector2(100 + x, y)));
    }

    [Fact]
    public void OverlapPointAllListsCollidersInCreationOrderOnlyWhileActiveAndEnabled()
    {
        var a = Placed("a", Vector3.Zero).AddComponent<CircleCollider2D>();
        var b = Placed("b", Vector3.Zero).AddComponent<BoxCollider2D>();
        var c = Placed("c", Vector3.Zero).AddComponent<BoxCollider2D>();
        var far = Placed("far", new Vector3(50, 0, 0)).AddComponent<BoxCollider2D>();

        // Re-enabling moves a collider to the end of the registry; the answer stays in creation order.
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal(3, Physics2D.OverlapPointAll(Vector2.Zero, _hits));
        Assert.Equal([a, b, c], _hits);

        // Two ways to drop out of the query: switching off the component, and deactivating its
        // object.
        b.Enabled = false;
        c.SceneObject.SetActive(false);
        Physics2D.OverlapPointAll(Vector2.Zero, _hits);
        Assert.Equal([a], _hits);
        // The single-point query returns one collider, or null where there is none, as at x = 25.
        Assert.Same(a, Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(far, Physics2D.OverlapPoint(new Vector2(50, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(25, 0)));
    }

    [Fact]
    public void TheLayerMaskFiltersObjects()
    {
        var a = Placed("a", Vector3.Zero).AddComponent<BoxCollider2D>();
        var b = Placed("b", Vector3.Zero).AddComponent<BoxCollider2D>();
        b.SceneObject.Layer = 5;

        // The mask has one bit per layer: 1 << 5 admits only layer 5, and 1 << 0 admits the
        // default layer 0 that a still has.
        Physics2D.OverlapPointAll(Vector2.Zero, _hits, 1 << 5);
        Assert.Equal([b], _hits);
        Physics2D.OverlapPointAll(Vector2.Zero, _hits, 1 << 0);
        Assert.Equal([a], _hits);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal, and equal values must share a hash code, so
        /// a constant is the simple choice that keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
