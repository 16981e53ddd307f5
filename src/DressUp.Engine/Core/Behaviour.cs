using System.Collections;

namespace DressUp.Engine.Core;

/// <summary>
/// A component with life-cycle hooks and routines. All hooks run on the engine's main thread, in this order:
/// <c>Awake</c> (once, when first active in a scene), <c>OnEnable</c> (each time it becomes active and enabled),
/// <c>Start</c> (once, before its first <c>Update</c>), then every frame <c>Update</c>, routines, <c>LateUpdate</c>
/// and <c>OnGUI</c>; <c>OnDisable</c> when it stops being active and enabled; <c>OnDestroy</c> at the end of the frame
/// in which it was destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool _enabled = true;
    internal bool _enabledRegistered;
    internal bool _started;
    internal int _registryIndex = -1;

    // Which per-frame hooks this kind of behaviour overrides: the frame loop skips the others (a sprite renderer
    // has none), so a scene of many plain components costs nothing per frame for them.
    internal readonly FrameHooks _hooks;

    protected Behaviour() => _hooks = FrameHookTable.For(GetType());

    /// <summary>Whether the behaviour wants updates. Changing it on an active object calls OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (SceneObject is not null)
            {
                SceneObject.Engine?.Lifecycle.RefreshEnabledState(this);
            }
        }
    }

    /// <summary>True when enabled and its object is active in a scene.</summary>
    public bool IsActiveAndEnabled => _enabledRegistered;

    /// <summary>Starts a routine on this behaviour; it runs until its first yield at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return OwnEngine.Coroutines.Start(this, routine);
    }

    /// <summary>Stops a routine started on this behaviour. A null or finished handle is ignored.</summary>
    public void StopCoroutine(Coroutine? handle)
    {
        handle?.Stop();
    }

    /// <summary>Stops every routine started on this behaviour.</summary>
    public void StopAllCoroutines()
    {
        SceneObject?.Engine?.Coroutines.StopAll(this);
    }

    /// <summary>Once, when first active in a scene. Main thread.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>When it becomes active and enabled. Main thread.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, in the frame after it was first enabled, before its first Update. Main thread.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Every frame while active and enabled. Main thread.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Every frame after all Updates and routines. Main thread.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>The immediate-mode UI pass, every frame after LateUpdate. Main thread.</summary>
    protected virtual void OnGUI()
    {
    }

    /// <summary>When it stops being active and enabled; its routines have been stopped. Main thread.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>At the end of the frame in which it was destroyed (only if it had awoken). Main thread.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>The application window gained or lost focus. Main thread.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>The application was paused or resumed by the system. Main thread.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    internal override void InvokeAwake() => Awake();

    internal override void InvokeDestroy() => OnDestroy();

    // The engine calls the hooks through these, so that overrides anywhere are plain "protected override".
    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnGUI() => OnGUI();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void InvokePause(bool paused) => OnApplicationPause(paused);
}

/// <summary>The per-frame hooks a kind of behaviour overrides.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    OnGui = 4,
}

/// <summary>Finds once per behaviour type which of <see cref="FrameHooks"/> it overrides.</summary>
internal static class FrameHookTable
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameHooks> ByType = new();

    public static FrameHooks For([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ReflectedMembers.OfComponent)] Type type) =>
        ByType.TryGetValue(type, out var known) ? known : ByType.GetOrAdd(type, Find(type));

    private static FrameHooks Find([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ReflectedMembers.OfComponent)] Type t) =>
        (Overrides(t, "Update") ? FrameHooks.Update : FrameHooks.None)
        | (Overrides(t, "LateUpdate") ? FrameHooks.LateUpdate : FrameHooks.None)
        | (Overrides(t, "OnGUI") ? FrameHooks.OnGui : FrameHooks.None);

    // Each class of the chain below Behaviour is a component type, which keeps its methods (ReflectedMembers.OfComponent).
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every class of a behaviour's chain is a component, which keeps its methods.")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class of a behaviour's chain is a component, which keeps its methods.")]
    private static bool Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ReflectedMembers.OfComponent)] Type type, string hook)
    {
        const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(hook, Declared, null, Type.EmptyTypes, null);
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    }
}
