using System.Numerics;

namespace DressUp.Engine.TwoD;

/// <summary>
/// A 2D shape attached to an object, used for point queries (<see cref="Physics2D.OverlapPointAll(System.Numerics.Vector2, List{Collider2D}, int)"/>). Shapes are
/// defined in the object's local space around <see cref="Offset"/> and follow the transform's position, z-rotation
/// and scale. While enabled on an active object the collider is listed in <c>Engine.Registry&lt;Collider2D&gt;()</c>.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 _offset;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>True when the world point lies inside the shape or on its edge.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <inheritdoc />
    protected override void OnEnable() => SceneObject.Engine?.Registry<Collider2D>().Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => SceneObject.Engine?.Registry<Collider2D>().Remove(this);

    /// <summary>The world point in the object's local space (x, y): where the object's plane is seen at it.</summary>
    protected Vector2 ToLocal(Vector2 worldPoint)
    {
        var t = Transform;

        // The point on the object's own plane that is seen at the world point (along z, as the camera looks): one
        // 2D inverse per query, and a shape turned about x or y is hit where it shows, foreshortened.
        if (Matrix3x2.Invert(t.LocalToWorld2D, out var inverse))
        {
            return Vector2.Transform(worldPoint, inverse);
        }

        // Edge-on or scaled to nothing.
        var local = Vector3.Transform(new Vector3(worldPoint, t.Position.Z), t.WorldToLocal);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>World box around local points (used by the shapes for <see cref="Bounds"/>).</summary>
    protected Bounds BoundsOfLocal(ReadOnlySpan<Vector2> localPoints)
    {
        if (localPoints.Length == 0)
        {
            return new Bounds(Transform.Position, Vector3.Zero);
        }

        var m = Transform.LocalToWorld;
        var first = Vector3.Transform(new Vector3(localPoints[0], 0), m);
        var min = first;
        var max = first;
        for (int i = 1; i < localPoints.Length; i++)
        {
            var p = Vector3.Transform(new Vector3(localPoints[i], 0), m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }
}

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider2D.Offset"/>, rotated and scaled with the object.</summary>
public class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in local units (negative values count as their magnitude).</summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    /// <inheritdoc />
    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var p = ToLocal(worldPoint) - Offset;
        var half = Vector2.Abs(_size) / 2f;

        // A tolerance of a few ulps keeps points exactly on an edge inside after the matrix round trip.
        const float eps = 1e-5f;
        return MathF.Abs(p.X) <= half.X + (eps * (1f + half.X)) && MathF.Abs(p.Y) <= half.Y + (eps * (1f + half.Y));
    }

    /// <inheritdoc />
    public override Bounds Bounds
    {
        get
        {
            var half = Vector2.Abs(_size) / 2f;
            var o = Offset;
            Span<Vector2> corners = stackalloc Vector2[4];
            corners[0] = o + new Vector2(-half.X, -half.Y);
            corners[1] = o + new Vector2(half.X, -half.Y);
            corners[2] = o + new Vector2(-half.X, half.Y);
            corners[3] = o + new Vector2(half.X, half.Y);
            return BoundsOfLocal(corners);
        }
    }
}

/// <summary>
/// A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>. It stays a circle under non-uniform
/// scale: the radius grows with the larger of the object's x and y scales.
/// </summary>
public class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = value;
    }

    /// <summary>Centre in world space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            return Vector2.Transform(Offset, Transform.LocalToWorld2D);
        }
    }

    /// <summary>Radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Abs(_radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <inheritdoc />
    public override bool OverlapPoint(Vector2 worldPoint)
    {
        float r = WorldRadius;
        var d = worldPoint - WorldCenter;
        return d.LengthSquared() <= (r * r) + (1e-5f * (1f + (r * r)));
    }

    /// <inheritdoc />
    public override Bounds Bounds
    {
        get
        {
            float r = WorldRadius;
            var c = WorldCenter;
            return new Bounds(new Vector3(c, Transform.Position.Z), new Vector3(2 * r, 2 * r, 0));
        }
    }
}

/// <summary>
/// A polygon given by its corner points in local space (relative to <see cref="Collider2D.Offset"/>), closed from the
/// last point back to the first. Self-intersecting outlines follow the even-odd rule.
/// </summary>
public class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [];

    /// <summary>The outline's corners in order; fewer than three points enclose nothing.</summary>
    public Vector2[] Points
    {
        get => _points;
        set => _points = value ?? [];
    }

    /// <inheritdoc />
    public override bool OverlapPoint(Vector2 worldPoint) => ContainsLocal(_points, ToLocal(worldPoint) - Offset);

    /// <inheritdoc />
    public override Bounds Bounds
    {
        get
        {
            if (_points.Length == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var m = Transform.LocalToWorld;
            var o = Offset;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < _points.Length; i++)
            {
                var p = Vector3.Transform(new Vector3(_points[i] + o, 0), m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Even-odd point-in-polygon test; points on an edge count as inside.</summary>
    public static bool ContainsLocal(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        if (polygon.Length < 3)
        {
            return false;
        }

        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if (OnSegment(a, b, p))
            {
                return true;
            }

            if ((a.Y > p.Y) != (b.Y > p.Y))
            {
                float x = a.X + ((p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                if (p.X < x)
                {
                    inside = !inside;
                }
            }
        }

        return inside;
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var ap = p - a;
        float cross = (ab.X * ap.Y) - (ab.Y * ap.X);
        float len2 = ab.LengthSquared();
        if (MathF.Abs(cross) > 1e-5f * MathF.Max(1f, len2))
        {
            return false;
        }

        float dot = Vector2.Dot(ap, ab);
        return dot >= -1e-6f && dot <= len2 + 1e-6f;
    }
}
