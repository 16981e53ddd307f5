using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace DressUp.Engine.Core;

/// <summary>Marks a field that template copies leave at its default (runtime-only state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>
/// Copies object trees. Every component's fields are copied; references that pointed inside the original tree are
/// re-pointed at the matching copies, references to anything else are kept. Arrays, lists and the game's own plain
/// records (<see cref="ICopiedRecord"/>) are copied (with their references re-pointed); delegates and events start empty in
/// the copy. The original is never changed. A copied list fills the list the copy's own field initializer made.
/// </summary>
public sealed class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    private readonly Engine _engine;
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> _pairs = new();

    internal TemplateCopier(Engine engine) => _engine = engine;

    /// <summary>A copy in the active scene that is not injected and not yet awake; finish it with <see cref="Wake"/>.</summary>
    internal SceneObject InstantiateDormant(SceneObject original) => Instantiate(original, null, true, null, null, dormant: true);

    /// <summary>Activates a dormant copy (its components wake now).</summary>
    internal void Wake(SceneObject copy, bool active)
    {
        if (active)
        {
            copy.SetActiveRaw(true);
            if (copy.IsLive)
            {
                _engine.Lifecycle.Activate(copy);
            }
        }
    }

    internal SceneObject Instantiate(SceneObject original, SceneObject? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation, bool dormant = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy destroyed object '{original.Name}'.");
        }

        var copy = CopyTree(original);

        var worldPos = position ?? original.Transform.Position;
        var worldRot = rotation ?? original.Transform.Rotation;
        var worldScale = original.Transform.LossyScale;

        // Start detached in the active scene but inactive for life-cycle purposes until injected.
        bool wantActive = copy.ActiveSelf;
        copy.SetActiveRaw(false);
        copy.Engine = _engine;
        var scene = parent?.Scene ?? _engine.Scenes.ActiveScene;
        if (parent is not null && parent.Scene is null)
        {
            copy.SetParentRaw(parent);
            copy.SetSceneRecursive(null);
        }
        else if (parent is not null)
        {
            copy.SetParentRaw(parent);
            copy.SetSceneRecursive(scene);
        }
        else
        {
            scene.AddRoot(copy);
            copy.SetSceneRecursive(scene);
        }

        if (worldPositionStays || position.HasValue)
        {
            copy.Transform.Position = worldPos;
            copy.Transform.Rotation = worldRot;
            var parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            copy.Transform.LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }

        if (dormant)
        {
            return copy;
        }

        if (copy.Scene is not null)
        {
            _engine.ObjectInjector?.Invoke(copy);
        }

        if (wantActive)
        {
            copy.SetActiveRaw(true);
            if (copy.IsLive)
            {
                _engine.Lifecycle.Activate(copy);
            }
        }

        return copy;
    }

    internal T InstantiateComponent<T>(T original, SceneObject? parent, bool worldPositionStays) where T : Component
    {
        var root = original.SceneObject;
        var copyRoot = Instantiate(root, parent, worldPositionStays, null, null);

        // The component at the same place in the copied root.
        int index = root.ComponentList.IndexOf(original);
        return (T)copyRoot.ComponentList[index];
    }

    /// <summary>Copies the tree without placing it anywhere (no scene, no life-cycle calls).</summary>
    public SceneObject CopyTree(SceneObject original)
    {
        _map.Clear();
        _pairs.Clear();
        try
        {
            var copy = CloneStructure(original, null);
            foreach (var (source, target) in _pairs)
            {
                CopyFields(source, target);
            }

            foreach (var (source, target) in _pairs)
            {
                target.InvokeCopiedFrom(source);
            }

            return copy;
        }
        finally
        {
            _map.Clear();
            _pairs.Clear();
        }
    }

    private SceneObject CloneStructure(SceneObject source, SceneObject? parent)
    {
        var copy = SceneObject.CreateDetached(source.Name, source.Transform.GetType(), _engine);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.SetActiveRaw(source.ActiveSelf);
        copy.Transform.CopyPlacementFrom(source.Transform);
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
        _pairs.Add((source.Transform, copy.Transform));

        foreach (var c in source.ComponentList)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour b)
            {
                ((Behaviour)cc)._enabled = b._enabled;
            }

            copy.AttachComponentRaw(cc);
            _map[c] = cc;
            _pairs.Add((c, cc));
        }

        if (parent is not null)
        {
            copy.SetParentRaw(parent);
        }

        foreach (var child in source.ChildList)
        {
            if (!child.IsDestroyed)
            {
                CloneStructure(child, copy);
            }
        }

        return copy;
    }

    private void CopyFields(Component source, Component target)
    {
        foreach (var f in FieldsOf(source.GetType()))
        {
            object? value = f.GetValue(source);
            f.SetValue(target, Remap(value, f.FieldType, f.GetValue(target)));
        }
    }

    // own: what the copy's field holds before the copy (its initializer's list, when it has one).
    private object? Remap(object? value, Type declared, object? own = null)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                return _map.TryGetValue(value, out object? mapped) ? mapped : value;
            case Delegate:
                return null;
            case Array array:
            {
                // Values (points, slots, numbers) have nothing to re-point: one block copy, rather than boxing
                // every element on its way through.
                var elementType = array.GetType().GetElementType()!;
                if (elementType.IsValueType)
                {
                    return array.Clone();
                }

                // A clone is an array of the very element type, made without asking the compiler for a new one.
                var copy = (Array)array.Clone();
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(Remap(array.GetValue(i), elementType), i);
                }

                return copy;
            }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The copy fills the list its own initializer made: a list of the very type, made without asking
                // the compiler for a constructor it may not have kept.
                var copy = own is IList mine && own.GetType() == value.GetType() && !ReferenceEquals(own, value) ? mine : NewListLike(list);
                var elementType = value.GetType().GetGenericArguments()[0];
                copy.Clear();
                foreach (object? item in list)
                {
                    copy.Add(Remap(item, elementType));
                }

                return copy;
            }

            case ICopiedRecord record:
                return CopyRecord(record);
            default:
                return value;
        }
    }

    // Only for a list field its component leaves empty until first use (no initializer). The list in hand is of a
    // constructed List<T>; the compiler keeps List<T>'s public constructors for it (Component's annotation keeps
    // the field, not its type's constructors, so this is the one place the copier relies on that).
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The list in hand is an instance of the very List<T> made here, whose public constructors are kept with it.")]
    private static IList NewListLike(IList list) => (IList)Activator.CreateInstance(list.GetType(), list.Count)!;

    // A record belongs to the component that holds it (as scene data would), so a copy gets its own, with its
    // references re-pointed too. Everything else (pictures, sounds, configuration) stays shared. The fields are read
    // from the record's class as seen through ICopiedRecord, whose annotation the compiler keeps them by; a base class
    // keeps its own only when it is a record too, which a test holds every record to.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class of a record's chain implements ICopiedRecord, which keeps its fields.")]
    private object CopyRecord(ICopiedRecord record)
    {
        if (_map.TryGetValue(record, out object? done))
        {
            return done;
        }

        var type = record.GetType();
        object copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        _map[record] = copy;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                f.SetValue(copy, typeof(Delegate).IsAssignableFrom(f.FieldType) ? null : Remap(f.GetValue(record), f.FieldType));
            }
        }

        return copy;
    }

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(ReflectedMembers.OfComponent)] Type type) =>
        FieldCache.TryGetValue(type, out var known) ? known : FieldCache.GetOrAdd(type, FindFields(type));

    // Each class of the chain is a component type, which keeps its fields (ReflectedMembers.OfComponent on Component).
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every class of a component's chain is a component, which keeps its fields.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class of a component's chain is a component, which keeps its fields.")]
    private static FieldInfo[] FindFields([DynamicallyAccessedMembers(ReflectedMembers.OfComponent)] Type t)
    {
        var list = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(Component) && c != typeof(Behaviour) && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
                {
                    // Read-only lists are owned by the instance; filled by OnCopiedFrom where needed.
                    continue;
                }

                if (f.IsDefined(typeof(NotCopiedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }

                if (c == typeof(Transform))
                {
                    continue;
                }

                list.Add(f);
            }
        }

        return list.ToArray();
    }
}
