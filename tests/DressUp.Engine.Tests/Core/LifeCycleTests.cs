/*
 * Checks when behaviours get their hooks, from creation through frames, activation and enabling to
 * destruction. Most tests attach a Recorder, change the state of its object, step the headless
 * host and compare the recorded calls. Creation hooks run at once when the object is active, while
 * Start and the frame hooks wait for the next step, and destruction takes effect at the end of a
 * step. Further tests cover failing hooks, messages sent by name, focus and pause, and restarting
 * a life cycle.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.Core;

public sealed class LifeCycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Overrides the hooks only to note their names, so the list shows both which ones ran and in
    /// what order.
    /// </summary>
    internal sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = new();

        public string Tag { get; set; } = "";

        /// <summary>
        /// Static, so while it is set all recorders also write to this one list, which gives the
        /// order across objects. It outlasts a single test, so whoever sets it has to set it back
        /// to null.
        /// </summary>
        public static List<string>? Shared { get; set; }

        /// <summary>
        /// The tag goes only into the shared list, where it tells the recorders apart. Calls holds
        /// the bare hook names.
        /// </summary>
        private void Add(string what)
        {
            Calls.Add(what);
            Shared?.Add(Tag + what);
        }

        protected override void Awake() => Add("Awake");

        protected override void OnEnable() => Add("OnEnable");

        protected override void Start() => Add("Start");

        protected override void Update() => Add("Update");

        protected override void LateUpdate() => Add("LateUpdate");

        protected override void OnGUI() => Add("OnGUI");

        protected override void OnDisable() => Add("OnDisable");

        protected override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void HooksRunInTheDocumentedOrderFromCreationToDestruction()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        // Both hooks have already run when AddComponent returns. Start has not, as it waits for
        // the first step.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        _host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnGUI"], r.Calls);

        _host.Step();
        // Skips the six calls of creation and the first frame, which leaves a frame without Start.
        Assert.Equal(["Update", "LateUpdate", "OnGUI"], r.Calls.Skip(6));

        r.Calls.Clear();
        // Only marks the object. It lives through one more full frame, and OnDisable and OnDestroy
        // come after that frame's OnGUI.
        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        Assert.Empty(r.Calls);
        _host.Step();
        Assert.Equal(["Update", "LateUpdate", "OnGUI", "OnDisable", "OnDestroy"], r.Calls);
        Assert.True(obj.IsDestroyed);
        Assert.False(SceneObject.IsAlive(obj));
        Assert.False(SceneObject.IsAlive(r));
    }

    [Fact]
    public void ComponentOnInactiveObjectIsCreatedAtFirstActivation()
    {
        var obj = new SceneObject("a");
        // Has to come before AddComponent, which would otherwise run Awake and OnEnable
        // immediately.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        _host.StepFrames(2);
        Assert.Empty(r.Calls);

        obj.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        _host.Step();
        // Index 2 is the first call after Awake and OnEnable, so Start comes before any Update
        // here too.
        Assert.Equal("Start", r.Calls[2]);

        obj.SetActive(false);
        obj.SetActive(true);
        // Awake belongs to the first activation only, while OnEnable and OnDisable follow each
        // change: on, off, on gives two and one.
        Assert.Equal(1, r.Calls.Count(c => c == "Awake"));
        Assert.Equal(2, r.Calls.Count(c => c == "OnEnable"));
        Assert.Equal(1, r.Calls.Count(c => c == "OnDisable"));
    }

    [Fact]
    public void ChildOfInactiveParentWakesWhenTheParentActivates()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.SetParent(parent);
        var r = child.AddComponent<Recorder>();
        // The child itself was never switched off. It counts as inactive because of its parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(r.Calls);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
    }

    [Fact]
    public void DisabledBehaviourIsAwokenButGetsNoUpdatesUntilEnabled()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        // Set while the object is still inactive, so the behaviour is already disabled when Awake
        // becomes due.
        r.Enabled = false;
        obj.SetActive(true);
        _host.StepFrames(2);
        // Awake depends on the object being active, whereas OnEnable, Start and the frame hooks
        // also need the behaviour to be enabled.
        Assert.Equal(["Awake"], r.Calls);

        r.Enabled = true;
        _host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnGUI"], r.Calls);
    }

    [Fact]
    public void DestroyingAParentDestroysChildrenAtTheEndOfTheFrame()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.SetParent(parent);
        var rc = child.AddComponent<Recorder>();
        SceneObject.Destroy(parent);
        // Destroying the parent is deferred, so the child is still alive until the step.
        Assert.True(SceneObject.IsAlive(child));
        _host.Step();
        Assert.False(SceneObject.IsAlive(child));
        Assert.Contains("OnDestroy", rc.Calls);
        // The scene must let go of the destroyed root as well, or it would go on listing a dead
        // object.
        Assert.DoesNotContain(parent, _host.Engine.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void DestroyedComponentLeavesItsObjectAndStopsUpdating()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        _host.Step();
        SceneObject.Destroy(r);
        _host.Step();
        // Counted after the step that carried out the destruction, since that step may still have
        // run a last Update.
        int updates = r.Calls.Count(c => c == "Update");
        _host.Step();
        Assert.Equal(updates, r.Calls.Count(c => c == "Update"));
        Assert.Null(obj.GetComponent<Recorder>());
        // Destroying a component leaves the object it sat on alive.
        Assert.True(SceneObject.IsAlive(obj));
    }

    [Fact]
    public void ExceptionInAHookIsLoggedAndCountedAndOthersStillRun()
    {
        var a = new SceneObject("a").AddComponent<Throwing>();
        var b = new SceneObject("b").AddComponent<Recorder>();
        _host.StepFrames(2);
        // One throw in each of the two frames. The behaviour is not switched off after its first
        // failure.
        Assert.Equal(2, _host.Engine.UnhandledExceptionCount);
        Assert.Equal(2, b.Calls.Count(c => c == "Update"));
        // The log entry names the type and the hook, so the failing behaviour can be found.
        Assert.Contains(_host.Log.Errors, e => e.Contains("Throwing.Update", StringComparison.Ordinal));
        _ = a;
    }

    private sealed class Throwing : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void BroadcastMessageReachesInactiveDescendantsAndSkipsComponentsWithoutTheMethod()
    {
        var root = SceneObject.CreateTemplate("root");
        var child = SceneObject.CreateTemplate("child");
        child.SetParent(root);
        // The message has to reach the child even though it is inactive.
        child.SetActive(false);
        var m1 = root.AddComponent<Messaged>();
        var m2 = child.AddComponent<Messaged>();
        // Has no Ping method, so the broadcast must pass over it without failing.
        child.AddComponent<Recorder>();
        root.BroadcastMessage("Ping");
        Assert.Equal(1, m1.Pings);
        Assert.Equal(1, m2.Pings);
    }

    private sealed class Messaged : Component
    {
        public int Pings { get; private set; }

        /// <summary>
        /// Private and called by nothing here directly: BroadcastMessage finds it by its name, so
        /// renaming it would break the test without a compile error.
        /// </summary>
        private void Ping() => Pings++;
    }

    private sealed class AppEvents : Behaviour
    {
        public List<string> Seen { get; } = new();

        public bool Throw { get; set; }

        protected override void OnApplicationFocus(bool hasFocus)
        {
            // Noted before the throw, so a failing call still shows up in the list.
            Seen.Add("focus " + hasFocus);
            if (Throw)
            {
                throw new InvalidOperationException("focus boom");
            }
        }

        protected override void OnApplicationPause(bool paused) => Seen.Add("pause " + paused);
    }

    [Fact]
    public void FocusAndPauseReachEveryEnabledBehaviourStartedOrNotAndTheFocusEventOnChangesOnly()
    {
        var started = new SceneObject("started").AddComponent<AppEvents>();
        started.Throw = true;
        // Only the first behaviour exists in this step. The one called fresh is created afterwards
        // and has not had its Start when the events arrive.
        _host.Step();
        var fresh = new SceneObject("fresh").AddComponent<AppEvents>();
        var disabled = new SceneObject("disabled").AddComponent<AppEvents>();
        disabled.Enabled = false;
        var events = new List<bool>();
        _host.Engine.FocusChanged += events.Add;

        _host.Engine.SetFocus(false);
        // The focus is already false, so neither the hooks nor the event may fire again.
        _host.Engine.SetFocus(false);
        _host.Engine.SetPaused(true);
        _host.Engine.SetFocus(true);

        // The throw in the first focus hook must not keep this behaviour from its later events,
        // nor keep the others from theirs.
        Assert.Equal(["focus False", "pause True", "focus True"], started.Seen);
        Assert.Equal(["focus False", "pause True", "focus True"], fresh.Seen);
        Assert.Empty(disabled.Seen);
        Assert.Equal([false, true], events);
        // Two real focus changes give two failures. Only the behaviour called started throws.
        Assert.Equal(2, _host.Log.Errors.Count(e => e.Contains("AppEvents.OnApplicationFocus", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARestartedObjectIsCreatedEnabledAndStartedAgainAtItsNextActivation()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        var child = new SceneObject("child");
        child.SetParent(obj);
        var c = child.AddComponent<Recorder>();
        _host.Step();
        // The object has to be inactive before a restart. Clearing the lists afterwards removes
        // the OnDisable calls this causes.
        obj.SetActive(false);
        r.Calls.Clear();
        c.Calls.Clear();

        obj.RestartLifecycle();
        // The restart itself runs no hook. It only makes the next activation count as the first.
        Assert.Empty(r.Calls);
        obj.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        _host.Step();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnGUI"], r.Calls);
        // The child starts over as well, though the restart was asked of its parent only.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnGUI"], c.Calls);
    }

    [Fact]
    public void AnActiveObjectCannotRestartItsLifeCycle()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        Assert.Throws<InvalidOperationException>(obj.RestartLifecycle);
        _host.Step();
        // The refused restart must leave the life cycle as it was, so Start still runs exactly
        // once.
        Assert.Equal(1, r.Calls.Count(x => x == "Start"));
    }
}
