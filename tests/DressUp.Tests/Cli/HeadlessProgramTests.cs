using DressUp.Engine;

namespace DressUp.Tests.Cli;

/// <summary>The program's start-up and headless exit codes, on copies of the packaged Content.</summary>
[Collection(DressUp.Tests.Game.GameSceneCollection.Name)]
public sealed class HeadlessProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dressup-program-" + Guid.NewGuid().ToString("N"));

    public HeadlessProgramTests()
    {
        CopyDirectory(AppHost.DefaultContentFolder, Path.Combine(_dir, "Content"));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Content => Path.Combine(_dir, "Content");

    private CommandLine Headless(params string[] more) =>
        CommandLine.Parse(["--headless", "--offline", "--data-dir", Path.Combine(_dir, "data"), .. more]);

    [Fact]
    public void MissingPerAppConfigurationStopsStartUpWithOneLineNamingTheResource()
    {
        File.Delete(Path.Combine(Content, "AppConfig", "com.pastelpaw.dressupdolls.json"));
        using var app = AppHost.Create(Headless(), Content);
        var e = Assert.Throws<StartupException>(() => GameWiring.Compose(app));
        Assert.Contains("AppConfig/com.pastelpaw.dressupdolls", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void TheProgramOwnsTheContainerThatComposesTheGameAndDisposesItWithTheApp()
    {
        var app = AppHost.Create(Headless(), Content);
        GameWiring.Compose(app);
        var container = app.Container!;
        var routines = container.Resolve<DressUp.Game.Shell.GlobalCoroutinePlayer>();
        Assert.True(SceneObject.IsAlive(routines));
        Assert.Throws<InvalidOperationException>(() => app.Own(container));

        app.Dispose();

        Assert.False(SceneObject.IsAlive(routines));
    }

    [Fact]
    public void ExceptionEscapingIntoTheFrameLoopFailsTheRunAndErrorLinesFailItOnlyWhenAsked()
    {
        foreach (var (what, failOnError, expected) in new[] { ("throw", false, 2), ("error", false, 0), ("error", true, 1), ("none", true, 0) })
        {
            var cl = Headless(failOnError ? ["--frames", "5", "--fail-on-error"] : ["--frames", "5"]);
            using var app = AppHost.Create(cl, Content);
            var misbehave = new SceneObject("misbehave").AddComponent<Misbehaving>();
            misbehave.What = what;
            var output = new StringWriter();
            var code = HeadlessRunner.Run(app, cl, output);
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

            if (What == "error" && Time.FrameCount == 2)
            {
                Log.Error("something went wrong");
            }
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }

        foreach (var d in Directory.GetDirectories(from))
        {
            CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }
}
