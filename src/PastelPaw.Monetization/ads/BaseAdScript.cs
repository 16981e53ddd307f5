using System.Collections;
using System.Globalization;
using DressUp.Engine;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Ads;

/// <summary>
/// One ad unit: one format of one network. Runs its timers on the shared routine host and hands SDK
/// reports to the main thread. The units of every network share two timers here: the reload after a delay (a
/// request while one is pending is absorbed) and the rewarded units' wait for a reward report that comes after the
/// close; their lengths come from the network's <see cref="Delays"/>.
/// </summary>
#pragma warning disable CA1708 // the field adsType and the property AdsType are both names of the ad-unit contract
public abstract class BaseAdScript : BaseLogScript
#pragma warning restore CA1708
{
    protected Behaviour? coroutinePlayer;
    protected IMainThreadExecutor? mainThreadExecutor;
    protected readonly AdsType adsType;

    /// <summary>Set when the reward report of the showing reached the main thread.</summary>
    protected bool _isPlayerEarnReward;

    private Coroutine? _waitForStartLoadCoroutine;
    private Coroutine? _waitEarnReward;

    protected BaseAdScript(AdsType adsType)
    {
        this.adsType = adsType;
    }

    /// <summary>The unit's format, fixed at construction.</summary>
    public AdsType AdsType => adsType;

    public abstract void Init(Behaviour coroutinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig);

    public abstract bool IsReadyToShow();

    public abstract bool IsExecutingNow();

    public abstract void Dispose();

    /// <summary>True when the network reported the reward of the showing now on screen (rewarded units).</summary>
    public bool HasEarnedReward => _isPlayerEarnReward;

    /// <summary>
    /// The service stopped waiting for this showing's close (the player tapped the game long after the ad began).
    /// Units whose close would never come back to anyone stop showing here and load their next ad as after a close.
    /// </summary>
    public virtual void AbandonShowing()
    {
    }

    /// <summary>True while a reload is pending.</summary>
    internal bool IsReloadPending => _waitForStartLoadCoroutine is not null;

    /// <summary>The network's timings; read when a timer starts, so settings read at <c>Init</c> apply.</summary>
    protected virtual AdUnitDelays Delays => AdUnitDelays.Default;

    /// <summary>The wait before loading again after a showing that ended normally.</summary>
    protected float NormalDelay => Delays.ReloadAfterNormal;

    /// <summary>The wait before loading again after a failed load or show.</summary>
    protected float ErrorDelay => Delays.ReloadAfterError;

    /// <summary>Releases the SDK ad the unit holds; units whose SDK holds no ad object of ours have none.</summary>
    public virtual void DestroyAd()
    {
    }

    /// <summary>Asks the SDK for the unit's next ad; units that reload (<see cref="RequestNewAdAfter"/>) provide it.</summary>
    protected virtual void LoadAd() =>
        throw new NotSupportedException(ScriptName + " - this unit does not load ads again.");

    /// <summary>
    /// Releases the held ad and loads again after <paramref name="seconds"/> of real time. While a reload is pending,
    /// further requests only release the ad: the pending reload stays, with its own delay.
    /// </summary>
    protected void RequestNewAdAfter(float seconds)
    {
        DestroyAd();
        if (_waitForStartLoadCoroutine is not null)
        {
            return;
        }

        _waitForStartLoadCoroutine = Wait(seconds, () =>
        {
            LoadAd();
            _waitForStartLoadCoroutine = null;
        });
    }

    /// <summary>
    /// The reward decision at a rewarded ad's close (on the main thread): <paramref name="handleOnClose"/> at once when
    /// the reward report came first, else once it comes or the network's late-reward wait is over.
    /// </summary>
    protected void DecideRewardAtClose(Action handleOnClose)
    {
        ScriptLog("OnClosed: " + (_isPlayerEarnReward ? "gained" : "No reward! WAIT!"));
        if (_isPlayerEarnReward)
        {
            handleOnClose();
            return;
        }

        if (_waitEarnReward is not null)
        {
            StopCoroutine(_waitEarnReward);
        }

        _waitEarnReward = StartCoroutine(CorWaitEarnReward(Delays.LateRewardWait, handleOnClose));
    }

    protected void SetCoroutinePlayer(Behaviour player) => coroutinePlayer = player;

    protected void SetMaintThreadExecutor(IMainThreadExecutor executor) => mainThreadExecutor = executor;

    /// <summary>How every unit's Init begins: its log name, the "Init" line, then the routine host and the main-thread executor.</summary>
    protected void BeginInit(string scriptName, Behaviour coroutinePlayer, IMainThreadExecutor executor)
    {
        ScriptName = scriptName;
        ScriptLog("Init");
        SetCoroutinePlayer(coroutinePlayer);
        SetMaintThreadExecutor(executor);
    }

    protected Coroutine StartCoroutine(IEnumerator routine)
    {
        if (coroutinePlayer is null)
        {
            throw new InvalidOperationException(ScriptName + " - no routine host: Init was not called.");
        }

        return coroutinePlayer.StartCoroutine(routine);
    }

    protected void StopCoroutine(Coroutine? routine) => coroutinePlayer?.StopCoroutine(routine);

    /// <summary>Waits <paramref name="seconds"/> of real time, then calls <paramref name="action"/>. A wait of 0 still fires a frame later.</summary>
    protected Coroutine Wait(float seconds, Action? action) => StartCoroutine(CorWait(seconds, action));

    /// <summary>Hands the action to the main thread.</summary>
    protected void CallInMainThread(Action action)
    {
        if (mainThreadExecutor is null)
        {
            throw new InvalidOperationException(ScriptName + " - no main-thread executor: Init was not called.");
        }

        mainThreadExecutor.ExecuteInMainThread(action);
    }

    private IEnumerator CorWaitEarnReward(float maxTime, Action onEnd)
    {
        // The wait runs on the routine host, so it counts the host's clock.
        var time = coroutinePlayer!.SceneObject.Engine!.Time;
        double start = time.RealTimeExact;
        while (!_isPlayerEarnReward && time.RealTimeExact - start < maxTime)
        {
            yield return null;
        }

        ScriptLog(string.Format(CultureInfo.InvariantCulture, "Spend time: {0}", time.RealTimeExact - start));
        onEnd();
        _waitEarnReward = null;
    }

    private static IEnumerator CorWait(float seconds, Action? action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action?.Invoke();
    }
}
