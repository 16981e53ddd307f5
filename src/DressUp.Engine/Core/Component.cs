namespace DressUp.Engine.Core;

/// <summary>
/// Anything attached to a <see cref="SceneObject"/>. Plain components have no life-cycle hooks; derive from
/// <see cref="Behaviour"/> for those.
/// </summary>
/// <remarks>
/// Every component type keeps the members the engine reflects on (<see cref="ReflectedMembers.OfComponent"/>), so the
/// players' build, compiled ahead of time, finds them as the JIT does.
/// </remarks>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ReflectedMembers.OfComponent)]
public abstract class Component
{
    private static long _nextInstanceId;

    internal bool _awoken;
    internal bool _destroyed;
    internal bool _destroyPending;

    protected Component()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    /// <summary>Creation order across the process; ties in sorting fall back to it.</summary>
    public long InstanceId { get; }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of the object this component is attached to.</summary>
    public string Name => SceneObject.Name;

    /// <summary>
    /// The engine this component's object lives in (a template's is the engine it was made in); a clear exception
    /// naming the component's type for an object of none.
    /// </summary>
    protected Engine OwnEngine => SceneObject?.Engine ?? throw new InvalidOperationException($"{GetType().Name} is on an object of no engine.");

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True once the creation hook (Awake) has run.</summary>
    public bool IsAwoken => _awoken;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called once when the component is first active in a scene (for plain components too).</summary>
    internal virtual void InvokeAwake()
    {
    }

    /// <summary>Called when the component is destroyed after having been awoken.</summary>
    internal virtual void InvokeDestroy()
    {
    }

    internal void InvokeCopiedFrom(Component source) => OnCopiedFrom(source);

    /// <summary>Called by template copies so that a type can copy state that the field walk cannot see.</summary>
    protected virtual void OnCopiedFrom(Component source)
    {
    }

    public override string ToString() => $"{GetType().Name} on {(SceneObject is null ? "<detached>" : SceneObject.Name)}";
}
