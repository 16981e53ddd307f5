using System.Collections;
using DressUp.Engine;
using DressUp.Game.Shell;

namespace DressUp.Game.Ads;

/// <summary>
/// One ad unit: one format of one network. Runs its timers on the shared routine host and hands SDK
/// reports to the main thread.
/// </summary>
public abstract class BaseAdScript : BaseLogScript
{
    protected Behaviour? coroutinePlayer;
    protected IMainThreadExecutor? mainThreadExecutor;
    protected readonly AdsType adsType;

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

    protected void SetCoroutinePlayer(Behaviour player) => coroutinePlayer = player;

    protected void SetMaintThreadExecutor(IMainThreadExecutor executor) => mainThreadExecutor = executor;

    protected Coroutine StartCoroutine(IEnumerator routine)
    {
        if (coroutinePlayer is null)
            throw new InvalidOperationException(ScriptName + " - no routine host: Init was not called.");
        return coroutinePlayer.StartCoroutine(routine);
    }

    protected void StopCoroutine(Coroutine? routine) => coroutinePlayer?.StopCoroutine(routine);

    /// <summary>Waits <paramref name="seconds"/> of real time, then calls <paramref name="action"/>. A wait of 0 still fires a frame later.</summary>
    protected Coroutine Wait(float seconds, Action? action) => StartCoroutine(CorWait(seconds, action));

    /// <summary>Hands the action to the main thread.</summary>
    protected void CallInMainThread(Action action)
    {
        if (mainThreadExecutor is null)
            throw new InvalidOperationException(ScriptName + " - no main-thread executor: Init was not called.");
        mainThreadExecutor.ExecuteInMainThread(action);
    }

    private static IEnumerator CorWait(float seconds, Action? action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action?.Invoke();
    }
}
