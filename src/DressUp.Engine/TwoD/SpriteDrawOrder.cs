namespace DressUp.Engine.TwoD;

/// <summary>
/// The enabled sprite renderers in drawing order (the order of <see cref="SpriteRenderer.CollectForDrawing"/>),
/// kept from frame to frame. Each frame the sort keys (order, world depth, creation) are read once per renderer and
/// checked against the kept order; the renderers are sorted again only when a renderer was enabled or disabled or a
/// key moved out of order. Does not allocate once its arrays have grown.
/// </summary>
public sealed class SpriteDrawOrder
{
    private SpriteRenderer[] _renderers = [];
    private SpriteDrawKey[] _keys = [];
    private int _count;
    private int _registryVersion = -1;
    private ComponentRegistry<SpriteRenderer>? _registry;

    /// <summary>How many times the renderers have been sorted (a steady scene sorts once).</summary>
    public int Sorts { get; private set; }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the renderers to draw this frame, back to front.</summary>
    public int Collect(Engine engine, List<SpriteRenderer> results)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var registry = engine.Registry<SpriteRenderer>();
        bool sort = false;
        if (!ReferenceEquals(registry, _registry) || registry.Version != _registryVersion)
        {
            Refill(registry);
            sort = true;
        }

        for (int i = 0; i < _count; i++)
        {
            _keys[i] = SpriteDrawKey.Of(_renderers[i]);
            if (!sort && i > 0 && _keys[i - 1].CompareTo(_keys[i]) > 0)
            {
                sort = true;
            }
        }

        if (sort)
        {
            Array.Sort(_keys, _renderers, 0, _count);
            Sorts++;
        }

        for (int i = 0; i < _count; i++)
        {
            var r = _renderers[i];
            if (r.Sprite is not null && r.IsActiveAndEnabled)
            {
                results.Add(r);
            }
        }

        return results.Count;
    }

    private void Refill(ComponentRegistry<SpriteRenderer> registry)
    {
        var items = registry.Items;
        if (_renderers.Length < items.Count)
        {
            int size = System.Math.Max(items.Count, _renderers.Length * 2);
            _renderers = new SpriteRenderer[size];
            _keys = new SpriteDrawKey[size];
        }
        else
        {
            Array.Clear(_renderers, items.Count, _count - items.Count > 0 ? _count - items.Count : 0);
        }

        for (int i = 0; i < items.Count; i++)
        {
            _renderers[i] = items[i];
        }

        _count = items.Count;
        _registry = registry;
        _registryVersion = registry.Version;
    }
}
