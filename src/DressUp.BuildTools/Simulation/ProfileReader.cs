/*
 * Turns the JSON text of a simulation profile into a checked object, or into a list of everything
 * found wrong with it. Read parses the text and stops at a syntax error; once it has an object it
 * hands it to Check, which walks the priority download, the networks with their formats, and then
 * the players. Check goes on after a problem, so one pass can report several. Rate, Sum and Dist
 * each hold one kind of rule and add a line that starts with the dotted path of the value. The
 * caller's list is the only state passed between them.
 */
using System.Text.Json;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Simulation;

/// <summary>Reads a simulation profile and says what is wrong with it, with the JSON reader's line and column.</summary>
public static class ProfileReader
{
    /// <summary>The profile, or null with the problems in <paramref name="problems"/>.</summary>
    public static SimulationProfile? Read(string text, List<string> problems)
    {
        // Pass an empty list: the result at the end depends on its count, so entries left from
        // earlier would turn a good profile into null.
        ArgumentNullException.ThrowIfNull(problems);
        SimulationProfile? profile;
        try
        {
            profile = JsonSerializer.Deserialize(text, SimulationJson.Default.SimulationProfile);
        }
        catch (JsonException e)
        {
            problems.Add("line " + ((e.LineNumber ?? 0) + 1) + ", column " + ((e.BytePositionInLine ?? 0) + 1) + ": " + e.Message);
            return null;
        }

        // The JSON literal null parses without an exception and gives no object, so it needs its
        // own message.
        if (profile is null)
        {
            problems.Add("the file holds no profile");
            return null;
        }

        Check(profile, problems);
        return problems.Count == 0 ? profile : null;
    }

    /// <summary>Null when <paramref name="text"/> is a profile the simulation takes; otherwise its problems in one line.</summary>
    public static string? Problems(string text)
    {
        var problems = new List<string>();
        return Read(text, problems) is null ? string.Join("; ", problems) : null;
    }

    /// <summary>Every rule a profile must keep, as "where: what" lines.</summary>
    public static void Check(SimulationProfile profile, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(problems);
        // The priority ids of the ads modules are the only network keys accepted, compared case by
        // case, and the message below lists them.
        var keys = AdsImplementations.Modules.Select(static m => m.PriorityId).ToList();
        Dist("priorityDownload.latency", profile.PriorityDownload.Latency, problems);
        Rate("priorityDownload.failureRate", profile.PriorityDownload.FailureRate, problems);
        foreach (var (key, network) in profile.Networks)
        {
            string at = "networks." + key;
            if (!keys.Contains(key, StringComparer.Ordinal))
            {
                problems.Add(at + ": no network of this game has the key '" + key + "' (the keys are " + string.Join(", ", keys) + ")");
                // An unknown network gets this one message; its latencies and formats are not
                // looked at.
                continue;
            }

            Dist(at + ".initLatency", network.InitLatency, problems);
            Rate(at + ".initFailureRate", network.InitFailureRate, problems);
            foreach (var (name, format) in network.Formats)
            {
                string fat = at + ".formats." + name;
                if (!SimulationFormats.Keys.Contains(name, StringComparer.Ordinal))
                {
                    problems.Add(fat + ": the game asks for " + string.Join(", ", SimulationFormats.Keys) + ", not '" + name + "'");
                    continue;
                }

                Rate(fat + ".fillRate", format.FillRate, problems);
                Dist(fat + ".loadLatency", format.LoadLatency, problems);
                Rate(fat + ".loadErrorRate", format.LoadErrorRate, problems);
                Rate(fat + ".neverAnswersRate", format.NeverAnswersRate, problems);
                Rate(fat + ".showFailureRate", format.ShowFailureRate, problems);
                Rate(fat + ".closeNeverComesRate", format.CloseNeverComesRate, problems);
                Rate(fat + ".lateRewardRate", format.LateRewardRate, problems);
                // Both rates take their share of the same whole, so together they may not pass 1:
                // 0.6 and 0.5 each pass Rate, but their 1.1 is reported here.
                Sum(fat, "loadErrorRate + neverAnswersRate", format.LoadErrorRate + format.NeverAnswersRate, problems);
                Sum(fat, "showFailureRate + closeNeverComesRate", format.ShowFailureRate + format.CloseNeverComesRate, problems);
                // Written as a negated comparison so that NaN, for which every comparison is
                // false, is caught too; the second test catches infinity.
                if (!(format.LateRewardSeconds >= 0) || !double.IsFinite(format.LateRewardSeconds))
                {
                    problems.Add(fat + ".lateRewardSeconds: must be 0 or more");
                }
            }
        }

        var p = profile.Players;
        Dist("players.sessionSeconds", p.SessionSeconds, problems);
        Dist("players.resetEverySeconds", p.ResetEverySeconds, problems);
        Dist("players.rewardedEverySeconds", p.RewardedEverySeconds, problems);
        Dist("players.watchSeconds", p.WatchSeconds, problems);
        Dist("players.consent.answerSeconds", p.Consent.AnswerSeconds, problems);
        Rate("players.rewardedShare", p.RewardedShare, problems);
        Rate("players.onlineShare", p.OnlineShare, problems);
        Rate("players.consent.requiredShare", p.Consent.RequiredShare, problems);
        Rate("players.consent.consent", p.Consent.Consent, problems);
        Rate("players.consent.doNotConsent", p.Consent.DoNotConsent, problems);
        Sum("players.consent", "consent + doNotConsent", p.Consent.Consent + p.Consent.DoNotConsent, problems);
        // A lognormal distribution is exempt from this test; for the other kinds a Max of 0 or
        // less leaves no time above zero between resets.
        if (p.ResetEverySeconds.Kind != "lognormal" && p.ResetEverySeconds.Max <= 0)
        {
            problems.Add("players.resetEverySeconds: a player who resets without pause never plays; give it a time above 0");
        }

        if (p.RewardedEverySeconds.Kind != "lognormal" && p.RewardedEverySeconds.Max <= 0)
        {
            problems.Add("players.rewardedEverySeconds: give it a time above 0");
        }
    }

    private static void Rate(string at, double value, List<string> problems)
    {
        // NaN fails both comparisons, so the negation reports it as well; 0 and 1 themselves are
        // allowed.
        if (!(value >= 0 && value <= 1))
        {
            problems.Add(at + ": a share between 0 and 1, not " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static void Sum(string at, string what, double value, List<string> problems)
    {
        // The small allowance lets through a sum that passes 1 only by floating-point rounding. A
        // NaN sum adds nothing here, because Rate has already reported the value behind it.
        if (value > 1 + 1e-9)
        {
            problems.Add(at + ": " + what + " is more than 1");
        }
    }

    /// <summary>
    /// Adds at most one line: either the distribution is absent, or its own Problem text is put
    /// after the path.
    /// </summary>
    private static void Dist(string at, Distribution? d, List<string> problems)
    {
        if (d is null)
        {
            problems.Add(at + ": missing");
        }
        else if (d.Problem() is { } problem)
        {
            problems.Add(at + ": " + problem);
        }
    }
}
