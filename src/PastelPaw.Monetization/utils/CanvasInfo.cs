using DressUp.Engine;
using DressUp.Engine.Ui;

namespace PastelPaw.Monetization.Utils;

/// <summary>
/// Converts between screen pixels and UI canvas units for the canvas scaler above a UI element. Keeps the
/// scaler it found for its whole life. Fails loudly (an exception to the caller) when there is no scaler,
/// or when asked for <see cref="canvas2pixels"/> with a fractional width/height match.
/// </summary>
public sealed class CanvasInfo
{
    public const string NO_SCALER_MESSAGE = "You must have CanvasScaler in up of hierarchy!";
    public const string FRACTIONAL_MATCH_MESSAGE = "Code an improved formule for CanvasInfo.canvas2pixels.";

#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    private CanvasScaler? canScl;
#pragma warning restore IDE1006

    /// <summary>Whether a canvas scaler is known.</summary>
    public bool IsInited => canScl != null;

    /// <summary>The scaler in use, or null before <see cref="Init"/>.</summary>
    public CanvasScaler? Scaler => canScl;

    /// <summary>Finds the first canvas scaler on the element's object or above it (inactive ones too); nothing when already initialised.</summary>
    /// <exception cref="InvalidOperationException">When there is no canvas scaler above the element.</exception>
    public void Init(Component component)
    {
        if (canScl != null)
        {
            return;
        }

        ArgumentNullException.ThrowIfNull(component);
        canScl = component.GetComponentInParent<CanvasScaler>(true) ?? throw new InvalidOperationException(NO_SCALER_MESSAGE);
    }

    /// <summary>Factor from screen pixels to canvas units.</summary>
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    public float pixels2canvas
#pragma warning restore IDE1006
    {
        get
        {
            var scaler = Require();
            switch (scaler.UiScaleMode)
            {
                case UiScaleMode.ScaleWithScreenSize when scaler.ScreenMatchMode == ScreenMatchMode.MatchWidthOrHeight:
                    return scaler.MatchWidthOrHeight >= 0.5f
                        ? scaler.ReferenceResolution.Y / Screen.Height
                        : scaler.ReferenceResolution.X / Screen.Width;
                case UiScaleMode.ScaleWithScreenSize:
                    return CanvasHeight(scaler) / Screen.Height;
                default:
                    return 0f;
            }
        }
    }

    /// <summary>Factor from canvas units to screen pixels.</summary>
    /// <exception cref="InvalidOperationException">For a width/height match strictly between 0 and 1.</exception>
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    public float canvas2pixels
#pragma warning restore IDE1006
    {
        get
        {
            var scaler = Require();
            switch (scaler.UiScaleMode)
            {
                case UiScaleMode.ScaleWithScreenSize when scaler.ScreenMatchMode == ScreenMatchMode.MatchWidthOrHeight:
                    if (scaler.MatchWidthOrHeight >= 1f)
                    {
                        return Screen.Height / scaler.ReferenceResolution.Y;
                    }

                    if (scaler.MatchWidthOrHeight <= 0f)
                    {
                        return Screen.Width / scaler.ReferenceResolution.X;
                    }

                    throw new InvalidOperationException(FRACTIONAL_MATCH_MESSAGE);
                case UiScaleMode.ScaleWithScreenSize:
                    float height = CanvasHeight(scaler);
                    return height > 0f ? Screen.Height / height : 0f;
                default:
                    return 0f;
            }
        }
    }

    private CanvasScaler Require() => canScl ?? throw new InvalidOperationException(NO_SCALER_MESSAGE);

    private static float CanvasHeight(CanvasScaler scaler) =>
        scaler.Transform is RectTransform rt ? rt.Rect.Height : 0f;
}
