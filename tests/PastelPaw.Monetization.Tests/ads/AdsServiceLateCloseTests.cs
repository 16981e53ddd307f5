/*
 * Covers fullscreen ads whose network is slow to report the close, or does not report it. A test
 * shows an ad from a scripted adapter that holds its close back, lets just over 10 seconds pass
 * and taps, which makes the service answer the caller itself. The held close may then be released
 * to see what it still changes. Order matters: the tap comes after the wait and the late close
 * after the tap.
 */
using DressUp.Engine;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

/// <summary>Closes that come after the emergency tap, or never: the caller hears once and truly, the state ends.</summary>
public class AdsServiceLateCloseTests
{
    /// <summary>
    /// The banner check period is fixed, as just the cooldown varies between these tests.
    /// </summary>
    private static MobileStoreConfig Cooldown(int seconds) => new() { InterstitialColdownSeconds = seconds, BannerCheckDelaySeconds = 5 };

    // The tap answers with what the unit knows; a reward the late close brings is still the caller's, and only once.
    [Theory]
    [InlineData(AdsType.Reward, true, true, new[] { true })]
    [InlineData(AdsType.Reward, false, true, new[] { false, true })]
    [InlineData(AdsType.Reward, false, false, new[] { false })]
    [InlineData(AdsType.Reward, true, false, new[] { true })]
    [InlineData(AdsType.RewardedInterstitial, true, true, new[] { true })]
    [InlineData(AdsType.RewardedInterstitial, false, true, new[] { false, true })]
    [InlineData(AdsType.RewardedInterstitial, false, false, new[] { false })]
    public void ARewardReportedBeforeTheTapIsTheTapsAnswerAndALateCloseAddsOnlyAMissingReward(AdsType format, bool reportedBeforeTap, bool lateReward, bool[] expected)
    {
        var net = new ScriptedAdapter("Net");
        net.Script.SetReady(format);
        net.Script.CloseMode = CloseMode.Later;
        using var rig = new AdsServiceRig(Cooldown(0), [net]).Start();
        var answers = new List<bool>();

        if (format == AdsType.Reward)
        {
            rig.Service.ShowReward(answers.Add);
        }
        else
        {
            rig.Service.ShowRewardedInterstitial(answers.Add);
        }

        rig.Host.StepSeconds(5f, 0.1f);
        // The report arrives halfway through the wait without a close, so the answer at the tap
        // depends on this flag alone.
        net.Script.RewardReported = reportedBeforeTap;
        rig.Host.StepSeconds(5.2f, 0.1f);
        rig.Tap();
        rig.Host.StepFrames(2, 0.1f);
        // One answer is out by now, whether or not a reward was known.
        Assert.Equal([reportedBeforeTap], answers);

        // The result confirms that a close was still held, so the late path is really taken.
        Assert.True(net.Script.CloseHeld(reward: lateReward));
        rig.Host.StepSeconds(5f, 0.1f);
        // With false at the tap and a reward in the late close the list is false, true. With true
        // at the tap it stays at one entry, and a late close without a reward does not take the
        // first answer back.
        Assert.Equal(expected, answers);
        Assert.False(rig.Service.IsAnyFullscreenAdsShowing());
        Assert.Empty(rig.Host.Log.Errors);
    }

    [Fact]
    public void ALateInterstitialCloseRestartsTheCooldown()
    {
        var net = new ScriptedAdapter("Net");
        net.Script.SetReady(AdsType.Interstitial);
        net.Script.CloseMode = CloseMode.Later;
        using var rig = new AdsServiceRig(Cooldown(30), [net]).Start();
        int calls = 0;

        rig.Service.ShowInterstitial(() => calls++);
        rig.Host.StepSeconds(10.2f, 0.1f);
        rig.Tap();
        rig.Host.StepFrames(2, 0.1f);
        Assert.Equal(1, calls);

        // 25 s after the show the cooldown from the start has 5 s left; the late close now sets it to 30 again.
        rig.Host.StepSeconds(15f, 0.1f);
        net.Script.CloseHeld();
        // This is about 35 seconds after the show, past the first 30 second cooldown, so being on
        // cooldown here can only come from the late close. The next 20.5 seconds carry it past 30
        // from that close.
        rig.Host.StepSeconds(10f, 0.1f);
        Assert.True(rig.Service.IsInterstitialOnCooldown);
        rig.Host.StepSeconds(20.5f, 0.1f);
        Assert.False(rig.Service.IsInterstitialOnCooldown);
        // The late close restarts the cooldown but must not call the caller a second time.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AnAppOpenAdWhoseCloseNeverComesStopsShowingAtTheTap()
    {
        var net = new ScriptedAdapter("Net");
        net.Script.SetReady(AdsType.AppOpen);
        net.Script.CloseMode = CloseMode.Never;
        using var rig = new AdsServiceRig(Cooldown(0), [net]).Start();

        rig.Service.ShowAppOpen(net);
        Assert.True(rig.Service.IsAnyFullscreenAdsShowing());
        rig.Host.StepSeconds(10.2f, 0.1f);
        rig.Tap();
        rig.Host.StepFrames(2, 0.1f);

        // The adapter is told that its ad was given up, so its own state ends too and not just the
        // service's.
        Assert.Equal([AdsType.AppOpen], net.Script.Abandoned);
        Assert.False(rig.Service.IsAnyFullscreenAdsShowing());
        // Banners and sound were suspended for the ad, and with no close to come the tap has to
        // release them.
        Assert.False(rig.Service.IsPaused(AdsType.Banner));
        Assert.False(Audio.Pause);
    }
}
