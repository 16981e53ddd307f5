/*
 * Checks a spawner that scatters copies of a template around itself over time and then removes its
 * own object, and a path that records placements as Waypoints and puts its object back at them.
 * Tests that touch scene objects open a HeadlessHost first; the comparison and hash tests use
 * plain Waypoint values and need none. Spawner settings are assigned while its object is inactive,
 * because activating it starts the checks and the spawning. Bad spawner settings end up in the
 * host's error log, whereas bad path indexes raise exceptions.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

public class SpawnerAndPathTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void DefaultSpawnerMakesEightCopiesNearItWithinTheTimeAndIsThenGone(int seed)
    {
        using var host = new HeadlessHost();
        // Seeding before the spawner starts makes each run repeatable, and three seeds vary the
        // places and waits.
        GameRandom.SetSeed(seed);
        var template = SceneObject.CreateTemplate("Star");
        var spawnerObject = new SceneObject("Spawner");
        spawnerObject.Transform.Position = new Vector3(3, -1, 0);
        // Keeps the object inactive while the component is added and set up, so its start-up code
        // already finds the template when the object is activated.
        spawnerObject.SetActive(false);
        var spawner = spawnerObject.AddComponent<RandomObjectSpawner>();
        spawner.prefabWhatToSpawn = template;
        spawnerObject.SetActive(true);

        var copies = new List<SceneObject>();
        // A negative value means the spawner is still there. The loop also stops after 300 frames,
        // about 3 s, so a spawner that never finishes fails the range check with -1 instead of
        // hanging the test.
        float gone = -1;
        // The end is only noticed after a whole step, which is why the upper time limit below
        // allows two extra steps: 2.0 + 0.02 s.
        const float dt = 0.01f;
        for (int frame = 0; frame < 300 && gone < 0; frame++)
        {
            host.Step(dt);
            if (spawnerObject.IsDestroyed)
            {
                gone = host.Engine.Time.GameTime;
            }
        }
        // Looks among the scene roots by name prefix, so a copy counts even if its name carries a
        // suffix after the template's.
        copies.AddRange(host.Engine.Scenes.ActiveScene.Roots.Where(r => r.Name.StartsWith("Star", StringComparison.Ordinal)));

        Assert.Equal(8, copies.Count);
        Assert.All(copies, c =>
        {
            // The spawner stands at (3, -1, 0) and copies may lie up to 0.5 away on x and y, which
            // gives 2.5 to 3.5 and -1.5 to -0.5; z stays on the spawner's plane.
            Assert.InRange(c.Transform.Position.X, 2.5f, 3.5f);
            Assert.InRange(c.Transform.Position.Y, -1.5f, -0.5f);
            Assert.Equal(0f, c.Transform.Position.Z);
            Assert.Null(c.Parent);
        });
        // Eight waits of 0.1 … 0.25 s, measured to the frame.
        Assert.InRange(gone, 0.8f, 2.0f + dt * 2);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void NumericSettingsOfTheSpawnerAreChecked()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Spawner");
        obj.SetActive(false);
        var spawner = obj.AddComponent<RandomObjectSpawner>();
        spawner.prefabWhatToSpawn = SceneObject.CreateTemplate("Star");
        spawner.numToSpawn = 0;
        spawner.maxRangeFromCenter = -1;
        // Activation triggers the checks. Both settings are wrong at once, so the two assertions
        // also show that the first error does not hide the second.
        obj.SetActive(true);

        Assert.Contains(host.Log.Errors, e => e.StartsWith("numToSpawn is 0 in RandomObjectSpawner on object Spawner.", StringComparison.Ordinal));
        Assert.Contains(host.Log.Errors, e => e.StartsWith("maxRangeFromCenter is -1 in RandomObjectSpawner on object Spawner.", StringComparison.Ordinal));
    }

    [Fact]
    public void ASpawnerWithoutATemplateReportsAndSpawnsNothing()
    {
        using var host = new HeadlessHost();
        var spawner = new SceneObject("Empty").AddComponent<RandomObjectSpawner>();
        // A missing template gives null and a logged error, not an exception.
        Assert.Null(spawner.SpawnObjectAtRandomPlace());
        Assert.Contains(host.Log.Errors, e => e.Contains("prefabWhatToSpawn is not set in RandomObjectSpawner on object Empty", StringComparison.Ordinal));
    }

    [Fact]
    public void PathRecordsPlacementsAndJumpsBackToThem()
    {
        using var host = new HeadlessHost();
        var walker = new SceneObject("Walker");
        var path = walker.AddComponent<MovementPath>();
        // The list stays null until the first waypoint is added, and the count treats null as 0.
        Assert.Null(path.waypoints);
        Assert.Equal(0, path.GetNumWaypoints());

        walker.Transform.Position = new Vector3(1, 2, 0);
        path.AddWaypointFromCurrentTransform();
        walker.Transform.Position = new Vector3(5, 5, 0);
        walker.Transform.LocalScale = new Vector3(2, 2, 2);
        walker.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        path.AddWaypointFromCurrentTransform();
        Assert.Equal(2, path.GetNumWaypoints());

        // Going back restores scale and rotation as well as position, so the (2, 2, 2) scale and
        // the turn set for the second waypoint must be gone.
        path.TeleportToWaypoint(0);
        Assert.Equal(new Vector3(1, 2, 0), walker.Transform.Position);
        Assert.Equal(Vector3.One, walker.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, walker.Transform.LocalRotation);

        // Deleting index 0 moves the later waypoint down, so index 0 now means the placement at
        // (5, 5, 0).
        path.DeleteWaypoint(0);
        path.TeleportToWaypoint(0);
        Assert.Equal(new Vector3(5, 5, 0), walker.Transform.Position);
        // With a single waypoint left the random pick is certain, and it returns the stored
        // instance itself.
        Assert.Same(path.waypoints![0], path.GetRandomWaypoint());
    }

    [Fact]
    public void WaypointWritesTheWorldPositionUnderAParent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("Child");
        child.SetParent(parent);
        child.Transform.Position = new Vector3(12, 1, 0);
        var point = new Waypoint(child.Transform);

        // Moves the child onto its parent so that CopyTo has a change to undo.
        child.Transform.LocalPosition = Vector3.Zero;
        point.CopyTo(child.Transform);

        Assert.Equal(new Vector3(12, 1, 0), point.position);
        // The waypoint holds the world position, so under a parent at x = 10 a world x of 12
        // becomes a local x of 2.
        Assert.Equal(new Vector3(2, 1, 0), child.Transform.LocalPosition);
    }

    /// <summary>
    /// The path holds one waypoint, so only index 0 is valid: -1 lies below the range, 1 equals the
    /// count and 5 lies well past it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(5)]
    public void AnIndexOutsideThePathRaises(int index)
    {
        using var host = new HeadlessHost();
        var path = new SceneObject("Walker").AddComponent<MovementPath>();
        path.AddWaypointFromCurrentTransform();
        Assert.Throws<ArgumentOutOfRangeException>(() => path.TeleportToWaypoint(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.DeleteWaypoint(index));
        // The refused delete has left the list unchanged.
        Assert.Equal(1, path.GetNumWaypoints());
    }

    [Fact]
    public void ARandomWaypointOfAnEmptyPathRaises()
    {
        using var host = new HeadlessHost();
        var path = new SceneObject("Walker").AddComponent<MovementPath>();
        // Nothing was added, so the list is still null here, yet the caller gets the same
        // exception type as for a bad index.
        Assert.Throws<ArgumentOutOfRangeException>(() => path.GetRandomWaypoint());
    }

    [Fact]
    public void ACopiedPathHasItsOwnWaypoints()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("Walker");
        var path = template.AddComponent<MovementPath>();
        path.AddWaypointFromCurrentTransform();

        var copy = SceneObject.Instantiate(template).GetComponent<MovementPath>()!;
        // Changes the copy's waypoint in place. If instantiating shared the Waypoint objects, the
        // template would show (7, 7, 7) as well.
        copy.waypoints![0].position = new Vector3(7, 7, 7);

        Assert.Equal(Vector3.Zero, path.waypoints![0].position);
    }

    /// <summary>
    /// Each row after the first changes one part against the base waypoint. An offset of 0.000001
    /// still counts as equal and 0.0001 does not; a turn of 0.0001 rad passes and 0.01 rad does
    /// not.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Quaternion, bool> Comparisons => new()
    {
        { Vector3.Zero, Vector3.One, Quaternion.Identity, true },
        { new Vector3(1e-6f, 0, 0), Vector3.One, Quaternion.Identity, true },
        { new Vector3(1e-4f, 0, 0), Vector3.One, Quaternion.Identity, false },
        { Vector3.Zero, new Vector3(1, 1, 1.001f), Quaternion.Identity, false },
        { Vector3.Zero, Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.0001f), true },
        { Vector3.Zero, Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f), false },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void WaypointsAreEqualWithinTheTolerance(Vector3 position, Vector3 scale, Quaternion rotation, bool equal)
    {
        var a = new Waypoint { position = Vector3.Zero, localScale = Vector3.One, localRotation = Quaternion.Identity };
        var b = new Waypoint { position = position, localScale = scale, localRotation = rotation };
        // The typed and the object overload must agree, and comparing with null gives false
        // instead of raising.
        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, a.Equals((object)b));
        Assert.False(a.Equals(null));
    }

    [Fact]
    public void EqualWaypointsOfTheSameValuesHashAlike()
    {
        var a = new Waypoint { position = new Vector3(1, 2, 3), localScale = new Vector3(2, 2, 2), localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f) };
        var b = new Waypoint { position = a.position, localScale = a.localScale, localRotation = a.localRotation };
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // The hash is the XOR of the three parts' hashes, so a new field in Waypoint's hash would
        // break this line.
        Assert.Equal(a.position.GetHashCode() ^ a.localScale.GetHashCode() ^ a.localRotation.GetHashCode(), a.GetHashCode());
    }
}
