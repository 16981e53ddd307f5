namespace DressUp.BuildTools.Simulation;

/// <summary>What one simulated session counted. Networks are indexed as the run's modules, the backfill last; formats as <see cref="SimulationFormats.Keys"/>.</summary>
internal sealed class SessionTally
{
    public SessionTally(int networks)
    {
        int n = networks + 1;
        int f = SimulationFormats.Keys.Count;
        Requests = new long[n, f];
        Fills = new long[n, f];
        Shows = new long[n, f];
        EmergencyCloses = new long[n, f];
        RewardsLost = new long[n, f];
        FramesOnScreen = new long[n, f];
        LongestOnScreen = new long[n, f];
        Asked = new long[f];
        Shown = new long[f];
        NetworkShowed = new bool[n];
    }

    public long[,] Requests { get; }
    public long[,] Fills { get; }
    public long[,] Shows { get; }
    public long[,] EmergencyCloses { get; }
    public long[,] RewardsLost { get; }

    /// <summary>Frames at whose end the network's ad of the format was on screen (banners only).</summary>
    public long[,] FramesOnScreen { get; }

    /// <summary>The longest unbroken stretch, in frames, the network's ad of the format stayed on screen (banners only).</summary>
    public long[,] LongestOnScreen { get; }

    /// <summary>Show requests of the player, per format.</summary>
    public long[] Asked { get; }

    /// <summary>Show requests that put an ad on screen, per format.</summary>
    public long[] Shown { get; }

    /// <summary>Whether each network showed at least one full-screen ad in the session.</summary>
    public bool[] NetworkShowed { get; }

    /// <summary>The frame at which the first interstitial went on screen; -1 when none did.</summary>
    public int FirstInterstitialFrame { get; set; } = -1;

    public int Frames { get; set; }

    public bool Online { get; set; }

    public ConsentAnswer Consent { get; set; }

    /// <summary>Error lines the session's log received (a sign of trouble in the run itself when many).</summary>
    public int ErrorLines { get; set; }
}

/// <summary>How a player met the consent form.</summary>
internal enum ConsentAnswer
{
    NotAsked = 0,
    Consented = 1,
    Refused = 2,
    Unanswered = 3,
}
