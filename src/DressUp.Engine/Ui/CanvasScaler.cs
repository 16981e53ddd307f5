using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>How a <see cref="CanvasScaler"/> chooses the canvas's scale factor.</summary>
public enum UiScaleMode
{
    /// <summary>A fixed factor (<see cref="CanvasScaler.ScaleFactor"/>): one canvas unit is that many pixels.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas is laid out for <see cref="CanvasScaler.ReferenceResolution"/> and scaled to the screen.</summary>
    ScaleWithScreenSize = 1,

    /// <summary>Elements keep their physical size: the factor is the screen's dpi over <see cref="CanvasScaler.ReferenceDpi"/>.</summary>
    ConstantPhysicalSize = 2,
}

/// <summary>How <see cref="UiScaleMode.ScaleWithScreenSize"/> reconciles a screen whose aspect differs from the reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends the width and height ratios in log space by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The smaller ratio: the canvas is at least the reference size on both axes (everything fits).</summary>
    Expand = 1,

    /// <summary>The larger ratio: the canvas is at most the reference size on both axes (it fills, and may crop).</summary>
    Shrink = 2,
}

/// <summary>
/// Computes the scale factor of the root <see cref="Canvas"/> on its object from the engine's screen, every time the
/// factor is read (so it follows resizes at once) and once a frame.
/// </summary>
/// <remarks>
/// With screen size (W, H) and reference (w, h): match-width-or-height gives 2^lerp(log2(W/w), log2(H/h), m);
/// expand gives min(W/w, H/h); shrink gives max(W/w, H/h).
/// </remarks>
public class CanvasScaler : Behaviour, IEarlyUpdate
{
    private UiScaleMode _mode = UiScaleMode.ConstantPixelSize;
    private float _scaleFactor = 1f;
    private Vector2 _referenceResolution = new(800f, 600f);
    private ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float _matchWidthOrHeight;
    private float _referenceDpi = 96f;
    private float _fallbackScreenDpi = 96f;

    /// <summary>The scaling rule.</summary>
    public UiScaleMode UiScaleMode
    {
        get => _mode;
        set => _mode = value;
    }

    /// <summary>The factor of <see cref="UiScaleMode.ConstantPixelSize"/> (default 1; values ≤ 0 count as 1).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value;
    }

    /// <summary>The screen size the layout was made for (<see cref="UiScaleMode.ScaleWithScreenSize"/>).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    /// <summary>How the width and height ratios combine (<see cref="UiScaleMode.ScaleWithScreenSize"/>).</summary>
    public ScreenMatchMode ScreenMatchMode
    {
        get => _screenMatchMode;
        set => _screenMatchMode = value;
    }

    /// <summary>0 follows the width, 1 the height, values between blend (clamped to 0..1).</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The dpi at which one canvas unit is one pixel (<see cref="UiScaleMode.ConstantPhysicalSize"/>, default 96).</summary>
    public float ReferenceDpi
    {
        get => _referenceDpi;
        set => _referenceDpi = value;
    }

    /// <summary>The dpi assumed when the screen reports none (default 96).</summary>
    public float FallbackScreenDpi
    {
        get => _fallbackScreenDpi;
        set => _fallbackScreenDpi = value;
    }

    /// <summary>The canvas on the same object, or null.</summary>
    public Canvas? Canvas => SceneObject?.GetComponent<Canvas>();

    /// <summary>The factor for a screen of the given size and dpi.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight, float screenDpi)
    {
        float factor;
        switch (_mode)
        {
            case UiScaleMode.ScaleWithScreenSize:
            {
                    float refW = _referenceResolution.X;
                    float refH = _referenceResolution.Y;
                if (!(refW > 0) || !(refH > 0))
                {
                    factor = 1f;
                    break;
                }

                    float rw = Math.Max(1, screenWidth) / refW;
                    float rh = Math.Max(1, screenHeight) / refH;
                factor = _screenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(rw, rh),
                    ScreenMatchMode.Shrink => MathF.Max(rw, rh),
                    _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rw), MathF.Log2(rh), _matchWidthOrHeight)),
                };
                break;
            }

            case UiScaleMode.ConstantPhysicalSize:
            {
                    float dpi = screenDpi > 0 && float.IsFinite(screenDpi) ? screenDpi : _fallbackScreenDpi;
                factor = _referenceDpi > 0 ? dpi / _referenceDpi : 1f;
                break;
            }

            default:
                factor = _scaleFactor;
                break;
        }

        return float.IsFinite(factor) && factor > 0 ? factor : 1f;
    }

    /// <summary>The factor for the given screen.</summary>
    public float ComputeScaleFactor(ScreenState screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return ComputeScaleFactor(screen.Width, screen.Height, screen.Dpi);
    }

    /// <summary>Writes the factor for the current screen into the canvas.</summary>
    public void Apply()
    {
        var canvas = Canvas;
        if (canvas is not null)
        {
            canvas.ScaleFactor = ComputeScaleFactor(canvas.ScreenOf());
        }
    }

    /// <inheritdoc />
    void IEarlyUpdate.EarlyUpdate() => Apply();

    /// <inheritdoc />
    protected override void OnEnable() => Apply();

    /// <inheritdoc />
    protected override void OnDisable()
    {
        var canvas = Canvas;
        if (canvas is not null)
        {
            canvas.ScaleFactor = 1f;
        }
    }
}
