/*
 * Checks GameContentUpdater with the game's own content and stores. The first test reads the
 * repository itself and guards the committed files; the others change the tree that GameTree.Copy
 * returns, which is disposed after each case. The rules under test depend on the app configuration
 * inside the content, which lists the games promoted in a store, and each of those games needs a
 * back-fill file. Tests therefore edit or remove that configuration, or a store's file, to bring
 * about a stop or a move, and compare snapshots to see what changed.
 */
using DressUp.BuildTools.Updater;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Tests.Updater;

public sealed class GameContentUpdaterTests : IDisposable
{
    private const string CONTENT = GameTree.CONTENT;
    private const string STORES = GameTree.STORES;

    private readonly TempTree _tree = GameTree.Copy();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void ThePackagedContentHoldsTheSetOfTheStoreThisBuildIsFor()
    {
        // The committed content is what the game runs with, so it must be the target store's set, byte for
        // byte: an edit made only to the packaged copy would be undone by the next update.
        string repo = TempTree.RepositoryRoot();
        // The store comes from TargetStore, so the test follows the build when it is switched to
        // another store.
        string storeDir = Path.Combine(repo, STORES, TargetStore.StoreId.ToString());
        var differing = new List<string>();
        // The walk starts from the store's files, so shared content that the store does not hold
        // is not compared.
        foreach (string file in Directory.GetFiles(storeDir, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(storeDir, file);
            string packaged = Path.Combine(repo, CONTENT, relative);
            // File.Exists comes first because ReadAllBytes would throw on a missing file. Missing
            // and differing files land in one list, so a single failure names them all.
            if (!File.Exists(packaged) || !File.ReadAllBytes(packaged).AsSpan().SequenceEqual(File.ReadAllBytes(file)))
            {
                differing.Add(relative);
            }
        }
        Assert.True(differing.Count == 0, "Edit the store's copy and run the build tool's update (docs/content-updater.md); these differ: " + string.Join(", ", differing));

        var otherStores = Directory.GetDirectories(Path.Combine(repo, STORES)).Where(d => Path.GetFileName(d) != TargetStore.StoreId.ToString());
        foreach (string other in otherStores)
        {
            foreach (string file in Directory.GetFiles(other, "*", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(other, file);
                // A path that the target store holds too may be in the content. It fails only when
                // another store alone has it, such as remotePriority_huawei.json in a build for
                // Google Play.
                Assert.True(
                    File.Exists(Path.Combine(storeDir, relative)) || !File.Exists(Path.Combine(repo, CONTENT, relative)),
                    "The packaged content holds " + relative + " of " + Path.GetFileName(other));
            }
        }
    }

    [Fact]
    public void AnUpdateForGooglePlayLeavesTheCommittedContentAsItIs()
    {
        // Only the content is compared, because an update also writes its record, which lies
        // outside it.
        var before = _tree.Snapshot(CONTENT);
        var updater = new GameContentUpdater(_tree.Root);

        updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        Assert.Equal(before, _tree.Snapshot(CONTENT));
    }

    [Fact]
    public void SwitchingToHuaweiAndBackRestoresTheContent()
    {
        var before = _tree.Snapshot(CONTENT);
        var updater = new GameContentUpdater(_tree.Root);

        updater.UpdateContentForTarget(StoreId.STORE_HUAWEI);

        Assert.True(_tree.HasFile(CONTENT + "/RemotePriority/remotePriority_huawei.json"));
        Assert.False(_tree.HasFile(CONTENT + "/RemotePriority/remotePriority_gp.json"));
        // This game is promoted on Google Play and is not in the Huawei set, so its file must
        // leave with the switch.
        Assert.False(_tree.HasFile(CONTENT + "/AppConfig/BackFill/kittygarden.json"));
        // The app configuration is shared content and has to survive each switch, as the next
        // update reads its rules from it.
        Assert.True(_tree.HasFile(CONTENT + "/AppConfig/com.pastelpaw.dressupdolls.json"));

        updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        Assert.Equal(before, _tree.Snapshot(CONTENT));
    }

    [Fact]
    public void GooglePlayNeedsItsPriorityFileAndEveryPromotedGameAndEveryKnownStoreItsPriorityFile()
    {
        var rules = new GameContentUpdater(_tree.Root).CheckRules;

        // Assert.Single demands exactly one rule for the store and returns it for the checks that
        // follow.
        var googlePlay = Assert.Single(rules, r => r.storeId == StoreId.STORE_GOOGLEPLAY);
        Assert.True(googlePlay.stopIfNotExist);
        // The order counts: the priority file first, then one back-fill file for each promoted
        // game.
        Assert.Equal(
            [
                "RemotePriority/remotePriority_gp.json",
                "AppConfig/BackFill/bunnybakery.json",
                "AppConfig/BackFill/dinodoctor.json",
                "AppConfig/BackFill/kittygarden.json",
                "AppConfig/BackFill/oceanfriends.json",
            ],
            googlePlay.fileNames);
        Assert.Equal(["RemotePriority/remotePriority_huawei.json"], Assert.Single(rules, r => r.storeId == StoreId.STORE_HUAWEI).fileNames);
        Assert.Equal(["RemotePriority/remotePriority_ios.json"], Assert.Single(rules, r => r.storeId == StoreId.STORE_APPSTORE).fileNames);
        Assert.DoesNotContain(rules, r => r.storeId is StoreId.STORE_AMAZON or StoreId.STORE_PIX);
        var names = rules.SelectMany(r => r.fileNames).ToList();
        // A dropped file moves to the store whose rule names it, so a name found in two rules
        // would leave its owner open.
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void AGamePromotedWithoutItsConfigurationStopsTheUpdate()
    {
        string config = CONTENT + "/AppConfig/com.pastelpaw.dressupdolls.json";
        // Puts zebrazoo, which has no back-fill file, at the head of the promoted games. The
        // replacement needs the exact text and spacing of the configuration; if that changes,
        // Replace alters nothing, the update goes through and Assert.Throws fails.
        _tree.Write(config, _tree.Read(config).Replace("\"STORE_GOOGLEPLAY\": [\"bunnybakery\"", "\"STORE_GOOGLEPLAY\": [\"zebrazoo\", \"bunnybakery\"", StringComparison.Ordinal));
        // Taken after the edit, so the edited configuration is part of the state that must remain.
        var before = _tree.Snapshot();

        var error = Assert.Throws<ContentUpdateException>(() => new GameContentUpdater(_tree.Root).UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY));

        Assert.Equal("You miss 'AppConfig/BackFill/zebrazoo.json' it necceserily!", error.Message);
        Assert.Equal(before, _tree.Snapshot());
    }

    [Fact]
    public void AStoreWhoseSetIsNotPreparedStopsTheUpdate()
    {
        var before = _tree.Snapshot();

        // The App Store rule asks for its priority file, which is neither in the store's directory
        // nor dropped into the content.
        var error = Assert.Throws<ContentUpdateException>(() => new GameContentUpdater(_tree.Root).UpdateContentForTarget(StoreId.STORE_APPSTORE));

        Assert.Equal("You miss 'RemotePriority/remotePriority_ios.json' it necceserily!", error.Message);
        Assert.Equal(before, _tree.Snapshot());
    }

    /// <summary>
    /// The first case is JSON that breaks off after a key, so the message must give the line; null
    /// stands for a configuration that is deleted.
    /// </summary>
    [Theory]
    [InlineData("{\"AppId\": ", "is not valid: line 1")]
    [InlineData(null, "is missing")]
    public void AnAppConfigurationThatDoesNotReadStopsWithAClearMessage(string? text, string expected)
    {
        string config = _tree.Full(CONTENT + "/AppConfig/com.pastelpaw.dressupdolls.json");
        if (text is null)
        {
            File.Delete(config);
        }
        else
        {
            File.WriteAllText(config, text);
        }

        // Building the rules is part of the check, so CheckOnValid alone is enough to meet the
        // error.
        var error = Assert.Throws<ContentUpdateException>(() => new GameContentUpdater(_tree.Root).CheckOnValid(StoreId.STORE_GOOGLEPLAY));

        Assert.StartsWith("The rules need the app configuration 'Assets/Content/AppConfig/com.pastelpaw.dressupdolls.json', and it ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileDroppedIntoThePackagedContentMovesIntoItsStore()
    {
        // With the store's own file gone, the copy written next is the only one, as if someone had
        // put it straight into the content. Its text is made up, so finding it in the store proves
        // a move.
        File.Delete(_tree.Full(STORES + "/STORE_HUAWEI/RemotePriority/remotePriority_huawei.json"));
        _tree.Write(CONTENT + "/RemotePriority/remotePriority_huawei.json", "{\"ads_priority\": [\"kidoz_standalone\"]}");

        new GameContentUpdater(_tree.Root).UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        Assert.Equal("{\"ads_priority\": [\"kidoz_standalone\"]}", _tree.Read(STORES + "/STORE_HUAWEI/RemotePriority/remotePriority_huawei.json"));
        Assert.False(_tree.HasFile(CONTENT + "/RemotePriority/remotePriority_huawei.json"));
    }
}
