/*
 * Runs the Kidoz rewarded ad through load, show, close and delayed reload, and tells the caller
 * whether the player earned the reward. Show uses up the loaded ad, clears the reward flag and
 * keeps the callback. The reward event only sets the flag; the close event passes HandleOnClose to
 * the base's DecideRewardAtClose, and HandleOnClose gives the flag to the callback. SDK events are
 * handled on the main thread.
 */
using System.Globalization;
using PastelPaw.Monetization.Ads;
using DressUp.Sdk.Ads.Kidoz;

namespace PastelPaw.Monetization.Adapters.Kidoz;

/// <summary>
/// The Kidoz rewarded unit. The reward counts when the reward-done event reaches the main thread before
/// the close or at most 0.25 s of real time after it.
/// </summary>
public class KidozReward : KidozUnit
{
    public const float LATE_REWARD_WAIT = AdUnitDelays.LATE_REWARD_WAIT;

    private bool _isShowing;
    private Action<bool>? _callOnClose;

    public KidozReward(AdsType adsType)
        : base(adsType)
    {
    }

    protected override string UnitName => "Kidoz - Reward";

    public override bool IsReadyToShow() => _isLoaded;

    public override bool IsExecutingNow() => _isShowing;

    public void Show(Action<bool>? callOnClose)
    {
        if (!_isLoaded)
        {
            return;
        }

        ScriptLog("Show");
        _callOnClose = callOnClose;
        _isLoaded = false;
        // Reset for each showing, so a reward earned in the previous one does not count again.
        _isPlayerEarnReward = false;
        KidozSdk.ShowRewarded();
    }

    protected override void LoadAd()
    {
        // While an unshown ad is held, a repeated load request does nothing.
        if (_isLoaded)
        {
            return;
        }

        ScriptLog("LoadAd");
        KidozSdk.LoadRewarded(false);
    }

    protected override void Subscribe()
    {
        KidozSdk.RewardedVideoStarted += OnRewardedStarted;
        KidozSdk.RewardDone += OnRewardedDone;
        KidozSdk.RewardedOpened += OnOpened;
        KidozSdk.RewardedClosed += OnClosed;
        KidozSdk.RewardedReady += OnLoaded;
        KidozSdk.RewardedLoadFailed += OnLoadFail;
        KidozSdk.RewardedNoOffers += OnNoOffers;
    }

    protected override void Unsubscribe()
    {
        KidozSdk.RewardedVideoStarted -= OnRewardedStarted;
        KidozSdk.RewardDone -= OnRewardedDone;
        KidozSdk.RewardedOpened -= OnOpened;
        KidozSdk.RewardedClosed -= OnClosed;
        KidozSdk.RewardedReady -= OnLoaded;
        KidozSdk.RewardedLoadFailed -= OnLoadFail;
        KidozSdk.RewardedNoOffers -= OnNoOffers;
    }

    private void OnOpened(string value) => CallInMainThread(() =>
    {
        ScriptLog("OnOpened");
        _isShowing = true;
    });

    private void OnRewardedStarted(string value) => CallInMainThread(() => ScriptLog("OnRewardedStarted"));

    private void OnRewardedDone(string value) => CallInMainThread(() =>
    {
        ScriptLog("OnRewardedDone");
        _isPlayerEarnReward = true;
    });

    /// <summary>
    /// The unit still counts as executing until HandleOnClose runs, even while a late reward is
    /// awaited.
    /// </summary>
    private void OnClosed(string value) => CallInMainThread(() => DecideRewardAtClose(HandleOnClose));

    /// <summary>
    /// Reads the flag when it runs, not when the close arrived: with a reward handled 0.1 s after
    /// the close, the callback gets true.
    /// </summary>
    private void HandleOnClose()
    {
        ScriptLog(string.Format(CultureInfo.InvariantCulture, "HandleOnClose: gain={0}", _isPlayerEarnReward));
        _isShowing = false;
        _callOnClose?.Invoke(_isPlayerEarnReward);
        RequestNewAdAfter(NormalDelay);
    }
}
