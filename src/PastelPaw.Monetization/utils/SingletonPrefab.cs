using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

using Engine = DressUp.Engine.Engine;

/// <summary>
/// A component kept on an object template among the app's resources and used from there as the one instance of
/// its type. The template is not copied into the scene.
/// </summary>
public abstract class SingletonPrefab : CheckedComponent
{
    /// <summary>The singleton component of <typeparamref name="T"/> on the template at <paramref name="prefabName"/>, or null.</summary>
    protected static T? GetSingletonPrefabComponent<T>(string prefabName) where T : SingletonPrefab
    {
        var found = PerRun.Get(typeof(T).Name + ".Instance", static e => new FoundPrefabs(e));
        var engine = found.Engine;
        var prefabs = found.ByType;
        if (prefabs.TryGetValue(typeof(T), out var known))
        {
            return (T?)known;
        }

        var template = engine.Platform.Resources.LoadTemplate(prefabName);
        if (template is null)
        {
            // Nothing stored, so a later request tries again: the template may be registered by then.
            engine.Log.Error("Prefab '" + prefabName + "' has not been found in Resources folder!");
            return null;
        }
        var component = template.GetComponent<T>();
        prefabs[typeof(T)] = component;
        if (component is null)
        {
            engine.Log.Error("No '" + typeof(T).Name + "' component is attached to prefab '" + prefabName + "'!");
            return null;
        }
        component.InitCheckedComponent();
        return component;
    }

    /// <summary>
    /// Singletons found so far, by type; an entry may be null when the template has no such component. One map
    /// per engine, which is one run of the app (and one test).
    /// </summary>
    private sealed class FoundPrefabs(Engine engine)
    {
        public readonly Engine Engine = engine;
        public readonly Dictionary<Type, SingletonPrefab?> ByType = new();
    }
}

/// <summary>Game-wide rules kept on the "Rules" template.</summary>
public sealed class Rules : SingletonPrefab
{
    public static Rules? Instance => GetSingletonPrefabComponent<Rules>("Rules");
}

/// <summary>Shared assets kept on the "Assets" template.</summary>
public sealed class Assets : SingletonPrefab
{
    public static Assets? Instance => GetSingletonPrefabComponent<Assets>("Assets");
}
