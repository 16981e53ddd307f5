using System.Numerics;

namespace DressUp.Engine.TwoD;

/// <summary>
/// Draws a <see cref="Sprite"/> at its object's transform, tinted by <see cref="Color"/>. Renderers are drawn back to
/// front by <see cref="SortingOrder"/> (see <see cref="CollectForDrawing"/>); while enabled on an active object the
/// renderer is listed in <c>Engine.Registry&lt;SpriteRenderer&gt;()</c>.
/// </summary>
public class SpriteRenderer : Behaviour
{
    // A cached comparison: sorting with an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<SpriteRenderer> DrawOrder = CompareDrawOrder;

    private Sprite? _sprite;
    private Color _color = Color.White;
    private int _sortingOrder;
    private bool _flipX;
    private bool _flipY;

    /// <summary>The picture shown; null draws nothing.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>Tint multiplied with the sprite's pixels (white = unchanged).</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Higher orders draw on top of lower ones.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Mirrors the sprite about its pivot along x.</summary>
    public bool FlipX
    {
        get => _flipX;
        set => _flipX = value;
    }

    /// <summary>Mirrors the sprite about its pivot along y.</summary>
    public bool FlipY
    {
        get => _flipY;
        set => _flipY = value;
    }

    /// <summary>
    /// The sprite's rectangle in its object's local space (world units, the pivot at the origin), mirrored by the
    /// flips. Empty at the origin without a sprite.
    /// </summary>
    public Rect LocalRect
    {
        get
        {
            if (_sprite is null)
            {
                return default;
            }

            var size = _sprite.WorldSize;
            float xMin = -_sprite.Pivot.X * size.X;
            float yMin = -_sprite.Pivot.Y * size.Y;
            if (_flipX)
            {
                xMin = -(xMin + size.X);
            }

            if (_flipY)
            {
                yMin = -(yMin + size.Y);
            }

            return new Rect(xMin, yMin, size.X, size.Y);
        }
    }

    /// <summary>World-space box around the drawn sprite (position, rotation and scale of the transform applied).</summary>
    public Bounds Bounds
    {
        get
        {
            if (_sprite is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var r = LocalRect;
            var m = Transform.LocalToWorld;
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
            var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
            var d = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
            var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the engine's enabled renderers that have a sprite, in
    /// drawing order, back to front: lower <see cref="SortingOrder"/> first; on equal order the farther one (larger
    /// world z) first; then creation order. Does not allocate once the list has grown.
    /// </summary>
    public static int CollectForDrawing(Engine engine, List<SpriteRenderer> results)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var items = engine.Registry<SpriteRenderer>().Items;
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i];
            if (r._sprite is not null && r.IsActiveAndEnabled)
            {
                results.Add(r);
            }
        }

        results.Sort(DrawOrder);
        return results.Count;
    }

    /// <inheritdoc />
    protected override void OnEnable() => SceneObject.Engine?.Registry<SpriteRenderer>().Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => SceneObject.Engine?.Registry<SpriteRenderer>().Remove(this);

    private static int CompareDrawOrder(SpriteRenderer x, SpriteRenderer y) =>
        ReferenceEquals(x, y) ? 0 : SpriteDrawKey.Of(x).CompareTo(SpriteDrawKey.Of(y));
}
