using System.Numerics;
using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>Set one or two coordinates of an object's position, keeping the others.</summary>
public static class TransformXts
{
    public static void SetX(this Transform transform, float x)
    {
        var p = transform.Position;
        transform.Position = new Vector3(x, p.Y, p.Z);
    }

    public static void SetY(this Transform transform, float y)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, y, p.Z);
    }

    public static void SetZ(this Transform transform, float z)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>Sets x and y of the world position; z is kept.</summary>
    public static void SetXY(this Transform transform, float x, float y)
    {
        var p = transform.Position;
        transform.Position = new Vector3(x, y, p.Z);
    }

    /// <summary>Sets x and y of the world position from <paramref name="position"/>; z is kept.</summary>
    public static void SetXY(this Transform transform, Vector2 position) => transform.SetXY(position.X, position.Y);

    public static void SetLocalX(this Transform transform, float x)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public static void SetLocalY(this Transform transform, float y)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    public static void SetLocalZ(this Transform transform, float z)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    /// <summary>Sets x and y of the local position; z is kept.</summary>
    public static void SetLocalXY(this Transform transform, float x, float y)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(x, y, p.Z);
    }

    /// <summary>Sets x and y of the local position from <paramref name="localPosition"/>; z is kept.</summary>
    public static void SetLocalXY(this Transform transform, Vector2 localPosition) => transform.SetLocalXY(localPosition.X, localPosition.Y);
}
