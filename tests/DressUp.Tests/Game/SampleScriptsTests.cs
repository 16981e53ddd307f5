/*
 * Finds the sample scripts on disk and runs each as its own theory case through command-line
 * parsing, AppHost, GameWiring and HeadlessRunner, the scene being loaded before the runner
 * starts. Results are checked in three places: the runner's output, the live scene objects while
 * the app exists, and the log and picture files after it is disposed. Each script carries its
 * extra command-line arguments in a header line.
 */
using DressUp.Game.Game;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>
/// Every input script in samples/ plays a whole first session through the real program, headless: each tap finds
/// its object (a missed one is a warning), nothing logs an error, a picture lands in the data folder, and the reset
/// at the end leaves the doll selection showing.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class SampleScriptsTests : IDisposable
{
    private readonly TempDirectory _temp = new("samples");

    private string Dir => _temp.Path;

    public static TheoryData<string> Samples()
    {
        var data = new TheoryData<string>();
        // Ordinal sorting gives the cases the same order whatever order the file system lists them
        // in.
        foreach (string file in Directory.GetFiles(Path.Combine(RepositoryPaths.Root(), "samples"), "*.txt").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void TheSamplesFolderHoldsSessionScripts() => Assert.True(Samples().Count >= 2);

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePlaysAWholeSessionWithoutAWarning(string name)
    {
        string path = Path.Combine(RepositoryPaths.Root(), "samples", name);
        string[] lines = File.ReadAllLines(path);
        string[] args = Header(lines, "args").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (string verb in new[] { "tapobj Consent", "tapobj BtnPlay", "tapobj BtnDoll_", "tapobj BtnItem", "tapobj BtnScreenshot", "tapobj BtnReset" })
        {
            // Each step has to occur somewhere in the script, so a shortened sample cannot pass as
            // a whole session. The consent step is met by either answer, agreeing or DoNotConsent.
            Assert.Contains(lines, l => l.Contains(verb, StringComparison.Ordinal) || (verb == "tapobj Consent" && l.Contains("tapobj DoNotConsent", StringComparison.Ordinal)));
        }

        // The script's own arguments are spliced in after the fixed ones, while data and log go to
        // the temporary folder.
        var cl = CommandLine.Parse(["--headless", "--input", path, "--data-dir", Path.Combine(Dir, "data"), "--log", Path.Combine(Dir, "run.log"), "--fail-on-error", .. args]);
        var output = new StringWriter();
        using (var app = AppHost.Create(cl))
        {
            GameWiring.Compose(app);
            app.Engine.Scenes.LoadScene(GameWiring.DefaultScene(app.Engine));
            int code = HeadlessRunner.Run(app, cl, output);

            Assert.True(code == 0, output.ToString());
            Assert.Contains("scene: " + GameScenes.GameDressUp, output.ToString(), StringComparison.Ordinal);
            Assert.Contains("warnings: 0, errors: 0, exceptions: 0", output.ToString(), StringComparison.Ordinal);
            var game = SceneObject.FindObjectOfType<GameDressUp>() ?? throw new InvalidOperationException("no dress-up screen");
            Assert.Null(game.doll);
            Assert.Null(SceneObject.FindObjectOfType<Doll>());
            // The scene objects must be queried inside this block, while the app is still alive.
            Assert.True(SceneObject.FindByName("PanelDollSelection")!.ActiveSelf);
        }

        string log = File.ReadAllText(Path.Combine(Dir, "run.log"));
        Assert.Contains("AdmobConsentManager - OnShowConsentFrom", log, StringComparison.Ordinal);
        // --data-dir moves the saved pictures too.
        Assert.Single(Directory.GetFiles(Path.Combine(Dir, "data", "pictures"), "*.png"));
    }

    /// <summary>
    /// Returns the text after "# key:". The 3 covers "# " and the colon: for "args" the slice
    /// starts at index 7. A script without the line throws, which fails its case.
    /// </summary>
    private static string Header(string[] lines, string key) =>
        lines.FirstOrDefault(l => l.StartsWith("# " + key + ":", StringComparison.Ordinal))?[(key.Length + 3)..].Trim()
        ?? throw new InvalidOperationException("the sample has no '# " + key + ":' line");
}
