using System.Collections;
using System.Globalization;
using DressUp.Engine;

namespace PastelPaw.Monetization.Ads;

// Full-screen formats: interstitial, reward, rewarded interstitial, app-open, and the state around them.
public partial class AdsService
{
    /// <summary>Seconds of game time after which a tap ends a full-screen ad whose close never came.</summary>
    public const float EMERGENCY_UNPAUSE_SECONDS = 10f;

    [NotCopied] private readonly WaitForSeconds _emergencyWait = new(EMERGENCY_UNPAUSE_SECONDS);

    public void ShowInterstitial(Action? closeCallback)
    {
        if (IsPaused(AdsType.Interstitial))
        {
            closeCallback?.Invoke();
            return;
        }

        if (_interstitialTimer > 0)
        {
            ServiceLog.Info(string.Format(CultureInfo.InvariantCulture, "Trying to show Interstitial Ads, but he in a rest. Cooldown ({0}).", (int)_interstitialTimer));
            closeCallback?.Invoke();
            return;
        }

        var impl = SelectImplementation(AdsType.Interstitial);
        if (impl is null)
        {
            closeCallback?.Invoke();
            return;
        }

        _interstitialTimer = _mobileStoreConfig.InterstitialColdownSeconds;
        var session = BeginFullscreenSession(AdsType.Interstitial, impl);
        session.InterstitialCallback = closeCallback;
        try
        {
            impl.ShowInterstitial(() => OnInterstitialClosed(session));
        }
        catch (Exception e)
        {
            ReportShowFailure(session, e);
        }
    }

    public void ShowReward(Action<bool>? closeCallback) => ShowRewarded(AdsType.Reward, closeCallback);

    public void ShowRewardedInterstitial(Action<bool>? closeCallback) => ShowRewarded(AdsType.RewardedInterstitial, closeCallback);

    /// <summary>An adapter asks, through the dispatcher, to show its app-open ad; only the highest-priority ready adapter may.</summary>
    public void ShowAppOpen(IAdsImplementation adapter)
    {
        if (IsPaused(AdsType.AppOpen))
        {
            ServiceLog.Info("AdsService: can't show " + adapter.ImplId + " appopen [Paused]");
            return;
        }

        var selected = SelectImplementation(AdsType.AppOpen);
        if (selected is null || !ReferenceEquals(selected, adapter))
        {
            return;
        }

        ServiceLog.Info("AdsService: showing " + adapter.ImplId + " appOpen");
        _appOpenEventDispatcher?.Pause(true);
        Pause(AdsType.Banner, _appOpenShowingNow);
        var session = BeginFullscreenSession(AdsType.AppOpen, adapter);
        try
        {
            adapter.ShowAppOpen(() => OnFullscreenClosed(session, false));
        }
        catch (Exception e)
        {
            ReportShowFailure(session, e);
        }
    }

    private void ShowRewarded(AdsType adsType, Action<bool>? closeCallback)
    {
        var impl = IsPaused(adsType) ? null : SelectImplementation(adsType);
        if (impl is null)
        {
            closeCallback?.Invoke(false);
            return;
        }

        var session = BeginFullscreenSession(adsType, impl);
        session.RewardCallback = closeCallback;
        try
        {
            if (adsType == AdsType.Reward)
            {
                impl.ShowReward(result => OnFullscreenClosed(session, result));
            }
            else
            {
                impl.ShowRewardedInterstitial(result => OnFullscreenClosed(session, result));
            }
        }
        catch (Exception e)
        {
            ReportShowFailure(session, e);
        }
    }

    private void OnInterstitialClosed(FullscreenSession session)
    {
        // The cooldown counts from the moment the ad closed, also when the close comes after the emergency tap.
        _interstitialTimer = _mobileStoreConfig.InterstitialColdownSeconds;
        if (IsLateClose(session))
        {
            return;
        }

        EndFullscreenSession(session, rewardResult: false);
    }

    private void OnFullscreenClosed(FullscreenSession session, bool result)
    {
        if (session.Ended && result && session.AnsweredNoRewardAtTheTap)
        {
            // The tap had to answer before the close; the reward the close brings is still the caller's, once.
            session.AnsweredNoRewardAtTheTap = false;
            ServiceLog.Info("AdsService: late reward of " + session.AdsType + " from " + session.Implementation.ImplId + " delivered");
            session.RewardCallback?.Invoke(true);
            return;
        }

        if (IsLateClose(session))
        {
            return;
        }

        EndFullscreenSession(session, result);
    }

    // A close report after the emergency tap (or a second report) belongs to a session that is over: it
    // must neither call the caller again nor end whatever full-screen state exists now.
    private bool IsLateClose(FullscreenSession session)
    {
        if (!session.Ended)
        {
            return false;
        }

        ServiceLog.Info("AdsService: late close of " + session.AdsType + " from " + session.Implementation.ImplId + " ignored");
        return true;
    }

    private void ReportShowFailure(FullscreenSession session, Exception e)
    {
        ServiceLog.Error("AdsService: showing " + session.AdsType + " of " + session.Implementation.ImplId + " failed: " + e.Message);
        if (!session.Ended)
        {
            EndFullscreenSession(session, rewardResult: false);
        }
    }

    private FullscreenSession BeginFullscreenSession(AdsType adsType, IAdsImplementation impl)
    {
        if (_fullscreenSession is not null)
        {
            // The formats are paused while an ad is up, so this only happens when a caller bypassed that.
            EndFullscreenSession(_fullscreenSession, rewardResult: false);
        }

        var session = new FullscreenSession(adsType, impl);
        session.EmergencyEnd = () => EndAbandonedSession(session);
        _fullscreenSession = session;
        PrepareForFullscreenAdStart(session);
        return session;
    }

    // The emergency tap ends a showing whose close never came. The caller still hears once and truly: a reward the
    // network reported before the tap is the caller's; an app-open unit stops showing and loads its next ad.
    private void EndAbandonedSession(FullscreenSession session)
    {
        if (session.Ended)
        {
            return;
        }

        bool rewarded = false;
        try
        {
            if (session.AdsType is AdsType.Reward or AdsType.RewardedInterstitial)
            {
                rewarded = session.Implementation.HasEarnedReward(session.AdsType);
                session.AnsweredNoRewardAtTheTap = !rewarded;
            }
            else if (session.AdsType == AdsType.AppOpen)
            {
                session.Implementation.AbandonShowing(AdsType.AppOpen);
            }
        }
        catch (Exception e)
        {
            Log.Error("AdsService: ending " + session.AdsType + " of " + session.Implementation.ImplId + " after the emergency tap failed: " + e.Message);
        }
        EndFullscreenSession(session, rewarded);
    }

    private void EndFullscreenSession(FullscreenSession session, bool rewardResult)
    {
        if (session.Ended)
        {
            return;
        }

        session.Ended = true;
        if (ReferenceEquals(_fullscreenSession, session))
        {
            _fullscreenSession = null;
        }

        if (session.AdsType == AdsType.AppOpen)
        {
            _appOpenEventDispatcher?.Pause(false);
            Resume(AdsType.Banner, _appOpenShowingNow);
        }
        PrepareForFullscreenAdEnd();

        // The caller hears last, when sound and formats are back: its callback may ask for the next ad.
        if (session.AdsType == AdsType.Interstitial)
        {
            session.InterstitialCallback?.Invoke();
        }
        else
        {
            session.RewardCallback?.Invoke(rewardResult);
        }
    }

    private void PrepareForFullscreenAdStart(FullscreenSession session)
    {
        _isAnyFullscreenAdsShowing = true;

        Audio.Pause = true;
        ServiceLog.Info("AdsService: audio pause = TRUE");

        Pause(AdsType.Interstitial, _otherFullscreenAdIsShowingNow);
        Pause(AdsType.Reward, _otherFullscreenAdIsShowingNow);
        Pause(AdsType.RewardedInterstitial, _otherFullscreenAdIsShowingNow);
        Pause(AdsType.AppOpen, _otherFullscreenAdIsShowingNow);

        StopEmergencyRoutine();
        emergencyCallBack = session.EmergencyEnd;
        clickWaitForCloseAds = StartCoroutine(JustInCaseUnPause(session));
    }

    private void PrepareForFullscreenAdEnd()
    {
        StopEmergencyRoutine();
        emergencyCallBack = null;

        _isAnyFullscreenAdsShowing = false;

        Audio.Pause = false;
        ServiceLog.Info("AdsService: audio pause = FALSE");

        Resume(AdsType.Interstitial, _otherFullscreenAdIsShowingNow);
        Resume(AdsType.Reward, _otherFullscreenAdIsShowingNow);
        Resume(AdsType.RewardedInterstitial, _otherFullscreenAdIsShowingNow);
        Resume(AdsType.AppOpen, _otherFullscreenAdIsShowingNow);
    }

    private void StopEmergencyRoutine()
    {
        if (clickWaitForCloseAds is not null)
        {
            clickWaitForCloseAds.Stop();
            clickWaitForCloseAds = null;
        }
    }

    private IEnumerator JustInCaseUnPause(FullscreenSession session)
    {
        yield return _emergencyWait;
        while (true)
        {
            if (IsPrimaryPointerDown())
            {
                ServiceLog.Info("Clicked in emergency cor");
                var callback = emergencyCallBack;
                emergencyCallBack = null;
                callback?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    private static bool IsPrimaryPointerDown() =>
        Input.GetMouseButtonDown(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began);

    /// <summary>One full-screen ad from its start to its end; the caller's callback belongs to it and is called once.</summary>
    private sealed class FullscreenSession
    {
        public FullscreenSession(AdsType adsType, IAdsImplementation implementation)
        {
            AdsType = adsType;
            Implementation = implementation;
        }

        public AdsType AdsType { get; }

        public IAdsImplementation Implementation { get; }

        public Action? InterstitialCallback { get; set; }

        public Action<bool>? RewardCallback { get; set; }

        public bool Ended { get; set; }

        /// <summary>The emergency tap told a rewarded caller false; a close that comes later with the reward still tells it true.</summary>
        public bool AnsweredNoRewardAtTheTap { get; set; }

        /// <summary>Ends this session as not watched to the end: the interstitial's caller is called, a reward's caller gets false.</summary>
        public Action? EmergencyEnd { get; set; }
    }
}
