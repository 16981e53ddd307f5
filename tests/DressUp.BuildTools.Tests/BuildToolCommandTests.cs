/*
 * Runs the build tool's command line in process, through `BuildToolCommand.Run`, against a
 * temporary copy of the game tree, and checks the exit code, the two output streams and the files
 * left behind. The `Run` helper passes the tree's root as the starting directory, and `OutLines`
 * splits what was printed. xUnit builds a new instance for each test case, so a tree changed by
 * one case does not reach the next. The last test starts the built program as a child process
 * instead, to show that the exit code and the error text get out of it.
 */
using System.Diagnostics;
using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Tests;

public sealed class BuildToolCommandTests : IDisposable
{
    /// <summary>
    /// The writers collect text over the whole test case, so a test that runs the command twice and
    /// compares output needs a second writer.
    /// </summary>
    private readonly TempTree _tree = GameTree.Copy();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose()
    {
        _tree.Dispose();
        _out.Dispose();
        _err.Dispose();
    }

    /// <summary>
    /// The tail of the unknown-store message, joined on after the quoted name, hence the leading
    /// colon. It is a constant so that the attribute arguments below can use it. `DEFAULT` is not
    /// offered here, although `TryParseStore` accepts it.
    /// </summary>
    private const string STORE_LIST = ": name one of STORE_GOOGLEPLAY, STORE_APPSTORE, STORE_AMAZON, STORE_HUAWEI, STORE_YANDEX, STORE_CRAZY, STORE_PIX, STORE_DISTRIBUTION.";

    /// <summary>
    /// Trimming removes the carriage return of a Windows line end and the indent of nested lines,
    /// so expected lines are written without either. Spaces inside a line stay.
    /// </summary>
    private string[] OutLines => _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// The last argument is the directory from which the command looks for the project root when
    /// the arguments hold no `--root`.
    /// </summary>
    private int Run(params string[] args) => BuildToolCommand.Run(args, _out, _err, _tree.Root);

    [Theory]
    [InlineData(new string[0], "Name a command.")]
    [InlineData(new[] { "frobnicate" }, "Unknown command 'frobnicate'.")]
    [InlineData(new[] { "update" }, "update takes one store.")]
    [InlineData(new[] { "update", "STORE_GOOGLEPLAY", "STORE_HUAWEI" }, "update takes one store.")]
    [InlineData(new[] { "check", "STORE_NOWHERE" }, "Unknown store 'STORE_NOWHERE'" + STORE_LIST)]
    [InlineData(new[] { "check", "1" }, "Unknown store '1'" + STORE_LIST)]
    [InlineData(new[] { "list", "STORE_GOOGLEPLAY" }, "list takes no store.")]
    [InlineData(new[] { "list", "--root" }, "--root needs a value.")]
    [InlineData(new[] { "list", "--verbose" }, "Unknown option '--verbose'.")]
    [InlineData(new[] { "check", "STORE_GOOGLEPLAY", "--dry-run" }, "--dry-run goes with update.")]
    [InlineData(new[] { "validate" }, "validate takes one or more files.")]
    [InlineData(new[] { "validate", "--kind", "yaml", "a.json" }, "Unknown kind 'yaml': priority, appconfig or profile.")]
    [InlineData(new[] { "list", "--kind", "priority" }, "--kind goes with validate.")]
    public void ABadCommandLineExitsWithTwoAndSaysWhy(string[] args, string problem)
    {
        // A usage error has its own exit code, apart from that of a failed check. The reason comes
        // first and the usage text after it, both on the error stream, so standard output stays
        // empty.
        Assert.Equal(BuildToolCommand.EXIT_USAGE, Run(args));

        Assert.StartsWith(problem + Environment.NewLine + "usage:", _err.ToString(), StringComparison.Ordinal);
        Assert.Empty(_out.ToString());
    }

    // Enum parsing would take each of these as some store: names joined as flags, numbers, another case.
    [Theory]
    [InlineData("update", "STORE_GOOGLEPLAY,STORE_APPSTORE")]
    [InlineData("update", "STORE_GOOGLEPLAY, STORE_HUAWEI")]
    [InlineData("update", "+4")]
    [InlineData("update", "4")]
    [InlineData("update", "0x4")]
    [InlineData("update", "store_huawei")]
    [InlineData("update", " STORE_HUAWEI")]
    [InlineData("update", "STORE_HUAWEI ")]
    [InlineData("check", "STORE_GOOGLEPLAY,STORE_APPSTORE")]
    [InlineData("check", "+4")]
    [InlineData("check", "Store_Huawei")]
    [InlineData("check", "")]
    public void AStoreIsNamedByExactlyOneOfItsNamesAndAnythingElseTouchesNothing(string command, string store)
    {
        // Taken before the run, since `update` and `check` can both move or delete files; a name
        // wrongly accepted would show as a difference at the end.
        var before = _tree.Snapshot();

        Assert.Equal(BuildToolCommand.EXIT_USAGE, Run(command, store));

        // The argument is echoed exactly as given: " STORE_HUAWEI" keeps its leading space inside
        // the quotes, and the empty name gives ''.
        Assert.StartsWith("Unknown store '" + store + "'" + STORE_LIST + Environment.NewLine + "usage:", _err.ToString(), StringComparison.Ordinal);
        Assert.Empty(_out.ToString());
        Assert.Equal(before, _tree.Snapshot());
    }

    [Theory]
    [InlineData("STORE_GOOGLEPLAY", StoreId.STORE_GOOGLEPLAY)]
    [InlineData("STORE_HUAWEI", StoreId.STORE_HUAWEI)]
    [InlineData("STORE_DISTRIBUTION", StoreId.STORE_DISTRIBUTION)]
    [InlineData("DEFAULT", StoreId.DEFAULT)]
    public void EachListedNameReadsAsItsStore(string text, StoreId expected)
    {
        Assert.True(BuildToolCommand.TryParseStore(text, out var store));
        Assert.Equal(expected, store);
    }

    [Fact]
    public void ARootWithoutTheGamesLayoutIsABadCommandLine()
    {
        // The starting directory passed by `Run` is still the good tree, so a refusal that names
        // the empty folder shows that `--root` wins over it. The option also stands before the
        // command here.
        using var empty = new TempTree();

        Assert.Equal(BuildToolCommand.EXIT_USAGE, Run("--root", empty.Root, "list"));

        Assert.StartsWith("'" + empty.Root + "' is not a project root: it has no src/DressUp/Content.", _err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutARootTheDirectoryAboveThatHoldsTheSolutionIsTheRoot()
    {
        // Three levels below the root, so the command has to climb to find it.
        string below = Path.Combine(_tree.Root, "src", "DressUp", "Content");

        Assert.Equal(BuildToolCommand.EXIT_OK, BuildToolCommand.Run(["update", "STORE_GOOGLEPLAY"], _out, _err, below));

        // The copied tree has no folder for this store, as the list test shows. Finding it now
        // means that the update worked on the root above and not on the starting directory.
        Assert.True(_tree.HasDirectory("src/DressUp/Stores/STORE_AMAZON"));
    }

    [Fact]
    public void AnUpdatePrintsOneLinePerChangeAndExitsWithZero()
    {
        Assert.Equal(BuildToolCommand.EXIT_OK, Run("--root", _tree.Root, "update", "STORE_HUAWEI"));

        Assert.Empty(_err.ToString());
        Assert.All(OutLines, line => Assert.Matches("^(created|moved|deleted|copied) src/DressUp/", line));
        // Switching store takes the other store's priority file out of the packaged content before
        // the test looks for the new one, so the two sets do not mix.
        Assert.Contains("deleted src/DressUp/Content/RemotePriority/remotePriority_gp.json", OutLines);
        Assert.Contains("copied src/DressUp/Stores/STORE_HUAWEI/RemotePriority/remotePriority_huawei.json -> src/DressUp/Content/RemotePriority/remotePriority_huawei.json", OutLines);
        Assert.True(_tree.HasFile("src/DressUp/Content/RemotePriority/remotePriority_huawei.json"));
    }

    [Fact]
    public void ADryRunPrintsTheSameLinesAndChangesNothing()
    {
        // The dry run has to come first: after a real update the tree would already hold the new
        // set, and the plan would differ.
        var before = _tree.Snapshot();
        Assert.Equal(BuildToolCommand.EXIT_OK, Run("update", "STORE_HUAWEI", "--dry-run"));
        string planned = _out.ToString();
        Assert.Equal(before, _tree.Snapshot());

        // A writer of its own, because `_out` already holds the planned lines. The texts are
        // compared whole, so the order of the changes counts too.
        using var applied = new StringWriter();
        Assert.Equal(BuildToolCommand.EXIT_OK, BuildToolCommand.Run(["update", "STORE_HUAWEI"], applied, _err, _tree.Root));

        Assert.Equal(planned, applied.ToString());
    }

    [Fact]
    public void AFailedCheckExitsWithOneAndPrintsTheMessageOnOneLine()
    {
        // Both copies have to go. With the one in the packaged content left, the check would move
        // it back and succeed, as the next test shows.
        File.Delete(_tree.Full("src/DressUp/Stores/STORE_GOOGLEPLAY/RemotePriority/remotePriority_gp.json"));
        File.Delete(_tree.Full("src/DressUp/Content/RemotePriority/remotePriority_gp.json"));
        var before = _tree.Snapshot();

        Assert.Equal(BuildToolCommand.EXIT_FAILED, Run("check", "STORE_GOOGLEPLAY"));

        // The text is compared to the letter, spelling included, so a change of wording in the
        // tool has to be made here too.
        Assert.Equal("You miss 'RemotePriority/remotePriority_gp.json' it necceserily!" + Environment.NewLine, _err.ToString());
        Assert.Empty(_out.ToString());
        Assert.Equal(before, _tree.Snapshot());
    }

    [Fact]
    public void ACheckMovesADroppedFileBackAndSaysSo()
    {
        // Only the store's copy is deleted; the packaged copy is the one to be restored from. It
        // is moved, not copied, so it must be gone from the content afterwards.
        File.Delete(_tree.Full("src/DressUp/Stores/STORE_GOOGLEPLAY/RemotePriority/remotePriority_gp.json"));

        Assert.Equal(BuildToolCommand.EXIT_OK, Run("check", "STORE_GOOGLEPLAY"));

        Assert.Contains("moved src/DressUp/Content/RemotePriority/remotePriority_gp.json -> src/DressUp/Stores/STORE_GOOGLEPLAY/RemotePriority/remotePriority_gp.json", OutLines);
        Assert.False(_tree.HasFile("src/DressUp/Content/RemotePriority/remotePriority_gp.json"));
    }

    [Fact]
    public void ListShowsEveryStoreWhatItHoldsWhatItNeedsAndWhichSetThePackagedContentHolds()
    {
        Assert.Equal(BuildToolCommand.EXIT_OK, Run("list"));

        string[] lines = OutLines;
        Assert.Equal("destination Assets/Content (src/DressUp/Content), stores in Assets/Stores (src/DressUp/Stores)", lines[0]);
        Assert.Contains("STORE_GOOGLEPLAY: 5 files, the destination holds this set", lines);
        Assert.Contains("RemotePriority/remotePriority_gp.json  (needed)", lines);
        Assert.Contains("STORE_HUAWEI: 1 file", lines);
        Assert.Contains("STORE_AMAZON: no directory yet", lines);
        Assert.Contains("RemotePriority/remotePriority_ios.json  (needed, missing)", lines);
        // Nine is the destination line plus one line for each of the eight names in `STORE_LIST`.
        // File lines begin with their relative path and are not counted. A new store changes this
        // number.
        Assert.Equal(9, lines.Count(l => l.StartsWith("STORE_", StringComparison.Ordinal) || l.StartsWith("destination", StringComparison.Ordinal)));
    }

    [Fact]
    public void ValidateOfThePackagedFilesExitsWithZero()
    {
        string content = _tree.Full("src/DressUp/Content");
        // Other JSON files in the content are left out by the path filter. No `--kind` is given,
        // so the tool settles the kind for each file. An empty selection would fail below, since
        // `validate` without files is a usage error.
        string[] files = [.. Directory.GetFiles(content, "*.json", SearchOption.AllDirectories).Where(f => f.Contains("AppConfig", StringComparison.Ordinal) || f.Contains("RemotePriority", StringComparison.Ordinal))];

        Assert.Equal(BuildToolCommand.EXIT_OK, Run(["validate", .. files]));

        Assert.Equal(files.Length, OutLines.Length);
        Assert.All(OutLines, line => Assert.Matches(": valid \\((priority file|app configuration)\\)$", line));
    }

    [Fact]
    public void ValidateReportsEachFileAndExitsWithOneWhenAnyIsInvalid()
    {
        string good = _tree.Write("upload/remotePriority_gp.json", "{\"ads_priority\": [\"admob\"]}");
        // The 3 is at column 29, counted from one: two spaces, 14 characters of quoted key, colon,
        // space and bracket reach 19, "admob" with its quotes reaches 26, then a comma and a
        // space.
        string bad = _tree.Write("upload/ads.json", "{\n  \"ads_priority\": [\"admob\", 3]\n}");

        // The option may stand between the files. The invalid file sets the exit code, yet the
        // valid one is still reported, in the order given.
        Assert.Equal(BuildToolCommand.EXIT_FAILED, Run("validate", good, "--kind", "priority", bad));

        Assert.Equal(
            [
                good + ": valid (priority file)",
                bad + ": invalid (priority file): line 2, column 29: \"ads_priority\" holds the value 3; every key must be a string",
            ],
            OutLines);
    }

    [Theory]
    [InlineData("fifo", BoundedFile.NotRegularReason)]
    [InlineData("device", BoundedFile.NotRegularReason)]
    [InlineData("huge", "it holds 3221225472 bytes, over the cap of 16777216 bytes for a content file")]
    public async Task ValidateRefusesWhatIsNoRegularFileOrTooLargeInOneLineWithoutHanging(string kind, string reason)
    {
        string path = kind switch
        {
            "fifo" => SpecialFiles.Fifo(_tree.Full("pipe.json")),
            "device" => SpecialFiles.EndlessDevice,
            _ => SpecialFiles.Sparse(_tree.Full("huge.json"), 3L * 1024 * 1024 * 1024),
        };

        // Opening a pipe that has no writer can block, and an endless device has no end to read
        // to, so the call runs under a time limit.
        int code = await SpecialFiles.WithinTimeout(() => Run("validate", "--kind", "priority", path));

        Assert.Equal(BuildToolCommand.EXIT_FAILED, code);
        Assert.Equal([path + ": invalid (priority file): cannot be read: " + reason], OutLines);
    }

    [Fact]
    public void TheProgramExitsWithTheCommandsCode()
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "DressUp.BuildTools.dll");
        // No `--root` is passed, so the program has to find the project from its working
        // directory.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _tree.Root };
        foreach (string arg in new[] { tool, "check", "STORE_APPSTORE" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        // `ExitCode` can be read only once the process has ended, so a timeout after 60 seconds
        // fails here first.
        Assert.True(process.WaitForExit(60_000));

        // The copied tree lacks this store's needed file, so the check must fail; a zero here
        // would mean that the code was lost on the way out.
        Assert.Equal(BuildToolCommand.EXIT_FAILED, process.ExitCode);
        Assert.Equal("You miss 'RemotePriority/remotePriority_ios.json' it necceserily!", error.Trim());
    }
}
