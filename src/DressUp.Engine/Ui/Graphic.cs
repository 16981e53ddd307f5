namespace DressUp.Engine.Ui;

/// <summary>
/// A visible UI element on a <see cref="RectTransform"/>: it has a colour and can be hit by the pointer. The colour
/// the backend draws with is <see cref="DrawColor"/>, the element's own <see cref="Color"/> times the tint of the
/// control it belongs to (a button's pressed or disabled tint), so controls never overwrite the colour that game
/// code sets.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;
    private Color _stateTint = Color.White;

    /// <summary>The element's colour (a tint of its picture; white shows the picture as it is).</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }

            _color = value;
            OnAppearanceChanged();
        }
    }

    /// <summary>Whether the element takes pointer hits (and so blocks what lies under it). Default true.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>Tint applied by the control this graphic shows the state of (white when none).</summary>
    public Color StateTint => _stateTint;

    /// <summary>The colour to draw with: <see cref="Color"/> × <see cref="StateTint"/>.</summary>
    public Color DrawColor => _color * _stateTint;

    /// <summary>The element's rectangle object (null when its object has a plain transform).</summary>
    public RectTransform? RectTransform => SceneObject?.Transform as RectTransform;

    /// <summary>The nearest canvas at or above the element, or null.</summary>
    public Canvas? Canvas => SceneObject?.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The element's rectangle on screen (pixels, bottom-left origin); empty without a RectTransform.</summary>
    public Rect GetScreenRect() => RectTransform?.GetScreenRect() ?? default;

    /// <summary>Sets the control tint (see <see cref="StateTint"/>).</summary>
    internal void SetStateTint(Color tint) => _stateTint = tint;

    /// <summary>Called when something that changes the element's look was set.</summary>
    protected virtual void OnAppearanceChanged()
    {
    }
}

/// <summary>Clips the drawing and the pointer hits of this element's object and everything below it to its rectangle.</summary>
public class RectMask : Behaviour
{
}
