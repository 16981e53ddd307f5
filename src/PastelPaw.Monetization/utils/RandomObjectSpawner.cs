using System.Collections;
using System.Numerics;
using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>
/// Scatters <see cref="numToSpawn"/> copies of a template around itself, one after another with a random pause
/// between them, then removes its own object. Copies are made at the scene root, not through the pool.
/// </summary>
public class RandomObjectSpawner : CheckedComponent
{
    /// <summary>The template to copy.</summary>
    public SceneObject? prefabWhatToSpawn;

    /// <summary>Shortest pause between two copies, seconds of game time.</summary>
    public float minDelaySecBtwSpawns = 0.1f;

    /// <summary>Longest pause between two copies, seconds of game time.</summary>
    public float maxDelaySecBtwSpawns = 0.25f;

    public int numToSpawn = 8;

    /// <summary>How far from the spawner a copy may land on each of x and y, world units.</summary>
    public float maxRangeFromCenter = 0.5f;

    protected override void Start() => StartCoroutine(CorLifetime());

    /// <summary>A new copy of the template near the spawner; null (reported) when no template is set.</summary>
    public SceneObject? SpawnObjectAtRandomPlace()
    {
        if (prefabWhatToSpawn is null || !SceneObject.IsAlive(prefabWhatToSpawn))
        {
            OwnEngine.Log.Error("prefabWhatToSpawn is not set in " + Location + ". Nothing is spawned");
            return null;
        }
        float dx = GameRandom.Range(-maxRangeFromCenter, maxRangeFromCenter);
        float dy = GameRandom.Range(-maxRangeFromCenter, maxRangeFromCenter);
        return SceneObject.Instantiate(prefabWhatToSpawn, Transform.Position + new Vector3(dx, dy, 0f), Quaternion.Identity);
    }

    private IEnumerator CorLifetime()
    {
        for (int i = 0; i < numToSpawn; i++)
        {
            SpawnObjectAtRandomPlace();
            yield return new WaitForSeconds(GameRandom.Range(minDelaySecBtwSpawns, maxDelaySecBtwSpawns));
        }
        SceneObject.Destroy(SceneObject);
    }
}
