namespace PastelPaw.Monetization.Utils;

/// <summary>
/// The game's random generator, one per engine (one run of the app), used on the main thread. A test fixes the
/// sequence with <see cref="SetSeed"/> without disturbing tests running beside it on engines of their own.
/// </summary>
public static class GameRandom
{
    private static Sequence Current => PerRun.Get("GameRandom", static _ => new Sequence());

    /// <summary>Restarts the current engine's sequence from <paramref name="seed"/>.</summary>
    public static void SetSeed(int seed) => Current.Random = new Random(seed);

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    public static int Range(int minInclusive, int maxExclusive) => Current.Random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    public static float Range(float minInclusive, float maxExclusive) =>
        minInclusive + ((float)Current.Random.NextDouble() * (maxExclusive - minInclusive));

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public static float Value01Inclusive() => (float)(Current.Random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    private sealed class Sequence
    {
        public Random Random = new(Random.Shared.Next());
    }
}
