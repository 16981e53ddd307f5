/*
 * Checks the state of AdMob units while a shown ad stays up because its close event is never
 * delivered. Each test loads a unit, scripts a show with CloseNeverComes, and steps past the
 * opening so that the unit is stuck in its showing state. From there one test reads what the unit
 * knows about the reward, and the other calls AbandonShowing and follows the reload.
 */
using PastelPaw.Monetization.Adapters.Admob;
using PastelPaw.Monetization.Ads;
using DressUp.Sdk.Ads;

namespace PastelPaw.Monetization.Tests.Adapters.Admob;

/// <summary>What the AdMob units tell the service when it gives up waiting for a close that never comes.</summary>
public class AdmobCloseNeverComesTests
{
    /// <summary>
    /// The caller's answer depends on the close, so the list stays empty even when the reward has
    /// arrived. HasEarnedReward is then the only way to learn of it, and it is kept per format: the
    /// rewarded interstitial still says false.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRewardUnitTellsWhetherTheRewardCameWhileTheAdIsUp(bool rewarded)
    {
        using var rig = new AdapterRig();
        var admob = new AdmobImplementation(rig.Container);
        admob.Init(AdapterRig.GameFormats);
        Assert.True(rig.StepUntil(() => admob.IsReadyForShow(AdsType.Reward), 300));
        var show = ScriptedShow.CloseNeverComes(1);
        rig.Script.AdMob.NextShow(SdkAdFormat.Rewarded, rewarded ? show.WithRewardBeforeHiding() : show);
        var answers = new List<bool>();

        admob.ShowReward(answers.Add);
        rig.StepSeconds(3);

        Assert.Empty(answers);
        Assert.True(admob.IsExecutionNow(AdsType.Reward));
        Assert.Equal(rewarded, admob.HasEarnedReward(AdsType.Reward));
        Assert.False(admob.HasEarnedReward(AdsType.RewardedInterstitial));
    }

    [Fact]
    public void AnAppOpenUnitGivenUpOnStopsShowingAndLoadsItsNextAdAfterTheNormalDelay()
    {
        using var rig = new AdapterRig(store: s => s.Admob_useAppOpen = true);
        var admob = new AdmobImplementation(rig.Container);
        admob.Init([AdsType.AppOpen]);
        Assert.True(rig.StepUntil(() => admob.IsReadyForShow(AdsType.AppOpen), 300));
        rig.Script.AdMob.NextShow(SdkAdFormat.AppOpen, ScriptedShow.CloseNeverComes(1));
        int closes = 0;

        admob.ShowAppOpen(() => closes++);
        rig.StepSeconds(3);
        Assert.True(admob.IsExecutionNow(AdsType.AppOpen));
        // Read before the ad is abandoned, so that the reload can be told apart from the first
        // load.
        int loads = rig.Script.AdMob.LoadRequests(SdkAdFormat.AppOpen);

        admob.AbandonShowing(AdsType.AppOpen);
        Assert.False(admob.IsExecutionNow(AdsType.AppOpen));
        Assert.Contains("Admob - AppOpen - Close never came - reloading", rig.Infos);
        // The two steps bracket the delay: no new load 0.5 s after giving up, exactly one more by
        // 2 s.
        rig.StepSeconds(0.5f);
        Assert.Equal(loads, rig.Script.AdMob.LoadRequests(SdkAdFormat.AppOpen));
        rig.StepSeconds(1.5f);
        Assert.Equal(loads + 1, rig.Script.AdMob.LoadRequests(SdkAdFormat.AppOpen));
        Assert.True(rig.StepUntil(() => admob.IsReadyForShow(AdsType.AppOpen), 300));
        // Abandoning does not call the close callback, so whoever gives up on the ad must tell its
        // own caller.
        Assert.Equal(0, closes);
    }
}
