namespace PastelPaw.Monetization.CrossPromo;

/// <summary>A banner window: the promoted game's banner picture at an edge of the screen.</summary>
public class CrossPromoAdsWindowBanner : CrossPromoAdsWindow
{
}
