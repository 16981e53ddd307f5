/*
 * Checks what one start of the game leaves on disk for the next: the saved priority file and,
 * beside it, a headers file with the server's validators and the time until which the copy is
 * fresh. The Start helper builds a new host on the shared folder, so these files are all that
 * passes from one start to the next. Some tests run two starts in a row, others write the files by
 * hand and run one. The last tests call the freshness calculation and the headers file's reader
 * directly.
 */
using System.Globalization;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;
using DressUp.Engine.Testing;
using DressUp.Engine.Testing.Platform;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

/// <summary>
/// Starts of the game one after another on the same data folder: the saved copy's validators go back to the server,
/// a 304 keeps the copy, and a fresh copy is used without a request.
/// </summary>
public sealed class RemotePriorityConditionalTests : IDisposable
{
    /// <summary>
    /// The inner quotes belong to the ETag value and must survive saving and sending back.
    /// </summary>
    private const string ETAG = "\"6650c2a1-3a\"";
    private const string LAST_MODIFIED = "Fri, 24 May 2024 10:00:00 GMT";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case begins with its
    /// own folder.
    /// </summary>
    private readonly TempDirectory _data = new("priority-conditional");

    public void Dispose() => _data.Dispose();

    /// <summary>One start: a fresh host on the shared data folder, the answer scripted, stepped until it finished.</summary>
    private (PriorityRun Run, HeadlessHost Host) Start(ScriptedResponse answer)
    {
        var host = new HeadlessHost(new HeadlessOptions { FoldersRoot = _data.Path });
        PriorityFiles.Configure(host.Settings);
        host.Resources.AddText(RemotePriorityAndDisabling.ResourcesFilePath, PriorityFiles.AllThree);
        host.Web.SetResponse(RemotePriorityUriProvider.GetLink(StoreId.STORE_GOOGLEPLAY), answer);
        var player = new SceneObject("Routines").AddComponent<GlobalCoroutinePlayer>();
        var run = new PriorityRun();
        run.Start(player);
        // The scripted answers carry no delay, so three frames are enough to send the request and
        // apply the result.
        host.StepFrames(3);
        // The host is still running when it is returned; the caller disposes it after looking at
        // its requests and log.
        return (run, host);
    }

    /// <summary>
    /// Built from the data folder without a host, because some tests must write the file before the
    /// first start. It has to match the place where the host keeps its saved copy.
    /// </summary>
    private string SavedPath => Path.Combine(_data.Path, "data", "RemotePriority.json");

    private string HeadersPath(HeadlessHost host) => SavedPriorityHeaders.PathIn(host.Folders);

    private static ScriptedResponse WithValidators(ScriptedResponse answer) =>
        answer.WithHeader("ETag", ETAG).WithHeader("Last-Modified", LAST_MODIFIED);

    /// <summary>
    /// The first start has nothing saved and sends a plain request. The second sends both stored
    /// validators, and the 304, which has no body, must lead to the saved order.
    /// </summary>
    [Fact]
    public void SecondStartSendsTheValidatorsAndA304KeepsTheSavedCopyAsASuccess()
    {
        var (first, firstHost) = Start(WithValidators(ScriptedResponse.Text(PriorityFiles.UnityThenAdmob)));
        using (firstHost)
        {
            Assert.Null(Assert.Single(firstHost.Web.Requests).Conditions);
            Assert.Equal(["UnityAds", "Admob"], PriorityRun.Ids(first.Used));
        }

        var (second, host) = Start(ScriptedResponse.NotModified());
        using (host)
        {
            Assert.Equal(new ConditionalHeaders(ETAG, LAST_MODIFIED), Assert.Single(host.Web.Requests).Conditions);
            Assert.Equal((0, 1), (second.TimeOuts, second.Finishes));
            // The saved copy's order, not the packaged file's: the 304 is the download's success path.
            Assert.Equal(["UnityAds", "Admob"], PriorityRun.Ids(second.Used));
            Assert.Equal(PriorityFiles.UnityThenAdmob, File.ReadAllText(SavedPath));
            Assert.Contains("RemotePriority - the priority file is not modified (304); the saved copy is kept", host.Log.Infos);
            Assert.DoesNotContain(host.Log.Errors, e => e.StartsWith("RemotePriority", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ChangedFileReplacesTheSavedCopyAndItsValidators()
    {
        // The first start is there for its files alone, so its host is disposed before the second
        // one opens the same folder.
        Start(WithValidators(ScriptedResponse.Text(PriorityFiles.UnityThenAdmob))).Host.Dispose();

        var (run, host) = Start(ScriptedResponse.Text(PriorityFiles.KidozOnly).WithHeader("ETag", "\"new\""));
        using (host)
        {
            Assert.Equal(["Kidoz"], PriorityRun.Ids(run.Used));
            Assert.Equal(PriorityFiles.KidozOnly, File.ReadAllText(SavedPath));
            var saved = SavedPriorityHeaders.Read(HeadersPath(host));
            // The new answer has no Last-Modified, so the old value must be gone: the stored
            // headers are replaced as a whole and not merged. Without Cache-Control there is no
            // freshness time either.
            Assert.Equal(new SavedPriorityHeaders("\"new\"", null, null), saved);
        }
    }

    /// <summary>
    /// The headers file exists in all three cases, so the state of the saved copy decides. With a
    /// missing or broken copy a 304 would leave nothing to use, so the request must go out without
    /// conditions.
    /// </summary>
    [Theory]
    [InlineData("not json", true)]
    [InlineData(null, true)]
    [InlineData(PriorityFiles.KidozOnly, false)]
    public void ValidatorsGoOnlyWithASavedCopyThatParses(string? saved, bool plainGet)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavedPath)!);
        if (saved is not null)
        {
            File.WriteAllText(SavedPath, saved);
        }

        File.WriteAllText(Path.Combine(Path.GetDirectoryName(SavedPath)!, SavedPriorityHeaders.FILE_NAME), "ETag: " + ETAG + "\n");

        var (run, host) = Start(ScriptedResponse.Text(PriorityFiles.UnityThenAdmob));
        using (host)
        {
            Assert.Equal(plainGet, Assert.Single(host.Web.Requests).Conditions is null);
            Assert.Equal(["UnityAds", "Admob"], PriorityRun.Ids(run.Used));
        }
    }

    /// <summary>
    /// With 600 s left the saved copy is used and the scripted 304 is not asked for. One second
    /// past the end, a request goes out, and its 304 sets a new time.
    /// </summary>
    [Theory]
    [InlineData(600, 0)]
    [InlineData(-1, 1)]
    public void FreshSavedCopyIsUsedWithoutARequest(int secondsLeft, int requests)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavedPath)!);
        File.WriteAllText(SavedPath, PriorityFiles.KidozOnly);
        var until = DateTimeOffset.UtcNow.AddSeconds(secondsLeft);
        // The "o" format keeps the full precision of the time, so the value read back can be
        // compared for equality below.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(SavedPath)!, SavedPriorityHeaders.FILE_NAME),
            "ETag: " + ETAG + "\nFresh-Until: " + until.ToString("o", CultureInfo.InvariantCulture) + "\n");

        var (run, host) = Start(ScriptedResponse.NotModified().WithHeader("Cache-Control", "max-age=300"));
        using (host)
        {
            Assert.Equal(requests, host.Web.Requests.Count);
            Assert.Equal((0, 1), (run.TimeOuts, run.Finishes));
            Assert.Equal(["Kidoz"], PriorityRun.Ids(run.Used));
            // A 304 renews the freshness from its own max-age.
            var renewed = SavedPriorityHeaders.Read(HeadersPath(host))!.FreshUntil!.Value;
            // Without a request the stored time must be unchanged; after a 304 it must differ.
            Assert.Equal(requests == 0, renewed == until);
            // Holds for both cases, with 600 s or 300 s ahead; the bound of 200 s leaves room for
            // a slow test run.
            Assert.True(renewed > DateTimeOffset.UtcNow.AddSeconds(200));
        }
    }

    /// <summary>
    /// The time is max-age less the Age header and does not go below zero: 300 less 120 gives 180,
    /// and 60 less 120 gives 0. A no-cache or no-store gives 0 wherever it stands in the header, as
    /// does a missing or unreadable max-age. Very long times are cut to the maximum.
    /// </summary>
    [Theory]
    [InlineData("public, max-age=300", null, 300)]
    [InlineData("max-age=300", "120", 180)]
    [InlineData("max-age=60", "120", 0)]
    [InlineData("no-cache, max-age=300", null, 0)]
    [InlineData("max-age=300, no-store", null, 0)]
    [InlineData("public", null, 0)]
    [InlineData(null, null, 0)]
    [InlineData("max-age=abc", null, 0)]
    [InlineData("max-age=31536000", null, SavedPriorityHeaders.MAX_FRESH_SECONDS)]
    public void FreshnessFollowsMaxAgeLessAgeWithinADay(string? cacheControl, string? age, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), SavedPriorityHeaders.FreshFor(cacheControl, age));

    /// <summary>
    /// An unknown header and a line without a colon are added to the written text and must be
    /// skipped without losing the known values. A missing file reads as null and does not throw.
    /// </summary>
    [Fact]
    public void HeadersFileRoundTripsAndIgnoresWhatItDoesNotKnow()
    {
        var headers = new SavedPriorityHeaders(ETAG, LAST_MODIFIED, new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero));
        string path = _data.Write("h.headers", headers.ToText() + "X-Other: 1\nno colon here\n");

        Assert.Equal(headers, SavedPriorityHeaders.Read(path));
        Assert.Null(SavedPriorityHeaders.Read(_data.Combine("missing")));
    }
}
