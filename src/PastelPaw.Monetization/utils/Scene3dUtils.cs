using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>Component look-ups by base class or interface, and the bounds of an object tree.</summary>
public static class Scene3dUtils
{
    /// <summary>The first component of the object, in component order, that is a <typeparamref name="T"/>; null when none is.</summary>
    public static T? FindFirstComponentOfBaseTypeInObject<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of the object that is a <typeparamref name="T"/>, in component order.</summary>
    public static List<T> FindComponentsOfBaseTypeInObject<T>(SceneObject obj) where T : class
    {
        var result = new List<T>();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T found)
            {
                result.Add(found);
            }
        }
        return result;
    }

    /// <summary>The component of type <typeparamref name="T"/> on the object; null when there is none.</summary>
    public static T? GetInterfaceComponent<T>(SceneObject obj) where T : class => obj.GetComponent<T>();

    /// <summary>The component of type <typeparamref name="T"/> on the component's object; null when there is none.</summary>
    public static T? GetInterfaceComponent<T>(Component component) where T : class => component.SceneObject.GetComponent<T>();

    /// <summary>
    /// For every active behaviour of the scene, in the engine's order, the <typeparamref name="T"/> component
    /// of its object when there is one; an object with several behaviours contributes once per behaviour.
    /// </summary>
    public static List<T> FindObjectsOfInterface<T>() where T : class
    {
        var result = new List<T>();
        foreach (var behaviour in SceneObject.FindObjectsOfType<Behaviour>())
        {
            var found = behaviour.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                result.Add(found);
            }
        }
        return result;
    }

    /// <summary>
    /// The axis-aligned box of the object's renderer (or a zero-size box at its position) grown to enclose the
    /// renderers of every descendant, depth-first.
    /// </summary>
    public static Bounds GetBoundsOfObjectWithItsChildren(SceneObject obj)
    {
        var own = obj.GetComponent<SpriteRenderer>();
        var bounds = own is not null ? own.Bounds : new Bounds(obj.Transform.Position, System.Numerics.Vector3.Zero);
        Encapsulate(obj, ref bounds);
        return bounds;
    }

    private static void Encapsulate(SceneObject parent, ref Bounds bounds)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var renderer = children[i].GetComponent<SpriteRenderer>();
            if (renderer is not null)
            {
                bounds.Encapsulate(renderer.Bounds);
            }

            Encapsulate(children[i], ref bounds);
        }
    }
}
