/*
 * Checks that loading a scene by name runs the builder registered for it and replaces the old
 * scene's objects, except those marked DontDestroyOnLoad. An asynchronous load advances with the
 * host's steps. Objects made by a builder are injected and woken only after the builder is done,
 * which Probe and AwakeLogger make visible.
 */
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Behaviour
    {
        public int Value;
        /// <summary>
        /// Stays -1 if Awake never ran, and would be 0 if it ran before the builder set Value.
        /// </summary>
        public int ValueAtAwake = -1;

        protected override void Awake() => ValueAtAwake = Value;
    }

    [Fact]
    public void AsyncLoadReportsProgressAndReplacesTheSceneKeepingPersistentObjects()
    {
        var keep = new SceneObject("keep");
        SceneObject.DontDestroyOnLoad(keep);
        var drop = new SceneObject("drop");
        Probe? built = null;
        _host.Engine.Scenes.Register("Next", _ =>
        {
            built = new SceneObject("probe").AddComponent<Probe>();
            built.Value = 42;
        });

        var handle = _host.Engine.Scenes.LoadSceneAsync("Next");
        // The load takes two steps: nothing is done at the call, half after the first step,
        // everything after the second.
        Assert.Equal(0f, handle.Progress);
        _host.Step();
        Assert.Equal(0.5f, handle.Progress);
        Assert.False(handle.IsDone);
        _host.Step();
        Assert.True(handle.IsDone);
        Assert.Equal(1f, handle.Progress);
        Assert.Equal("Next", _host.Engine.Scenes.ActiveScene.Name);
        Assert.True(SceneObject.IsAlive(keep));
        Assert.False(SceneObject.IsAlive(drop));

        // Objects built by the scene woke after the builder had configured them.
        Assert.Equal(42, built!.ValueAtAwake);
    }

    [Fact]
    public void LoadedSceneRootsAreInjectedBeforeTheyWake()
    {
        var order = new List<string>();
        _host.Engine.ObjectInjector = o => order.Add("inject " + o.Name);
        // Log is set only after AddComponent returns. Had Awake run inside that call, Log would
        // still be null and "awake" would be missing from the list.
        _host.Engine.Scenes.Register("S", _ => new SceneObject("root").AddComponent<AwakeLogger>().Log = order);
        _host.Engine.Scenes.LoadScene("S");
        Assert.Equal(["inject root", "awake"], order);
    }

    private sealed class AwakeLogger : Behaviour
    {
        public List<string>? Log;

        protected override void Awake() => Log?.Add("awake");
    }

    [Fact]
    public void LoadingAnUnknownSceneFailsWithItsName()
    {
        // The name is checked at the call itself, so the exception doesn't wait for a step or hide
        // in the handle.
        var e = Assert.Throws<ArgumentException>(() => _host.Engine.Scenes.LoadSceneAsync("Nope"));
        Assert.Contains("Nope", e.Message, StringComparison.Ordinal);
    }
}
