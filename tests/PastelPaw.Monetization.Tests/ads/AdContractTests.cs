/*
 * Pins down the behaviour that ad adapters and ad units inherit from their base classes: the
 * answers of a dummy adapter, the log prefix, the timed wait and the hop to the main thread. Small
 * subclasses stand in for real networks, and Unit exposes protected members so that a test can
 * call them directly. Waits need Init first, because it hands over the coroutine player and the
 * executor, and they advance only when the host is stepped.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

public class AdContractTests
{
    /// <summary>
    /// The mixed case is deliberate input: the priority key must come out in lower case with a
    /// suffix, as mynetwork_dummy.
    /// </summary>
    private sealed class PlaceholderNetwork : ADummyAdsImplementation
    {
        public override string ImplId => "MyNetWork";
    }

    /// <summary>
    /// Holds actions back instead of running them, so a test can tell an action that was handed
    /// over from one that was run directly.
    /// </summary>
    private sealed class Executor : IMainThreadExecutor
    {
        public List<Action> Queued { get; } = [];

        public void ExecuteInMainThread(Action action) => Queued.Add(action);
    }

    private sealed class Unit : BaseAdScript
    {
        public Unit()
            : base(AdsType.Reward)
        {
        }

        public void Name(string? name) => ScriptName = name;

        public void Write(string text) => ScriptLog(text);

        public Coroutine After(float seconds, Action? action) => Wait(seconds, action);

        public void Cancel(Coroutine routine) => StopCoroutine(routine);

        public void OnMain(Action action) => CallInMainThread(action);

        public override void Init(Behaviour coroutinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
        {
            SetCoroutinePlayer(coroutinePlayer);
            SetMaintThreadExecutor(mainThreadExecutor);
        }

        public override bool IsReadyToShow() => false;

        public override bool IsExecutingNow() => false;

        public override void Dispose()
        {
        }
    }

    [Fact]
    public void DummyAdapterReportsItsKeyAndNeverShowsAnything()
    {
        var dummy = new PlaceholderNetwork();

        Assert.Equal("mynetwork_dummy", dummy.PriorityId);
        Assert.Equal("DUMMY!", dummy.Description);
        // A missing callback must not throw, even though there is nobody to tell.
        dummy.ShowReward(null);
        // Starting from null separates the two outcomes: a callback that is not called leaves
        // null, and Assert.False rejects null as well as true.
        bool? reward = null;
        dummy.ShowRewardedInterstitial(r => reward = r);
        Assert.False(reward);
        int closes = 0;
        dummy.ShowInterstitial(() => closes++);
        dummy.ShowAppOpen(() => closes++);
        // Closes are reported although nothing was shown, since the caller waits for them to go
        // on.
        Assert.Equal(2, closes);
        foreach (var t in Enum.GetValues<AdsType>())
        {
            Assert.False(dummy.IsReadyForShow(t));
            Assert.False(dummy.IsExecutionNow(t));
        }
        Assert.Equal(System.Numerics.Vector2.Zero, dummy.GetBannerSize());
        dummy.AppOpen_IsPaused = true;
        // The dummy keeps the pause flag it is given, so the value can be read back.
        Assert.True(dummy.AppOpen_IsPaused);
    }

    [Theory]
    [InlineData("Admob - Reward", "Init", "Admob - Reward - Init")]
    [InlineData(null, "Init", " - Init")]
    public void ScriptLogPrefixesTheScriptName(string? name, string text, string line)
    {
        using var host = new HeadlessHost();
        var unit = new Unit();
        unit.Name(name);

        unit.Write(text);

        Assert.Equal([line], host.Log.Infos);
        Assert.Equal(AdsType.Reward, unit.AdsType);
    }

    [Fact]
    public void WaitOfZeroFiresOnALaterFrameAndWaitsCountRealTime()
    {
        using var host = new HeadlessHost();
        var unit = new Unit();
        unit.Init(new SceneObject("Routines").AddComponent<GlobalCoroutinePlayer>(), new Executor(), new AppConfig());
        int zero = 0, later = 0, cancelled = 0;

        unit.After(0f, () => zero++);
        // Even a wait of zero must not run inside the call; it fires with the next step.
        Assert.Equal(0, zero);
        host.Step();
        Assert.Equal(1, zero);

        // A frozen game clock must not hold up ad timers, so the 1 second wait still ends after
        // 0.9 + 0.2 seconds of real time.
        Time.TimeScale = 0f;
        unit.After(1f, () => later++);
        var toCancel = unit.After(1f, () => cancelled++);
        unit.Cancel(toCancel);
        host.StepSeconds(0.9f, 0.1f);
        Assert.Equal(0, later);
        host.StepSeconds(0.2f, 0.1f);
        Assert.Equal((1, 0), (later, cancelled));
    }

    [Fact]
    public void CallInMainThreadGoesThroughTheExecutor()
    {
        using var host = new HeadlessHost();
        var executor = new Executor();
        var unit = new Unit();
        unit.Init(new SceneObject("Routines").AddComponent<GlobalCoroutinePlayer>(), executor, new AppConfig());
        int ran = 0;

        unit.OnMain(() => ran++);

        Assert.Equal(0, ran);
        // Assert.Single returns the one queued action, and the trailing call runs it.
        Assert.Single(executor.Queued)();
        Assert.Equal(1, ran);
    }
}
