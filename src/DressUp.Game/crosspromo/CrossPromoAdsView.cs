using DressUp.Engine;

namespace DressUp.Game.CrossPromo;

/// <summary>The cross-promotion view: owns the cross-promo windows and shows, hides and measures them.</summary>
public class CrossPromoAdsView : Behaviour
{
}
