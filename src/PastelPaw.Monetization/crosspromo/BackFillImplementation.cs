/*
 * Supplies the ids under which the shared base class offers the cross-promotion view as an ad
 * network; showing, hiding and readiness come from that base.
 */
using PastelPaw.Monetization.Ads;

namespace PastelPaw.Monetization.CrossPromo;

/// <summary>The cross-promotion as the advertising service's backfill: offered last, always ready.</summary>
public class BackFillImplementation : CrossPromoAdapterBase
{
    public BackFillImplementation(CrossPromoAdsView? crossPromoAdsView)
        : base(crossPromoAdsView)
    {
    }

    public override string ImplId => "BackFill";

    public override string Description => string.Empty;

    public override string PriorityId => "backfill";

    public override void Init(List<AdsType> adsTypes)
    {
        base.Init(adsTypes);
        // Also reached without a view, because the base logs that case and returns normally.
        DressUp.Engine.Core.Log.Info("CrossPromo lang - " + new CrossPromoLocalizator().CurrentLangCode);
    }
}
