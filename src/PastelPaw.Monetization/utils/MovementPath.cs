using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>
/// Placements of its own object recorded as waypoints, to jump back to later. An index outside the list raises
/// <see cref="ArgumentOutOfRangeException"/>.
/// </summary>
public class MovementPath : Component
{
    /// <summary>The recorded waypoints, kept with the scene; made empty on first use when absent.</summary>
    public List<Waypoint>? waypoints;

    private List<Waypoint> Waypoints => waypoints ??= new List<Waypoint>();

    /// <summary>Appends a waypoint of the object's current placement.</summary>
    public void AddWaypointFromCurrentTransform() => Waypoints.Add(new Waypoint(Transform));

    /// <summary>A waypoint drawn uniformly from the list.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The path has no waypoints.</exception>
    public Waypoint GetRandomWaypoint() => Waypoints[GameRandom.Range(0, Waypoints.Count)];

    public int GetNumWaypoints() => Waypoints.Count;

    /// <summary>Puts the object at waypoint <paramref name="waypointIndex"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No waypoint has that index.</exception>
    public void TeleportToWaypoint(int waypointIndex) => Waypoints[waypointIndex].CopyTo(Transform);

    /// <exception cref="ArgumentOutOfRangeException">No waypoint has that index.</exception>
    public void DeleteWaypoint(int waypointIndex) => Waypoints.RemoveAt(waypointIndex);
}
