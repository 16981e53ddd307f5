namespace DressUp.Game.Utils;

/// <summary>
/// The game's random generator. Each thread has its own (the game uses it on the main thread only), so a
/// test can fix the sequence with <see cref="SetSeed"/> without disturbing tests running beside it.
/// </summary>
public static class GameRandom
{
    [ThreadStatic]
    private static Random? _random;

    private static Random Generator => _random ??= new Random(Random.Shared.Next());

    /// <summary>Restarts the calling thread's sequence from <paramref name="seed"/>.</summary>
    public static void SetSeed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    public static int Range(int minInclusive, int maxExclusive) => Generator.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    public static float Range(float minInclusive, float maxExclusive) =>
        minInclusive + ((float)Generator.NextDouble() * (maxExclusive - minInclusive));

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public static float Value01Inclusive() => (float)(Generator.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
}
