using System.Numerics;
using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>A recorded placement: world position, local scale and local rotation.</summary>
[Serializable]
public sealed class Waypoint : IEquatable<Waypoint>, ICopiedRecord
{
    private const float SameVectorDistanceSq = 1e-10f;
    private const float SameRotationDot = 0.999999f;

    public Vector3 position;
    public Vector3 localScale = Vector3.One;
    public Quaternion localRotation = Quaternion.Identity;

    public Waypoint()
    {
    }

    public Waypoint(Transform transform) => PopulateFrom(transform);

    /// <summary>Reads the transform's world position, local scale and local rotation.</summary>
    public void PopulateFrom(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        position = transform.Position;
        localScale = transform.LocalScale;
        localRotation = transform.LocalRotation;
    }

    /// <summary>Writes the world position, then the local scale, then the local rotation.</summary>
    public void CopyTo(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.Position = position;
        transform.LocalScale = localScale;
        transform.LocalRotation = localRotation;
    }

    /// <summary>Equal within a squared distance of 1e-10 for both vectors and a rotation dot product above 0.999999.</summary>
    public bool Equals(Waypoint? other) =>
        other is not null
        && Vector3.DistanceSquared(position, other.position) < SameVectorDistanceSq
        && Vector3.DistanceSquared(localScale, other.localScale) < SameVectorDistanceSq
        && Quaternion.Dot(localRotation, other.localRotation) > SameRotationDot;

    public override bool Equals(object? obj) => Equals(obj as Waypoint);

    // Exact members' hashes: two waypoints equal only within the tolerance may hash apart.
    public override int GetHashCode() => position.GetHashCode() ^ localScale.GetHashCode() ^ localRotation.GetHashCode();
}
