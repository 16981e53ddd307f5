using System.Collections;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Platform;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Ads;

/// <summary>
/// Drops app-open requests from the moment an app-open ad starts until half a second after it closed:
/// an adapter may see the app come back to the foreground as the ad closes.
/// </summary>
public class AppOpenEventDispatcher : IAppOpenEventDispatcher
{
    private GlobalCoroutinePlayer? _coroutinePlayer;
    private ILog? _log;
    private readonly float _unpauseDelay = 0.5f;
    private bool _paused;
    private Coroutine? _unpauseRoutine;

    public event Action<IAdsImplementation>? OnOnAppOpenRequestToShow;

    /// <summary>True while requests are dropped.</summary>
    public bool IsPaused => _paused;

    [Inject]
    public void Construct(GlobalCoroutinePlayer coroutinePlayer, ILog log)
    {
        _coroutinePlayer = coroutinePlayer;
        _log = log;
    }

    public void DispatchShowEvent(IAdsImplementation implementation)
    {
        if (_paused)
        {
            return;
        }

        OnOnAppOpenRequestToShow?.Invoke(implementation);
    }

    public void Pause(bool paused)
    {
        CancelUnpause();
        if (paused)
        {
            _paused = true;
            return;
        }

        if (_coroutinePlayer is null || !_coroutinePlayer.IsActiveAndEnabled)
        {
            // No host to wait on: better open at once than stay shut for the rest of the run.
            _log?.Error("AdsService: app-open dispatcher has no routine host; un-paused at once");
            _paused = false;
            return;
        }
        _unpauseRoutine = _coroutinePlayer.StartCoroutine(CorUnpause());
    }

    private void CancelUnpause()
    {
        if (_unpauseRoutine is not null)
        {
            _unpauseRoutine.Stop();
            _unpauseRoutine = null;
        }
    }

    private IEnumerator CorUnpause()
    {
        yield return new WaitForSeconds(_unpauseDelay);
        _paused = false;
        _unpauseRoutine = null;
    }
}
