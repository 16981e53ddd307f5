using System.Numerics;

namespace DressUp.Engine.TwoD;

/// <summary>Point queries against the current engine's 2D colliders.</summary>
public static class Physics2D
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every enabled collider on an active object that contains
    /// the world point, in creation order (oldest first), and returns how many there are. Only objects whose
    /// <see cref="SceneObject.Layer"/> bit is set in <paramref name="layerMask"/> are considered. Does not allocate
    /// once the list has grown.
    /// </summary>
    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = AllLayers) =>
#pragma warning disable RS0030 // a static facade: the engine of the calling flow
        OverlapPointAll(Engine.CurrentFor("Physics2D.OverlapPointAll"), point, results, layerMask);
#pragma warning restore RS0030

    /// <summary>As <see cref="OverlapPointAll(Vector2, List{Collider2D}, int)"/>, for a given engine.</summary>
    public static int OverlapPointAll(Engine engine, Vector2 point, List<Collider2D> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var items = engine.Registry<Collider2D>().Items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (!c.IsActiveAndEnabled || !InMask(c.SceneObject.Layer, layerMask) || !c.OverlapPoint(point))
            {
                continue;
            }

            // Insert by creation order; the registry is in enable order, and hits are few.
            int at = results.Count;
            while (at > 0 && results[at - 1].InstanceId > c.InstanceId)
            {
                at--;
            }

            results.Insert(at, c);
        }

        return results.Count;
    }

    /// <summary>The oldest enabled collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
#pragma warning disable RS0030 // a static facade: the engine of the calling flow
        OverlapPoint(Engine.CurrentFor("Physics2D.OverlapPoint"), point, layerMask);
#pragma warning restore RS0030

    /// <summary>As <see cref="OverlapPoint(Vector2, int)"/>, for a given engine.</summary>
    public static Collider2D? OverlapPoint(Engine engine, Vector2 point, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Collider2D? best = null;
        var items = engine.Registry<Collider2D>().Items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c.IsActiveAndEnabled && InMask(c.SceneObject.Layer, layerMask) && (best is null || c.InstanceId < best.InstanceId) && c.OverlapPoint(point))
            {
                best = c;
            }
        }

        return best;
    }

    private static bool InMask(int layer, int mask) => (uint)layer >= 32 ? mask == AllLayers : (mask & (1 << layer)) != 0;
}
