namespace DressUp.BuildTools.Simulation;

/// <summary>
/// The world a simulation plays in: how each ad network answers, per format, and how the players play. It says
/// nothing of the code; the code is the game's own.
/// </summary>
public sealed class SimulationProfile
{
    public string Description { get; set; } = "";

    /// <summary>How long the content server takes to answer the priority file, and how often it fails.</summary>
    public ServerProfile PriorityDownload { get; set; } = new();

    /// <summary>Per network, by its key in the priority file ("admob", "kidoz_standalone", "unityads_standalone").</summary>
    public Dictionary<string, NetworkProfile> Networks { get; set; } = new(StringComparer.Ordinal);

    public PlayersProfile Players { get; set; } = new();
}

/// <summary>The content server's answer to the priority file's download.</summary>
public sealed class ServerProfile
{
    public Distribution Latency { get; set; } = Distribution.Uniform(0.2, 0.8);

    /// <summary>Share of downloads that end in a connection error.</summary>
    public double FailureRate { get; set; }
}

/// <summary>One ad network: its start, and per format ("banner", "interstitial", "reward") its answers.</summary>
public sealed class NetworkProfile
{
    public Distribution InitLatency { get; set; } = Distribution.Uniform(0.3, 1.0);

    public double InitFailureRate { get; set; }

    public Dictionary<string, FormatProfile> Formats { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>How a network answers the loads and showings of one format. Rates are shares between 0 and 1.</summary>
public sealed class FormatProfile
{
    /// <summary>Share of answered loads that bring an ad (the rest: no fill).</summary>
    public double FillRate { get; set; } = 1;

    public Distribution LoadLatency { get; set; } = Distribution.Uniform(0.5, 2.0);

    /// <summary>Share of loads that fail with an error.</summary>
    public double LoadErrorRate { get; set; }

    /// <summary>Share of loads that are never answered.</summary>
    public double NeverAnswersRate { get; set; }

    /// <summary>Share of showings that the SDK reports it could not show.</summary>
    public double ShowFailureRate { get; set; }

    /// <summary>Share of showings whose close report never comes (only the service's emergency tap ends them).</summary>
    public double CloseNeverComesRate { get; set; }

    /// <summary>Share of rewarded showings whose reward arrives after the close.</summary>
    public double LateRewardRate { get; set; }

    /// <summary>Seconds between the close and a late reward.</summary>
    public double LateRewardSeconds { get; set; } = 0.5;
}

/// <summary>The players: how long they play, how often they reset the doll and take rewarded ads, who is online, how they answer the consent form.</summary>
public sealed class PlayersProfile
{
    public Distribution SessionSeconds { get; set; } = Distribution.Uniform(180, 900);

    /// <summary>Seconds between two resets of the doll (each reset asks for an interstitial).</summary>
    public Distribution ResetEverySeconds { get; set; } = Distribution.Uniform(20, 90);

    /// <summary>Share of players who ever ask for a rewarded ad.</summary>
    public double RewardedShare { get; set; } = 0.3;

    /// <summary>Seconds between two rewarded requests of a player who takes them.</summary>
    public Distribution RewardedEverySeconds { get; set; } = Distribution.Uniform(60, 240);

    /// <summary>Seconds a child watches an interstitial before the close (the network's ad closes then).</summary>
    public Distribution WatchSeconds { get; set; } = Distribution.Uniform(4, 12);

    /// <summary>Share of sessions played online (the others stay offline throughout).</summary>
    public double OnlineShare { get; set; } = 0.9;

    public ConsentProfile Consent { get; set; } = new();
}

/// <summary>Where consent is required, and what the players answer on the form.</summary>
public sealed class ConsentProfile
{
    /// <summary>Share of players in a region where consent is required (the others are not asked).</summary>
    public double RequiredShare { get; set; } = 1;

    /// <summary>Among those asked: share who consent.</summary>
    public double Consent { get; set; } = 0.6;

    /// <summary>Among those asked: share who refuse (non-personalised ads).</summary>
    public double DoNotConsent { get; set; } = 0.3;

    // The rest never answer: the form stays and the status stays "Required".

    /// <summary>Seconds from the form appearing to the answer.</summary>
    public Distribution AnswerSeconds { get; set; } = Distribution.Uniform(1, 6);
}

/// <summary>A distribution of seconds: "uniform" between Min and Max, "lognormal" by its Median and P90, or "fixed" at Min.</summary>
public sealed class Distribution
{
    public string Kind { get; set; } = "uniform";

    public double Min { get; set; }

    public double Max { get; set; }

    public double Median { get; set; }

    public double P90 { get; set; }

    public static Distribution Uniform(double min, double max) => new() { Kind = "uniform", Min = min, Max = max };

    public static Distribution Fixed(double seconds) => new() { Kind = "fixed", Min = seconds, Max = seconds };

    public static Distribution LogNormal(double median, double p90) => new() { Kind = "lognormal", Median = median, P90 = p90 };

    /// <summary>One draw, never negative.</summary>
    public double Draw(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        switch (Kind)
        {
            case "fixed":
                return Math.Max(0, Min);
            case "lognormal":
                // The 90th percentile of a normal lies 1.2816 standard deviations above its median.
                double sigma = Math.Log(P90 / Median) / 1.2815515655446004;
                double u1 = 1.0 - random.NextDouble();
                double u2 = random.NextDouble();
                double z = Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
                return Median * Math.Exp(sigma * z);
            default:
                return Max <= Min ? Math.Max(0, Min) : Math.Max(0, Min + (random.NextDouble() * (Max - Min)));
        }
    }

    /// <summary>What is wrong with it, or null.</summary>
    public string? Problem() => Kind switch
    {
        "fixed" => Min < 0 || !double.IsFinite(Min) ? "a fixed time must be 0 or more" : null,
        "uniform" => Min < 0 || Max < Min || !double.IsFinite(Max) ? "uniform needs 0 <= min <= max" : null,
        "lognormal" => Median <= 0 || P90 < Median || !double.IsFinite(P90) ? "lognormal needs 0 < median <= p90" : null,
        _ => "kind must be uniform, lognormal or fixed, not '" + Kind + "'",
    };
}
