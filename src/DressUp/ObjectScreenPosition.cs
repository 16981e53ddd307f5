/*
 * Takes the centre of a UI object's screen rectangle, or projects any other object's position
 * through the main camera.
 */
using System.Numerics;
using DressUp.Engine;

namespace DressUp;

/// <summary>Screen position of an object's centre (bottom-left origin), for scripted taps.</summary>
public static partial class ObjectScreenPosition
{
    public static Vector2? Of(Engine.Engine engine, SceneObject obj)
    {
        _ = engine;
        if (obj.Transform is DressUp.Engine.Ui.RectTransform rt)
        {
            return rt.GetScreenRect().Center;
        }

        var cam = Camera.Main;
        if (cam is null)
        {
            // Without a main camera nothing can be projected, so the caller must handle null.
            return null;
        }

        var s = cam.WorldToScreenPoint(obj.Transform.Position);
        return new Vector2(s.X, s.Y);
    }
}
