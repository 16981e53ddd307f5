/*
 * Checks the `export` command, which validates one store's files and writes them to a folder laid
 * out as the content server serves them. Each case runs `BuildToolCommand.Run` in process on its
 * own temporary copy of the game tree, with "out" as the target. Successful runs are compared file
 * by file with the store's sources, while the refusals also check that "out" was never created.
 */
namespace DressUp.BuildTools.Tests;

public sealed class ContentExportTests : IDisposable
{
    /// <summary>
    /// Relative to the tree's root. It serves both as the source to compare with and as the file
    /// that a test spoils.
    /// </summary>
    private const string PRIORITY = GameTree.STORES + "/STORE_GOOGLEPLAY/RemotePriority/remotePriority_gp.json";

    private readonly TempTree _tree = GameTree.Copy();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose()
    {
        _tree.Dispose();
        _out.Dispose();
        _err.Dispose();
    }

    private string[] OutLines => _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// "out" is relative and ends up under the tree's root, where the tests look for it.
    /// </summary>
    private int Export(string store) => BuildToolCommand.Run(["export", store, "out"], _out, _err, _tree.Root);

    [Fact]
    public void ExportWritesThePriorityFileAtTheRequestedNamesAndThePromotedGamesAtTheirContentPaths()
    {
        Assert.Equal(BuildToolCommand.EXIT_OK, Export("STORE_GOOGLEPLAY"));

        string store = GameTree.STORES + "/STORE_GOOGLEPLAY/";
        // The promoted games keep their path below the store folder. The priority file is renamed:
        // remotePriority_gp.json becomes gp.json in a folder named after the package id.
        var expected = new[] { "bunnybakery", "dinodoctor", "kittygarden", "oceanfriends" }
            .Select(id => (Out: "AppConfig/BackFill/" + id + ".json", From: store + "AppConfig/BackFill/" + id + ".json"))
            .Append((Out: "ads/com.pastelpaw.dressupdolls/gp.json", From: PRIORITY))
            .OrderBy(f => f.Out, StringComparer.Ordinal)
            .ToList();
        // Both lists are sorted ordinally because the order of `GetFiles` is not guaranteed.
        // Comparing whole lists also catches an extra file.
        var written = Directory.GetFiles(_tree.Full("out"), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_tree.Full("out"), f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        Assert.Equal(expected.Select(f => f.Out), written);
        Assert.All(expected, f => Assert.Equal(_tree.Read(f.From), _tree.Read("out/" + f.Out)));
        Assert.Contains("exported ads/com.pastelpaw.dressupdolls/gp.json", OutLines);
    }

    [Fact]
    public void AnUnchangedFileIsLeftAsItIsSoItsETagStays()
    {
        Assert.Equal(BuildToolCommand.EXIT_OK, Export("STORE_GOOGLEPLAY"));
        var written = File.GetLastWriteTimeUtc(_tree.Full("out/ads/com.pastelpaw.dressupdolls/gp.json"));
        // Set back by an hour so that a rewrite, which would stamp the current time, cannot pass
        // for an untouched file.
        File.SetLastWriteTimeUtc(_tree.Full("out/ads/com.pastelpaw.dressupdolls/gp.json"), written.AddHours(-1));
        // A changed value in another file shows that the second run still exports what differs. If
        // the source no longer held "4.5", nothing would change and the last assertion would fail.
        _tree.Write(GameTree.STORES + "/STORE_GOOGLEPLAY/AppConfig/BackFill/dinodoctor.json",
            _tree.Read(GameTree.STORES + "/STORE_GOOGLEPLAY/AppConfig/BackFill/dinodoctor.json").Replace("4.5", "4.6", StringComparison.Ordinal));
        // The first run already printed "exported" for these files; without clearing, its lines
        // would satisfy the checks below.
        _out.GetStringBuilder().Clear();

        Assert.Equal(BuildToolCommand.EXIT_OK, Export("STORE_GOOGLEPLAY"));

        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(_tree.Full("out/ads/com.pastelpaw.dressupdolls/gp.json")));
        Assert.Contains("unchanged ads/com.pastelpaw.dressupdolls/gp.json", OutLines);
        Assert.Contains("exported AppConfig/BackFill/dinodoctor.json", OutLines);
    }

    [Theory]
    [InlineData("{\"ads_priority\": [1, 2]}", "remotePriority_gp.json: invalid (priority file): ")]
    [InlineData("", "remotePriority_gp.json: invalid (priority file): ")]
    public void AnInvalidFileStopsTheExportBeforeAnythingIsWritten(string priority, string problem)
    {
        _tree.Write(PRIORITY, priority);

        Assert.Equal(BuildToolCommand.EXIT_FAILED, Export("STORE_GOOGLEPLAY"));

        Assert.Contains(problem, _err.ToString(), StringComparison.Ordinal);
        Assert.EndsWith("Nothing exported." + Environment.NewLine, _err.ToString(), StringComparison.Ordinal);
        // The promoted games' files are still valid here, so a missing folder shows that
        // validation of the whole set comes before the first write.
        Assert.False(_tree.HasDirectory("out"));
    }

    [Theory]
    [InlineData("STORE_AMAZON", "STORE_AMAZON has no alias on the content server, so the game asks it for nothing.")]
    [InlineData("STORE_HUAWEI", "STORE_HUAWEI/AppConfig/BackFill/bunnybakery.json: invalid (app configuration): cannot be read")]
    public void AStoreTheServerCannotServeIsRefused(string store, string problem)
    {
        // The two stores fail for different reasons: one has no alias to be served under, the
        // other holds its priority file but not the promoted games' files.
        Assert.Equal(BuildToolCommand.EXIT_FAILED, Export(store));

        Assert.Contains(problem, _err.ToString(), StringComparison.Ordinal);
        Assert.False(_tree.HasDirectory("out"));
    }

    [Fact]
    public void APackageIdThatCouldLeaveTheTreeIsRefused()
    {
        string settings = _tree.Read(GameTree.CONTENT + "/settings.json");
        // The quotes are part of the match, so only a whole JSON string is replaced. The id
        // becomes a folder name under "ads", where "../etc" would climb out of it.
        _tree.Write(GameTree.CONTENT + "/settings.json", settings.Replace("\"com.pastelpaw.dressupdolls\"", "\"../etc\"", StringComparison.Ordinal));

        Assert.Equal(BuildToolCommand.EXIT_FAILED, Export("STORE_GOOGLEPLAY"));

        Assert.Contains("'../etc' cannot be a file name on the content server", _err.ToString(), StringComparison.Ordinal);
        Assert.False(_tree.HasDirectory("out"));
    }

    [Fact]
    public void ExportTakesAStoreAndAFolder()
    {
        // Calls `Run` directly because the `Export` helper adds the folder. The missing argument
        // is a usage error, not a failed export.
        Assert.Equal(BuildToolCommand.EXIT_USAGE, BuildToolCommand.Run(["export", "STORE_GOOGLEPLAY"], _out, _err, _tree.Root));

        Assert.StartsWith("export takes a store and an output folder." + Environment.NewLine + "usage:", _err.ToString(), StringComparison.Ordinal);
    }
}
