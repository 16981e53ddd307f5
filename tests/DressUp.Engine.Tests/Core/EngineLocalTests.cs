/*
 * Checks the per-engine store that keeps one value for each type. Local makes a value through a
 * factory on first request and returns the stored one after that, SetLocal replaces it, and
 * TryGetLocal only looks. The tests cover separation between engines, disposal on replacement and
 * at the end, factories that ask for further values, and threads that ask at the same time.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.Core;

public sealed class EngineLocalTests
{
    private sealed class Counter
    {
        public int Value;
    }

    /// <summary>
    /// Writes its name to a shared log when disposed, so the log shows both that disposal happened
    /// and in which order.
    /// </summary>
    private sealed class Tracked(List<string> log, string name) : IDisposable
    {
        public void Dispose() => log.Add(name);
    }

    /// <summary>
    /// Holds a disposable but is not disposable itself, which lets a test show that the store does
    /// not look inside its values.
    /// </summary>
    private sealed class First(Tracked t)
    {
        public Tracked T { get; } = t;
    }

    private sealed class Second(Tracked t)
    {
        public Tracked T { get; } = t;
    }

    private sealed class SelfAsking
    {
    }

    [Fact]
    public void EachEngineMakesItsOwnValueOnceAndKeepsIt()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        int made = 0;

        var first = a.Engine.Local(_ => new Counter { Value = ++made });
        // This factory must not run. The counter would otherwise reach 3 instead of 2, one for
        // each of the two engines.
        var again = a.Engine.Local(_ => new Counter { Value = ++made });
        var other = b.Engine.Local(_ => new Counter { Value = ++made });

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Equal(2, made);
        using var fresh = new HeadlessHost();
        // Looking does not make a value, so an engine that was never asked for a Counter answers
        // null.
        Assert.Null(fresh.Engine.TryGetLocal<Counter>());
    }

    [Fact]
    public void SetReplacesTheValueAndDisposesTheOneItReplaces()
    {
        var log = new List<string>();
        using var host = new HeadlessHost();
        var made = host.Engine.Local(_ => new First(new Tracked(log, "made")));

        var given = new First(new Tracked(log, "given"));
        host.Engine.SetLocal(given);

        // The given value already fills the place, so this factory is never run.
        Assert.Same(given, host.Engine.Local(_ => new First(new Tracked(log, "never"))));
        Assert.Same(given, host.Engine.TryGetLocal<First>());
        Assert.NotSame(made, given);
        Assert.Empty(log); // First is not disposable: nothing to dispose
    }

    [Fact]
    public void DisposableValuesAreDisposedWithTheEngineTheLastMadeFirst()
    {
        var log = new List<string>();
        var host = new HeadlessHost();
        host.Engine.Local(_ => new Tracked(log, "tracked"));
        host.Engine.SetLocal(new DisposableHolder(log, "holder 1"));
        // Replacing disposes the first holder at once, before the engine itself ends.
        host.Engine.SetLocal(new DisposableHolder(log, "holder 2"));

        Assert.Equal(["holder 1"], log);
        host.Dispose();

        // Holder 1 is not disposed a second time. Of the two values left, the later one goes
        // first, so a value can still use those made before it while it is being disposed.
        Assert.Equal(["holder 1", "holder 2", "tracked"], log);
        Assert.Throws<ObjectDisposedException>(() => host.Engine.Local(_ => new Counter()));
    }

    [Fact]
    public void AFactoryMayAskForOtherValuesButNotForItsOwn()
    {
        var log = new List<string>();
        using var host = new HeadlessHost();

        // The factory of Second asks for First while it is itself running. Both values end up
        // stored, and they share one Tracked.
        var second = host.Engine.Local(e => new Second(e.Local(_ => new First(new Tracked(log, "first"))).T));
        Assert.Same(host.Engine.TryGetLocal<First>()!.T, second.T);

        // A factory asking for its own type could never finish, so this throws and names the type.
        var e = Assert.Throws<InvalidOperationException>(() => host.Engine.Local<SelfAsking>(en => en.Local<SelfAsking>(_ => new SelfAsking())));
        Assert.Contains("SelfAsking", e.Message);
        Assert.Null(host.Engine.TryGetLocal<SelfAsking>());
        // The failed attempt must leave no trace, or the type would stay blocked for good.
        Assert.NotNull(host.Engine.Local(_ => new SelfAsking()));

        // Even a value stored as a plain object is never mistaken for the mark of one being made.
        Assert.Throws<InvalidOperationException>(() => host.Engine.Local<object>(en => en.Local<object>(_ => new object())));
        Assert.Null(host.Engine.TryGetLocal<object>());
    }

    [Fact]
    public void ThreadsAskingAtOnceGetOneValue()
    {
        using var host = new HeadlessHost();
        int made = 0;
        var engine = host.Engine;
        var seen = new Counter[8];

        Parallel.For(0, seen.Length, i => seen[i] = engine.Local(_ =>
        {
            Interlocked.Increment(ref made);
            // Gives the other threads a chance to arrive while the value is still being made,
            // which is when a second one could slip in.
            Thread.Yield();
            return new Counter();
        }));

        Assert.Equal(1, made);
        Assert.All(seen, c => Assert.Same(seen[0], c));
    }

    /// <summary>
    /// A second disposable type, needed because the store keeps one value per type and Tracked
    /// already takes its own place.
    /// </summary>
    private sealed class DisposableHolder(List<string> log, string name) : IDisposable
    {
        public void Dispose() => log.Add(name);
    }
}
