using DressUp.Engine;

namespace DressUp.Game.CrossPromo;

/// <summary>
/// Re-points a reference held inside a plain record (which template copies share with the original) at the
/// matching component of the copied tree, found by its place below the copied root.
/// </summary>
internal static class CopiedReferences
{
    public static T? Map<T>(SceneObject originalRoot, SceneObject copyRoot, T? reference) where T : Component
    {
        if (reference == null || reference.SceneObject == null)
        {
            return reference;
        }

        var path = new List<int>();
        var node = reference.SceneObject;
        while (node != null && node != originalRoot)
        {
            var parent = node.Parent;
            if (parent == null)
            {
                // Outside the copied tree: the copy keeps pointing at the same object, as the copier does.
                return reference;
            }

            path.Add(IndexOf(parent.Children, node));
            node = parent;
        }

        if (node == null)
        {
            return reference;
        }

        var target = copyRoot;
        for (var i = path.Count - 1; i >= 0; i--)
        {
            if (path[i] < 0 || path[i] >= target.Children.Count)
            {
                return reference;
            }

            target = target.Children[path[i]];
        }

        var index = IndexOf(reference.SceneObject.Components, reference);
        return index >= 0 && index < target.Components.Count ? target.Components[index] as T ?? reference : reference;
    }

    private static int IndexOf<TItem>(IReadOnlyList<TItem> list, TItem item) where TItem : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }
}
