using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>
/// Shows a <see cref="Sprite"/> (or a plain rectangle of <see cref="Graphic.Color"/> without one) stretched over its
/// rectangle, optionally letterboxed to the sprite's aspect, and optionally only partly (<see cref="ImageType.Filled"/>,
/// a progress bar or a radial timer). <see cref="GetDrawRect"/> and <see cref="GetFill"/> give the backend the
/// geometry to draw.
/// </summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethodType _fillMethod = FillMethodType.Horizontal;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _preserveAspect;

    /// <summary>How the sprite covers the rectangle.</summary>
    public enum ImageType
    {
        /// <summary>The whole sprite over the whole rectangle.</summary>
        Simple = 0,

        /// <summary>Only <see cref="FillAmount"/> of it, cut by <see cref="FillMethod"/>.</summary>
        Filled = 1,
    }

    /// <summary>How a filled image is cut.</summary>
    public enum FillMethodType
    {
        /// <summary>From the left (origin 0) or the right (origin 1).</summary>
        Horizontal = 0,

        /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
        Vertical = 1,

        /// <summary>A pie around the centre, starting at the bottom (0), right (1), top (2) or left (3).</summary>
        Radial360 = 2,
    }

    /// <summary>The picture; null draws a plain rectangle in the colour.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>Simple or filled.</summary>
    public ImageType Type
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>How a filled image is cut.</summary>
    public FillMethodType FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>Where the fill starts (see <see cref="FillMethodType"/>).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    /// <summary>The shown fraction of a filled image, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Direction of a radial fill (default clockwise).</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    /// <summary>Letterboxes the sprite inside the rectangle instead of stretching it (placed by the pivot).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size (with both anchors at one point).</summary>
    public void SetNativeSize()
    {
        if (_sprite is not null && RectTransform is { } rt)
        {
            rt.AnchorMax = rt.AnchorMin;
            rt.SizeDelta = _sprite.Rect.Size;
        }
    }

    /// <summary>The rectangle the sprite is drawn into, in screen pixels: the element's rectangle, letterboxed when
    /// <see cref="PreserveAspect"/> is set.</summary>
    public Rect GetDrawRect()
    {
        var rt = RectTransform;
        if (rt is null)
        {
            return default;
        }

        var r = rt.GetScreenRect();
        return _preserveAspect ? Letterbox(r, _sprite, rt.Pivot) : r;
    }

    /// <summary>
    /// The part to draw: for simple images the whole draw rectangle; for horizontal and vertical fills the filled
    /// sub-rectangle and the matching part of the sprite; for radial fills the pie's start and sweep.
    /// </summary>
    public ImageFill GetFill() => ComputeFill(GetDrawRect());

    /// <summary>The fill geometry inside a given draw rectangle.</summary>
    public ImageFill ComputeFill(Rect drawRect)
    {
        var full = new Rect(0, 0, 1, 1);
        if (_type != ImageType.Filled)
        {
            return new ImageFill(drawRect, full, false, 0f, 0f, 1f);
        }

        float f = _fillAmount;
        switch (_fillMethod)
        {
            case FillMethodType.Horizontal:
                return _fillOrigin == 1
                    ? new ImageFill(new Rect(drawRect.X + (drawRect.Width * (1 - f)), drawRect.Y, drawRect.Width * f, drawRect.Height), new Rect(1 - f, 0, f, 1), false, 0f, 0f, f)
                    : new ImageFill(new Rect(drawRect.X, drawRect.Y, drawRect.Width * f, drawRect.Height), new Rect(0, 0, f, 1), false, 0f, 0f, f);
            case FillMethodType.Vertical:
                return _fillOrigin == 1
                    ? new ImageFill(new Rect(drawRect.X, drawRect.Y + (drawRect.Height * (1 - f)), drawRect.Width, drawRect.Height * f), new Rect(0, 1 - f, 1, f), false, 0f, 0f, f)
                    : new ImageFill(new Rect(drawRect.X, drawRect.Y, drawRect.Width, drawRect.Height * f), new Rect(0, 0, 1, f), false, 0f, 0f, f);
            default:
            {
                    float start = (_fillOrigin & 3) switch
                {
                    1 => 0f,
                    2 => 90f,
                    3 => 180f,
                    _ => -90f,
                };
                    float sweep = 360f * f * (_fillClockwise ? -1f : 1f);
                return new ImageFill(drawRect, full, true, start, sweep, f);
            }
        }
    }

    /// <summary>The largest rectangle of the sprite's aspect inside <paramref name="r"/>, the spare room split by the pivot.</summary>
    public static Rect Letterbox(Rect r, Sprite? sprite, Vector2 pivot)
    {
        if (sprite is null || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0)
        {
            return r;
        }

        float spriteAspect = sprite.Rect.Width / sprite.Rect.Height;
        float rectAspect = r.Width / r.Height;
        if (spriteAspect > rectAspect)
        {
            float h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + ((r.Height - h) * pivot.Y), r.Width, h);
        }

        float w = r.Height * spriteAspect;
        return new Rect(r.X + ((r.Width - w) * pivot.X), r.Y, w, r.Height);
    }
}

/// <summary>
/// What part of an image to draw. <see cref="Rect"/> is in screen pixels (bottom-left origin). <see cref="Uv"/> is
/// the matching part of the sprite as fractions of the sprite's rectangle (origin at its bottom-left). A radial fill
/// draws the pie of <see cref="Rect"/>'s ellipse from <see cref="StartAngle"/> over <see cref="SweepAngle"/>
/// degrees (counter-clockwise from +x with y up; a negative sweep runs clockwise).
/// </summary>
public readonly record struct ImageFill(Rect Rect, Rect Uv, bool IsRadial, float StartAngle, float SweepAngle, float Amount);
