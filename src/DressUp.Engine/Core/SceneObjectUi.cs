using DressUp.Engine.Ui;

namespace DressUp.Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>
    /// Makes an object with a <see cref="RectTransform"/> under <paramref name="parent"/>, in the parent's scene, or
    /// inside the parent's template when the parent is a template; at the root of the active scene when the parent
    /// is null. The new element sits at its anchors (anchored position 0).
    /// </summary>
    public static SceneObject CreateUi(string name, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (parent is null)
        {
            return new SceneObject(name, typeof(RectTransform));
        }

        if (parent.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot make '{name}' under destroyed object '{parent.Name}'.");
        }

        var obj = new SceneObject(name, typeof(RectTransform), parent.Engine, inScene: false);
        obj.SetParent(parent, worldPositionStays: false);
        return obj;
    }
}
