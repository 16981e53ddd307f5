using System.Collections;
using System.Numerics;
using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>
/// Recycles copies of object templates instead of creating and destroying them. Each template has a pool: a
/// stack of inactive copies ready for reuse (the last freed is reused first) and the set of copies handed out.
/// A reused copy goes through the engine's life-cycle again (Awake and OnEnable when it is activated, Start before
/// its next Update), as a new copy would. The pools belong to the engine run that made them.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class SceneObjectsPool
{
    /// <summary>The copies of one template.</summary>
    public sealed class Pool
    {
        internal readonly Stack<SceneObject> available = new();
        internal readonly HashSet<SceneObject> taken = new();

        /// <summary>Inactive copies ready for reuse.</summary>
        public int AvailableCount => available.Count;

        /// <summary>Copies handed out and not freed yet.</summary>
        public int TakenCount => taken.Count;
    }

    /// <summary>The template's pool, or null when nothing has made one yet.</summary>
    public static Pool? PoolOf(SceneObject prefab) => Maps.pools.GetValueOrDefault(prefab);

    /// <summary>A copy of <paramref name="prefab"/> at the position and rotation: a freed one when there is one, else a new one.</summary>
    public static SceneObject GetObjectInstance(SceneObject prefab, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var maps = Maps;
        var pool = EnsurePool(maps, prefab);

        var instance = PopReusable(maps, pool);
        if (instance is null)
        {
            var copy = SceneObject.Instantiate(prefab, position, rotation);
            pool.taken.Add(copy);
            maps.hostPoolOfObject[copy] = pool;
            return copy;
        }

        pool.taken.Add(instance);
        if (instance.ActiveSelf)
        {
            instance.Engine?.Log.Error("Object '" + instance.Name + "' on the pool's 'available' stack is already active. Something must have corrupted the stack");
            // Its life-cycle can only start again from inactive.
            instance.SetActive(false);
        }

        instance.Transform.Position = position;
        instance.Transform.Rotation = rotation;
        instance.Transform.LocalScale = prefab.Transform.LocalScale;
        instance.RestartLifecycle();
        instance.SetActive(true);
        return instance;
    }

    /// <summary>Puts a pooled copy back (inactive, at the scene root); an object no pool made is destroyed.</summary>
    /// <remarks>Freeing the same copy twice puts it on the stack twice: free each copy once.</remarks>
    public static void FreeInstance(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var maps = Maps;
        if (!maps.hostPoolOfObject.TryGetValue(obj, out var pool))
        {
            SceneObject.Destroy(obj);
            return;
        }

        pool.taken.Remove(obj);
        pool.available.Push(obj);
        obj.SetParent(null);
        obj.SetActive(false);
    }

    /// <summary>A routine (start it on a behaviour) that frees <paramref name="obj"/> after <paramref name="delaySec"/> seconds of game time.</summary>
    public static IEnumerator FreeInstanceAfterDelay(SceneObject obj, float delaySec)
    {
        yield return new WaitForSeconds(delaySec);
        FreeInstance(obj);
    }

    /// <summary>Makes <paramref name="count"/> inactive copies ready for reuse, under <paramref name="parent"/> when one is given.</summary>
    public static void PreallocateObjectInstances(SceneObject prefab, int count, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var maps = Maps;
        var pool = EnsurePool(maps, prefab);
        for (int i = 0; i < count; i++)
        {
            var copy = SceneObject.Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
            copy.SetActive(false);
            if (parent is not null)
            {
                copy.SetParent(parent, worldPositionStays: true);
            }

            pool.available.Push(copy);
            maps.hostPoolOfObject[copy] = pool;
        }
    }

    /// <summary>Destroys every copy of every pool, handed out or not, and forgets all pools.</summary>
    public static void Drain()
    {
        var maps = Maps;
        foreach (var pool in maps.pools.Values)
        {
            foreach (var o in pool.taken)
            {
                SceneObject.Destroy(o);
            }

            foreach (var o in pool.available)
            {
                SceneObject.Destroy(o);
            }
        }
        maps.pools.Clear();
        maps.hostPoolOfObject.Clear();
    }

    private static Pool EnsurePool(PoolMaps maps, SceneObject prefab)
    {
        if (!maps.pools.TryGetValue(prefab, out var pool))
        {
            pool = new Pool();
            maps.pools[prefab] = pool;
        }
        return pool;
    }

    // A copy destroyed while it waited (its scene unloaded, or someone destroyed it) cannot come back: it is
    // forgotten, and the next one is tried.
    private static SceneObject? PopReusable(PoolMaps maps, Pool pool)
    {
        while (pool.available.Count > 0)
        {
            var o = pool.available.Pop();
            if (SceneObject.IsAlive(o))
            {
                return o;
            }

            maps.hostPoolOfObject.Remove(o);
        }
        return null;
    }

    // One set of maps per engine run; a later engine starts with none.
    private static PoolMaps Maps => PerRun.Get("SceneObjectsPool", static _ => new PoolMaps());

    private sealed class PoolMaps
    {
        public readonly Dictionary<SceneObject, Pool> pools = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<SceneObject, Pool> hostPoolOfObject = new(ReferenceEqualityComparer.Instance);
    }
}
