using DressUp.Sdk.Ads.Common;

namespace DressUp.BuildTools.Simulation;

/// <summary>
/// One network of a simulated world: every load and showing its stand-in is asked for is answered by a draw
/// from the profile, with the session's own chance, on the session's one main thread.
/// </summary>
internal sealed class SimulatedNetwork : IStandingAnswers
{
    private readonly NetworkProfile _profile;
    private readonly PlayersProfile _players;
    private readonly Random _random;

    public SimulatedNetwork(NetworkProfile profile, PlayersProfile players, Random random)
    {
        _profile = profile;
        _players = players;
        _random = random;
    }

    public ScriptedLoad? NextLoad(SdkAdFormat format)
    {
        var f = FormatOf(format);
        double after = f.LoadLatency.Draw(_random);
        double r = _random.NextDouble();
        if (r < f.LoadErrorRate)
        {
            return new ScriptedLoad(ScriptedLoadKind.Fails, "Internal error", after);
        }

        if (r < f.LoadErrorRate + f.NeverAnswersRate)
        {
            return new ScriptedLoad(ScriptedLoadKind.NeverAnswers);
        }

        return _random.NextDouble() < f.FillRate
            ? new ScriptedLoad(ScriptedLoadKind.Fills, "", after)
            : new ScriptedLoad(ScriptedLoadKind.NoFill, "No fill", after);
    }

    public ScriptedShow? NextShow(SdkAdFormat format)
    {
        var f = FormatOf(format);
        bool rewarded = format is SdkAdFormat.Rewarded or SdkAdFormat.RewardedInterstitial;
        // A rewarded ad runs its countdown; the child watches an interstitial until the close is pressed.
        double watch = rewarded ? RewardedSeconds : _players.WatchSeconds.Draw(_random);
        double r = _random.NextDouble();
        if (r < f.ShowFailureRate)
        {
            return ScriptedShow.FailsToShow("Internal error");
        }

        if (r < f.ShowFailureRate + f.CloseNeverComesRate)
        {
            var stuck = ScriptedShow.CloseNeverComes(watch);
            return rewarded ? stuck.WithRewardBeforeHiding() : stuck;
        }

        if (rewarded && _random.NextDouble() < f.LateRewardRate)
        {
            return ScriptedShow.Closes(watch).WithRewardAfterClose(f.LateRewardSeconds);
        }

        return ScriptedShow.Closes(watch);
    }

    /// <summary>The stand-ins' own countdown of a rewarded ad.</summary>
    internal const double RewardedSeconds = 6;

    private FormatProfile FormatOf(SdkAdFormat format) =>
        _profile.Formats.TryGetValue(SimulationFormats.KeyOf(format), out var f) ? f : SimulationFormats.Default;
}

/// <summary>The formats a simulation follows: the ones this game asks the advertising service for.</summary>
public static class SimulationFormats
{
    public const string BANNER = "banner";
    public const string INTERSTITIAL = "interstitial";
    public const string REWARD = "reward";

    /// <summary>The profile's keys, in report order.</summary>
    public static IReadOnlyList<string> Keys { get; } = [BANNER, INTERSTITIAL, REWARD];

    /// <summary>The stand-ins' formats, in the order of <see cref="Keys"/>.</summary>
    public static IReadOnlyList<SdkAdFormat> SdkFormats { get; } = [SdkAdFormat.Banner, SdkAdFormat.Interstitial, SdkAdFormat.Rewarded];

    /// <summary>What a network or format the profile leaves out does: it fills every load.</summary>
    internal static FormatProfile Default { get; } = new();

    public static string KeyOf(SdkAdFormat format) => format switch
    {
        SdkAdFormat.Banner => BANNER,
        SdkAdFormat.Interstitial => INTERSTITIAL,
        SdkAdFormat.Rewarded => REWARD,
        SdkAdFormat.RewardedInterstitial => "rewardedInterstitial",
        SdkAdFormat.AppOpen => "appOpen",
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, null),
    };
}
