/*
 * Starts the program in-process and checks what start-up refuses, what --host-page serves, who
 * owns the container and which exit code a headless run returns. The constructor copies the
 * Content tree for each test, so a test may delete a file there without harming the packaged one.
 * AppHost.Create comes first, and GameWiring.Compose follows where a test needs the composed game,
 * since that step fills app.Container.
 */
using DressUp.Engine;

namespace DressUp.Tests.Cli;

/// <summary>The program's start-up and headless exit codes, on copies of the packaged Content.</summary>
[Collection(DressUp.Tests.Game.GameSceneCollection.Name)]
public sealed class HeadlessProgramTests : IDisposable
{
    private readonly TempDirectory _temp = new("program");

    private string Dir => _temp.Path;

    public HeadlessProgramTests()
    {
        RepositoryPaths.CopyTree(AppHost.DefaultContentFolder, Path.Combine(Dir, "Content"));
    }

    public void Dispose() => _temp.Dispose();

    private string Content => Path.Combine(Dir, "Content");

    /// <summary>
    /// Extra options go after the fixed ones. The data folder lies in the temporary directory, so
    /// saves and logs vanish with it.
    /// </summary>
    private CommandLine Headless(params string[] more) =>
        CommandLine.Parse(["--headless", "--offline", "--data-dir", Path.Combine(Dir, "data"), .. more]);

    [Fact]
    public void MissingPerAppConfigurationStopsStartUpWithOneLineNamingTheResource()
    {
        File.Delete(Path.Combine(Content, "AppConfig", "com.pastelpaw.dressupdolls.json"));
        using var app = AppHost.Create(Headless(), Content);
        var e = Assert.Throws<StartupException>(() => GameWiring.Compose(app));
        // The message names the resource with a forward slash and without the .json ending, not
        // the path of the file.
        Assert.Contains("AppConfig/com.pastelpaw.dressupdolls", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public async Task WithHostPageTheGamesBridgeTalksToThePortalPageWhoseAddressIsLoggedOnce()
    {
        using var app = AppHost.Create(Headless("--host-page"), Content);
        GameWiring.Compose(app);
        // Ready completes once the server has its address; the limit turns a server that never
        // starts into a failure instead of a hang.
        var address = await app.PortalPage!.Ready.WaitAsync(TimeSpan.FromSeconds(20));
        var bridge = app.Container!.Resolve<PastelPaw.Monetization.HostBridge.IExternalCmdsService>();
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        // ClientWebSocket sends no Origin header by itself, so the one a browser would send from
        // the portal page is set by hand. The page's query is passed on to the socket address
        // unchanged.
        socket.Options.SetRequestHeader("Origin", "http://127.0.0.1:" + address!.Port);
        string query = address.Query;

        await socket.ConnectAsync(new Uri("ws://127.0.0.1:" + address.Port + "/ws" + query), CancellationToken.None);
        // The language message arrives unasked after connecting. It has to be read before the game
        // sends anything, or the next receive would return it in place of GamePlayStart.
        string hello = await ReceiveTextAsync(socket);
        bridge.Send(PastelPaw.Monetization.HostBridge.ExternalSendingCmdId.GamePlayStart);
        string call = await ReceiveTextAsync(socket);

        Assert.Contains("\"name\":\"SetCurrentLanguage\"", hello, StringComparison.Ordinal);
        Assert.Contains("\"function\":\"GamePlayStart\"", call, StringComparison.Ordinal);
        string[] lines;
        // The app is still alive and may hold its log open for writing, so the file is opened with
        // sharing for both reading and writing.
        using (var shared = new FileStream(app.FileLog.LogFilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(shared))
        {
            lines = reader.ReadToEnd().Split('\n');
        }

        Assert.Single(lines, l => l.Contains("HostPage: the portal page is at " + address + " (open it in a browser", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutHostPageThereIsNoServer()
    {
        using var app = AppHost.Create(Headless(), Content);

        Assert.Null(app.PortalPage);
        Assert.Same(DressUp.Sdk.HostPage.NoHostPage.Instance, app.HostPage);
    }

    private static async Task<string> ReceiveTextAsync(System.Net.WebSockets.ClientWebSocket socket)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        byte[] buffer = new byte[64 * 1024];
        var result = await socket.ReceiveAsync(buffer, timeout.Token);
        // One receive may return only part of a message. A text longer than the 64 KiB buffer
        // fails here instead of being compared cut short.
        Assert.True(result.EndOfMessage);
        return System.Text.Encoding.UTF8.GetString(buffer, 0, result.Count);
    }

    [Fact]
    public void TheProgramOwnsTheContainerThatComposesTheGameAndDisposesItWithTheApp()
    {
        // There is no using here: the test disposes of the app halfway, to see what became of the
        // container's objects. The coroutine player serves as the probe, alive before and gone
        // after.
        var app = AppHost.Create(Headless(), Content);
        GameWiring.Compose(app);
        var container = app.Container!;
        var routines = container.Resolve<PastelPaw.Monetization.Shell.GlobalCoroutinePlayer>();
        Assert.True(SceneObject.IsAlive(routines));
        // Compose has already handed the container over, so a second Own must throw.
        Assert.Throws<InvalidOperationException>(() => app.Own(container));

        app.Dispose();

        Assert.False(SceneObject.IsAlive(routines));
    }

    [Fact]
    public void ExceptionEscapingIntoTheFrameLoopFailsTheRunAndErrorLinesFailItOnlyWhenAsked()
    {
        // Exit codes: 2 for an escaped exception even without the option, 1 for a logged error
        // with --fail-on-error, 0 for the same error without it, and 0 for a clean run with it.
        foreach (var (what, failOnError, expected) in new[] { ("throw", false, 2), ("error", false, 0), ("error", true, 1), ("none", true, 0) })
        {
            var cl = Headless(failOnError ? ["--frames", "5", "--fail-on-error"] : ["--frames", "5"]);
            using var app = AppHost.Create(cl, Content);
            var misbehave = new SceneObject("misbehave").AddComponent<Misbehaving>();
            misbehave.What = what;
            var output = new StringWriter();
            int code = HeadlessRunner.Run(app, cl, output);
            Assert.True(expected == code, $"{what}, fail-on-error {failOnError}: exit {code}\n{output}");
            Assert.Contains("warnings: ", output.ToString(), StringComparison.Ordinal);
        }
    }

    private sealed class Misbehaving : Behaviour
    {
        public string What = "none";

        protected override void Update()
        {
            if (What == "throw")
            {
                throw new InvalidOperationException("boom");
            }

            // Frame 2 lies within the five frames of the run, and the test on the frame number
            // keeps the error from being logged on every frame.
            if (What == "error" && Time.FrameCount == 2)
            {
                Log.Error("something went wrong");
            }
        }
    }
}
