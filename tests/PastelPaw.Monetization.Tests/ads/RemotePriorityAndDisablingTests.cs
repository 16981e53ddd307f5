/*
 * Runs the choice of ad networks inside a headless engine host and checks which networks are kept,
 * which are removed, what is logged and what stays on disk. The timing tests build a Setup, script
 * the web answer for its link, start the run on the coroutine player and then step the host, since
 * the download moves on with the stepped frames. The counters and lists in the PriorityRun show
 * whether the time-out or the finish came, and with which order of networks. Other tests call the
 * parser, the list formatter or the per-engine instance directly, without a download. Answers are
 * scripted before the run starts, because the request goes out on the first step.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Tests.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

/// <summary>The priority file's timing and fallbacks, with the scripted web double (answers follow real time).</summary>
public class RemotePriorityAndDisablingTests
{
    /// <summary>
    /// Owns one host with its files, routine player and recorded run. A test that needs two engines
    /// builds two of these, and disposing one disposes its host.
    /// </summary>
    private sealed class Setup : IDisposable
    {
        /// <summary>
        /// A null for packaged or saved means that the file does not exist, which differs from a
        /// file that exists but does not parse. Both files are put in place before any run starts,
        /// so the fallback finds them.
        /// </summary>
        public Setup(string? packaged = PriorityFiles.AllThree, string? saved = null, string? foldersRoot = null)
        {
            // The host comes first: SavedPath is computed from its folders, and the scene object
            // below is created without naming an engine.
            Host = new HeadlessHost(new HeadlessOptions { FoldersRoot = foldersRoot });
            PriorityFiles.Configure(Host.Settings);
            if (packaged is not null)
            {
                Host.Resources.AddText(RemotePriorityAndDisabling.ResourcesFilePath, packaged);
            }

            if (saved is not null)
            {
                File.WriteAllText(SavedPath, saved);
            }

            Player = new SceneObject("Routines").AddComponent<GlobalCoroutinePlayer>();
            // The link is taken once, after the settings are configured. A test that changes the
            // content server later still holds the earlier link here.
            Link = RemotePriorityUriProvider.GetLink(StoreId.STORE_GOOGLEPLAY);
        }

        public HeadlessHost Host { get; }
        public GlobalCoroutinePlayer Player { get; }
        public PriorityRun Run { get; } = new();
        public string Link { get; }
        public string SavedPath => PriorityFiles.SavedPath(Host.Folders);

        public void Answer(ScriptedResponse response) => Host.Web.SetResponse(Link, response);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The answer arrives at 0.3 s, but the host is stepped for 3 s, well past the one-second
    /// limit. Zero time-outs therefore shows that a finished run stops counting, and one finish
    /// shows that the later frames do not report it again.
    /// </summary>
    [Fact]
    public void FastDownloadFinishesOnceWithoutTimeOutAndIsSavedUnchanged()
    {
        using var s = new Setup();
        s.Answer(ScriptedResponse.Text(PriorityFiles.UnityThenAdmob).After(0.3));

        s.Run.Start(s.Player);
        s.Host.StepSeconds(3f);

        Assert.Equal(0, s.Run.TimeOuts);
        Assert.Equal(1, s.Run.Finishes);
        Assert.Equal(["UnityAds", "Admob"], PriorityRun.Ids(s.Run.Used));
        Assert.Equal(["Kidoz"], PriorityRun.Ids(s.Run.Removed));
        Assert.Equal(PriorityFiles.UnityThenAdmob, File.ReadAllText(s.SavedPath));
        // The save goes through a temporary file beside the target, so the folder is searched for
        // leftovers as well as the target being compared.
        Assert.Empty(Directory.GetFiles(s.Host.Folders.PersistentDataPath, "RemotePriority.json.tmp*"));
        Assert.Equal([s.Link], s.Host.Web.RequestedUrls);
    }

    /// <summary>
    /// Covers both halves of a slow start: the time-out lets the app go on with the saved order,
    /// and the late answer then replaces that order and the saved file.
    /// </summary>
    [Fact]
    public void SlowDownloadTimesOutAfterOneSecondWithTheSavedCopyAndTheDownloadStillWins()
    {
        using var s = new Setup(saved: PriorityFiles.KidozOnly);
        s.Answer(ScriptedResponse.Text(PriorityFiles.UnityThenAdmob).After(5));

        s.Run.Start(s.Player);
        // Steps of 0.05 s bracket the limit: 0.95 s is still below one second, and the next 0.15 s
        // brings the total to 1.10 s.
        s.Host.StepSeconds(0.95f, 0.05f);
        Assert.Equal(0, s.Run.TimeOuts);
        s.Host.StepSeconds(0.15f, 0.05f);
        Assert.Equal(1, s.Run.TimeOuts);
        // The order is checked as it was recorded at the time-out, because the download changes
        // the used list afterwards.
        Assert.Equal(["Kidoz"], s.Run.UsedAtTimeOut!);
        Assert.Equal(0, s.Run.Finishes);
        Assert.Contains("RemotePriority - downloading is very long! We must confirm init system! Downloading will be continued and finished!", s.Host.Log.Errors);

        // The total is now 5.6 s, past the answer at 5 s. The time-out count must stay at one
        // while the finish arrives.
        s.Host.StepSeconds(4.5f, 0.05f);
        Assert.Equal(1, s.Run.TimeOuts);
        Assert.Equal(1, s.Run.Finishes);
        Assert.Equal(["UnityAds", "Admob"], PriorityRun.Ids(s.Run.Used));
        Assert.Equal(PriorityFiles.UnityThenAdmob, File.ReadAllText(s.SavedPath));
    }

    /// <summary>
    /// The time-out fires at about 1 s and the error arrives at 3 s, so both callbacks are expected
    /// once. A server error must not overwrite the saved copy with its own body or change the order
    /// already applied.
    /// </summary>
    [Fact]
    public void FailureAfterTheTimeOutKeepsWhatTheTimeOutAppliedAndTheSavedCopy()
    {
        using var s = new Setup(saved: PriorityFiles.KidozOnly);
        s.Answer(ScriptedResponse.Status(500).After(3));

        s.Run.Start(s.Player);
        s.Host.StepSeconds(4f, 0.05f);

        Assert.Equal((1, 1), (s.Run.TimeOuts, s.Run.Finishes));
        Assert.Equal(["Kidoz"], PriorityRun.Ids(s.Run.Used));
        Assert.Equal(PriorityFiles.KidozOnly, File.ReadAllText(s.SavedPath));
        Assert.Contains("RemotePriority - DOWNLOAD ERROR: request.result=ProtocolError", s.Host.Log.Errors);
    }

    /// <summary>
    /// The stray file imitates a save that broke off half-way. Its name is the saved path plus the
    /// marker used by the atomic writer, which is how the clean-up can recognise it, and its cut
    /// JSON must not be taken for the saved copy.
    /// </summary>
    [Fact]
    public void FallbackRemovesTheTemporaryFileOfAnInterruptedSaveAndReadsTheSavedCopy()
    {
        using var s = new Setup(saved: PriorityFiles.KidozOnly);
        string stale = s.SavedPath + AtomicFile.TempMarker + "123-abcdef12";
        File.WriteAllText(stale, "{\"ads_prio");
        s.Answer(ScriptedResponse.ConnectionError());

        s.Run.Start(s.Player);
        s.Host.StepFrames(3);

        Assert.Equal(["Kidoz"], PriorityRun.Ids(s.Run.Used));
        Assert.False(File.Exists(stale));
    }

    /// <summary>
    /// The error at 0.4 s ends the run before the limit, and stepping stops at 0.6 s, so the finish
    /// cannot have come from the time-out.
    /// </summary>
    [Fact]
    public void FailureBeforeTheTimeOutAppliesTheFallbackAtOnce()
    {
        using var s = new Setup(packaged: PriorityFiles.UnityThenAdmob);
        s.Answer(ScriptedResponse.ConnectionError().After(0.4));

        s.Run.Start(s.Player);
        s.Host.StepSeconds(0.6f, 0.05f);

        Assert.Equal((0, 1), (s.Run.TimeOuts, s.Run.Finishes));
        Assert.Equal(["UnityAds", "Admob"], PriorityRun.Ids(s.Run.Used));
        // Applying the packaged file does not write it to the saved path; that path is for
        // downloaded text.
        Assert.False(File.Exists(s.SavedPath));
        Assert.Contains("RemotePriority - DOWNLOAD ERROR: request.result=ConnectionError (Cannot connect to destination host)", s.Host.Log.Errors);
    }

    /// <summary>
    /// A body that fails to parse ends up inside an error message, so the message must stay on one
    /// line and stay short whatever the server sent.
    /// </summary>
    [Fact]
    public void ADownloadedTextIsQuotedOnOneEscapedLineCutToAFewHundredCharacters()
    {
        using var s = new Setup(packaged: PriorityFiles.UnityThenAdmob);
        // The text has 41 characters before the 60,000 letters, 60,041 in all. That is below the
        // 64 KB cap of the request, so the whole body reaches the parser and the cut is made by
        // the logging code. The last of the special characters, U+202E, reverses the direction of
        // displayed text.
        string forged = "{\n[error] RemotePriority - forged line\r\n\u202E" + new string('a', 60_000);
        s.Answer(ScriptedResponse.Text(forged));

        s.Run.Start(s.Player);
        s.Host.StepFrames(3);

        string line = Assert.Single(s.Host.Log.Errors, e => e.StartsWith("RemotePriority - Can't parse DOWNLOADED json file '", StringComparison.Ordinal));
        Assert.DoesNotContain(line, c => c is '\n' or '\r' or '\u202E');
        Assert.Contains("{\\n[error] RemotePriority - forged line\\r\\n\\u202E", line, StringComparison.Ordinal);
        // The cut line ends with the full length, here 60041, so a reader of the log can tell how
        // much was left out.
        Assert.EndsWith($"aaa…({forged.Length} characters in all)'", line, StringComparison.Ordinal);
        Assert.InRange(line.Length, 300, 400);
        // A raw line break in the message could have made the quoted part look like an entry of
        // its own.
        Assert.DoesNotContain(s.Host.Log.Errors, e => e.StartsWith("[error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows a key that parses correctly but holds line breaks or direction marks through to a
    /// real log file. The key is unknown, so it is quoted in an error and in the applied list, and
    /// both places must escape it.
    /// </summary>
    [Theory]
    [InlineData("admob\n[error] RemotePriority - forged line")]
    [InlineData("admob\r\n2024-01-01 00:00:00.000 [error] forged line")]
    [InlineData("admob\u2028[error] forged line\u202E")]
    public void ADownloadedKeyCannotForgeALineInTheDesktopLog(string key)
    {
        using var s = new Setup(packaged: PriorityFiles.UnityThenAdmob);
        // The folder is declared before the log because using variables are disposed in reverse
        // order: the log closes its file first, and then the folder can be deleted.
        using var folder = new TempDirectory();
        using var desktop = new DressUp.Engine.Platform.Desktop.ConsoleFileLog(folder.Path, console: false);
        // Passes what the host logs on to the file log at the same level, so the file can be
        // compared with the host's list line by line.
        s.Host.Log.LineWritten += line =>
        {
            switch (line.Level)
            {
                case LogLevel.Error: desktop.Error(line.Message); break;
                case LogLevel.Warning: desktop.Warning(line.Message); break;
                default: desktop.Info(line.Message); break;
            }
        };
        // JSON does not allow raw control characters in a string, so the breaks are written as
        // escapes and become real breaks again when the key is parsed. U+2028 and U+202E may stand
        // unescaped and are left as they are.
        string json = "{\"ads_priority\": [" + "\"" + key.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal) + "\"" + ", \"admob\"]}";
        s.Answer(ScriptedResponse.Text(json));

        s.Run.Start(s.Player);
        s.Host.StepFrames(3);

        Assert.Equal(["Admob"], PriorityRun.Ids(s.Run.Used));
        // The file ends with a line break, so splitting gives one empty piece at the end, which
        // the range drops. The log is still open here, so its lines must already have reached the
        // file.
        string[] lines = File.ReadAllText(Path.Combine(folder.Path, "dressup.log")).Split('\n')[..^1];
        // Equal counts prove that no message was spread over two lines; the pattern below then
        // checks the start of every line.
        Assert.Equal(s.Host.Log.Lines.Count, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(info|warn|error)\] RemotePriority - ", l));
        // The quoted key may appear in the unknown-key error and in the applied list, and nowhere
        // else.
        Assert.DoesNotContain(lines, l => l.Contains("forged", StringComparison.Ordinal) && !l.Contains("is not finded", StringComparison.Ordinal) && !l.Contains("APPLY:", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("[error] RemotePriority - RemotePriority ERROR: 'admob\\", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same escaping must hold for text read from disk. The 404 sends the run to the fallback,
    /// which reads the saved copy and quotes it in the error.
    /// </summary>
    [Fact]
    public void ASavedCopyThatDoesNotParseIsQuotedEscaped()
    {
        using var s = new Setup(packaged: PriorityFiles.UnityThenAdmob, saved: "{oops\n[info] fake");
        s.Answer(ScriptedResponse.Status(404));

        s.Run.Start(s.Player);
        s.Host.StepFrames(3);

        Assert.Contains("RemotePriority - Can't parse SAVED json file '{oops\\n[info] fake'", s.Host.Log.Errors);
    }

    /// <summary>
    /// The one-second limit counts online time. While the device is offline the run waits without a
    /// time-out, however long that takes.
    /// </summary>
    [Fact]
    public void OfflineTimeIsNotCountedTowardsTheTimeOut()
    {
        using var s = new Setup();
        s.Answer(ScriptedResponse.Pending());
        s.Host.Reachability.Reachability = NetworkReachability.NotReachable;

        s.Run.Start(s.Player);
        s.Host.StepSeconds(30f, 0.1f);
        Assert.Equal((0, 0), (s.Run.TimeOuts, s.Run.Finishes));

        s.Host.Reachability.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // After 30 s offline, 0.9 s online is still under the limit, which shows that none of the
        // offline time was added.
        s.Host.StepSeconds(0.9f, 0.05f);
        Assert.Equal(0, s.Run.TimeOuts);

        // Dropping offline again mid-download stops the count too.
        s.Host.Reachability.Reachability = NetworkReachability.NotReachable;
        s.Host.StepSeconds(5f, 0.05f);
        Assert.Equal(0, s.Run.TimeOuts);
        s.Host.Reachability.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // 0.9 s and 0.3 s online make 1.2 s, so the limit is passed. Had the second offline phase
        // reset the count, 0.3 s alone would not be enough.
        s.Host.StepSeconds(0.3f, 0.05f);
        Assert.Equal(1, s.Run.TimeOuts);

        // The request was left pending all along, so releasing it now checks that a run that has
        // timed out still accepts its download.
        s.Host.Web.ReleaseAll(ScriptedResponse.Text(PriorityFiles.KidozOnly));
        s.Host.StepFrames(2);
        Assert.Equal(1, s.Run.Finishes);
        Assert.Equal(["Kidoz"], PriorityRun.Ids(s.Run.Used));
    }

    /// <summary>
    /// The request fails while the device is offline, but the run holds that result back: 5 s pass
    /// without a finish. Once the network returns, two frames are enough to apply the fallback,
    /// without a time-out.
    /// </summary>
    [Fact]
    public void RequestThatFailedWhileOfflineEndsWithTheFallbackOnceOnline()
    {
        using var s = new Setup(packaged: PriorityFiles.KidozOnly);
        s.Answer(ScriptedResponse.ConnectionError());
        s.Host.Reachability.Reachability = NetworkReachability.NotReachable;

        s.Run.Start(s.Player);
        s.Host.StepSeconds(5f, 0.1f);
        Assert.Equal(0, s.Run.Finishes);

        s.Host.Reachability.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        s.Host.StepFrames(2);
        Assert.Equal((0, 1), (s.Run.TimeOuts, s.Run.Finishes));
        Assert.Equal(["Kidoz"], PriorityRun.Ids(s.Run.Used));
    }

    /// <summary>
    /// Starting the run only schedules the request; it goes out on the first step. The 60 s on the
    /// request is its own limit and is separate from the one second after which the app stops
    /// waiting.
    /// </summary>
    [Fact]
    public void RequestGoesToTheContentServerWithItsTimeOutAndSizeCap()
    {
        using var s = new Setup();
        s.Answer(ScriptedResponse.Text(PriorityFiles.AllThree));

        s.Run.Start(s.Player);
        Assert.Empty(s.Host.Web.Requests);
        s.Host.Step();

        var request = Assert.Single(s.Host.Web.Requests);
        Assert.Equal("https://content.test.invalid/ads/ads.php?id=com.pastelpaw.dressupdolls&store=gp", request.Url);
        Assert.Equal(TimeSpan.FromSeconds(60), request.Timeout);
        Assert.Equal(64 * 1024, request.MaxBodyBytes);
    }

    /// <summary>
    /// With no content server the run finishes inside Start, so no frames are stepped. The two
    /// setups have different packaged files, and the resulting order tells which engine was read.
    /// </summary>
    [Fact]
    public void ARunReadsThePlatformOfItsRoutineHostsEngineNotOfTheEngineCurrentOnTheFlow()
    {
        using var s = new Setup(packaged: PriorityFiles.KidozOnly);
        s.Host.Settings.Set(AppSettings.ContentServer, "");
        // Created after the first setup so that its engine is the current one when the run starts.
        // A lookup through the current engine would give this packaged order instead.
        using var other = new Setup(packaged: PriorityFiles.UnityThenAdmob);

        s.Run.Start(s.Player);

        Assert.Equal(["Kidoz"], PriorityRun.Ids(s.Run.Used));
        Assert.Contains("RemotePriority - no content server is configured; the saved or packaged priority file is used", s.Host.Log.Infos);
        Assert.DoesNotContain(other.Host.Log.Infos, l => l.StartsWith(RemotePriorityAndDisabling.LOG_NAME, StringComparison.Ordinal));
        Assert.Empty(other.Host.Web.Requests);
    }

    /// <summary>
    /// A blank setting counts as no server. The first two cases have a saved copy, which goes
    /// before the packaged file; the third has none and falls through to the packaged order.
    /// </summary>
    [Theory]
    [InlineData("", PriorityFiles.KidozOnly, new[] { "Kidoz" })]
    [InlineData("   ", PriorityFiles.KidozOnly, new[] { "Kidoz" })]
    [InlineData("", null, new[] { "UnityAds", "Admob" })]
    public void WithoutAContentServerTheSavedOrPackagedFileIsUsedAtOnceWithOneInformationLine(string server, string? saved, string[] expected)
    {
        using var s = new Setup(packaged: PriorityFiles.UnityThenAdmob, saved: saved);
        s.Host.Settings.Set(AppSettings.ContentServer, server);

        s.Run.Start(s.Player);

        Assert.Equal((0, 1), (s.Run.TimeOuts, s.Run.Finishes));
        Assert.Equal(expected, PriorityRun.Ids(s.Run.Used));
        // Steps far past the one-second limit to show that no routine was left behind that could
        // time out, finish a second time or send a request.
        s.Host.StepSeconds(5f, 0.05f);
        Assert.Equal((0, 1), (s.Run.TimeOuts, s.Run.Finishes));
        Assert.Empty(s.Host.Web.Requests);
        Assert.Empty(s.Host.Log.Errors);
        Assert.Single(s.Host.Log.Infos, l => l == "RemotePriority - no content server is configured; the saved or packaged priority file is used");
        Assert.DoesNotContain(s.Host.Log.Infos, l => l.StartsWith("RemotePriority - downloading time=", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fallback tries the saved copy first and moves on when it does not parse. The broken file
    /// is reported but left on disk as it was.
    /// </summary>
    [Fact]
    public void SavedCopyThatDoesNotParseIsSkippedForThePackagedFile()
    {
        using var s = new Setup(packaged: PriorityFiles.UnityThenAdmob, saved: "{oops");
        s.Answer(ScriptedResponse.Status(404));

        s.Run.Start(s.Player);
        s.Host.StepFrames(3);

        Assert.Equal(["UnityAds", "Admob"], PriorityRun.Ids(s.Run.Used));
        Assert.Contains("RemotePriority - Can't parse SAVED json file '{oops'", s.Host.Log.Errors);
        Assert.Equal("{oops", File.ReadAllText(s.SavedPath));
    }

    /// <summary>
    /// The last resort when there is no list at all: all networks stay in use, in the order they
    /// were built in, and none is reported as removed.
    /// </summary>
    [Fact]
    public void WithoutSavedOrPackagedFileEveryNetworkIsUsedInBuildOrder()
    {
        using var s = new Setup(packaged: null);
        s.Answer(ScriptedResponse.ConnectionError());

        s.Run.Start(s.Player);
        s.Host.StepFrames(3);

        Assert.Equal(["Admob", "Kidoz", "UnityAds"], PriorityRun.Ids(s.Run.Used));
        Assert.Empty(s.Run.Removed);
        Assert.Contains("RemotePriority - Be carefull! 'Resources/RemotePriority/remotePriority_gp.json' are not exist or not valid!", s.Host.Log.Errors);
    }

    /// <summary>
    /// A packaged file that exists but does not parse gives two errors, one quoting the text and
    /// one saying that no valid packaged file was found. The outcome is the same as for a missing
    /// file.
    /// </summary>
    [Fact]
    public void PackagedFileThatDoesNotParseIsReportedAndEveryNetworkIsUsed()
    {
        using var s = new Setup(packaged: "not json");
        s.Answer(ScriptedResponse.ConnectionError());

        s.Run.Start(s.Player);
        s.Host.StepFrames(3);

        Assert.Equal(["Admob", "Kidoz", "UnityAds"], PriorityRun.Ids(s.Run.Used));
        Assert.Contains("RemotePriority - Can't parse RESOURCE's json file 'not json'", s.Host.Log.Errors);
        Assert.Contains("RemotePriority - Be carefull! 'Resources/RemotePriority/remotePriority_gp.json' are not exist or not valid!", s.Host.Log.Errors);
    }

    /// <summary>
    /// A key without an implementation is skipped and does not spoil the rest of the list. The
    /// applied line counts the three keys as received, while the used and removed lines count
    /// networks, two and one.
    /// </summary>
    [Fact]
    public void UnknownKeyIsReportedAndSkippedAndTheListsAreLogged()
    {
        using var s = new Setup();
        s.Answer(ScriptedResponse.Text("{\"ads_priority\": [\"admob\", \"applovin\", \"kidoz_standalone\"]}"));

        s.Run.Start(s.Player);
        s.Host.StepFrames(3);

        Assert.Equal(["Admob", "Kidoz"], PriorityRun.Ids(s.Run.Used));
        Assert.Contains("RemotePriority - RemotePriority ERROR: 'applovin' is not finded in implementations!", s.Host.Log.Errors);
        Assert.Contains("RemotePriority - APPLY: (3) [admob, applovin, kidoz_standalone, ]", s.Host.Log.Infos);
        Assert.Contains("RemotePriority - USED: (2) [Admob, Kidoz, ]", s.Host.Log.Infos);
        Assert.Contains("RemotePriority - REMOVED: (1) [UnityAds, ]", s.Host.Log.Infos);
        Assert.Contains(s.Host.Log.Infos, l => l.StartsWith("RemotePriority - downloading time=", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty list is a valid answer and not a parse failure, so the fallback, which here would
    /// bring all three networks back, must not step in.
    /// </summary>
    [Fact]
    public void EmptyListSwitchesEveryNetworkOff()
    {
        using var s = new Setup();
        s.Answer(ScriptedResponse.Text("{\"ads_priority\": []}"));

        s.Run.Start(s.Player);
        s.Host.StepFrames(3);

        Assert.Empty(s.Run.Used);
        Assert.Equal(["Admob", "Kidoz", "UnityAds"], PriorityRun.Ids(s.Run.Removed));
    }

    /// <summary>
    /// A disabled component cannot run the download routine, so the run finishes inside Start with
    /// the packaged order. No frame is stepped, which proves that the result does not wait for one.
    /// </summary>
    [Fact]
    public void RoutineHostThatIsNotActiveFinishesAtOnceWithTheFallback()
    {
        using var s = new Setup(packaged: PriorityFiles.KidozOnly);
        s.Player.Enabled = false;

        s.Run.Start(s.Player);

        Assert.Equal((0, 1), (s.Run.TimeOuts, s.Run.Finishes));
        Assert.Equal(["Kidoz"], PriorityRun.Ids(s.Run.Used));
    }

    /// <summary>
    /// A failed save must not cost the player the downloaded order: the run applies it from memory,
    /// logs the error and leaves the earlier saved copy intact.
    /// </summary>
    [Fact]
    public void DownloadThatCannotBeSavedIsStillAppliedAndTheOldCopyKept()
    {
        string scratch = Path.Combine(Path.GetTempPath(), "dressup-tests", Guid.NewGuid().ToString("N"));
        try
        {
            DownloadThatCannotBeSaved(TooDeepFolder.Create(scratch, "data/RemotePriority.json"));
        }
        finally
        {
            // The test body sits in its own method so that its host is disposed before the folder
            // tree is deleted.
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static void DownloadThatCannotBeSaved(string foldersRoot)
    {
        // Setup itself writes the saved copy under this root, so the target path is usable; it is
        // the later save of the download that fails.
        using var s = new Setup(saved: PriorityFiles.KidozOnly, foldersRoot: foldersRoot);
        s.Answer(ScriptedResponse.Text(PriorityFiles.UnityThenAdmob));

        s.Run.Start(s.Player);
        s.Host.StepFrames(3);

        Assert.Equal(1, s.Run.Finishes);
        Assert.Equal(["UnityAds", "Admob"], PriorityRun.Ids(s.Run.Used));
        Assert.Equal(PriorityFiles.KidozOnly, File.ReadAllText(s.SavedPath));
        Assert.Contains(s.Host.Log.Errors, e => e.StartsWith("RemotePriority - Can't save downloaded json file", StringComparison.Ordinal));
    }

    /// <summary>
    /// The property name matches in any letter case, but an exact spelling goes first. Of two exact
    /// duplicates the last one counts, so a list followed by 5 is refused and 5 followed by a list
    /// is accepted. Without an exact spelling the first match counts. Comments and extra properties
    /// are allowed, while broken JSON after the list or a second value after the object refuses the
    /// whole text.
    /// </summary>
    [Theory]
    [InlineData("{\"ads_priority\": [\"admob\"]}", true)]
    [InlineData("{\"ads_priority\": [\"admob\"], \"version\": 3, \"extra\": {\"a\": 1}}", true)]
    [InlineData("{\"ADS_PRIORITY\": [\"admob\"]}", true)]
    [InlineData("{\"ads_priority\": []}", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("null", false)]
    [InlineData("garbage", false)]
    [InlineData("<html>502 Bad Gateway</html>", false)]
    [InlineData("{\"ads_priority\": [\"admob\"]} trailing", false)]
    [InlineData("[\"admob\"]", false)]
    [InlineData("{}", false)]
    [InlineData("{\"ads_priority\": null}", false)]
    [InlineData("{\"ads_priority\": \"admob\"}", false)]
    [InlineData("{\"ads_priority\": 5}", false)]
    [InlineData("{\"ads_priority\": [1, 2]}", false)]
    [InlineData("{\"ads_priority\": [\"admob\", null]}", false)]
    [InlineData("{\"ads_priority\": [{\"id\": \"admob\"}]}", false)]
    [InlineData("{\"ads_priority\": [\"admob\"]", false)]
    [InlineData("{\"ads_priority\": [\"admob\"], \"ads_priority\": 5}", false)]
    [InlineData("{\"ads_priority\": 5, \"ads_priority\": [\"admob\"]}", true)]
    [InlineData("{\"ADS_PRIORITY\": 5, \"ads_priority\": [\"admob\"]}", true)]
    [InlineData("{\"ADS_PRIORITY\": [\"admob\"], \"Ads_Priority\": 5}", true)]
    [InlineData("{\"ads_priority\": [\"2024-01-01T00:00:00Z\"]}", true)]
    [InlineData("{\"ads_priority\": [\"admob\"], \"x\": [1, ", false)]
    [InlineData("{\"ads_priority\": [\"admob\"], \"x\": {\"a\": [}}", false)]
    [InlineData("/* a */ {\"ads_priority\": [\"admob\"]}", true)]
    [InlineData("{\"ads_priority\": [\"admob\" /* b */]}", true)]
    [InlineData("{/* a */ \"ads_priority\": /* b */ [\"admob\"]} // c", true)]
    [InlineData("{\"ads_priority\": [\"admob\"], \"x\": [/* c */ 1]}", true)]
    [InlineData("{\"ads_priority\": [\"admob\"]} {}", false)]
    public void ParsingAcceptsOnlyAnObjectWithAListOfStrings(string text, bool parses)
    {
        Assert.Equal(parses, RemotePriorityAndDisabling.TryParse(text, out var file));
        // The out value must agree with the return value, as callers use the file after a true
        // result without a null check of their own.
        Assert.Equal(parses, file is not null);
    }

    /// <summary>
    /// Lines and columns count from 1. For a plain value the column is that of its last character:
    /// two spaces and "false" give 7. For an object or a list it is the opening bracket. With
    /// several wrong entries the first is reported, so 1.5 is named and true is not. The reason
    /// repeats the property name as the file spells it.
    /// </summary>
    [Theory]
    [InlineData("{\"ads_priority\": [\"admob\",\n  false]}", 2, 7, "\"ads_priority\" holds the value false; every key must be a string")]
    [InlineData("{\n  \"ads_priority\": 5\n}", 2, 19, "\"ads_priority\" is the value 5, not a list")]
    [InlineData("\n  {\"other\": []}", 2, 3, "the object has no \"ads_priority\" list")]
    [InlineData("null", 1, 4, "the text is null, not an object with \"ads_priority\"")]
    [InlineData("[1,\n 2]", 1, 1, "the text is a list, not an object with \"ads_priority\"")]
    [InlineData("{\"ads_priority\": [\"a\", 1.5, true]}", 1, 26, "\"ads_priority\" holds the value 1.5; every key must be a string")]
    [InlineData("{\"Ads_Priority\": {\"a\": 1}}", 1, 18, "\"Ads_Priority\" is an object, not a list")]
    public void ARefusedFileSaysWhyAndWhere(string text, int line, int column, string reason)
    {
        var read = RemotePriorityAndDisabling.Read(text);

        Assert.False(read.Succeeded);
        Assert.Equal((reason, line, column), (read.Reason, read.Line, read.Column));
    }

    /// <summary>
    /// The comma and space also follow the last element, so a filled list ends in ", ]" and an
    /// empty one is just "[]". The expected log lines of the other tests rely on this shape.
    /// </summary>
    [Fact]
    public void ListFormatterFollowsEveryElementWithACommaAndSpace()
    {
        Assert.Equal("APPLY: (3) [admob, kidoz_standalone, unityads_standalone, ]",
            RemotePriorityAndDisabling.ListToString("APPLY:", ["admob", "kidoz_standalone", "unityads_standalone"], k => k));
        Assert.Equal("USED: (0) []", RemotePriorityAndDisabling.ListToString("USED:", Array.Empty<string>(), k => k));
    }

    /// <summary>
    /// Inst follows the engine that is current at the moment of the call, while For names the
    /// engine. An instance stays bound to its own engine after another one becomes current.
    /// </summary>
    [Fact]
    public void TwoEnginesOnOneFlowEachHaveTheirOwnInstanceReadingTheirOwnPlatform()
    {
        using var a = new Setup(packaged: PriorityFiles.KidozOnly, saved: PriorityFiles.UnityThenAdmob);
        using var b = new Setup(packaged: null);

        a.Host.Engine.MakeCurrentIfNeeded();
        var ofA = RemotePriorityAndDisabling.Inst;
        b.Host.Engine.MakeCurrentIfNeeded();
        var ofB = RemotePriorityAndDisabling.Inst;

        Assert.NotSame(ofA, ofB);
        Assert.Same(ofA, RemotePriorityAndDisabling.For(a.Host.Engine));
        Assert.Same(ofB, RemotePriorityAndDisabling.Inst);
        // b is current now; a's instance still reads a's packaged and saved copies, b's sees neither.
        Assert.True(ofA.CheckResourceRemotePriorityFile());
        Assert.False(ofB.CheckResourceRemotePriorityFile());
        var runA = new PriorityRun();
        var runB = new PriorityRun();
        // Engine a has both files with different orders, and the saved one must win. Engine b has
        // neither, so it gets the build order.
        ofA.LoadExistsPriorities(runA.All, runA.Used, runA.Removed);
        ofB.LoadExistsPriorities(runB.All, runB.Used, runB.Removed);
        Assert.Equal(["UnityAds", "Admob"], PriorityRun.Ids(runA.Used));
        Assert.Equal(["Admob", "Kidoz", "UnityAds"], PriorityRun.Ids(runB.Used));
    }

    /// <summary>
    /// The used list is rebuilt on each application, but the removed list is only added to: two
    /// networks removed twice give four entries. This happens in a run when the time-out applies
    /// one order and the download applies another.
    /// </summary>
    [Fact]
    public void SecondApplicationAppendsToTheRemovedListAgain()
    {
        using var host = new HeadlessHost();
        var run = new PriorityRun();
        Assert.True(RemotePriorityAndDisabling.TryParse(PriorityFiles.KidozOnly, out var file));

        RemotePriorityAndDisabling.Inst.RemoveUnusedAndSort(run.All, run.Used, run.Removed, file!);
        RemotePriorityAndDisabling.Inst.RemoveUnusedAndSort(run.All, run.Used, run.Removed, file!);

        Assert.Equal(["Kidoz"], PriorityRun.Ids(run.Used));
        Assert.Equal(["Admob", "UnityAds", "Admob", "UnityAds"], PriorityRun.Ids(run.Removed));
    }

    [Fact]
    public void PackagedPriorityFileOfTheAppListsTheThreeNetworks()
    {
        // Reads the real content folder of the app in place of a scripted resource, so a broken or
        // renamed packaged file shows up here.
        using var host = new HeadlessHost(new HeadlessOptions { ContentFolder = ContentFolder.Path });

        Assert.True(RemotePriorityAndDisabling.Inst.CheckResourceRemotePriorityFile());
        // The resource is loaded by its path without the .json extension.
        Assert.True(RemotePriorityAndDisabling.TryParse(host.Resources.LoadText("RemotePriority/remotePriority_gp"), out var file));
        Assert.Equal(["admob", "kidoz_standalone", "unityads_standalone"], file!.ads_priority);
    }
}
