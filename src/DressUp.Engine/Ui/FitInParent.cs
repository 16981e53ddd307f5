using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>
/// Shrinks a UI element uniformly (never grows it) so that it stays whole inside its parent's rectangle less
/// <see cref="Margin"/>, whatever the parent's size: a panel laid out for a large window still fits a small or
/// oddly shaped one, and grows back when there is room again. Runs before the frame's updates and on demand.
/// </summary>
public class FitInParent : Behaviour, IEarlyUpdate
{
    /// <summary>Canvas units kept free on every side, inside the parent.</summary>
    public float Margin = 16f;

    /// <summary>The uniform scale last applied.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Sets the scale for the parent's current size.</summary>
    public void Fit()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent)
        {
            return;
        }

        var room = parent.Rect.Size - new Vector2(2 * Margin, 2 * Margin);
        var size = rt.Rect.Size;
        float scale = 1f;
        if (size.X > 0 && size.Y > 0 && room.X > 0 && room.Y > 0)
        {
            scale = Math.Min(1f, Math.Min(room.X / size.X, room.Y / size.Y));
        }

        if (MathF.Abs(scale - Scale) > 1e-4f || rt.LocalScale != new Vector3(scale, scale, 1f))
        {
            Scale = scale;
            rt.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => Fit();

    /// <inheritdoc />
    void IEarlyUpdate.EarlyUpdate() => Fit();
}
