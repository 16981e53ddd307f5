using DressUp.Engine.Platform;
namespace DressUp.Engine.Hosting;

/// <summary>Stored preferences kept in memory. Same typing rules as the desktop file; counts saves.</summary>
public sealed class MemoryPreferences : StoredPreferences
{
    private int _saveCount;

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount => Volatile.Read(ref _saveCount);

    public override void Save() => Interlocked.Increment(ref _saveCount);

    /// <summary>A copy of every stored value (int, float or string), as the next run would find them.</summary>
    public Dictionary<string, object> Snapshot() => Values.Snapshot().Values;

    /// <summary>Every stored key, sorted (ordinal).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = Values.Snapshot().Values.Keys.ToList();
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }
}
