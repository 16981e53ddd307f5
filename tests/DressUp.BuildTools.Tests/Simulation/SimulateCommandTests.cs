/*
 * Drives the build tool in process, as a command line would, to check how it validates simulation
 * profiles and how it simulates with them. The tests pass their arguments through Run, which hands
 * them to BuildToolCommand.Run together with two string writers and the repository root; the
 * assertions then read the exit code, the captured text and the files written. The simulate test
 * also reads its JSON report back through SimulateCommand, so writer and reader are checked as a
 * pair. xUnit builds a new instance for each case, so captured output and the temp directory are
 * not shared between cases.
 */
using DressUp.BuildTools.Simulation;
using DressUp.BuildTools.Validation;
using DressUp.Engine.Testing;

namespace DressUp.BuildTools.Tests.Simulation;

public sealed class SimulateCommandTests : IDisposable
{
    /// <summary>
    /// The random part gives each instance a directory of its own, so cases that write the same
    /// file name cannot meet.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dressup-simulate-tests", Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    private static string Root => RepositoryPaths.Root();

    private static string SampleProfile => Path.Combine(Root, "samples", "simulation-profile.json");

    private static string ShippedPriority => Path.Combine(Root, "src", "DressUp", "Content", "RemotePriority", "remotePriority_gp.json");

    public SimulateCommandTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// xUnit calls this after each case. The delete is recursive because the simulate test leaves
    /// an output folder inside the directory.
    /// </summary>
    public void Dispose()
    {
        _out.Dispose();
        _err.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private int Run(params string[] args) => BuildToolCommand.Run(args, _out, _err, Root);

    [Fact]
    public void TheShippedSampleProfileIsValidAndValidateReadsItAsAProfile()
    {
        // The kind is checked on its own first, so a failure here tells a misrecognised file from
        // a profile whose content is invalid.
        Assert.Equal(ContentFileKind.SimulationProfile, ContentFileValidator.KindOf(SampleProfile));
        Assert.Equal(BuildToolCommand.EXIT_OK, Run("validate", SampleProfile));
        Assert.Contains(": valid (simulation profile)", _out.ToString());
    }

    /// <summary>
    /// Each row breaks one rule: an unknown network key, a share of 1.5, an unknown format, shares
    /// adding up to 0.7 + 0.5 = 1.2, and a median of 0. The misspelt property in the last row is
    /// expected to be reported by line and column instead of by its path.
    /// </summary>
    [Theory]
    [InlineData("{ \"networks\": { \"admbo\": {} } }", "networks.admbo: no network of this game has the key 'admbo'")]
    [InlineData("{ \"networks\": { \"admob\": { \"formats\": { \"interstitial\": { \"fillRate\": 1.5 } } } } }", "networks.admob.formats.interstitial.fillRate: a share between 0 and 1, not 1.5")]
    [InlineData("{ \"networks\": { \"admob\": { \"formats\": { \"appOpen\": {} } } } }", "networks.admob.formats.appOpen: the game asks for banner, interstitial, reward, not 'appOpen'")]
    [InlineData("{ \"players\": { \"consent\": { \"consent\": 0.7, \"doNotConsent\": 0.5 } } }", "players.consent: consent + doNotConsent is more than 1")]
    [InlineData("{ \"players\": { \"sessionSeconds\": { \"kind\": \"lognormal\", \"median\": 0, \"p90\": 3 } } }", "players.sessionSeconds: lognormal needs 0 < median <= p90")]
    [InlineData("{ \"players\": { \"onlineShere\": 0.5 } }", "line 1, column")]
    public void ValidateSaysWhatIsWrongWithAProfile(string text, string problem)
    {
        string file = Path.Combine(_dir, "world-profile.json");
        File.WriteAllText(file, text);

        Assert.Equal(BuildToolCommand.EXIT_FAILED, Run("validate", file));

        Assert.Contains("invalid (simulation profile): ", _out.ToString());
        Assert.Contains(problem, _out.ToString());
    }

    [Fact]
    public void SimulateWritesTheReportThreeWaysAndPrintsTheHeadline()
    {
        // The variant names two networks in an order of its own, which is how run B is recognised
        // below.
        string variant = Path.Combine(_dir, "variant_priority.json");
        File.WriteAllText(variant, "{ \"ads_priority\": [\"unityads_standalone\", \"admob\"] }");
        string outDir = Path.Combine(_dir, "out");

        int code = Run("simulate", "--store", "STORE_GOOGLEPLAY", "--priority", ShippedPriority, "--profile", SampleProfile,
            "--sessions", "6", "--seed", "5", "--out", outDir, "--compare", variant);

        Assert.Equal(BuildToolCommand.EXIT_OK, code);
        var run = SimulateCommand.ReadRun(File.ReadAllText(Path.Combine(outDir, SimulateCommand.JSON_FILE)));
        Assert.Equal(6, run.A.Sessions);
        Assert.Equal(["unityads_standalone", "admob"], run.B!.PriorityKeys);
        string html = File.ReadAllText(Path.Combine(outDir, SimulateCommand.HTML_FILE));
        Assert.Contains("<svg", html);
        // The charts must be plain SVG, so that the page works without running any script.
        Assert.DoesNotContain("<script", html);
        string[] csv = File.ReadAllLines(Path.Combine(outDir, SimulateCommand.CSV_FILE));
        Assert.StartsWith("file,network,format,", csv[0]);
        // Rows marked as a difference compare the two priority files, so they depend on the
        // variant having been passed.
        Assert.Contains(csv, l => l.StartsWith("difference,admob,interstitial,", StringComparison.Ordinal));
        Assert.Contains("interstitial shows per session", _out.ToString());
        // Progress counts both priority files: 6 sessions for each of 2 files makes 12. It goes to
        // the error writer, apart from the headline on the output writer.
        Assert.Contains("100% 12/12 sessions", _err.ToString());
    }

    /// <summary>
    /// No test creates p.json or x.json: the complaint must be about the command line itself. Shard
    /// indexes start at zero, so 3/3 is just out of range and 2/3 would be the last of three.
    /// </summary>
    [Theory]
    [InlineData(new[] { "simulate", "--priority", "p.json" }, "simulate needs --store.")]
    [InlineData(new[] { "simulate", "--store", "STORE_GOOGLEPLAY", "--priority", "p.json", "--profile", "x.json", "--sessions", "0" }, "--sessions takes a whole number of 1 or more.")]
    [InlineData(new[] { "simulate", "--store", "STORE_GOOGLEPLAY", "--priority", "p.json", "--profile", "x.json", "--sessions", "5", "--shard", "3/3" }, "--shard takes I/N with 0 <= I < N")]
    [InlineData(new[] { "simulate", "--sessions", "5", "--sessions", "6" }, "--sessions is given twice.")]
    [InlineData(new[] { "simulate", "merge" }, "simulate merge takes the directories")]
    public void ABadSimulateCommandLineExitsWithTwoAndSaysWhy(string[] args, string problem)
    {
        Assert.Equal(BuildToolCommand.EXIT_USAGE, Run(args));
        Assert.Contains(problem, _err.ToString());
    }

    [Fact]
    public void AnotherStoreThanTheBuildsIsRefused()
    {
        // The command line is well formed here, so the expected code is the one for a failed
        // command and not the one for wrong usage.
        Assert.Equal(BuildToolCommand.EXIT_FAILED, Run("simulate", "--store", "STORE_HUAWEI", "--priority", ShippedPriority, "--profile", SampleProfile, "--sessions", "1"));
        Assert.Contains("This build is made for STORE_GOOGLEPLAY", _err.ToString());
    }
}
