/*
 * Runs the ad priority download through the real HTTP stack against a server in the same process
 * and checks which networks end up in use, what is saved on disk and what is logged. A test sets
 * the server's handler, builds a game on its base URL, starts one run and steps engine frames
 * until the run's finish counter moves. Two clocks matter: wall time bounds the waiting for
 * sockets, while game time, passed to the frames as dt, drives the one-second time-out. Frame size
 * therefore decides whether a test can reach that time-out.
 */
using System.Diagnostics;
using System.Net;
using DressUp.Engine;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Testing.Platform;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

/// <summary>
/// The priority download against a real HTTP server on loopback. Real I/O is waited for with a bounded
/// wall-clock loop of frames; the game-time rules are asserted in stepped frames.
/// </summary>
public class RemotePriorityHttpTests
{
    private static readonly TimeSpan WallLimit = TimeSpan.FromSeconds(20);

    private sealed class RealWebGame : IDisposable
    {
        /// <summary>
        /// The saved copy is written before a run starts, as a file left by an earlier start of the
        /// game would be; null leaves the folder without one, as on a first start.
        /// </summary>
        public RealWebGame(string contentServer, string? saved = PriorityFiles.KidozOnly)
        {
            Log = new CapturingLog();
            Settings = new MemorySettings();
            PriorityFiles.Configure(Settings, contentServer);
            var resources = new MemoryResources();
            Engine = new DressUp.Engine.Engine(new PlatformServices
            {
                Log = Log,
                Preferences = new MemoryPreferences(),
                Resources = resources,
                Folders = Folders,
                Web = new HttpWebRequests(),
                Reachability = Reachability,
                Device = new FakeDeviceInfo(),
                Urls = new RecordingUrlOpener(Log),
                Application = new FakeApplication(),
                Settings = Settings,
                Clipboard = new MemoryClipboard(),
            });
            // The packaged file lists three networks and the default saved one only Kidoz, so a
            // result of just Kidoz proves that the saved copy was used and not the packaged file.
            resources.AddText(RemotePriorityAndDisabling.ResourcesFilePath, PriorityFiles.AllThree);
            if (saved is not null)
            {
                File.WriteAllText(SavedPath, saved);
            }

            Player = new SceneObject("Routines").AddComponent<GlobalCoroutinePlayer>();
        }

        public DressUp.Engine.Engine Engine { get; }
        public CapturingLog Log { get; }
        public MemorySettings Settings { get; }
        public FixedFolders Folders { get; } = new();
        public SettableReachability Reachability { get; } = new();
        public GlobalCoroutinePlayer Player { get; }
        public PriorityRun Run { get; } = new();
        public string SavedPath => PriorityFiles.SavedPath(Folders);

        public void Step(float dt) => Engine.Step(dt);

        /// <summary>Frames of <paramref name="dt"/> game seconds until the condition holds or the wall limit passes.</summary>
        public bool StepUntil(Func<bool> condition, float dt)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < WallLimit)
            {
                if (condition())
                {
                    return true;
                }

                Engine.Step(dt);
                // Gives the socket threads real time to work; without it the loop would race
                // through game time. At 0.0002 per frame, one game second takes 5000 frames and so
                // roughly five wall seconds or more.
                Thread.Sleep(1);
            }
            return condition();
        }

        public void Dispose()
        {
            Engine.Dispose();
            Folders.Dispose();
        }
    }

    /// <summary>
    /// Columns are row name, status, body, ImplIds expected in use, whether the body replaces the
    /// saved file, and the expected error line, where null means that the log is not checked. An
    /// empty list is a valid answer: it is saved and leaves no network in use. The oversized row
    /// has 65536 x's plus 38 characters of JSON around them, hence 65574 bytes.
    /// </summary>
    public static TheoryData<string, int, string, string[], bool, string?> Answers() => new()
    {
        { "ok", 200, PriorityFiles.UnityThenAdmob, ["UnityAds", "Admob"], true, null },
        { "unknown keys", 200, "{\"ads_priority\": [\"admob\"], \"ttl\": 3600, \"comment\": \"kids\"}", ["Admob"], true, null },
        { "empty list", 200, "{\"ads_priority\": []}", [], true, null },
        { "server error", 500, "{\"ads_priority\": [\"admob\"]}", ["Kidoz"], false, "RemotePriority - DOWNLOAD ERROR: request.result=ProtocolError" },
        { "not found", 404, "", ["Kidoz"], false, "RemotePriority - DOWNLOAD ERROR: request.result=ProtocolError" },
        // A redirect that goes nowhere (or one past the cap) ends on a 3xx: its body is not the file.
        { "redirect without an end", 302, PriorityFiles.UnityThenAdmob, ["Kidoz"], false, "RemotePriority - DOWNLOAD ERROR: request.result=ProtocolError" },
        { "garbage", 200, "<html><body>Gateway</body></html>", ["Kidoz"], false, "RemotePriority - Can't parse DOWNLOADED json file '<html><body>Gateway</body></html>'" },
        { "json null", 200, "null", ["Kidoz"], false, "RemotePriority - Can't parse DOWNLOADED json file 'null'" },
        { "list of wrong type", 200, "{\"ads_priority\": {\"admob\": 1}}", ["Kidoz"], false, "RemotePriority - Can't parse DOWNLOADED json file '{\"ads_priority\": {\"admob\": 1}}'" },
        { "numbers in the list", 200, "{\"ads_priority\": [1, 2, 3]}", ["Kidoz"], false, "RemotePriority - Can't parse DOWNLOADED json file '{\"ads_priority\": [1, 2, 3]}'" },
        { "over 64 KiB", 200, "{\"ads_priority\": [\"admob\"], \"pad\": \"" + new string('x', 64 * 1024) + "\"}", ["Kidoz"], false, "RemotePriority - DOWNLOAD ERROR: request.result=DataProcessingError (Body of " + (64 * 1024 + 38) + " bytes is larger than the limit of 65536 bytes)" },
    };

    public static TheoryData<string, string> FailuresWithAReason => new()
    {
        { "redirects past the cap", "RemotePriority - DOWNLOAD ERROR: request.result=ProtocolError (HTTP 302: more than 5 redirects)" },
        { "a declared body past the cap", "RemotePriority - DOWNLOAD ERROR: request.result=DataProcessingError (Body of 65537 bytes is larger than the limit of 65536 bytes)" },
        { "an undeclared body past the cap", "RemotePriority - DOWNLOAD ERROR: request.result=DataProcessingError (Body is larger than the limit of 65536 bytes)" },
    };

    [Theory]
    [MemberData(nameof(FailuresWithAReason))]
    public void TheLogLineNamesWhyTheDownloadFailed(string name, string errorLine)
    {
        using var server = new LoopbackServer
        {
            Handler = name switch
            {
                "redirects past the cap" => static ctx =>
                {
                    ctx.Response.StatusCode = 302;
                    // A fresh query makes every hop a new URL, and the handler answers each with
                    // another 302, so the chain ends only at the client's cap of 5 redirects.
                    ctx.Response.RedirectLocation = "/ads/ads.php?again=" + Guid.NewGuid().ToString("N");
                    ctx.Response.Close();
                    return Task.CompletedTask;
                },
                "a declared body past the cap" => static ctx => LoopbackServer.Reply(ctx, 200, new string(' ', RemotePriorityAndDisabling.MAX_DOWNLOAD_BYTES + 1)),
                _ => static async ctx =>
                {
                    ctx.Response.StatusCode = 200;
                    // Chunked sending leaves out Content-Length, so the client learns the size
                    // only by reading; that is why this error line names no byte count while the
                    // declared body's line says 65537.
                    ctx.Response.SendChunked = true;
                    await ctx.Response.OutputStream.WriteAsync(new byte[RemotePriorityAndDisabling.MAX_DOWNLOAD_BYTES + 1]);
                    ctx.Response.Close();
                },
            },
        };
        using var game = new RealWebGame(server.BaseUrl);

        game.Run.Start(game.Player);
        Assert.True(game.StepUntil(() => game.Run.Finishes > 0, 0.0002f));

        Assert.Equal(["Kidoz"], PriorityRun.Ids(game.Run.Used));
        Assert.Contains(errorLine, game.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void AnswerOfTheServerIsAppliedOrFallsBackToTheSavedCopy(string name, int status, string body, string[] used, bool saves, string? errorLine)
    {
        _ = name;
        using var server = new LoopbackServer { Handler = ctx => LoopbackServer.Reply(ctx, status, body) };
        using var game = new RealWebGame(server.BaseUrl);

        game.Run.Start(game.Player);
        // Tiny frames: a loopback answer comes long before one second of game time has been stepped.
        Assert.True(game.StepUntil(() => game.Run.Finishes > 0, 0.0002f));
        // One more frame, so that a second finish report would show up in the counts below.
        game.Step(0.0002f);

        Assert.Equal((0, 1), (game.Run.TimeOuts, game.Run.Finishes));
        Assert.Equal(used, PriorityRun.Ids(game.Run.Used));
        // A good answer is stored text for text, unknown keys included; a failed one must leave
        // the earlier file as it was.
        Assert.Equal(saves ? body : PriorityFiles.KidozOnly, File.ReadAllText(game.SavedPath));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(game.SavedPath)!, "RemotePriority.json.tmp*"));
        if (errorLine is not null)
        {
            Assert.Contains(errorLine, game.Log.Errors);
        }

        // One request even in the error rows shows that a failure is not retried.
        Assert.Equal(1, server.RequestCount);
        Assert.Equal("/ads/ads.php?id=com.pastelpaw.dressupdolls&store=gp", server.LastPathAndQuery);
    }

    [Theory]
    [InlineData("reset")]
    [InlineData("cut off")]
    [InlineData("refused")]
    public async Task ConnectionFailureFallsBackToTheSavedCopy(string kind)
    {
        // Only the cut-off case talks to this server; the other two replace the base URL, one with
        // a listener that resets the connection and one with a free port where nothing listens.
        using var server = new LoopbackServer { Handler = LoopbackServer.CutOff };
        var resetDone = Task.CompletedTask;
        string baseUrl = kind switch
        {
            "reset" => LoopbackServer.StartResetting(out resetDone),
            "refused" => "http://127.0.0.1:" + LoopbackServer.FreePort(),
            _ => server.BaseUrl,
        };
        using var game = new RealWebGame(baseUrl);

        game.Run.Start(game.Player);
        Assert.True(game.StepUntil(() => game.Run.Finishes > 0, 0.0002f));

        Assert.Equal((0, 1), (game.Run.TimeOuts, game.Run.Finishes));
        Assert.Equal(["Kidoz"], PriorityRun.Ids(game.Run.Used));
        Assert.Equal(PriorityFiles.KidozOnly, File.ReadAllText(game.SavedPath));
        Assert.Contains(game.Log.Errors, e => e.StartsWith("RemotePriority - DOWNLOAD ERROR: request.result=ConnectionError (", StringComparison.Ordinal));
        // Awaiting the listener brings out an exception it may have had, and the limit keeps a
        // stuck one from hanging the test.
        await resetDone.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void SlowServerTimesOutAfterOneSecondOfGameTimeAndItsLateAnswerStillWins()
    {
        using var server = new LoopbackServer();
        // Hold is called on the server instance, so the handler can't be set in an object
        // initializer. The reply waits until Release is called.
        server.Handler = server.Hold(ctx => LoopbackServer.Reply(ctx, 200, PriorityFiles.UnityThenAdmob));
        using var game = new RealWebGame(server.BaseUrl);

        game.Run.Start(game.Player);
        // 19 frames of 0.05 make 0.95 game seconds, just short of the time-out.
        for (int i = 0; i < 19; i++)
        {
            game.Step(0.05f);
        }

        Assert.Equal((0, 0), (game.Run.TimeOuts, game.Run.Finishes));

        // Three more frames reach 1.10 seconds. The margin on both sides of one second keeps float
        // rounding from deciding the result.
        for (int i = 0; i < 3; i++)
        {
            game.Step(0.05f);
        }

        Assert.Equal(1, game.Run.TimeOuts);
        Assert.Equal(["Kidoz"], game.Run.UsedAtTimeOut!);
        Assert.Equal(0, game.Run.Finishes);

        game.Step(0.5f);
        Assert.Equal(1, game.Run.TimeOuts);
        server.Release();
        Assert.True(game.StepUntil(() => game.Run.Finishes > 0, 0.05f));

        Assert.Equal((1, 1), (game.Run.TimeOuts, game.Run.Finishes));
        // The late answer replaces the list chosen at the time-out, which is why that choice was
        // captured separately as UsedAtTimeOut.
        Assert.Equal(["UnityAds", "Admob"], PriorityRun.Ids(game.Run.Used));
        Assert.Equal(PriorityFiles.UnityThenAdmob, File.ReadAllText(game.SavedPath));
    }

    [Fact]
    public void SlowServerThatFailsAfterTheTimeOutLeavesTheTimeOutChoiceAndTheSavedCopy()
    {
        using var server = new LoopbackServer();
        server.Handler = server.Hold(ctx => LoopbackServer.Reply(ctx, 503, "busy"));
        using var game = new RealWebGame(server.BaseUrl);

        game.Run.Start(game.Player);
        // 25 frames of 0.05 make 1.25 game seconds, past the time-out while the server still holds
        // its 503.
        for (int i = 0; i < 25; i++)
        {
            game.Step(0.05f);
        }

        Assert.Equal(1, game.Run.TimeOuts);

        server.Release();
        Assert.True(game.StepUntil(() => game.Run.Finishes > 0, 0.05f));

        // A failed late answer still reports a finish but must change neither the list nor the
        // file.
        Assert.Equal((1, 1), (game.Run.TimeOuts, game.Run.Finishes));
        Assert.Equal(["Kidoz"], PriorityRun.Ids(game.Run.Used));
        Assert.Equal(PriorityFiles.KidozOnly, File.ReadAllText(game.SavedPath));
    }

    [Fact]
    public void OfflineDeviceWaitsWithoutTimingOutAndAppliesTheAnswerOnceOnline()
    {
        using var server = new LoopbackServer { Handler = ctx => LoopbackServer.Reply(ctx, 200, PriorityFiles.UnityThenAdmob) };
        // Without a saved copy at the start, the file read at the end can only come from the
        // download.
        using var game = new RealWebGame(server.BaseUrl, saved: null);
        game.Reachability.Reachability = NetworkReachability.NotReachable;

        game.Run.Start(game.Player);
        // The request goes out anyway; wait until the server has answered it.
        Assert.True(game.StepUntil(() => server.RequestCount > 0, 0.5f));
        // Ten game seconds, ten times the time-out, pass after the request has reached the server;
        // being offline holds back both callbacks.
        for (int i = 0; i < 20; i++)
        {
            game.Step(0.5f);
        }

        Assert.Equal((0, 0), (game.Run.TimeOuts, game.Run.Finishes));

        game.Reachability.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Back to tiny frames, since half-second ones could reach the time-out before the answer
        // is applied.
        Assert.True(game.StepUntil(() => game.Run.Finishes > 0, 0.0002f));
        Assert.Equal(0, game.Run.TimeOuts);
        Assert.Equal(["UnityAds", "Admob"], PriorityRun.Ids(game.Run.Used));
        Assert.Equal(PriorityFiles.UnityThenAdmob, File.ReadAllText(game.SavedPath));
    }
}
