/*
 * Shifts the banner's rectangle once, on the first enable, by the safe-area inset converted from
 * screen pixels to canvas units.
 */
using System.Globalization;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.CrossPromo;

/// <summary>Moves a banner window's rectangle inside the screen's safe area, at its top or bottom edge.</summary>
public class CrossPromoAdsBannerCorrectToSaveArea : Behaviour
{
    public Align align = Align.Bottom;

    [NotCopied] private readonly CanvasInfo _canvasInfo = new();
    [NotCopied] private RectTransform? _rt;
    [NotCopied] private bool _placed;

    protected override void OnEnable()
    {
        if (_placed)
        {
            return;
        }

        // Set before placing, so a failed attempt is not retried: later enables leave the position
        // alone, even if the safe area has changed since.
        _placed = true;
        Place();
    }

    private void Place()
    {
        _rt = Transform as RectTransform;
        if (_rt == null)
        {
            Log.Error("CrossPromoAdsBannerCorrectToSaveArea on " + Name + " needs a UI rectangle.");
            return;
        }

        if (align is not (Align.Top or Align.Bottom))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Can't process value of allign '{0}'!", align));
            return;
        }

        float k;
        try
        {
            _canvasInfo.Init(this);
            k = _canvasInfo.pixels2canvas;
        }
        catch (InvalidOperationException e)
        {
            Log.Error("CrossPromoAdsBannerCorrectToSaveArea on " + Name + ": " + e.Message);
            return;
        }

        // Positive y is up, so a bottom banner rises by its inset and a top one drops. With a
        // screen height of 2000, YMax 1900 and k 0.5, a top banner gets y = -50.
        var safe = Screen.SafeArea;
        _rt.AnchoredPosition = align == Align.Bottom
            ? new Vector2(0f, safe.YMin * k)
            : new Vector2(0f, -(Screen.Height - safe.YMax) * k);
    }
}
