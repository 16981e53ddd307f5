using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>Helpers over scene-object trees.</summary>
public static class SceneObjectXts
{
    /// <summary>
    /// Sets the named layer on the object and, depth-first, on every descendant. A name no layer has is reported
    /// and changes nothing.
    /// </summary>
    public static void SetLayerRecursively(this SceneObject obj, string layerName)
    {
        var engine = obj.Engine ?? throw new InvalidOperationException("'" + obj.Name + "' is of no engine, which alone knows the layer names.");
        int layerId = engine.Layers.NameToLayer(layerName);
        if (layerId < 0)
        {
            engine.Log.Error("There is no layer named '" + layerName + "'; the layer of " + obj.Name + " stays " + obj.Layer);
            return;
        }
        obj.SetLayerRecursively(layerId);
    }

    /// <summary>Sets the layer of the object and, depth-first, of every descendant.</summary>
    public static void SetLayerRecursively(this SceneObject obj, int layerId)
    {
        obj.Layer = layerId;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SetLayerRecursively(layerId);
        }
    }
}
