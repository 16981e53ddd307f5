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
            long stamp = _stamp;
            for (var t = Parent; t is not null; t = t.Parent)
            {
                stamp = System.Math.Max(stamp, t._stamp);
            }

            if (stamp == _worldStamp)
            {
                return _world;
            }

            _world = ComputeLocalToWorld();
            _worldStamp = stamp;
            return _world;
        }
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
