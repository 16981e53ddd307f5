/*
 * Checks the bridge between the game and the web page hosting it, in both directions. Going out, a
 * request or Send calls a page function named after the command, and the rig's page records it in
 * Sent. Coming in, the page calls a named entry point, and the bridge passes the answer to a
 * stored callback, raises a command event that the rig collects in Events, or does both. Anything
 * it cannot match is dropped with a log line, so many tests also assert that the log or the events
 * stay empty.
 */
using DressUp.Engine;
using PastelPaw.Monetization.HostBridge;

namespace PastelPaw.Monetization.Tests.HostBridge;

public class ExternalCmdsServiceTests
{
    /// <summary>
    /// Start of the line logged for text that Recieve cannot match. The tests also use it as a
    /// filter, because the info log may hold other lines.
    /// </summary>
    private const string CannotParse = "ExternalCmdsService: Cannot parse cmd";

    /// <summary>
    /// Names and numbers are both part of the protocol: Send uses the name as the page function's
    /// name, and Recieve accepts either form as text. Renaming or renumbering a member therefore
    /// breaks the page, even where the spelling looks odd.
    /// </summary>
    [Fact]
    public void CommandEnumerationsCarryTheirProtocolValues()
    {
        (string, int)[] sending =
        [
            ("None", 0), ("GetCurrentLanguage", 1), ("GetCurrentDomain", 2), ("ExecuteFocusWatcher", 3),
            ("GetAutentificationState", 4), ("ShowAutentification", 5), ("ShowAdsInterstitial", 6), ("ShowAdsReward", 7),
            ("ShowBanner", 8), ("GetRateAvailiableState", 9), ("ShowRateNative", 10), ("GamePlayStart", 11), ("GamePlayStop", 12),
        ];
        (string, int)[] receiving =
        [
            ("None", 0), ("Inited", 1), ("SetCurrentLanguage", 2), ("SetDomain", 3), ("Focused", 4), ("UnFocus", 5),
            ("SetUserAutentificatedState", 6), ("OnAutentificationClose", 7), ("OnAdsInterstitialOpen", 8),
            ("OnAdsInterstitialClose", 9), ("OnAdsInterstitialFailed", 10), ("OnAdsRewardOpen", 11), ("OnAdsRewardClose", 12),
            ("OnAdsRewardRecieved", 13), ("OnAdsRewardFailed", 14), ("OnRateState", 15), ("UserLogined", 16),
        ];

        // GetValues returns members in ascending order of value, so the tables above must be
        // sorted by number. A member added to either enumeration fails here until it is listed.
        Assert.Equal(sending, Enum.GetValues<ExternalSendingCmdId>().Select(v => (v.ToString(), (int)v)));
        Assert.Equal(receiving, Enum.GetValues<ExternalRecieveCmdId>().Select(v => (v.ToString(), (int)v)));
    }

    [Fact]
    public void SendCallsThePageFunctionNamedAfterEachCommand()
    {
        using var rig = new HostBridgeRig();

        // Covers None as well: it has a name, so it is sent like the others.
        foreach (var cmd in Enum.GetValues<ExternalSendingCmdId>())
        {
            rig.Bridge.Send(cmd);
        }

        Assert.Equal(Enum.GetNames<ExternalSendingCmdId>(), rig.Page.Sent);
    }

    [Fact]
    public void SendOfAValueWithoutANameSendsNothingAndSaysSo()
    {
        using var rig = new HostBridgeRig();

        // A cast can produce a value that no member has. With no name there is no page function to
        // call, so the bridge logs one warning and leaves the page alone.
        rig.Bridge.Send((ExternalSendingCmdId)99);

        Assert.Empty(rig.Page.Sent);
        Assert.Equal(["ExternalCmdsService: there is no command 99 to send; nothing is sent"], rig.Host.Log.Warnings);
    }

    /// <summary>
    /// Contract method and the command it must send. The names do not always agree: TryToLogin
    /// sends ShowAutentification and GetCurrentLang sends GetCurrentLanguage.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        { nameof(IExternalCmdsService.GetAutentificationState), "GetAutentificationState" },
        { nameof(IExternalCmdsService.TryToLogin), "ShowAutentification" },
        { nameof(IExternalCmdsService.GetRateAvailiableState), "GetRateAvailiableState" },
        { nameof(IExternalCmdsService.ShowRateNativeDialog), "ShowRateNative" },
        { nameof(IExternalCmdsService.GetCurrentLang), "GetCurrentLanguage" },
        { nameof(IExternalCmdsService.GetCurrentDomain), "GetCurrentDomain" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void EachRequestSendsItsCommandOnce(string request, string sent)
    {
        using var rig = new HostBridgeRig();
#pragma warning disable CA1859 // the test drives the bridge through the contract the game uses
        IExternalCmdsService bridge = rig.Bridge;
#pragma warning restore CA1859

        // nameof yields the bare method name through the variable or the interface, so these
        // labels match the table. A request added to the table but not here would send nothing and
        // fail the assertion below.
        switch (request)
        {
            case nameof(bridge.GetAutentificationState): bridge.GetAutentificationState(_ => { }); break;
            case nameof(bridge.TryToLogin): bridge.TryToLogin(_ => { }); break;
            case nameof(bridge.GetRateAvailiableState): bridge.GetRateAvailiableState(_ => { }); break;
            case nameof(bridge.ShowRateNativeDialog): bridge.ShowRateNativeDialog(); break;
            case nameof(bridge.GetCurrentLang): bridge.GetCurrentLang(_ => { }); break;
            case nameof(bridge.GetCurrentDomain): bridge.GetCurrentDomain(_ => { }); break;
        }

        // Comparing with a one-element list checks the command and also that it was sent only
        // once.
        Assert.Equal([sent], rig.Page.Sent);
    }

    /// <summary>Which callback an answer reaches, with what, when all three yes/no requests wait at once.</summary>
    public static TheoryData<string, string?, string, bool> YesNoAnswers => new()
    {
        { "SetUserAutentificatedState", "true", "auth", true },
        { "SetUserAutentificatedState", "false", "auth", false },
        { "SetUserAutentificatedState", "TRUE", "auth", false },
        { "SetUserAutentificatedState", "True", "auth", false },
        { "SetUserAutentificatedState", " true", "auth", false },
        { "SetUserAutentificatedState", "", "auth", false },
        { "UserLogined", null, "auth", true },
        { "UserUnlogined", null, "auth", false },
        { "OnAutentificationClose", "true", "login", true },
        { "OnAutentificationClose", "TRUE", "login", false },
        { "SetRateAvailiableState", "true", "rate", true },
        { "SetRateAvailiableState", "yes", "rate", false },
        { "RateAvailiable", null, "rate", true },
        { "RateUnavailiable", null, "rate", false },
    };

    [Theory]
    [MemberData(nameof(YesNoAnswers))]
    public void YesNoAnswersReachOnlyTheirOwnCallbackAndRaiseNothing(string entry, string? argument, string callback, bool expected)
    {
        using var rig = new HostBridgeRig();
        var got = new Dictionary<string, List<bool>> { ["auth"] = new(), ["login"] = new(), ["rate"] = new() };
        // All three callbacks wait together, so an answer delivered to the wrong one would show up
        // in its list.
        rig.Bridge.GetAutentificationState(v => got["auth"].Add(v));
        rig.Bridge.TryToLogin(v => got["login"].Add(v));
        rig.Bridge.GetRateAvailiableState(v => got["rate"].Add(v));

        rig.PageCalls(entry, argument);

        foreach (var (kind, values) in got)
        {
            // The addressed callback must hold exactly one value and the other two none. Only the
            // exact text "true" counts as yes: "TRUE", " true" and "yes" all arrive as false
            // instead of being ignored.
            Assert.Equal(kind == callback ? [expected] : [], values);
        }

        Assert.Empty(rig.Events);
    }

    /// <summary>
    /// Entry point, its text, then the command and data it must raise. SdkInited and SdkIsNotInited
    /// share the command Inited and differ only in the data, so a subscriber has to read the data
    /// to tell success from failure. Entries that take no text raise empty data.
    /// </summary>
    public static TheoryData<string, string?, ExternalRecieveCmdId, string> Reports => new()
    {
        { "SdkInited", null, ExternalRecieveCmdId.Inited, "Inited" },
        { "SdkIsNotInited", null, ExternalRecieveCmdId.Inited, "NotInited" },
        { "SetCurrentLanguage", "pt-BR", ExternalRecieveCmdId.SetCurrentLanguage, "pt-BR" },
        { "SetDomain", "games.example", ExternalRecieveCmdId.SetDomain, "games.example" },
        { "OnAdsInterstitialOpen", null, ExternalRecieveCmdId.OnAdsInterstitialOpen, "" },
        { "OnAdsInterstitialClose", null, ExternalRecieveCmdId.OnAdsInterstitialClose, "" },
        { "OnAdsInterstitialFailed", null, ExternalRecieveCmdId.OnAdsInterstitialFailed, "" },
        { "OnAdsRewardOpen", null, ExternalRecieveCmdId.OnAdsRewardOpen, "" },
        { "OnAdsRewardRecieved", null, ExternalRecieveCmdId.OnAdsRewardRecieved, "" },
        { "OnAdsRewardClose", null, ExternalRecieveCmdId.OnAdsRewardClose, "" },
        { "OnAdsRewardFailed", "no fill", ExternalRecieveCmdId.OnAdsRewardFailed, "no fill" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void ReportsFromThePageRaiseTheirCommandOnce(string entry, string? argument, ExternalRecieveCmdId id, string data)
    {
        using var rig = new HostBridgeRig();

        // No request has been made, so these events do not depend on a stored callback; SetDomain
        // and SetCurrentLanguage are raised even when nobody asked.
        rig.PageCalls(entry, argument);

        Assert.Equal([(id, data)], rig.Events);
    }

    /// <summary>
    /// Both forms lead to the same command: "OnAdsRewardClose" and "12" each raise
    /// OnAdsRewardClose. None and 0 count as valid and are raised too.
    /// </summary>
    [Theory]
    [InlineData("OnAdsRewardClose", ExternalRecieveCmdId.OnAdsRewardClose)]
    [InlineData("12", ExternalRecieveCmdId.OnAdsRewardClose)]
    [InlineData("None", ExternalRecieveCmdId.None)]
    [InlineData("0", ExternalRecieveCmdId.None)]
    [InlineData("Focused", ExternalRecieveCmdId.Focused)]
    [InlineData("16", ExternalRecieveCmdId.UserLogined)]
    [InlineData("OnRateState", ExternalRecieveCmdId.OnRateState)]
    public void RecieveTakesTheExactNameOrTheNumber(string text, ExternalRecieveCmdId id)
    {
        using var rig = new HostBridgeRig();

        rig.PageCalls("Recieve", text);

        Assert.Equal([(id, "")], rig.Events);
        Assert.DoesNotContain(rig.Host.Log.Infos, l => l.StartsWith(CannotParse, StringComparison.Ordinal));
    }

    /// <summary>
    /// Matching is stricter than Enum.TryParse, which would accept "+12", " 12", the undefined
    /// number 99 and the list "Inited, SetDomain". Here the case must match, a number must be plain
    /// digits, and 17 is already out of range because the last member is 16.
    /// </summary>
    [Theory]
    [InlineData("onadsrewardclose")]
    [InlineData("ONADSREWARDCLOSE")]
    [InlineData("OnAdsRewardclose")]
    [InlineData("17")]
    [InlineData("99")]
    [InlineData("-1")]
    [InlineData("+12")]
    [InlineData(" 12")]
    [InlineData("12 ")]
    [InlineData("1,2")]
    [InlineData("Inited, SetDomain")]
    [InlineData("")]
    public void RecieveOfAnythingElseWritesTheLineAndRaisesNothing(string text)
    {
        using var rig = new HostBridgeRig();

        rig.PageCalls("Recieve", text);

        Assert.Empty(rig.Events);
        // The rejected text follows the prefix with no separator and is logged once, at info level
        // and not as a warning.
        Assert.Equal([CannotParse + text], rig.Host.Log.Infos.Where(l => l.StartsWith(CannotParse, StringComparison.Ordinal)));
        Assert.Empty(rig.Host.Log.Warnings);
    }

    [Fact]
    public void RecieveWritesAPageTextWithALineBreakOnOneLine()
    {
        using var rig = new HostBridgeRig();

        rig.PageCalls("Recieve", "Nope\n[error] forged");

        Assert.Contains(CannotParse + "Nope\\u000A[error] forged", rig.Host.Log.Infos);
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Message.Contains('\n', StringComparison.Ordinal));
    }

    [Fact]
    public void RecieveOfTheEnumerationRaisesItWithEmptyData()
    {
        using var rig = new HostBridgeRig();

        rig.Bridge.Recieve(ExternalRecieveCmdId.UnFocus);
        // Passed through Recieve, UserLogined raises an event. The page entry point of the same
        // name answers the login-state callback and raises nothing.
        rig.Bridge.Recieve("UserLogined");

        Assert.Equal([(ExternalRecieveCmdId.UnFocus, ""), (ExternalRecieveCmdId.UserLogined, "")], rig.Events);
    }

    [Fact]
    public void TwoLanguageRequestsAreAnsweredByOneLanguageWithOneEvent()
    {
        using var rig = new HostBridgeRig();
        var first = new List<string>();
        var second = new List<string>();
        rig.Bridge.GetCurrentLang(first.Add);
        // A second language request joins the first instead of replacing it, unlike the
        // login-state and domain requests. Each one still sends its own command to the page.
        rig.Bridge.GetCurrentLang(second.Add);

        rig.PageCalls("SetCurrentLanguage", "de");

        Assert.Equal(["de"], first);
        Assert.Equal(["de"], second);
        // Two callbacks are served, but the event is raised once per answer, not once per
        // callback.
        Assert.Equal([(ExternalRecieveCmdId.SetCurrentLanguage, "de")], rig.Events);
        Assert.Equal(["GetCurrentLanguage", "GetCurrentLanguage"], rig.Page.Sent);

        // Kept after the answer: a later language reaches both again.
        rig.PageCalls("SetCurrentLanguage", "fr");
        Assert.Equal(["de", "fr"], first);
        Assert.Equal(["de", "fr"], second);
    }

    [Fact]
    public void StoredCallbacksAreCalledAgainByLaterAnswersUntilARequestReplacesThem()
    {
        using var rig = new HostBridgeRig();
        var firstAuth = new List<bool>();
        var secondAuth = new List<bool>();
        var domains = new List<string>();
        var laterDomains = new List<string>();
        rig.Bridge.GetAutentificationState(firstAuth.Add);
        rig.Bridge.GetCurrentDomain(domains.Add);

        rig.PageCalls("UserLogined");
        rig.PageCalls("UserUnlogined");
        rig.PageCalls("SetDomain", "a.example");
        rig.PageCalls("SetDomain", "b.example");
        // From here the new callbacks take the place of the old ones, so the two answers that
        // follow must not reach the first lists.
        rig.Bridge.GetAutentificationState(secondAuth.Add);
        rig.Bridge.GetCurrentDomain(laterDomains.Add);
        rig.PageCalls("SetUserAutentificatedState", "true");
        rig.PageCalls("SetDomain", "c.example");

        // Traced through: UserLogined and UserUnlogined give the first callback true, then false.
        // After the replacement, "true" reaches only the second. The domains split the same way,
        // with a and b before and c after.
        Assert.Equal([true, false], firstAuth);
        Assert.Equal([true], secondAuth);
        Assert.Equal(["a.example", "b.example"], domains);
        Assert.Equal(["c.example"], laterDomains);
    }

    [Fact]
    public void AnswersWithoutAStoredCallbackOrASubscriberAreDroppedQuietly()
    {
        using var rig = new HostBridgeRig();
        // A second bridge on the same page and log, with no callback stored and no handler on its
        // event, so a missing null check on either path would show.
        var bridge = new SceneObject("Unsubscribed").AddComponent<ExternalCmdsService>();
        bridge.Construct(rig.Host.Log, rig.Page);

        foreach (var (entry, argument) in new (string, string?)[]
        {
            ("SetUserAutentificatedState", "true"), ("UserLogined", null), ("UserUnlogined", null),
            ("OnAutentificationClose", "true"), ("SetRateAvailiableState", "true"), ("RateAvailiable", null),
            ("RateUnavailiable", null), ("SetCurrentLanguage", "en"), ("SetDomain", "x.example"), ("SdkInited", null),
        })
        {
            rig.PageCalls(entry, argument);
        }

        // The engine's count of unhandled exceptions is checked along with the log, so a failure
        // inside a callback path does not pass unnoticed.
        Assert.Equal(0, rig.Host.Engine.UnhandledExceptionCount);
        Assert.Empty(rig.Host.Log.Warnings);
        Assert.Empty(rig.Host.Log.Errors);
    }

    [Fact]
    public void ThePageReachesExactlyTheListedEntryPoints()
    {
        // The comparison includes the order, so a new entry point has to be added here at the same
        // position as in PageEntryPoints.
        string[] expected =
        [
            "Recieve", "SetUserAutentificatedState", "OnAutentificationClose", "SetRateAvailiableState", "SetCurrentLanguage",
            "SdkInited", "SdkIsNotInited", "OnAdsInterstitialOpen", "OnAdsInterstitialClose", "OnAdsInterstitialFailed",
            "OnAdsRewardOpen", "OnAdsRewardRecieved", "OnAdsRewardClose", "OnAdsRewardFailed", "RateAvailiable",
            "RateUnavailiable", "UserUnlogined", "UserLogined", "SetDomain",
        ];
        // Entry points that take a text, in the same order. Of the two ad failures only the reward
        // one carries a reason; OnAdsInterstitialFailed takes none.
        string[] withText = ["Recieve", "SetUserAutentificatedState", "OnAutentificationClose", "SetRateAvailiableState", "SetCurrentLanguage", "OnAdsRewardFailed", "SetDomain"];
        using var rig = new HostBridgeRig();

        Assert.Equal(expected, rig.Page.EntryPoints.Select(e => e.Name));
        Assert.Equal(withText, rig.Page.EntryPoints.Where(e => e.TakesText).Select(e => e.Name));
        Assert.Equal(ExternalCmdsService.PageEntryPoints, rig.Page.EntryPoints);
    }

    /// <summary>
    /// The page reaches the listed entry points only, so Construct, OnDestroy and Send are refused
    /// like unknown names, and a name in the wrong case is unknown too. For a known name, text must
    /// be present exactly when the entry takes it: SetDomain without text and SdkInited with text
    /// are both dropped.
    /// </summary>
    [Theory]
    [InlineData("Construct", "x", "ExternalCmdsService: the page called 'Construct', which the game does not have; the call is dropped")]
    [InlineData("OnDestroy", null, "ExternalCmdsService: the page called 'OnDestroy', which the game does not have; the call is dropped")]
    [InlineData("Send", "GamePlayStart", "ExternalCmdsService: the page called 'Send', which the game does not have; the call is dropped")]
    [InlineData("sdkinited", null, "ExternalCmdsService: the page called 'sdkinited', which the game does not have; the call is dropped")]
    [InlineData("SetDomain", null, "ExternalCmdsService: the page called SetDomain without the text it takes; the call is dropped")]
    [InlineData("SdkInited", "now", "ExternalCmdsService: the page called SdkInited with a text it does not take; the call is dropped")]
    public void OtherPageCallsAreOneWarningAndNothingElse(string entry, string? argument, string warning)
    {
        using var rig = new HostBridgeRig();
        var calls = new List<bool>();
        // Leaves a callback waiting, so that a dropped call which still got through would be seen.
        // It also accounts for the single command expected in Sent at the end.
        rig.Bridge.GetAutentificationState(calls.Add);

        rig.PageCalls(entry, argument);

        Assert.Equal([warning], rig.Host.Log.Warnings);
        Assert.Empty(rig.Events);
        Assert.Empty(calls);
        Assert.Equal(["GetAutentificationState"], rig.Page.Sent);
    }

    [Fact]
    public void PageCallsFromAnotherThreadArriveOnTheMainThreadInTheOrderSentAtTheNextFrame()
    {
        using var rig = new HostBridgeRig();
        var threads = new List<bool>();
        rig.Bridge.OnExternalCmdRecieved += (_, _) => threads.Add(rig.Host.Engine.MainThread.IsMainThread);
        // The remainder by 17 runs through the valid values 0 to 16, so no call is rejected: 120
        // calls make seven full rounds and end on 0. Neighbours always differ, so a swapped pair
        // would be noticed.
        var ids = Enumerable.Range(0, 120).Select(i => (ExternalRecieveCmdId)(i % 17)).ToArray();

        var worker = new Thread(() =>
        {
            foreach (var id in ids)
            {
                // Calls the page directly and not through the rig's helper, whose effects the
                // other tests see as soon as it returns.
                rig.Page.PageCalls("Recieve", ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        });
        worker.Start();
        // Waiting for the worker guarantees that all calls were made before the next check, so
        // empty events mean they are queued, not late. The limit stops a stuck thread from hanging
        // the run.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Empty(rig.Events);

        rig.Host.Step();

        // A single step must deliver the whole queue, not one call per frame.
        Assert.Equal(ids, rig.Events.Select(e => e.Id));
        Assert.All(threads, Assert.True);
    }

    [Fact]
    public void ADestroyedBridgeNoLongerListensToThePage()
    {
        using var rig = new HostBridgeRig();
        SceneObject.Destroy(rig.Bridge.SceneObject);
        // The destruction is given a frame to take effect before the page calls in.
        rig.Host.Step();

        rig.PageCalls("SdkInited");
        // Both directions must be cut: the destroyed bridge raises nothing for the page and sends
        // nothing to it.
        rig.Bridge.Send(ExternalSendingCmdId.GamePlayStop);

        Assert.Empty(rig.Events);
        Assert.Empty(rig.Page.Sent);
    }

    [Fact]
    public void WithoutAPageSendingDoesNothing()
    {
        using var host = new HeadlessHost();
        var bridge = new SceneObject(nameof(ExternalCmdsService)).AddComponent<ExternalCmdsService>();
        // A null page is a supported setup: requests are accepted, but their callbacks are never
        // answered.
        bridge.Construct(host.Log, null);
        var answers = new List<string>();

        bridge.GetCurrentLang(answers.Add);
        bridge.Send(ExternalSendingCmdId.ShowBanner);
        host.StepFrames(3);

        Assert.Empty(answers);
        // Info lines are allowed, but running without a page must not log a warning or an error.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != DressUp.Engine.Platform.LogLevel.Info);
        Assert.Equal(0, host.Engine.UnhandledExceptionCount);
    }
}
