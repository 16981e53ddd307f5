using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace DressUp.Engine.Core;

/// <summary>
/// An object of a scene: a name, an active flag, a layer, a transform, an ordered list of components, a parent and
/// children. Objects made with <see cref="CreateTemplate(string, Type?)"/> live outside every scene (templates) and
/// never receive life-cycle calls; <see cref="Instantiate(SceneObject, SceneObject?, bool)"/> copies them into the
/// active scene.
/// </summary>
/// <remarks>
/// A destroyed object is not null: test it with <see cref="IsAlive(SceneObject?)"/> or <see cref="IsDestroyed"/>.
/// Destruction takes effect at the end of the frame.
/// </remarks>
public sealed partial class SceneObject
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MessageMethods = new();

    private readonly List<Component> _components = new(4);
    private readonly List<SceneObject> _children = new(0);
    private bool _activeSelf = true;
    private SceneObject? _parent;
    internal bool _destroyed;
    internal bool _destroyPending;

    /// <summary>
    /// Creates an active object at the root of <paramref name="engine"/>'s active scene, with a transform of
    /// <paramref name="transformType"/> (RectTransform for UI) when given.
    /// </summary>
    public SceneObject(Engine engine, string name, [DynamicallyAccessedMembers(ReflectedMembers.OfTransform)] Type? transformType = null)
        : this(name, transformType, engine ?? throw new ArgumentNullException(nameof(engine)), inScene: true)
    {
    }

    private SceneObject(string name, [DynamicallyAccessedMembers(ReflectedMembers.OfTransform)] Type? transformType, Engine? engine, bool inScene)
    {
        Name = name;
        Engine = engine;
        var t = transformType is null ? new Transform() : (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        t.SceneObject = this;
        Transform = t;
        _components.Add(t);
        if (inScene && engine is not null)
        {
            Scene = engine.Scenes.ActiveScene;
            Scene.AddRoot(this);
            if (IsLive)
            {
                engine.Lifecycle.Activate(this);
            }
        }
    }

    internal static SceneObject CreateDetached(string name, [DynamicallyAccessedMembers(ReflectedMembers.OfTransform)] Type transformType, Engine? engine) =>
        new(name, transformType == typeof(Transform) ? null : transformType, engine, inScene: false);

    public string Name { get; set; }

    /// <summary>Layer number (0 = default).</summary>
    public int Layer { get; set; }

    /// <summary>Free tag text ("MainCamera" marks the main camera).</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; private set; }

    /// <summary>The engine the object belongs to (null for templates made with no engine running).</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene is null;

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool IsDestroyed => _destroyed;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and in a scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (Scene is null || _destroyed)
            {
                return false;
            }

            for (var o = this; o is not null; o = o._parent)
            {
                if (!o._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Active in a scene that is not being built: life-cycle calls are due.</summary>
    internal bool IsLive => ActiveInHierarchy && Scene is { IsBuilding: false };

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>True when the component exists and neither it nor its object has been destroyed.</summary>
    public static bool IsAlive(Component? c) => c is not null && !c._destroyed && c.SceneObject is not null && !c.SceneObject._destroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed)
        {
            return;
        }

        bool wasLive = IsLive;
        _activeSelf = value;
        bool isLive = IsLive;
        if (Engine is null)
        {
            return;
        }

        if (!wasLive && isLive)
        {
            Engine.Lifecycle.Activate(this);
        }
        else if (wasLive && !isLive)
        {
            Engine.Lifecycle.Deactivate(this);
        }
    }

    /// <summary>Re-parents the object; with <paramref name="worldPositionStays"/> its world placement is kept.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent) || _destroyed)
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }

        bool wasLive = IsLive;
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;

        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        _parent = parent;
        Transform.MarkMoved();
        Scene? newScene;
        if (parent is not null)
        {
            parent._children.Add(this);
            newScene = parent.Scene;
            Engine ??= parent.Engine;
        }
        else
        {
            newScene = Scene;
            newScene?.AddRoot(this);
        }

        SetSceneRecursive(newScene);

        if (worldPositionStays)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }

        bool isLive = IsLive;
        if (Engine is not null)
        {
            if (!wasLive && isLive)
            {
                Engine.Lifecycle.Activate(this);
            }
            else if (wasLive && !isLive)
            {
                Engine.Lifecycle.Deactivate(this);
            }
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        if (scene is not null)
        {
            Engine ??= scene.Engine;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].SetSceneRecursive(scene);
        }
    }

    internal void SetParentRaw(SceneObject? parent)
    {
        _parent = parent;
        Transform.MarkMoved();
        parent?._children.Add(this);
    }

    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(ReflectedMembers.OfComponent)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException("An object has exactly one transform; it is made with the object.", nameof(type));
        }

        return AttachComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    internal Component AttachComponent(Component c)
    {
        if (_destroyed)
        {
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        }

        c.SceneObject = this;
        _components.Add(c);
        if (IsLive)
        {
            Engine!.Lifecycle.ActivateComponent(c);
        }

        return c;
    }

    internal void AttachComponentRaw(Component c)
    {
        c.SceneObject = this;
        if (c is Transform t)
        {
            _components[0] = t;
            Transform = t;
        }
        else
        {
            _components.Add(c);
        }
    }

    internal void RemoveComponentRaw(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i]._destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (type.IsInstanceOfType(c) && !c._destroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/> (not cleared first); returns the count added.</summary>
    public int GetComponents<T>(List<T> results) where T : class
    {
        int added = 0;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i]._destroyed)
            {
                results.Add(t);
                added++;
            }
        }

        return added;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or below (depth-first), skipping inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Appends every component of type T on this object and below, depth-first.</summary>
    public void CollectInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }

        GetComponents(results);
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>First component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            if (!includeInactive && !o._activeSelf)
            {
                continue;
            }

            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>A child by name, or a descendant by a "a/b/c" path; null when absent.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            for (int i = 0; i < current._children.Count; i++)
            {
                if (current._children[i].Name == part && !current._children[i]._destroyed)
                {
                    next = current._children[i];
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>The first descendant (depth-first, this object excluded) with the name, or null.</summary>
    public SceneObject? FindDeep(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.Name == name && !c._destroyed)
            {
                return c;
            }

            var found = c.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Makes this inactive tree new again for the life-cycle, as a recycled copy needs: at its next activation its
    /// components receive Awake and OnEnable, and Start before their next Update, in the order a fresh copy gets
    /// them. Field values stay as they are.
    /// </summary>
    /// <exception cref="InvalidOperationException">The object is active in a scene; deactivate it first.</exception>
    public void RestartLifecycle()
    {
        if (IsLive)
        {
            throw new InvalidOperationException($"'{Name}' is active; only an inactive object can start its life-cycle again.");
        }

        RestartLifecycleRecursive();
    }

    private void RestartLifecycleRecursive()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            c._awoken = false;
            if (c is Behaviour b)
            {
                b._started = false;
            }
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].RestartLifecycleRecursive();
        }
    }

    /// <summary>
    /// Calls the parameterless instance method of that name (public or not, declared anywhere in the class chain) on
    /// every component of this object and of every object below it, inactive ones included. Components without it
    /// are skipped silently; an exception in one call is logged and the broadcast goes on.
    /// </summary>
    public void BroadcastMessage(string methodName)
    {
        SendMessage(methodName);
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].BroadcastMessage(methodName);
        }
    }

    /// <summary>As <see cref="BroadcastMessage"/>, for this object's components only.</summary>
    public void SendMessage(string methodName)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            var m = MessageMethodOf(c.GetType(), methodName);
            if (m is null)
            {
                continue;
            }

            try
            {
                m.Invoke(c, null);
            }
            catch (TargetInvocationException e) when (Engine is not null)
            {
                Engine.ReportException(e.InnerException ?? e, $"{c.GetType().Name}.{methodName}");
            }
            catch (TargetInvocationException e)
            {
                // An object of no engine (a template made while none ran) has no log to report to: the caller hears.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException ?? e).Throw();
            }
        }
    }

    private static MethodInfo? MessageMethodOf([DynamicallyAccessedMembers(ReflectedMembers.OfComponent)] Type type, string name) =>
        MessageMethods.TryGetValue((type, name), out var known) ? known : MessageMethods.GetOrAdd((type, name), FindMessageMethod(type, name));

    // Each class of the chain is a component type, and every component type keeps its methods
    // (ReflectedMembers.OfComponent on Component): the walk up the chain reaches nothing the build dropped.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every class of a component's chain below object is a component, which keeps its methods.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class of a component's chain below object is a component, which keeps its methods.")]
    private static MethodInfo? FindMessageMethod([DynamicallyAccessedMembers(ReflectedMembers.OfComponent)] Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>Destroys the object (with its children) or the component at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj._destroyed)
        {
            return;
        }

        if (obj.Engine is null || obj.Scene is null)
        {
            DestroyImmediate(obj);
            return;
        }

        obj.Engine.Destroys.Schedule(obj);
    }

    /// <summary>Destroys the component at the end of the frame. A transform cannot be destroyed on its own.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component._destroyed)
        {
            return;
        }

        if (component is Transform)
        {
            throw new InvalidOperationException("A transform is destroyed with its object.");
        }

        var engine = component.SceneObject?.Engine;
        if (engine is null || component.SceneObject!.Scene is null)
        {
            DestroyImmediate(component);
            return;
        }

        engine.Destroys.Schedule(component);
    }

    /// <summary>Destroys at once (tools, tests and templates).</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj._destroyed)
        {
            return;
        }

        if (obj.Engine is not null)
        {
            obj.Engine.Destroys.DestroyNow(obj);
        }
        else
        {
            DestroyQueue.DestroyDetached(obj);
        }
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || component._destroyed || component is Transform)
        {
            return;
        }

        var engine = component.SceneObject?.Engine;
        if (engine is not null)
        {
            engine.Destroys.DestroyComponentNow(component);
        }
        else
        {
            component._destroyed = true;
            component.SceneObject?.RemoveComponentRaw(component);
        }
    }

    /// <summary>Copies a template (or any object) into the active scene; the copy keeps the original's world placement.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool worldPositionStays = true) =>
        EngineOf(original, "SceneObject.Instantiate").Templates.Instantiate(original, parent, worldPositionStays, null, null);

    /// <summary>Copies a template at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        EngineOf(original, "SceneObject.Instantiate").Templates.Instantiate(original, parent, true, position, rotation);

    /// <summary>Copies the object carrying <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, SceneObject? parent = null, bool worldPositionStays = true) where T : Component
    {
        return EngineOf(original.SceneObject, "SceneObject.Instantiate").Templates.InstantiateComponent(original, parent, worldPositionStays);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj;
        while (root._parent is not null)
        {
            root = root._parent;
        }

        // An object in a scene belongs to that scene's engine; a template stays where it is.
        if (root.Scene is not { } scene)
        {
            return;
        }

        var engine = scene.Engine;
        if (ReferenceEquals(scene, engine.Scenes.PersistentScene))
        {
            return;
        }

        scene.RemoveRoot(root);
        engine.Scenes.PersistentScene.AddRoot(root);
        root.SetSceneRecursive(engine.Scenes.PersistentScene);
    }

    internal List<Component> ComponentList => _components;

    internal List<SceneObject> ChildList => _children;

    internal void DetachFromParentRaw()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
            Transform.MarkMoved();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    public override string ToString() => $"SceneObject '{Name}'";
}
