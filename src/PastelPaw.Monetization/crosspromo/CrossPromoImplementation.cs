namespace PastelPaw.Monetization.CrossPromo;

/// <summary>The cross-promotion as an adapter of its own; no store's adapter set includes it.</summary>
public class CrossPromoImplementation : CrossPromoAdapterBase
{
    public CrossPromoImplementation(CrossPromoAdsView? crossPromoAdsView)
        : base(crossPromoAdsView)
    {
    }

    public override string ImplId => "CrossPromo";

    public override string Description => "Not supported";

    public override string PriorityId => "crosspromo";
}
