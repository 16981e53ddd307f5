using DressUp.Engine;

namespace DressUp.Game.Utils;

/// <summary>Helpers over scene-object trees.</summary>
public static class SceneObjectXts
{
    /// <summary>Sets the layer of the object and, depth-first, of every descendant.</summary>
    public static void SetLayerRecursively(this SceneObject obj, int layerId)
    {
        obj.Layer = layerId;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SetLayerRecursively(layerId);
    }
}
