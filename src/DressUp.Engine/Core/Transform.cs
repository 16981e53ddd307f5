using System.Numerics;

namespace DressUp.Engine.Core;

/// <summary>
/// Placement of a scene object relative to its parent: local position, rotation and scale. World values are
/// computed through the parent chain. Every object has exactly one transform; UI objects have a RectTransform.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Placement stamps come from one rising counter: a change anywhere up the parent chain makes the chain's
    // largest stamp new, so a cached world matrix is still good exactly while that largest stamp is the one it was
    // built with. Checking walks the chain without multiplying matrices.
    private static long _lastStamp;
    private long _stamp = Interlocked.Increment(ref _lastStamp);
    private long _worldStamp;
    private Matrix4x4 _world;

    // The same placement as seen along z, kept behind its own stamp: what drawing and hit tests read every frame.
    private long _planeStamp;
    private Matrix3x2 _plane;
    private float _depth;
    private bool _planar;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value != _localPosition)
            {
                _localPosition = value;
                MarkMoved();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (normalized != _localRotation)
            {
                _localRotation = normalized;
                MarkMoved();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value != _localScale)
            {
                _localScale = value;
                MarkMoved();
            }
        }
    }

    /// <summary>The parent's transform, or null at the root.</summary>
    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Local-to-parent matrix (row vectors: scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            long stamp = ChainStamp();
            if (stamp == _worldStamp)
            {
                return _world;
            }

            _world = ComputeLocalToWorld();
            _worldStamp = stamp;
            return _world;
        }
    }

    /// <summary>
    /// The object's own plane (local z = 0) in world x and y, as a 2D affine matrix with row vectors like
    /// <see cref="LocalToWorld"/>: a local point (x, y, 0) lands at <c>Vector2.Transform(new Vector2(x, y), LocalToWorld2D)</c>.
    /// It is what an orthographic view along z sees of the object, also when something up the chain turns about
    /// another axis. Kept between reads with the same stamps as <see cref="LocalToWorld"/>.
    /// </summary>
    public Matrix3x2 LocalToWorld2D
    {
        get
        {
            RefreshPlane();
            return _plane;
        }
    }

    /// <summary>World z of the object's origin (<see cref="Position"/>'s z), kept with <see cref="LocalToWorld2D"/>.</summary>
    public float WorldDepth
    {
        get
        {
            RefreshPlane();
            return _depth;
        }
    }

    /// <summary>
    /// True when this transform and every parent turn only about z, so the object's plane stays parallel to the
    /// world's x-y plane and <see cref="LocalToWorld2D"/> with <see cref="WorldDepth"/> is the whole placement.
    /// </summary>
    public bool IsPlanar
    {
        get
        {
            RefreshPlane();
            return _planar;
        }
    }

    /// <summary>The largest placement stamp up the chain: it changes exactly when the world placement does.</summary>
    private long ChainStamp()
    {
        long stamp = _stamp;
        for (var t = Parent; t is not null; t = t.Parent)
        {
            stamp = System.Math.Max(stamp, t._stamp);
        }

        return stamp;
    }

    private void RefreshPlane()
    {
        long stamp = ChainStamp();
        if (stamp == _planeStamp)
        {
            return;
        }

        // Turns about z alone keep every plane parallel to the screen: 2D products and a depth that the parents'
        // z scale stretches. Any other turn lets local z leak into x and y, so the full matrix decides.
        var plane = LocalPlane(out float depth);
        bool planar = IsZOnly(_localRotation);
        for (var p = Parent; planar && p is not null; p = p.Parent)
        {
            planar = IsZOnly(p._localRotation);
            plane *= p.LocalPlane(out float parentDepth);
            depth = (depth * p._localScale.Z) + parentDepth;
        }

        if (!planar)
        {
            var m = LocalToWorld;
            plane = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
            depth = m.M43;
        }

        _plane = plane;
        _depth = depth;
        _planar = planar;
        _planeStamp = stamp;
    }

    private static bool IsZOnly(Quaternion q) => q.X == 0f && q.Y == 0f;

    /// <summary>Scale, the turn about z, then translation, as <see cref="LocalMatrix"/> gives them for points with z = 0.</summary>
    private Matrix3x2 LocalPlane(out float depth)
    {
        var q = _localRotation;
        float cos = 1f - (2f * q.Z * q.Z);
        float sin = 2f * q.Z * q.W;
        var s = _localScale;
        depth = _localPosition.Z;
        return new Matrix3x2(s.X * cos, s.X * sin, -s.Y * sin, s.Y * cos, _localPosition.X, _localPosition.Y);
    }

    private Matrix4x4 ComputeLocalToWorld()
    {
        var m = LocalMatrix;
        var p = Parent;
        while (p is not null)
        {
            m *= p.LocalMatrix;
            p = p.Parent;
        }

        return m;
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        // Through LocalPosition, so the children's cached world matrices see the move.
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            var r = _localRotation;
            var p = Parent;
            while (p is not null)
            {
                r = p._localRotation * r;
                p = p.Parent;
            }

            return r;
        }

        set
        {
            var parentRotation = Parent?.Rotation ?? Quaternion.Identity;
            LocalRotation = Quaternion.Inverse(parentRotation) * value;
        }
    }

    /// <summary>World scale, ignoring rotation skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            var p = Parent;
            while (p is not null)
            {
                s *= p._localScale;
                p = p.Parent;
            }

            return s;
        }
    }

    /// <summary>Rotation about z in degrees (the 2D view of the local rotation).</summary>
    public float LocalEulerZ
    {
        get
        {
            var q = _localRotation;
            return MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)))) * (180f / MathF.PI);
        }

        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/>, in world or local space.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = true)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    /// <summary>Copies placement values from another transform (template copies; RectTransform extends it).</summary>
    protected internal virtual void CopyPlacementFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkMoved();
    }

    /// <summary>The placement changed (its own values, or its object moved to another parent).</summary>
    internal void MarkMoved() => _stamp = Interlocked.Increment(ref _lastStamp);
}
