using System.Numerics;
using DressUp.Engine;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.CrossPromo;

/// <summary>Reports a banner window's height in screen pixels, from its height in canvas units.</summary>
public class CrossPromoAdsBannerSize : Behaviour
{
    /// <summary>The banner's height in canvas units.</summary>
    public float _bannerHeight = CrossPromoAdsWindow.BANNER_H;

    [NotCopied] private readonly CanvasInfo _canvasInfo = new();
    [NotCopied] private bool _failed;

    /// <summary>The banner's size in screen pixels (x the screen width; the view uses only the height).</summary>
    public Vector2 GetBannerSize()
    {
        if (_failed)
        {
            return Vector2.Zero;
        }

        try
        {
            _canvasInfo.Init(this);
            return new Vector2(Screen.Width, _bannerHeight * _canvasInfo.canvas2pixels);
        }
        catch (InvalidOperationException e)
        {
            // Reported once; a banner that cannot be measured takes no room.
            _failed = true;
            Log.Error("CrossPromoAdsBannerSize on " + Name + ": " + e.Message);
            return Vector2.Zero;
        }
    }
}
