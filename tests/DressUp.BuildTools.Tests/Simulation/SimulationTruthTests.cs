/*
 * Plays invented ad markets through the simulator and checks that the report matches what can be
 * worked out beforehand. World builds a profile whose fill rates and consent shares decide the
 * outcome, Play runs it for one or two priority lists, and Row picks one network and format from
 * the result. The first tests cover priority order, starved networks, the in-house backfill and
 * consent. The later ones cover the run itself: equal seeds must give equal reports, and shards
 * must merge into exactly the report of a single run or be refused.
 */
using DressUp.BuildTools.Simulation;
using DressUp.Engine.Testing;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Tests.Simulation;

/// <summary>Worlds whose answer is known, played through the real layer: the report must say what the Parts' rules make of them.</summary>
public sealed class SimulationTruthTests
{
    private static readonly string Content = Path.Combine(RepositoryPaths.Root(), "src", "DressUp", "Content");

    /// <summary>
    /// The order matters where this list is used as the priority: AdMob comes first and Kidoz is
    /// next in line when AdMob cannot fill.
    /// </summary>
    private static readonly string[] AllNetworks = ["admob", "kidoz_standalone", "unityads_standalone"];

    /// <summary>Online players who all consent at once, and networks that fill every load in a tenth of a second.</summary>
    private static SimulationProfile World(double fillRate = 1, Dictionary<string, double>? fillRates = null, double consent = 1, double doNotConsent = 0, double requiredShare = 1)
    {
        // Latencies are fixed while session lengths and player actions are drawn from ranges, so
        // sessions differ but the time a network needs to come up does not.
        var profile = new SimulationProfile
        {
            PriorityDownload = new ServerProfile { Latency = Distribution.Fixed(0.2) },
            Players = new PlayersProfile
            {
                SessionSeconds = Distribution.Uniform(150, 240),
                ResetEverySeconds = Distribution.Uniform(20, 40),
                RewardedShare = 1,
                RewardedEverySeconds = Distribution.Uniform(45, 70),
                WatchSeconds = Distribution.Uniform(2, 5),
                OnlineShare = 1,
                Consent = new ConsentProfile { RequiredShare = requiredShare, Consent = consent, DoNotConsent = doNotConsent, AnswerSeconds = Distribution.Fixed(0.5) },
            },
        };
        foreach (string key in AllNetworks)
        {
            // A rate given for a network wins over the common one. With fillRates holding only
            // admob = 0, AdMob never fills and the other two keep the default of 1.
            double rate = fillRates is not null && fillRates.TryGetValue(key, out double r) ? r : fillRate;
            var network = new NetworkProfile { InitLatency = Distribution.Fixed(0.2) };
            // Each format the simulator knows gets the same rate, so a network is generous or
            // starved as a whole.
            foreach (string format in SimulationFormats.Keys)
            {
                network.Formats[format] = new FormatProfile { FillRate = rate, LoadLatency = Distribution.Fixed(0.1) };
            }

            profile.Networks[key] = network;
        }

        return profile;
    }

    /// <summary>
    /// Result A belongs to the priority argument and B to compare; without compare only one file is
    /// played. A null shard means the whole run.
    /// </summary>
    private static SimulationRun Play(SimulationProfile profile, string[] priority, long sessions = 24, long seed = 7, ShardInfo? shard = null, string[]? compare = null)
    {
        // The file names only label texts that are built in memory; nothing is written to disk.
        var files = new List<(string, string)> { ("a.json", PriorityText(priority)) };
        if (compare is not null)
        {
            files.Add(("b.json", PriorityText(compare)));
        }

        return SimulationRunner.Run(new SimulationPlan
        {
            Profile = profile,
            ProfileName = "test",
            Store = TargetStore.StoreId,
            ContentFolder = Content,
            PriorityFiles = files,
            Sessions = sessions,
            Seed = seed,
            Shard = shard,
        });
    }

    /// <summary>
    /// Keys are quoted but not escaped, so they must be plain names. The keys a and b give {
    /// "ads_priority": ["a", "b"] }.
    /// </summary>
    private static string PriorityText(string[] keys) => "{ \"ads_priority\": [" + string.Join(", ", keys.Select(static k => "\"" + k + "\"")) + "] }";

    /// <summary>
    /// Single throws unless exactly one row matches, so a network that did nothing must still have
    /// its row of zeros. The checks for zero requests and shows rest on that.
    /// </summary>
    private static NetworkRow Row(SimulationResult r, string network, string format) => r.Networks.Single(n => n.Network == network && n.Format == format);

    /// <summary>
    /// The first name in each row is the expected winner. The second row leaves out Kidoz and the
    /// third AdMob, which gives the check on unlisted networks something to test; the first row
    /// lists all three.
    /// </summary>
    [Theory]
    [InlineData("admob,kidoz_standalone,unityads_standalone")]
    [InlineData("unityads_standalone,admob")]
    [InlineData("kidoz_standalone,unityads_standalone")]
    public void WhenEveryNetworkFillsAtOnceTheFirstOfTheFileShowsEverythingAndUnlistedOnesAreOff(string file)
    {
        string[] priority = file.Split(',');
        var result = Play(World(), priority).A;

        foreach (string format in new[] { SimulationFormats.INTERSTITIAL, SimulationFormats.REWARD })
        {
            // With 24 sessions this asks for at least 25 shows, so the shares below cannot rest on
            // a handful of ads.
            Assert.True(result.Formats.Single(f => f.Format == format).Shown > result.Sessions, format + " was hardly shown");
            Assert.Equal(1.0, Row(result, priority[0], format).ShareOfShows);
            // The backfill has rows of its own beside the networks, so it is added to the list by
            // hand.
            foreach (string other in AllNetworks.Append("backfill").Where(n => n != priority[0]))
            {
                Assert.Equal(0, Row(result, other, format).Shows);
            }
        }

        foreach (string off in AllNetworks.Except(priority))
        {
            // Zero requests is stricter than zero shows: an unlisted network must not even be
            // asked.
            Assert.All(SimulationFormats.Keys, format => Assert.Equal(0, Row(result, off, format).Requests));
        }

        Assert.Equal(result.Sessions, result.NetworkSessions.Single(n => n.Network == priority[0]).SessionsWithShows);
    }

    /// <summary>
    /// With every network filling at once the first network of the file has its banner ready within a second, so
    /// from the first banner check after that on, every check finds it on screen or puts it there: any other banner
    /// (the in-house one the session starts with, a network's that came up while the first was loading) is gone by
    /// the next check, one period of the game's app config later at most.
    /// </summary>
    [Theory]
    [InlineData("admob,kidoz_standalone,unityads_standalone")]
    [InlineData("unityads_standalone,admob")]
    [InlineData("kidoz_standalone,unityads_standalone")]
    public void WhenEveryNetworkFillsAtOnceTheBannerOfTheFirstOfTheFileIsOnScreenAtEveryBannerCheck(string file)
    {
        string[] priority = file.Split(',');
        var result = Play(World(), priority).A;
        double period = BannerCheckSeconds();
        // The fixed delays of World are 0.2 s for the priority download, 0.5 s for the consent
        // answer, 0.2 s to start a network and 0.1 s to load. Even one after another they add up
        // to 1.0 s. Raising any of them means raising this too.
        const double READY_WITHIN = 1.0;

        var first = Row(result, priority[0], SimulationFormats.BANNER);
        Assert.True(first.Shows >= result.Sessions, "the first network's banner was not on screen in every session");
        foreach (string other in AllNetworks.Append("backfill").Where(n => n != priority[0]))
        {
            var row = Row(result, other, SimulationFormats.BANNER);
            // This limits a single unbroken stretch. With a check period of 10 s, for example,
            // another banner may stay for 11 s at most.
            Assert.True(row.LongestSecondsOnScreen <= READY_WITHIN + period,
                other + "'s banner stayed on screen " + row.LongestSecondsOnScreen.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s, past a banner check");
        }

        foreach (string off in AllNetworks.Except(priority))
        {
            Assert.Equal(0, Row(result, off, SimulationFormats.BANNER).Shows);
        }

        // Everything but those first seconds of each session is the first network's.
        double others = result.Networks.Where(n => n.Format == SimulationFormats.BANNER && n.Network != priority[0]).Sum(static n => n.SecondsOnScreen);
        // The longest stretch alone would miss a banner that keeps coming back, so the total is
        // limited as well. With a period of 10 s, 24 sessions would allow 24 x 11 = 264 s.
        Assert.True(others <= result.Sessions * (READY_WITHIN + period), "other banners held " + others.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        // Sessions last at least 150 s, so the remaining tenth is about 15 s in the shortest one.
        Assert.True(first.ShareOfTime > 0.9, "the first network held only " + first.ShareOfTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of banner time");
    }

    [Fact]
    public void WithEveryNetworkStarvedTheBackfillBannerHoldsAllBannerTime()
    {
        var result = Play(World(fillRate: 0), AllNetworks).A;

        var backfill = Row(result, "backfill", SimulationFormats.BANNER);
        Assert.True(backfill.Shows >= result.Sessions, "the in-house banner was not shown in every session");
        Assert.Equal(1.0, backfill.ShareOfTime);
        Assert.Equal(1.0, result.Formats.Single(f => f.Format == SimulationFormats.BANNER).BackfillShare);
        foreach (string network in AllNetworks)
        {
            var row = Row(result, network, SimulationFormats.BANNER);
            // Requests above zero show that the network was running and came back empty, and was
            // not simply switched off.
            Assert.True(row.Requests > 0, network + " was never asked for a banner");
            Assert.Equal(0, row.Shows);
            Assert.Equal(0, row.FramesOnScreen);
        }

        // The in-house banner gives way only to the in-house full-screen windows, which are short beside a session.
        Assert.True(backfill.SecondsOnScreen > 0.5 * result.PlayedSeconds, "the in-house banner was on screen " + backfill.SecondsOnScreen.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s of " + result.PlayedSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>How often the layer re-selects the banner, as the packaged app config sets it for the build's store.</summary>
    private static double BannerCheckSeconds()
    {
        // The period is read from the game's own config, so the limits above follow when it
        // changes. A missing property throws and fails the test instead of falling back to a
        // default.
        string path = Path.Combine(Content, "AppConfig", "com.pastelpaw.dressupdolls.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("MobileStoreConfigs").GetProperty(TargetStore.StoreId.ToString()).GetProperty("BannerCheckDelaySeconds").GetDouble();
    }

    [Fact]
    public void AFirstNetworkThatNeverFillsShowsNothingAndTheNextTakesItsShare()
    {
        // Only AdMob is starved; the other two keep the default rate and fill every load.
        var result = Play(World(fillRates: new() { ["admob"] = 0 }), AllNetworks).A;

        foreach (string format in new[] { SimulationFormats.INTERSTITIAL, SimulationFormats.REWARD })
        {
            var admob = Row(result, "admob", format);
            Assert.True(admob.Requests > 0, "AdMob was still asked for ads");
            Assert.Equal(0, admob.Fills);
            Assert.Equal(0, admob.Shows);
            // Kidoz is second in the list and always fills, so it takes all the shows and nothing
            // is left for the third network.
            Assert.Equal(1.0, Row(result, "kidoz_standalone", format).ShareOfShows);
        }
    }

    [Fact]
    public void WithEveryNetworkStarvedTheBackfillShowsEveryAd()
    {
        var result = Play(World(fillRate: 0), AllNetworks).A;

        foreach (string format in new[] { SimulationFormats.INTERSTITIAL, SimulationFormats.REWARD })
        {
            var row = result.Formats.Single(f => f.Format == format);
            Assert.True(row.Shown > 0);
            Assert.Equal(1.0, row.BackfillShare);
            // The format table and the network table must agree on the same count.
            Assert.Equal(row.Shown, Row(result, "backfill", format).Shows);
        }
    }

    /// <summary>
    /// AdMob waits for the consent status "Obtained": a refusal obtains it as much as a consent does (the ads are then
    /// non-personalised), and a player who is not asked ("NotRequired") never brings AdMob up at all. A form never
    /// answered stays up for the whole session, and no ad of any network shows over the consent form.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.5, 1.0)]
    [InlineData(0.5, 0.0, 1.0)]
    [InlineData(0.0, 0.0, 1.0)]
    [InlineData(1.0, 0.0, 0.0)]
    public void AdMobShowsInExactlyTheSessionsWhoseConsentStatusBecameObtained(double consent, double refuse, double requiredShare)
    {
        // The rows stand for all players answering, about half leaving the form open, nobody
        // answering, and nobody being asked. Over 40 sessions the third row expects no shows from
        // either source, and the last expects the backfill in all 40.
        var result = Play(World(consent: consent, doNotConsent: refuse, requiredShare: requiredShare), ["admob"], sessions: 40).A;

        long obtained = result.Consent.Consented + result.Consent.Refused;
        Assert.Equal(obtained, result.NetworkSessions.Single(n => n.Network == "admob").SessionsWithShows);
        // AdMob is the only network listed, so the backfill steps in just where the status never
        // becomes "Obtained" and no open form blocks the screen.
        Assert.Equal(result.Consent.NotAsked, result.NetworkSessions.Single(n => n.Network == "backfill").SessionsWithShows);
        // The four outcomes must cover each session exactly once.
        Assert.Equal(result.Sessions, obtained + result.Consent.NotAsked + result.Consent.Unanswered);
        if (refuse > 0)
        {
            Assert.True(result.Consent.Refused > 0, "nobody refused: the check would prove nothing");
        }
    }

    [Fact]
    public void ShardsMergedEqualTheSingleRunByteForByte()
    {
        // Partial fill rates make the outcome depend on random draws. Equal reports then show that
        // a session's draws do not depend on the shard it is played in.
        var profile = World(fillRates: new() { ["admob"] = 0.6, ["kidoz_standalone"] = 0.4 });
        string[] priority = AllNetworks;
        string[] compare = ["unityads_standalone", "admob"];
        var whole = Play(profile, priority, sessions: 30, compare: compare);
        // Thirty sessions do not divide evenly by four, so shards of unequal size are covered.
        // Each shard is written to JSON and read back before merging, so the format must lose
        // nothing the report needs, and the reversed order shows that the order given does not
        // matter.
        var shards = Enumerable.Range(0, 4)
            .Select(i => Play(profile, priority, sessions: 30, shard: ShardInfo.Of(i, 4, 30), compare: compare))
            .Select(s => SimulateCommand.ReadRun(SimulateCommand.ToJson(s)))
            .Reverse()
            .ToList();

        var merged = SimulationRunner.Merge(shards);

        Assert.Equal(SimulateCommand.ToJson(whole), SimulateCommand.ToJson(merged));
        Assert.Equal(SimulationReport.Html(whole), SimulationReport.Html(merged));
        Assert.Equal(SimulationReport.Csv(whole), SimulationReport.Csv(merged));
    }

    [Fact]
    public void TheSameSeedGivesTheSameReportAndAnotherSeedAnother()
    {
        // At a rate of one half the fills are drawn at random, so the seed has something to
        // decide.
        var profile = World(fillRates: new() { ["admob"] = 0.5, ["kidoz_standalone"] = 0.5, ["unityads_standalone"] = 0.5 });

        string first = SimulateCommand.ToJson(Play(profile, AllNetworks, seed: 3));
        string again = SimulateCommand.ToJson(Play(profile, AllNetworks, seed: 3));
        string other = SimulateCommand.ToJson(Play(profile, AllNetworks, seed: 4));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// Three shards of 24 sessions hold 0 to 7, 8 to 15 and 16 to 23. Leaving out shard 1 opens a
    /// gap at 8 to 15, and giving shard 0 twice doubles 0 to 7.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2 }, "sessions 8 to 15 are in no shard given")]
    [InlineData(new[] { 0, 0, 1, 2 }, "sessions 0 to 7 are in two shards")]
    public void AMergeOfShardsThatDoNotCoverTheRunOnceIsRefused(int[] indexes, string message)
    {
        var profile = World();
        // Each shard is played once, and a repeated index hands the same result to the merge
        // twice.
        var shards = indexes.Distinct().ToDictionary(i => i, i => Play(profile, ["admob"], sessions: 24, shard: ShardInfo.Of(i, 3, 24)));
        var given = indexes.Select(i => shards[i]).ToList();

        var error = Assert.Throws<InvalidDataException>(() => SimulationRunner.Merge(given));
        // The whole message is compared, so nothing may be added before or after the range.
        Assert.Equal(message, error.Message);
    }
}
