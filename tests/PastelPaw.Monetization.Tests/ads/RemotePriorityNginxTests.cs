using System.Diagnostics;
using DressUp.BuildTools;
using DressUp.Engine;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Testing;
using DressUp.Engine.Testing.Platform;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

/// <summary>
/// The game's priority download against the real nginx with the shipped rules, serving the tree that the build tool
/// exports from the committed store files: starts of the game one after another on one data folder.
/// </summary>
public sealed class RemotePriorityNginxTests : IDisposable
{
    private const string REQUEST = "/ads/ads.php?id=com.pastelpaw.dressupdolls&store=gp";

    private readonly TempDirectory _work = new("nginx-content");

    public void Dispose() => _work.Dispose();

    private string Tree => _work.Combine("tree");

    private string DataRoot => _work.Combine("player");

    private string SavedPath => System.IO.Path.Combine(DataRoot, "data", "RemotePriority.json");

    private string ExportedPath => System.IO.Path.Combine(Tree, ContentExport.PriorityPath("com.pastelpaw.dressupdolls", StoreId.STORE_GOOGLEPLAY));

    /// <summary>One start of the game with the real web stack; returns its run and its log once the download finished.</summary>
    private (PriorityRun Run, CapturingLog Log) StartGame(string contentServer)
    {
        var log = new CapturingLog();
        var settings = new MemorySettings();
        PriorityFiles.Configure(settings, contentServer);
        var resources = new MemoryResources();
        resources.AddText(RemotePriorityAndDisabling.ResourcesFilePath, PriorityFiles.KidozOnly);
        using var folders = new FixedFolders(DataRoot);
        using var engine = new DressUp.Engine.Engine(new PlatformServices
        {
            Log = log,
            Preferences = new MemoryPreferences(),
            Resources = resources,
            Folders = folders,
            Web = new HttpWebRequests(),
            Reachability = new SettableReachability(),
            Device = new FakeDeviceInfo(),
            Urls = new RecordingUrlOpener(log),
            Application = new FakeApplication(),
            Settings = settings,
            Clipboard = new MemoryClipboard(),
        });
        var player = new SceneObject("Routines").AddComponent<GlobalCoroutinePlayer>();
        var run = new PriorityRun();
        run.Start(player);
        var clock = Stopwatch.StartNew();
        // Frames without game time: the one-second fallback is not what this test is about, and a first request (the
        // HTTP stack loading) must not race it.
        while (run.Finishes == 0 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            engine.Step(0f);
            Thread.Yield();
        }

        Assert.Equal((0, 1), (run.TimeOuts, run.Finishes));
        return (run, log);
    }

    /// <summary>The saved copy's freshness runs out, as it does five minutes after the answer.</summary>
    private void LetTheSavedCopyGoStale()
    {
        string path = System.IO.Path.Combine(DataRoot, "data", SavedPriorityHeaders.FILE_NAME);
        var headers = SavedPriorityHeaders.Read(path)!;
        Assert.NotNull(headers.FreshUntil);
        File.WriteAllText(path, (headers with { FreshUntil = null }).ToText());
    }

    [NginxFact]
    public void FirstStartSavesNextGets304AndKeepsItChangedFileIsFetchedStoppedServerFallsBack()
    {
        var export = new StringWriter();
        int exit = BuildToolCommand.Run(["--root", RepositoryPaths.Root(), "export", "STORE_GOOGLEPLAY", Tree], export, Console.Error, Tree);
        Assert.Equal(BuildToolCommand.EXIT_OK, exit);
        string served = File.ReadAllText(ExportedPath);
        Directory.CreateDirectory(_work.Combine("nginx"));
        using var nginx = new SystemNginx(_work.Combine("nginx"), Tree);
        nginx.Start();

        // First start: the whole file, saved with its validators and its five minutes of freshness.
        var (first, _) = StartGame(nginx.BaseUrl);
        Assert.Equal(["200 " + REQUEST], nginx.Answers());
        Assert.Equal(served, File.ReadAllText(SavedPath));
        Assert.Equal(["Admob", "Kidoz", "UnityAds"], PriorityRun.Ids(first.Used));

        // A start within the five minutes does not ask.
        var (fresh, freshLog) = StartGame(nginx.BaseUrl);
        Assert.Single(nginx.Answers());
        Assert.Contains(freshLog.Infos, l => l.StartsWith("RemotePriority - the saved priority file is fresh until ", StringComparison.Ordinal));
        Assert.Equal(["Admob", "Kidoz", "UnityAds"], PriorityRun.Ids(fresh.Used));

        // Later: a conditional request, answered 304, and the saved copy used as the download.
        LetTheSavedCopyGoStale();
        var (kept, keptLog) = StartGame(nginx.BaseUrl);
        Assert.Equal("304 " + REQUEST, nginx.Answers()[^1]);
        Assert.Contains("RemotePriority - the priority file is not modified (304); the saved copy is kept", keptLog.Infos);
        Assert.Equal(served, File.ReadAllText(SavedPath));
        Assert.Equal(["Admob", "Kidoz", "UnityAds"], PriorityRun.Ids(kept.Used));

        // The studio uploads a changed file: the next stale start fetches it whole.
        File.WriteAllText(ExportedPath, PriorityFiles.UnityThenAdmob);
        LetTheSavedCopyGoStale();
        var (changed, _) = StartGame(nginx.BaseUrl);
        Assert.Equal("200 " + REQUEST, nginx.Answers()[^1]);
        Assert.Equal(PriorityFiles.UnityThenAdmob, File.ReadAllText(SavedPath));
        Assert.Equal(["UnityAds", "Admob"], PriorityRun.Ids(changed.Used));

        // The server gone: a connection error, and the saved copy (not the packaged Kidoz-only file) applies.
        nginx.Stop();
        LetTheSavedCopyGoStale();
        var (down, downLog) = StartGame(nginx.BaseUrl);
        Assert.Contains(downLog.Errors, e => e.StartsWith("RemotePriority - DOWNLOAD ERROR: request.result=ConnectionError (", StringComparison.Ordinal));
        Assert.Equal(["UnityAds", "Admob"], PriorityRun.Ids(down.Used));
        Assert.Equal(PriorityFiles.UnityThenAdmob, File.ReadAllText(SavedPath));
    }
}
