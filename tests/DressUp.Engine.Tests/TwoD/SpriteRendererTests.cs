/*
 * Checks sprite renderers' world bounds and the order in which they are drawn. Renderer builds an
 * object with a sorting order, a depth and a default 200 x 100 px sprite. The order is produced in
 * two ways: CollectForDrawing sorts afresh, while SpriteDrawOrder keeps its result between calls
 * and counts its sorts. The last test uses the first as the reference for the second.
 */
using System.Numerics;
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.TwoD;

public sealed class SpriteRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static SpriteRenderer Renderer(string name, int order, float z = 0f, Sprite? sprite = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(0, 0, z);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? Sprite.Create(new Texture2D("t", 200, 100));
        r.SortingOrder = order;
        return r;
    }

    [Theory]
    // A 200 x 100 px sprite at 100 px per unit (2 x 1 units) with its pivot at the lower-left quarter point.
    [InlineData(false, false, 1f, -0.5f, -0.25f, 1.5f, 0.75f)]
    [InlineData(true, false, 1f, -1.5f, -0.25f, 0.5f, 0.75f)]
    [InlineData(false, true, 1f, -0.5f, -0.75f, 1.5f, 0.25f)]
    [InlineData(false, false, 2f, -1f, -0.5f, 3f, 1.5f)]
    public void BoundsFollowThePivotFlipsAndScale(bool flipX, bool flipY, float scale, float minX, float minY, float maxX, float maxY)
    {
        var tex = new Texture2D("t", 200, 100);
        // The pivot is 50 px and 25 px into the sprite, so the bounds run from (-0.5, -0.25) to
        // (1.5, 0.75) around the object. A flip mirrors them about the pivot, giving x from -1.5
        // to 0.5, and a scale of 2 doubles each distance.
        var r = Renderer("r", 0, sprite: Sprite.Create(tex, new Rect(0, 0, 200, 100), new Vector2(0.25f, 0.25f)));
        r.FlipX = flipX;
        r.FlipY = flipY;
        r.Transform.LocalScale = new Vector3(scale, scale, 1);
        r.Transform.LocalPosition = new Vector3(10, 20, 0);

        var b = r.Bounds;

        Assert.Equal(10 + minX, b.Min.X, 4);
        Assert.Equal(20 + minY, b.Min.Y, 4);
        Assert.Equal(10 + maxX, b.Max.X, 4);
        Assert.Equal(20 + maxY, b.Max.Y, 4);
    }

    [Fact]
    public void DrawingOrderIsSortingOrderThenDepthThenCreation()
    {
        var top = Renderer("top", 5);
        var farLow = Renderer("farLow", 0, z: 3f);
        var nearLow = Renderer("nearLow", 0, z: 0f);
        var nearLowLater = Renderer("nearLowLater", 0, z: 0f);
        var hidden = Renderer("hidden", 9);
        hidden.Enabled = false;
        var empty = Renderer("empty", 9);
        empty.Sprite = null;

        var list = new List<SpriteRenderer>();
        SpriteRenderer.CollectForDrawing(_host.Engine, list);

        // The lowest sorting order comes first; within order 0 the larger z, 3, is drawn before 0,
        // and equal depths keep creation order. The disabled renderer and the one without a sprite
        // are left out.
        Assert.Equal([farLow, nearLow, nearLowLater, top], list);
        // Six were created and the disabled one left the registry. The one without a sprite is
        // still registered, so it is skipped when collecting.
        Assert.Equal(5, _host.Engine.Registry<SpriteRenderer>().Count);
    }

    [Fact]
    public void TheKeptDrawOrderMatchesAFullSortAndSortsAgainOnlyWhenSomethingMoves()
    {
        var top = Renderer("top", 5);
        var farLow = Renderer("farLow", 0, z: 3f);
        var nearLow = Renderer("nearLow", 0, z: 0f);
        var nearLowLater = Renderer("nearLowLater", 0, z: 0f);
        var order = new SpriteDrawOrder();
        var kept = new List<SpriteRenderer>();
        var full = new List<SpriteRenderer>();

        order.Collect(_host.Engine, kept);
        order.Collect(_host.Engine, kept);
        Assert.Equal([farLow, nearLow, nearLowLater, top], kept);
        // The second Collect found nothing changed and reused the first sort.
        Assert.Equal(1, order.Sorts);

        // Each kind of change puts the kept order right again, as a full sort would.
        var parent = new SceneObject("parent");
        // The changes run in this order and build on each other. The parent's move works only
        // after nearLow has been attached to it, and it changes nearLow's depth without touching
        // nearLow's own transform.
        Action[] changes =
        [
            () => nearLowLater.SortingOrder = -1,
            () => farLow.Transform.LocalPosition = new Vector3(0, 0, -2f),
            () => top.Enabled = false,
            () => top.Enabled = true,
            () => Renderer("new", 0, z: 1f),
            () => nearLow.SceneObject.SetParent(parent),
            () => parent.Transform.LocalPosition = new Vector3(0, 0, 9f),
            () => nearLow.Sprite = null,
        ];
        foreach (var change in changes)
        {
            int sortsBefore = order.Sorts;
            change();
            order.Collect(_host.Engine, kept);
            SpriteRenderer.CollectForDrawing(_host.Engine, full);
            // Compared with a fresh sort of the same scene, so no expected list has to be written
            // for each change.
            Assert.Equal(full, kept);
            order.Collect(_host.Engine, kept);
            // The second Collect must not sort again, so one change costs at most one sort. Zero
            // is allowed too, since a change need not force one.
            Assert.InRange(order.Sorts, sortsBefore, sortsBefore + 1);
        }

        int steady = order.Sorts;
        order.Collect(_host.Engine, kept);
        Assert.Equal(steady, order.Sorts);
    }
}
