using System.Numerics;
using PastelPaw.Monetization.Ads;

namespace PastelPaw.Monetization.CrossPromo;

/// <summary>
/// Presents the cross-promotion view to the advertising service as an ad network that is always
/// ready for the formats it was initialised with. The two concrete adapters differ only in their ids.
/// </summary>
public abstract class CrossPromoAdapterBase : IAdsImplementation
{
    protected readonly CrossPromoAdsView? _crossPromoAdsView;
    protected List<AdsType>? _initedAdsTypes;

    protected CrossPromoAdapterBase(CrossPromoAdsView? crossPromoAdsView)
    {
        _crossPromoAdsView = crossPromoAdsView;
    }

    public abstract string ImplId { get; }

    public abstract string Description { get; }

    public abstract string PriorityId { get; }

    /// <summary>Cross-promotion has no app-open ad; the pause changes nothing.</summary>
    public bool AppOpen_IsPaused
    {
        get => false;
        set { }
    }

    public virtual void Init(List<AdsType> adsTypes)
    {
        _initedAdsTypes = adsTypes == null ? [] : new List<AdsType>(adsTypes);
        if (_crossPromoAdsView == null)
        {
            DressUp.Engine.Core.Log.Error(ImplId + " - no cross-promotion view: every show will be reported as failed.");
            return;
        }

        _crossPromoAdsView.Init();
    }

    public void ShowInterstitial(Action? closeCallback)
    {
        if (_crossPromoAdsView == null)
        {
            closeCallback?.Invoke();
            return;
        }

        _crossPromoAdsView.ShowInterstitial(closeCallback);
    }

    public void ShowReward(Action<bool>? closeCallback)
    {
        if (_crossPromoAdsView == null)
        {
            closeCallback?.Invoke(false);
            return;
        }

        _crossPromoAdsView.ShowReward(closeCallback);
    }

    public void ShowRewardedInterstitial(Action<bool>? closeCallback)
    {
        if (_crossPromoAdsView == null)
        {
            closeCallback?.Invoke(false);
            return;
        }

        _crossPromoAdsView.ShowRewardedInterstitial(closeCallback);
    }

    public void ShowAppOpen(Action? closeCallback) => closeCallback?.Invoke();

    public void ShowBanner() => _crossPromoAdsView?.ShowBanner();

    public void HideBanner() => _crossPromoAdsView?.HideBanner();

    public Vector2 GetBannerSize() => _crossPromoAdsView?.GetBannerSize() ?? Vector2.Zero;

    /// <summary>Ready exactly for the formats given to <see cref="Init"/>: the view itself is always at hand.</summary>
    public bool IsReadyForShow(AdsType adsType) => _initedAdsTypes != null && _initedAdsTypes.Contains(adsType);

    public bool IsExecutionNow(AdsType adsType) => _crossPromoAdsView != null && _crossPromoAdsView.IsWindowActive(adsType);

    public void Dispose()
    {
    }

    public override string ToString() => ImplId;
}
