namespace DressUp.Sdk.Ads.Common;

/// <summary>The ad formats the stand-ins serve.</summary>
public enum SdkAdFormat
{
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
    RewardedInterstitial = 4,
    AppOpen = 5,
}

/// <summary>What a scripted initialisation reports.</summary>
public enum ScriptedInitKind
{
    Succeeds = 0,
    Fails = 1,
    NeverReports = 2,
}

/// <summary>One scripted answer to an initialisation call.</summary>
/// <param name="Kind">Success, failure or silence.</param>
/// <param name="Message">The failure's message.</param>
/// <param name="RetryAfter">After a failure, the SDK succeeds by itself this many seconds later; null never.</param>
/// <param name="After">Latency of the report; null takes the settings.</param>
public sealed record ScriptedInit(ScriptedInitKind Kind, string Message = "", double? RetryAfter = null, double? After = null);

/// <summary>What a scripted load answers.</summary>
public enum ScriptedLoadKind
{
    Fills = 0,
    Fails = 1,
    NoFill = 2,
    NeverAnswers = 3,
}

/// <summary>One scripted answer to a load request.</summary>
public sealed record ScriptedLoad(ScriptedLoadKind Kind, string Message = "", double? After = null);

/// <summary>How a scripted showing ends.</summary>
public enum ScriptedShowKind
{
    /// <summary>The ad runs and closes.</summary>
    Closes = 0,

    /// <summary>The SDK reports that the ad could not be shown.</summary>
    FailsToShow = 1,

    /// <summary>The ad leaves the screen but the SDK never reports the close.</summary>
    CloseNeverComes = 2,

    /// <summary>The player skips the ad (a rewarded ad forfeits its reward).</summary>
    Skipped = 3,

    /// <summary>The ad leaves the screen and the SDK reports the close (with a rewarded ad's reward) only much later.</summary>
    ClosesLate = 4,
}

/// <summary>When the reward of a scripted rewarded showing arrives.</summary>
public enum ScriptedRewardTiming
{
    BeforeClose = 0,
    AfterClose = 1,
    None = 2,
}

/// <summary>
/// One scripted showing of a full-screen ad. Without one, a showing waits for the player (close button,
/// countdown, skip), as it does in the game.
/// </summary>
public sealed record ScriptedShow
{
    public ScriptedShowKind Kind { get; init; }

    /// <summary>Seconds from the ad being on screen to its close (or, for a close that never comes, to it leaving the screen).</summary>
    public double CloseAfter { get; init; } = 1;

    public ScriptedRewardTiming Reward { get; init; } = ScriptedRewardTiming.BeforeClose;

    /// <summary>For <see cref="ScriptedRewardTiming.AfterClose"/>: seconds between the close and the reward.</summary>
    public double RewardDelay { get; init; }

    /// <summary>The failure's message.</summary>
    public string Message { get; init; } = "";

    /// <summary>The ad runs for <paramref name="closeAfter"/> seconds and closes; a rewarded ad earns its reward first.</summary>
    public static ScriptedShow Closes(double closeAfter = 1) => new() { Kind = ScriptedShowKind.Closes, CloseAfter = closeAfter };

    /// <summary>The SDK reports a failure to show with <paramref name="message"/>.</summary>
    public static ScriptedShow FailsToShow(string message = "The ad can't be shown.") => new() { Kind = ScriptedShowKind.FailsToShow, Message = message };

    /// <summary>The ad leaves the screen after <paramref name="hideAfter"/> seconds and no close report ever comes.</summary>
    public static ScriptedShow CloseNeverComes(double hideAfter = 1) => new() { Kind = ScriptedShowKind.CloseNeverComes, CloseAfter = hideAfter, Reward = ScriptedRewardTiming.None };

    /// <summary>
    /// The ad leaves the screen after <paramref name="hideAfter"/> seconds; <paramref name="closeDelay"/> seconds later
    /// a rewarded ad earns its reward and the SDK reports the close.
    /// </summary>
    public static ScriptedShow ClosesLate(double hideAfter, double closeDelay) =>
        new() { Kind = ScriptedShowKind.ClosesLate, CloseAfter = hideAfter, RewardDelay = closeDelay };

    /// <summary>For a close that never comes: a rewarded ad earns its reward before it leaves the screen.</summary>
    public ScriptedShow WithRewardBeforeHiding() => this with { Reward = ScriptedRewardTiming.BeforeClose };

    /// <summary>The player skips after <paramref name="after"/> seconds.</summary>
    public static ScriptedShow Skipped(double after = 1) => new() { Kind = ScriptedShowKind.Skipped, CloseAfter = after, Reward = ScriptedRewardTiming.None };

    /// <summary>The reward arrives <paramref name="seconds"/> after the close.</summary>
    public ScriptedShow WithRewardAfterClose(double seconds) => this with { Reward = ScriptedRewardTiming.AfterClose, RewardDelay = seconds };

    /// <summary>No reward arrives.</summary>
    public ScriptedShow WithoutReward() => this with { Reward = ScriptedRewardTiming.None };
}

/// <summary>
/// The scripted controller of one network's stand-in: answers queued here are used, in order, before
/// the settings' chances. Callable from any thread.
/// </summary>
public sealed class NetworkScript
{
    private readonly object _gate = new();
    private readonly Queue<ScriptedInit> _inits = new();
    private readonly Dictionary<SdkAdFormat, Queue<ScriptedLoad>> _loads = new();
    private readonly Dictionary<SdkAdFormat, Queue<ScriptedShow>> _shows = new();
    private readonly Dictionary<SdkAdFormat, int> _loadRequests = new();
    private readonly Dictionary<SdkAdFormat, int> _showRequests = new();
    private SdkCallbackThread? _callbackThread;
    private ScriptedShow? _everyShow;
    private IStandingAnswers? _standing;
    private double? _loadLatency;
    private int _initRequests;

    /// <summary>Overrides the settings' callback thread of this network; null takes the settings.</summary>
    public SdkCallbackThread? CallbackThread
    {
        get { lock (_gate)
            {
                return _callbackThread;
            }
        }
        set { lock (_gate)
            {
                _callbackThread = value;
            }
        }
    }

    /// <summary>Overrides the settings' load latency with a fixed one; null takes the settings.</summary>
    public double? LoadLatency
    {
        get { lock (_gate)
            {
                return _loadLatency;
            }
        }
        set { lock (_gate)
            {
                _loadLatency = value;
            }
        }
    }

    /// <summary>How many initialisation calls the SDK has received.</summary>
    public int InitRequests
    {
        get { lock (_gate)
            {
                return _initRequests;
            }
        }
    }

    /// <summary>How many load requests of the format the SDK has received.</summary>
    public int LoadRequests(SdkAdFormat format)
    {
        lock (_gate)
        {
            return _loadRequests.GetValueOrDefault(format);
        }
    }

    /// <summary>How many show requests of the format the SDK has received.</summary>
    public int ShowRequests(SdkAdFormat format)
    {
        lock (_gate)
        {
            return _showRequests.GetValueOrDefault(format);
        }
    }

    /// <summary>Callbacks of this network come on the SDK worker thread.</summary>
    public NetworkScript CallbacksOnWorkerThread()
    {
        CallbackThread = SdkCallbackThread.Worker;
        return this;
    }

    /// <summary>Callbacks of this network come on the main thread.</summary>
    public NetworkScript CallbacksOnMainThread()
    {
        CallbackThread = SdkCallbackThread.Main;
        return this;
    }

    public NetworkScript InitSucceeds(double? after = null) => Enqueue(new ScriptedInit(ScriptedInitKind.Succeeds, After: after));

    /// <summary>The next initialisation fails; with <paramref name="thenSucceedsAfter"/> the SDK recovers by itself that much later.</summary>
    public NetworkScript InitFails(string message = "Internal error", double? thenSucceedsAfter = null) =>
        Enqueue(new ScriptedInit(ScriptedInitKind.Fails, message, thenSucceedsAfter));

    public NetworkScript InitNeverReports() => Enqueue(new ScriptedInit(ScriptedInitKind.NeverReports));

    public NetworkScript NextLoadFills(SdkAdFormat format, double? after = null) => Enqueue(format, new ScriptedLoad(ScriptedLoadKind.Fills, After: after));

    public NetworkScript NextLoadFails(SdkAdFormat format, string message = "Internal error", double? after = null) =>
        Enqueue(format, new ScriptedLoad(ScriptedLoadKind.Fails, message, after));

    public NetworkScript NextLoadNoFill(SdkAdFormat format, double? after = null) => Enqueue(format, new ScriptedLoad(ScriptedLoadKind.NoFill, "No fill", after));

    public NetworkScript NextLoadNeverAnswers(SdkAdFormat format) => Enqueue(format, new ScriptedLoad(ScriptedLoadKind.NeverAnswers));

    public NetworkScript NextShow(SdkAdFormat format, ScriptedShow show)
    {
        ArgumentNullException.ThrowIfNull(show);
        lock (_gate)
        {
            if (!_shows.TryGetValue(format, out var queue))
            {
                _shows[format] = queue = new Queue<ScriptedShow>();
            }

            queue.Enqueue(show);
        }
        return this;
    }

    internal ScriptedInit? TakeInit()
    {
        lock (_gate)
        {
            _initRequests++;
            return _inits.Count > 0 ? _inits.Dequeue() : null;
        }
    }

    internal ScriptedLoad? TakeLoad(SdkAdFormat format)
    {
        lock (_gate)
        {
            _loadRequests[format] = _loadRequests.GetValueOrDefault(format) + 1;
            return _loads.TryGetValue(format, out var queue) && queue.Count > 0 ? queue.Dequeue() : null;
        }
    }

    /// <summary>
    /// How every showing ends from now on when no single answer is queued (a tester's standing fault: the close
    /// never comes, the reward arrives late); null lets the player decide, as in the game.
    /// </summary>
    public ScriptedShow? EveryShow
    {
        get { lock (_gate)
            {
                return _everyShow;
            }
        }
        set { lock (_gate)
            {
                _everyShow = value;
            }
        }
    }

    /// <summary>Answers drawn per request when no single answer is queued (a simulated world); null = none.</summary>
    public IStandingAnswers? Standing
    {
        get { lock (_gate)
            {
                return _standing;
            }
        }
        set { lock (_gate)
            {
                _standing = value;
            }
        }
    }

    internal ScriptedShow? TakeShow(SdkAdFormat format)
    {
        lock (_gate)
        {
            _showRequests[format] = _showRequests.GetValueOrDefault(format) + 1;
            return _shows.TryGetValue(format, out var queue) && queue.Count > 0 ? queue.Dequeue() : _standing?.NextShow(format) ?? _everyShow;
        }
    }

    private NetworkScript Enqueue(ScriptedInit init)
    {
        lock (_gate)
        {
            _inits.Enqueue(init);
        }

        return this;
    }

    private NetworkScript Enqueue(SdkAdFormat format, ScriptedLoad load)
    {
        lock (_gate)
        {
            if (!_loads.TryGetValue(format, out var queue))
            {
                _loads[format] = queue = new Queue<ScriptedLoad>();
            }

            queue.Enqueue(load);
        }
        return this;
    }
}
