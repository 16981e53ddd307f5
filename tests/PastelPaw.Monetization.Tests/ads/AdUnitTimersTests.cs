/*
 * Exercises two timers in the base ad unit: the delay before a new load and the short wait for a
 * reward report that comes after the close. Unit counts loads and destroys and records the answers
 * given at close, while Make wires it to a coroutine player. Time passes only through the host's
 * steps, so the checks sit just before and just after a delay.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

/// <summary>The reload and the late-reward wait every network's units share, with the delays of a network record.</summary>
public class AdUnitTimersTests
{
    /// <summary>
    /// Runs the action on the spot, so thread hopping adds no delay to the timings measured here.
    /// </summary>
    private sealed class Executor : IMainThreadExecutor
    {
        public void ExecuteInMainThread(Action action) => action();
    }

    private sealed class Unit : BaseAdScript
    {
        public Unit(AdUnitDelays delays)
            : base(AdsType.Reward) => TheDelays = delays;

        /// <summary>
        /// Replaces the store settings of a real network, letting a test pick its own delays.
        /// </summary>
        public AdUnitDelays TheDelays { get; set; }

        public int Loads { get; private set; }

        public int Destroys { get; private set; }

        public List<bool> Closes { get; } = [];

        protected override AdUnitDelays Delays => TheDelays;

        public void Reload(bool error) => RequestNewAdAfter(error ? ErrorDelay : NormalDelay);

        public void Earn() => _isPlayerEarnReward = true;

        /// <summary>
        /// The flag is read inside the callback and not before it, so a report that arrives during
        /// the wait is still seen.
        /// </summary>
        public void Close() => DecideRewardAtClose(() => Closes.Add(_isPlayerEarnReward));

        public override void Init(Behaviour coroutinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
        {
            ScriptName = "Test - Reward";
            SetCoroutinePlayer(coroutinePlayer);
            SetMaintThreadExecutor(mainThreadExecutor);
        }

        public override bool IsReadyToShow() => false;

        public override bool IsExecutingNow() => false;

        public override void Dispose()
        {
        }

        public override void DestroyAd() => Destroys++;

        protected override void LoadAd() => Loads++;
    }

    private static Unit Make(AdUnitDelays delays)
    {
        var unit = new Unit(delays);
        unit.Init(new SceneObject("Routines").AddComponent<GlobalCoroutinePlayer>(), new Executor(), new AppConfig());
        return unit;
    }

    /// <summary>
    /// The first request sets the delay and the second, of the opposite kind, must not change it.
    /// With error first, a load at 2 seconds would mean the second request took over; with normal
    /// first, no load by 2.1 seconds would mean the same.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 7f)]
    public void AReloadFollowsTheNetworksDelayAndAbsorbsFurtherRequests(bool error, float delay)
    {
        using var host = new HeadlessHost();
        var unit = Make(new AdUnitDelays(2, 7, 0.25f));

        unit.Reload(error);
        unit.Reload(!error);
        Assert.True(unit.IsReloadPending);
        // An absorbed request still destroys the ad, so two requests give two destroys but one
        // load.
        Assert.Equal(2, unit.Destroys);

        // For a delay of 2 the steps end at 1.8 seconds with no load, then at 2.1 seconds with
        // one.
        host.StepSeconds(delay - 0.2f, 0.1f);
        Assert.Equal(0, unit.Loads);
        host.StepSeconds(0.3f, 0.1f);
        Assert.Equal(1, unit.Loads);
        Assert.False(unit.IsReloadPending);
    }

    [Fact]
    public void AReportBeforeTheCloseDecidesAtOnce()
    {
        using var host = new HeadlessHost();
        var unit = Make(AdUnitDelays.Default);
        unit.Earn();
        unit.Close();
        // No step runs after the close: with the reward already known there is nothing to wait
        // for.
        Assert.Equal([true], unit.Closes);
        Assert.Contains("Test - Reward - OnClosed: gained", host.Log.Infos);
    }

    /// <summary>
    /// A report at 0.2 seconds beats a wait of 0.25 and counts, while one due at 0.3 is too late.
    /// The third row reports at 0.4 within a wait of 0.5, which would fail if the wait were fixed
    /// at 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.2f, true)]
    [InlineData(0.25f, 0.3f, false)]
    [InlineData(0.5f, 0.4f, true)]
    public void ALateReportCountsWithinTheNetworksWait(float wait, float reportAfter, bool gained)
    {
        using var host = new HeadlessHost();
        var unit = Make(AdUnitDelays.Default with { LateRewardWait = wait });
        unit.Close();
        Assert.Contains("Test - Reward - OnClosed: No reward! WAIT!", host.Log.Infos);

        host.StepSeconds(reportAfter, 0.05f);
        // Once the answer is out, the report is left off; the too-late case shows that the wait
        // ended by itself with false.
        if (unit.Closes.Count == 0)
        {
            unit.Earn();
        }

        host.StepSeconds(1f, 0.05f);

        Assert.Equal([gained], unit.Closes);
        Assert.Contains(host.Log.Infos, l => l.StartsWith("Test - Reward - Spend time: ", StringComparison.Ordinal));
    }

    [Fact]
    public void EachNetworksRecordReadsItsOwnStoreSettings()
    {
        // The six values differ, so a swapped delay or another network's setting would be caught.
        var config = new MobileStoreConfig
        {
            Admob_waitLoadAfterNormalSeconds = 2,
            Admob_waitLoadAfterErrorSeconds = 3,
            UnityAds_waitLoadAfterNormalSeconds = 4,
            UnityAds_waitLoadAfterErrorSeconds = 5,
            Kidoz_waitLoadAfterNormalSeconds = 6,
            Kidoz_waitLoadAfterErrorSeconds = 7,
        };

        Assert.Equal(new AdUnitDelays(2, 3, 0.25f), AdUnitDelays.Admob(config));
        Assert.Equal(new AdUnitDelays(4, 5, 0), AdUnitDelays.UnityAds(config));
        Assert.Equal(new AdUnitDelays(6, 7, 0.25f), AdUnitDelays.Kidoz(config));
        // Without a store config the delays fall back to 1 and 15 seconds instead of throwing.
        Assert.Equal(new AdUnitDelays(1, 15, 0.25f), AdUnitDelays.Admob(null));
    }
}
