using System.Globalization;
using PastelPaw.Monetization.Ads;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>
/// What the two rewarded AdMob units share: the caller's close callback kept for one showing, the reward report
/// handed to the main thread, and the end of a showing (the callback once, the ad released, the next one loaded).
/// </summary>
/// <typeparam name="TAd">The SDK's rewarded ad kind of the unit.</typeparam>
public abstract class AdmobRewardedUnit<TAd> : AdmobFullScreenUnit<TAd>
    where TAd : GoogleFullScreenAd
{
    private Action<bool>? _onClose;

    protected AdmobRewardedUnit(AdsType adsType)
        : base(adsType)
    {
    }

    public void Show(Action<bool>? callOnClose)
    {
        if (!IsReadyToShow())
        {
            return;
        }

        ScriptLog("Show");
        _isPlayerEarnReward = false;
        _onClose = callOnClose;
        ShowSdkAd(_ad!, OnEarnedReward);
    }

    /// <summary>Shows the loaded SDK ad, with <paramref name="onReward"/> as its reward report.</summary>
    protected abstract void ShowSdkAd(TAd ad, Action<GoogleReward> onReward);

    /// <summary>The line the unit writes when the SDK could not open the ad.</summary>
    protected abstract string FailedToOpenLine(string message);

    protected override void OnFailedToOpen(string message)
    {
        ScriptLog(FailedToOpenLine(message));
        _isShowing = false;
        _onClose?.Invoke(false);
        DestroyAd();
        RequestNewAdAfter(ErrorDelay);
    }

    /// <summary>Ends the showing after its close: logs <paramref name="step"/> with the reward, answers the caller, loads the next ad.</summary>
    protected void EndShowing(string step)
    {
        ScriptLog(string.Format(CultureInfo.InvariantCulture, "{0}: gain={1}", step, _isPlayerEarnReward));
        _isShowing = false;
        _onClose?.Invoke(_isPlayerEarnReward);
        DestroyAd();
        RequestNewAdAfter(NormalDelay);
    }

    private void OnEarnedReward(GoogleReward reward) => CallInMainThread(() =>
    {
        ScriptLog("OnEarnedReward ");
        _isPlayerEarnReward = true;
    });
}
