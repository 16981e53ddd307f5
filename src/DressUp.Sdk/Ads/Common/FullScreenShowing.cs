namespace DressUp.Sdk.Ads.Common;

/// <summary>What a network stand-in hears from one showing of its full-screen ad; called on the main thread.</summary>
public interface IFullScreenListener
{
    /// <summary>The ad is on screen.</summary>
    void Opened();

    /// <summary>The player earned the reward.</summary>
    void Rewarded();

    /// <summary>
    /// The ad closed. <paramref name="completed"/>: it ran to its end (a rewarded ad's reward is earned or,
    /// when it comes after the close, owed); <paramref name="skipped"/>: the player skipped it.
    /// </summary>
    void Closed(bool completed, bool skipped);

    /// <summary>The ad could not be shown.</summary>
    void FailedToShow(string message);
}

/// <summary>
/// One showing of a full-screen ad, stepped by the overlay each frame on engine real time: it opens
/// after the open latency; an interstitial or app-open ad offers its close button after a delay; a
/// rewarded ad counts down, earns the reward at the end and then offers its close button, and can be
/// skipped before that (forfeiting the reward). A scripted showing ends by itself as scripted.
/// </summary>
internal sealed class FullScreenShowing
{
    private readonly AdNetworkCore _network;
    private readonly ScriptedShow? _script;
    private readonly IFullScreenListener _listener;
    private Phase _phase = Phase.Opening;
    private double _openAt = double.NaN;
    private double _startedAt;
    private double _closeReadyAt;
    private bool _rewarded;

    public FullScreenShowing(AdNetworkCore network, SdkAdFormat format, ScriptedShow? script, IFullScreenListener listener)
    {
        _network = network;
        Format = format;
        _script = script;
        _listener = listener;
    }

    private enum Phase
    {
        Opening,
        Running,
        CloseReady,
        Finished,
    }

    public SdkAdFormat Format { get; }

    public string NetworkName => _network.DisplayName;

    public bool IsRewardedFormat => Format is SdkAdFormat.Rewarded or SdkAdFormat.RewardedInterstitial;

    /// <summary>True while the ad covers the screen.</summary>
    public bool IsOnScreen => _phase is Phase.Running or Phase.CloseReady;

    public bool IsFinished => _phase == Phase.Finished;

    /// <summary>True when the close (or continue) button is offered.</summary>
    public bool CanClose => _phase == Phase.CloseReady;

    /// <summary>True while a rewarded ad can be skipped.</summary>
    public bool CanSkip => _phase == Phase.Running && IsRewardedFormat;

    /// <summary>Whole seconds left of a rewarded ad's countdown.</summary>
    public int SecondsLeft { get; private set; }

    /// <summary>The view that draws this showing, owned by the overlay.</summary>
    internal object? View { get; set; }

    private AdNetworkSettings Settings => _network.Settings;

    /// <summary>Advances the showing to <paramref name="now"/>; the overlay calls it every frame.</summary>
    public void Tick(double now)
    {
        switch (_phase)
        {
            case Phase.Opening:
                if (double.IsNaN(_openAt))
                {
                    _openAt = now + Settings.OpenLatency;
                }

                if (now + 1e-9 < _openAt)
                {
                    return;
                }

                if (_script is { Kind: ScriptedShowKind.FailsToShow })
                {
                    _phase = Phase.Finished;
                    _listener.FailedToShow(_script.Message);
                    return;
                }
                _phase = Phase.Running;
                _startedAt = now;
                SecondsLeft = (int)Math.Ceiling(Settings.RewardedDuration);
                _listener.Opened();
                TickRunning(now);
                return;
            case Phase.Running:
                TickRunning(now);
                return;
            case Phase.CloseReady:
                if (_script is not null)
                {
                    TickScripted(now);
                    return;
                }
                if (Settings.AutoCloseSeconds > 0 && now - _closeReadyAt + 1e-9 >= Settings.AutoCloseSeconds)
                {
                    PressClose();
                }

                return;
            default:
                return;
        }
    }

    /// <summary>The player pressed the close (or continue) button.</summary>
    public void PressClose()
    {
        if (_phase != Phase.CloseReady)
        {
            return;
        }

        _phase = Phase.Finished;
        _listener.Closed(completed: true, skipped: false);
    }

    /// <summary>The player pressed skip on a rewarded ad: it closes without the reward.</summary>
    public void PressSkip()
    {
        if (!CanSkip)
        {
            return;
        }

        _phase = Phase.Finished;
        _listener.Closed(completed: false, skipped: true);
    }

    private void TickRunning(double now)
    {
        double elapsed = now - _startedAt;
        if (IsRewardedFormat)
        {
            double left = Settings.RewardedDuration - elapsed;
            SecondsLeft = Math.Max(0, (int)Math.Ceiling(left - 1e-9));
            if (_script is null && left <= 1e-9)
            {
                GiveReward();
                MakeCloseReady(now);
            }
        }
        else if (_script is null && elapsed + 1e-9 >= CloseDelay)
        {
            MakeCloseReady(now);
        }

        if (_script is not null)
        {
            TickScripted(now);
        }
    }

    private double CloseDelay => Format == SdkAdFormat.AppOpen ? Settings.AppOpenCloseButtonDelay : Settings.CloseButtonDelay;

    private void MakeCloseReady(double now)
    {
        _phase = Phase.CloseReady;
        _closeReadyAt = now;
    }

    private void TickScripted(double now)
    {
        var script = _script!;
        if (now - _startedAt + 1e-9 < script.CloseAfter)
        {
            return;
        }

        _phase = Phase.Finished;
        switch (script.Kind)
        {
            case ScriptedShowKind.CloseNeverComes:
                if (IsRewardedFormat && script.Reward == ScriptedRewardTiming.BeforeClose)
                {
                    GiveReward();
                }

                return;
            case ScriptedShowKind.Skipped:
                _listener.Closed(completed: false, skipped: true);
                return;
            case ScriptedShowKind.ClosesLate:
                _network.Internal(script.RewardDelay, Format + " late close", () =>
                {
                    if (IsRewardedFormat)
                    {
                        GiveReward();
                    }

                    _listener.Closed(completed: true, skipped: false);
                });
                return;
            default:
                bool owed = false;
                if (IsRewardedFormat)
                {
                    if (script.Reward == ScriptedRewardTiming.BeforeClose)
                    {
                        GiveReward();
                    }

                    owed = script.Reward == ScriptedRewardTiming.AfterClose;
                }
                _listener.Closed(completed: !IsRewardedFormat || _rewarded || owed, skipped: false);
                if (owed)
                {
                    _network.Internal(script.RewardDelay, Format + " late reward", GiveReward);
                }

                return;
        }
    }

    private void GiveReward()
    {
        if (_rewarded)
        {
            return;
        }

        _rewarded = true;
        _listener.Rewarded();
    }
}
