/*
 * Tests the record that a switch writes next to the content: the store, whether the switch
 * finished, and the files it put in place. The record lets the updater tell files it placed, which
 * a later switch may remove or replace, from shared content, which it must leave alone. An update
 * that finds an unfinished record says so and repairs the content; one that cannot read the record
 * falls back to comparing bytes with the stores' copies. Tests call GameContentUpdater directly,
 * or go through BuildToolCommand.Run where the exit code and the printed text matter.
 */
using DressUp.BuildTools.Updater;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Tests.Updater;

public sealed class PlacedRecordTests : IDisposable
{
    private const string CONTENT = GameTree.CONTENT;
    private const string STORES = GameTree.STORES;
    private const string SHARED = CONTENT + "/Game/catalogue.json";
    /// <summary>
    /// Has the same path within its store as SHARED has within the content, which is what makes the
    /// two clash.
    /// </summary>
    private const string HUAWEI_COPY = STORES + "/STORE_HUAWEI/Game/catalogue.json";

    private readonly TempTree _tree = GameTree.Copy();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void AStoreHoldingAFileOfTheSharedContentLeavesTheSharedFileInPlace()
    {
        _tree.Write(SHARED, "shared catalogue");
        _tree.Write(HUAWEI_COPY, "huawei catalogue");
        var before = _tree.Snapshot(CONTENT);

        // A switch to Google Play clears out files that other stores hold, and Huawei holds this
        // path. The shared file must stay all the same, because no switch put it there.
        new GameContentUpdater(_tree.Root).UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        Assert.Equal("shared catalogue", _tree.Read(SHARED));
        Assert.Equal(before, _tree.Snapshot(CONTENT));
    }

    /// <summary>
    /// In the last case both files have the same bytes and the switch is still refused: being equal
    /// to a store's copy does not make shared content a placed file here. The check command must
    /// find the clash just as the update does.
    /// </summary>
    [Theory]
    [InlineData("update", "shared catalogue")]
    [InlineData("check", "shared catalogue")]
    [InlineData("update", "huawei catalogue")]
    public void AStoreFileThatWouldReplaceSharedContentIsRefusedBeforeTheDiskIsTouched(string command, string shared)
    {
        _tree.Write(SHARED, shared);
        _tree.Write(HUAWEI_COPY, "huawei catalogue");
        var before = _tree.Snapshot();
        using var output = new StringWriter();
        using var error = new StringWriter();

        Assert.Equal(BuildToolCommand.EXIT_FAILED, BuildToolCommand.Run([command, "STORE_HUAWEI"], output, error, _tree.Root));

        Assert.Equal(
            "'Assets/Stores/STORE_HUAWEI/Game/catalogue.json' would replace 'Assets/Content/Game/catalogue.json', which no store switch put there: a store's file may not replace shared content." + Environment.NewLine,
            error.ToString());
        Assert.Empty(output.ToString());
        // The snapshot covers the whole tree, so the stores and the record must be unchanged as
        // well.
        Assert.Equal(before, _tree.Snapshot());
    }

    [Fact]
    public void TheRecordNamesTheFilesTheSwitchPutInPlaceAndLeavesNoTemporaryFile()
    {
        new GameContentUpdater(_tree.Root).UpdateContentForTarget(StoreId.STORE_HUAWEI);

        // Paths are relative to the content, and lines end in a plain newline whatever the
        // platform, so the file reads the same everywhere.
        Assert.Equal(
            PlacedRecord.HEADER + "\nstore STORE_HUAWEI\nfinished yes\nfile RemotePriority/remotePriority_huawei.json\n",
            _tree.Read(GameTree.RECORD));
        // The listing of the directory must show the record alone; a temporary file left from
        // writing it would appear here.
        Assert.Equal(["Content.placed.txt"], Directory.GetFiles(_tree.Full("src/DressUp")).Select(Path.GetFileName));
    }

    [Fact]
    public void AnUpdateKilledHalfWayIsRepairedByTheNextOneWhichSaysSoAtStart()
    {
        var before = _tree.Snapshot(CONTENT);
        var killed = new GameContentUpdater(_tree.Root);
        killed.Changed += line =>
        {
            if (line.StartsWith("copied", StringComparison.Ordinal))
            {
                // An exception thrown from the event handler ends the update at its first copy,
                // which is how the test imitates a killed process.
                throw new OperationCanceledException("killed");
            }
        };
        Assert.Throws<OperationCanceledException>(() => killed.UpdateContentForTarget(StoreId.STORE_HUAWEI));
        // The handler runs after the copy is done, so the content is caught half way: the Huawei
        // file is in and the Google Play files are already gone.
        Assert.True(_tree.HasFile(CONTENT + "/RemotePriority/remotePriority_huawei.json"));
        Assert.False(_tree.HasFile(CONTENT + "/RemotePriority/remotePriority_gp.json"));
        using var output = new StringWriter();
        using var error = new StringWriter();

        // This run uses a new updater, so it can know of the broken one only from the record on
        // disk.
        Assert.Equal(BuildToolCommand.EXIT_OK, BuildToolCommand.Run(["update", "STORE_GOOGLEPLAY"], output, error, _tree.Root));

        // The warning goes to the error output, yet the exit code is still EXIT_OK, because the
        // repair succeeds.
        Assert.Equal("warning: The last update (to STORE_HUAWEI) did not finish; this update repairs the content." + Environment.NewLine, error.ToString());
        Assert.Equal(before, _tree.Snapshot(CONTENT));
        Assert.Contains("finished yes", _tree.Read(GameTree.RECORD), StringComparison.Ordinal);
    }

    [Fact]
    public void AnEditMadeOnlyToAPlacedCopyIsReplacedByTheStoresCopy()
    {
        string packaged = CONTENT + "/RemotePriority/remotePriority_gp.json";
        string original = _tree.Read(packaged);
        // Unlike shared content, this file was put in place by a switch, so the store's copy wins
        // and the edit is lost.
        _tree.Write(packaged, "edited in the content");

        new GameContentUpdater(_tree.Root).UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        Assert.Equal(original, _tree.Read(packaged));
    }

    [Theory]
    [InlineData("store STORE_GOOGLEPLAY\nfinished perhaps\n", "line 2 is not 'store NAME', 'finished yes|no' or 'file PATH'")]
    [InlineData("finished yes\nfile RemotePriority/remotePriority_gp.json\n", "it names no store")]
    [InlineData("store STORE_GOOGLEPLAY\n", "it names no state ('finished yes|no')")]
    [InlineData("store STORE_GOOGLEPLAY\nfinished yes\nfile ../settings.json\n", "'Assets/Content/../settings.json' climbs out of its directory ('..' is not allowed in content paths).")]
    public void AnUnreadableRecordIsSaidAndOnlyExactCopiesOfAStoresFilesCountAsPlaced(string record, string problem)
    {
        _tree.Write(GameTree.RECORD, record);
        _tree.Write(SHARED, "shared catalogue");
        // Differs from the shared text, so the byte comparison does not take the shared file for a
        // placed one, and it stays.
        _tree.Write(STORES + "/STORE_HUAWEI/Game/catalogue.json", "huawei catalogue");
        var updater = new GameContentUpdater(_tree.Root);
        var warnings = new List<string>();
        // Must be attached before the update, since the record is read and the warning raised
        // while it runs.
        updater.Warned += warnings.Add;

        updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        Assert.Equal(["'src/DressUp/Content.placed.txt' is not a record of a store switch (" + problem + "); only files that are byte for byte a store's copy count as placed by a switch."], warnings);
        Assert.Equal("shared catalogue", _tree.Read(SHARED));
        // A bad record does not stop the update, which ends by writing a readable one in its
        // place.
        Assert.Contains("store STORE_GOOGLEPLAY\nfinished yes\n", _tree.Read(GameTree.RECORD), StringComparison.Ordinal);
    }
}
