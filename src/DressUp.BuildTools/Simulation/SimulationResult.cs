namespace DressUp.BuildTools.Simulation;

/// <summary>
/// The whole of a run as its JSON holds it: what was run (store, profile, seed, the slice of sessions) and the
/// figures of one priority file, or of two side by side. A shard's file is merged with its siblings' by adding
/// their counts; every derived figure is computed again from the sums, so a merge equals the single run.
/// </summary>
public sealed class SimulationRun
{
    public string Tool { get; set; } = "DressUp.BuildTools simulate";

    // Raised with the counts a run holds, so that a merge refuses a shard of an older tool rather than add zeros (2: banners on screen).
    public int Version { get; set; } = 2;

    public string Store { get; set; } = "";

    public string Profile { get; set; } = "";

    public long Seed { get; set; }

    /// <summary>Sessions of the whole run (all shards).</summary>
    public long Sessions { get; set; }

    public double FrameSeconds { get; set; } = SimulatedSession.FRAME_SECONDS;

    /// <summary>The slice this file holds; null for a whole run (or a complete merge).</summary>
    public ShardInfo? Shard { get; set; }

    public SimulationResult A { get; set; } = new();

    /// <summary>The second priority file of <c>--compare</c>, played by the same players; null without one.</summary>
    public SimulationResult? B { get; set; }
}

/// <summary>One slice of a run's sessions: <see cref="Index"/> of <see cref="Count"/>, the sessions First up to (not including) End.</summary>
public sealed class ShardInfo
{
    public int Index { get; set; }

    public int Count { get; set; }

    public long First { get; set; }

    public long End { get; set; }

    /// <summary>The sessions of slice <paramref name="index"/> of <paramref name="count"/> of <paramref name="sessions"/>.</summary>
    public static ShardInfo Of(int index, int count, long sessions) => new()
    {
        Index = index,
        Count = count,
        First = sessions * index / count,
        End = sessions * (index + 1) / count,
    };
}

/// <summary>The figures of one priority file.</summary>
public sealed class SimulationResult
{
    public string Priority { get; set; } = "";

    public List<string> PriorityKeys { get; set; } = [];

    public long Sessions { get; set; }

    /// <summary>Seconds played by all sessions.</summary>
    public double PlayedSeconds { get; set; }

    public long Frames { get; set; }

    public long OnlineSessions { get; set; }

    /// <summary>Error lines of the layer's log over all sessions.</summary>
    public long ErrorLines { get; set; }

    public ConsentCounts Consent { get; set; } = new();

    /// <summary>Per format: the player's requests and what came of them.</summary>
    public List<FormatRow> Formats { get; set; } = [];

    /// <summary>Per network (the backfill last) and format.</summary>
    public List<NetworkRow> Networks { get; set; } = [];

    /// <summary>Per network: sessions in which it showed at least one full-screen ad.</summary>
    public List<NetworkSessions> NetworkSessions { get; set; } = [];

    public FirstInterstitial FirstInterstitial { get; set; } = new();

    /// <summary>An empty result with a row for every network and format of the run.</summary>
    internal static SimulationResult Empty(string priority, IReadOnlyList<string> keys, IReadOnlyList<string> networks)
    {
        var result = new SimulationResult { Priority = priority, PriorityKeys = [.. keys] };
        foreach (string format in SimulationFormats.Keys)
        {
            result.Formats.Add(new FormatRow { Format = format });
        }

        foreach (string network in networks)
        {
            foreach (string format in SimulationFormats.Keys)
            {
                result.Networks.Add(new NetworkRow { Network = network, Format = format });
            }

            result.NetworkSessions.Add(new NetworkSessions { Network = network });
        }

        return result;
    }

    internal void Add(SessionTally tally)
    {
        int formats = SimulationFormats.Keys.Count;
        Sessions++;
        Frames += tally.Frames;
        OnlineSessions += tally.Online ? 1 : 0;
        ErrorLines += tally.ErrorLines;
        Consent.Add(tally.Consent);
        for (int f = 0; f < formats; f++)
        {
            Formats[f].Asked += tally.Asked[f];
            Formats[f].Shown += tally.Shown[f];
        }

        for (int n = 0; n < NetworkSessions.Count; n++)
        {
            NetworkSessions[n].SessionsWithShows += tally.NetworkShowed[n] ? 1 : 0;
            for (int f = 0; f < formats; f++)
            {
                var row = Networks[(n * formats) + f];
                row.Requests += tally.Requests[n, f];
                row.Fills += tally.Fills[n, f];
                row.Shows += tally.Shows[n, f];
                row.EmergencyCloses += tally.EmergencyCloses[n, f];
                row.RewardsLost += tally.RewardsLost[n, f];
                row.FramesOnScreen += tally.FramesOnScreen[n, f];
                row.LongestFramesOnScreen = Math.Max(row.LongestFramesOnScreen, tally.LongestOnScreen[n, f]);
            }
        }

        if (tally.FirstInterstitialFrame >= 0)
        {
            FirstInterstitial.Add(tally.FirstInterstitialFrame, 1);
        }
    }

    /// <summary>Adds the counts of <paramref name="other"/>, a result of the same files and networks.</summary>
    /// <exception cref="InvalidDataException">The two were not made with the same files and networks.</exception>
    internal void Merge(SimulationResult other)
    {
        if (other.Priority != Priority || !other.PriorityKeys.SequenceEqual(PriorityKeys) || other.Networks.Count != Networks.Count
            || other.Formats.Count != Formats.Count)
        {
            throw new InvalidDataException("the shards were run with different priority files or networks");
        }

        Sessions += other.Sessions;
        Frames += other.Frames;
        OnlineSessions += other.OnlineSessions;
        ErrorLines += other.ErrorLines;
        Consent.Merge(other.Consent);
        for (int i = 0; i < Formats.Count; i++)
        {
            Formats[i].Asked += other.Formats[i].Asked;
            Formats[i].Shown += other.Formats[i].Shown;
        }

        for (int i = 0; i < Networks.Count; i++)
        {
            var (row, add) = (Networks[i], other.Networks[i]);
            row.Requests += add.Requests;
            row.Fills += add.Fills;
            row.Shows += add.Shows;
            row.EmergencyCloses += add.EmergencyCloses;
            row.RewardsLost += add.RewardsLost;
            row.FramesOnScreen += add.FramesOnScreen;
            row.LongestFramesOnScreen = Math.Max(row.LongestFramesOnScreen, add.LongestFramesOnScreen);
        }

        for (int i = 0; i < NetworkSessions.Count; i++)
        {
            NetworkSessions[i].SessionsWithShows += other.NetworkSessions[i].SessionsWithShows;
        }

        foreach (var bucket in other.FirstInterstitial.Histogram)
        {
            FirstInterstitial.Add(bucket.Frame, bucket.Sessions);
        }
    }

    /// <summary>Computes every derived figure from the counts.</summary>
    internal void Settle(double frameSeconds)
    {
        int formats = SimulationFormats.Keys.Count;
        int networks = NetworkSessions.Count;
        PlayedSeconds = Math.Round(Frames * frameSeconds, 3);

        // The step is a float widened to a double (0.1 as 0.10000000149): a banner's hours of frames would show its error.
        double step = Math.Round(frameSeconds, 6);
        for (int f = 0; f < formats; f++)
        {
            long all = 0;
            long frames = 0;
            for (int n = 0; n < networks; n++)
            {
                all += Networks[(n * formats) + f].Shows;
                frames += Networks[(n * formats) + f].FramesOnScreen;
            }

            var backfill = Networks[((networks - 1) * formats) + f];
            var format = Formats[f];
            format.NetworkShows = all;
            format.BackfillShare = Ratio(backfill.Shows, all);
            format.EmergencyCloses = 0;
            format.RewardsLost = 0;
            for (int n = 0; n < networks; n++)
            {
                var row = Networks[(n * formats) + f];
                row.ShareOfShows = Ratio(row.Shows, all);
                row.ImpressionsPerSession = Ratio(row.Shows, Sessions);
                row.FillRate = Ratio(row.Fills, row.Requests);
                row.SecondsOnScreen = Math.Round(row.FramesOnScreen * step, 3);
                row.LongestSecondsOnScreen = Math.Round(row.LongestFramesOnScreen * step, 3);
                row.ShareOfTime = Ratio(row.FramesOnScreen, frames);
                format.EmergencyCloses += row.EmergencyCloses;
                format.RewardsLost += row.RewardsLost;
            }

            // Banners are not asked for one by one: what a session sees of them is their impressions.
            format.ShowsPerSession = Ratio(format.Format == SimulationFormats.BANNER ? all : format.Shown, Sessions);
        }

        FirstInterstitial.Settle(frameSeconds);
    }

    internal static double Ratio(long part, long whole) => whole == 0 ? 0 : Math.Round((double)part / whole, 6);
}

public sealed class ConsentCounts
{
    public long NotAsked { get; set; }

    public long Consented { get; set; }

    public long Refused { get; set; }

    public long Unanswered { get; set; }

    internal void Add(ConsentAnswer answer)
    {
        switch (answer)
        {
            case ConsentAnswer.NotAsked:
                NotAsked++;
                break;
            case ConsentAnswer.Consented:
                Consented++;
                break;
            case ConsentAnswer.Refused:
                Refused++;
                break;
            case ConsentAnswer.Unanswered:
                Unanswered++;
                break;
        }
    }

    internal void Merge(ConsentCounts other)
    {
        NotAsked += other.NotAsked;
        Consented += other.Consented;
        Refused += other.Refused;
        Unanswered += other.Unanswered;
    }
}

public sealed class FormatRow
{
    public string Format { get; set; } = "";

    /// <summary>Show requests of the players.</summary>
    public long Asked { get; set; }

    /// <summary>Requests that put an ad on screen (banners are not asked for one by one: 0; their impressions are in <see cref="NetworkShows"/>).</summary>
    public long Shown { get; set; }

    public long NetworkShows { get; set; }

    public double ShowsPerSession { get; set; }

    public double BackfillShare { get; set; }

    public long EmergencyCloses { get; set; }

    public long RewardsLost { get; set; }
}

public sealed class NetworkRow
{
    public string Network { get; set; } = "";

    public string Format { get; set; } = "";

    /// <summary>Load requests the network's SDK received.</summary>
    public long Requests { get; set; }

    /// <summary>Loads answered with an ad.</summary>
    public long Fills { get; set; }

    /// <summary>Full-screen showings started (for the backfill: its windows); for banners, the times its banner came on screen.</summary>
    public long Shows { get; set; }

    /// <summary>Frames at whose end its banner was on screen (0 for the full-screen formats).</summary>
    public long FramesOnScreen { get; set; }

    /// <summary>The longest unbroken stretch of its banner on screen in one session, in frames.</summary>
    public long LongestFramesOnScreen { get; set; }

    public double SecondsOnScreen { get; set; }

    public double LongestSecondsOnScreen { get; set; }

    /// <summary>Its share of the time any banner was on screen.</summary>
    public double ShareOfTime { get; set; }

    public double FillRate { get; set; }

    public double ShareOfShows { get; set; }

    public double ImpressionsPerSession { get; set; }

    public long EmergencyCloses { get; set; }

    public long RewardsLost { get; set; }
}

public sealed class NetworkSessions
{
    public string Network { get; set; } = "";

    public long SessionsWithShows { get; set; }
}

/// <summary>When the first interstitial of a session went on screen, counted per frame of the session.</summary>
public sealed class FirstInterstitial
{
    public long Sessions { get; set; }

    public double MedianSeconds { get; set; }

    public double P90Seconds { get; set; }

    /// <summary>Sessions per frame of the first interstitial, frames ascending (the sessions without one are not here).</summary>
    public List<FrameCount> Histogram { get; set; } = [];

    internal void Add(int frame, long sessions)
    {
        int at = Histogram.BinarySearch(new FrameCount { Frame = frame }, FrameCount.ByFrame);
        if (at >= 0)
        {
            Histogram[at].Sessions += sessions;
        }
        else
        {
            Histogram.Insert(~at, new FrameCount { Frame = frame, Sessions = sessions });
        }
    }

    internal void Settle(double frameSeconds)
    {
        Sessions = Histogram.Sum(static b => b.Sessions);
        MedianSeconds = Math.Round(Percentile(0.5) * frameSeconds, 3);
        P90Seconds = Math.Round(Percentile(0.9) * frameSeconds, 3);
    }

    // Nearest rank: the smallest frame at which at least p of the sessions had seen their first interstitial.
    private int Percentile(double p)
    {
        if (Sessions == 0)
        {
            return 0;
        }

        long rank = Math.Max(1, (long)Math.Ceiling(p * Sessions));
        long seen = 0;
        foreach (var bucket in Histogram)
        {
            seen += bucket.Sessions;
            if (seen >= rank)
            {
                return bucket.Frame;
            }
        }

        return Histogram[^1].Frame;
    }
}

public sealed class FrameCount
{
    public int Frame { get; set; }

    public long Sessions { get; set; }

    internal static readonly IComparer<FrameCount> ByFrame = Comparer<FrameCount>.Create(static (a, b) => a.Frame.CompareTo(b.Frame));
}
