namespace DressUp.Sdk.Ads.Common;

/// <summary>How the showings of a network end while a tester's standing fault is set.</summary>
public enum ShowingFault
{
    /// <summary>The player decides, as in the game.</summary>
    None = 0,

    /// <summary>The ad leaves the screen after a moment and no close report ever comes.</summary>
    CloseNeverComes = 1,

    /// <summary>The ad closes after a moment and a rewarded ad's reward arrives half a second after the close.</summary>
    LateReward = 2,
}

/// <summary>
/// One network stand-in as the ad inspector shows it, with the faults a tester may change while the game runs:
/// the load failure, no-fill and show failure chances, how showings end, and the thread callbacks come on.
/// Changes take effect at the next request. Main thread.
/// </summary>
public sealed class NetworkFaults
{
    /// <summary>The chances the inspector steps through.</summary>
    public static readonly double[] RateSteps = [0, 0.5, 1];

    /// <summary>How long a faulty showing runs before it leaves the screen (or closes).</summary>
    public const double FaultyShowSeconds = 1.5;

    /// <summary>The delay between the close and a late reward.</summary>
    public const double LateRewardSeconds = 0.5;

    private readonly AdNetworkCore _core;
    private ShowingFault _showing;

    internal NetworkFaults(AdNetworkCore core) => _core = core;

    public AdNetworkModule Network => _core.Network;

    public string Name => _core.DisplayName;

    public bool IsInitialized => _core.IsInitialized;

    /// <summary>The units asked for something so far, with what they are doing.</summary>
    public IReadOnlyList<AdUnitState> Units => _core.Units();

    public double LoadFailureRate
    {
        get => _core.Settings.LoadFailureRate;
        set => _core.Settings.LoadFailureRate = SdkSettings.Rate(value);
    }

    public double NoFillRate
    {
        get => _core.Settings.NoFillRate;
        set => _core.Settings.NoFillRate = SdkSettings.Rate(value);
    }

    public double ShowFailureRate
    {
        get => _core.Settings.ShowFailureRate;
        set => _core.Settings.ShowFailureRate = SdkSettings.Rate(value);
    }

    public ShowingFault Showing
    {
        get => _showing;
        set
        {
            _showing = value;
            _core.Script.EveryShow = value switch
            {
                ShowingFault.CloseNeverComes => ScriptedShow.CloseNeverComes(FaultyShowSeconds),
                ShowingFault.LateReward => ScriptedShow.Closes(FaultyShowSeconds).WithRewardAfterClose(LateRewardSeconds),
                ShowingFault.None => null,
                _ => throw new ArgumentOutOfRangeException(nameof(value), value, null),
            };
        }
    }

    /// <summary>The thread the network's reports come on now.</summary>
    public SdkCallbackThread CallbackThread
    {
        get => _core.CallbackThread;
        set => _core.Script.CallbackThread = value;
    }

    /// <summary>The next of <see cref="RateSteps"/> after <paramref name="rate"/> (back to 0 after the last).</summary>
    public static double NextRate(double rate)
    {
        for (int i = 0; i < RateSteps.Length; i++)
        {
            if (rate < RateSteps[i] - 1e-9)
            {
                return RateSteps[i];
            }
        }
        return RateSteps[0];
    }
}
