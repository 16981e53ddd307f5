/*
 * Exercises the store switch of AMultiTargetDirectoryUpdater, mostly through PlainUpdater: files
 * of other stores leave the destination, files of the target store are copied in, and files
 * dropped into the destination move to the store whose CheckRule names them. A test writes store
 * and destination files with _tree, runs an update or one helper method, then reads the tree back.
 * The updater's Lines log is compared as well, because its order shows the order of the disk
 * changes. xUnit builds a new instance of the class for each test case, so cases share no files
 * and Dispose runs after each one.
 */
using DressUp.BuildTools.Updater;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Tests.Updater;

public sealed class AMultiTargetDirectoryUpdaterTests : IDisposable
{
    private const string GP = PlainUpdater.GP;
    private const string HUAWEI = PlainUpdater.HUAWEI;
    private const string DST = PlainUpdater.DST;

    private readonly TempTree _tree = new();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void AFileOfTwoStoresIsRemovedFromTheDestinationThenCopiedFromTheTargetStore()
    {
        _tree.Write(HUAWEI + "/service.json", "huawei");
        _tree.Write(GP + "/service.json", "google play");
        // The destination holds the Huawei text under a name both stores use, so only a changed
        // content proves that the file was replaced.
        _tree.Write(DST + "/service.json", "huawei");
        var updater = new PlainUpdater(_tree);

        updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        Assert.Equal("google play", _tree.Read(DST + "/service.json"));
        int deleted = updater.Lines.IndexOf("deleted Assets/Plugins/service.json");
        int copied = updater.Lines.IndexOf("copied " + GP + "/service.json -> Assets/Plugins/service.json");
        // IndexOf gives -1 for a line that was not logged, so the lower bound 0 demands that the
        // delete happened and the upper bound that it came before the copy. A missing copy line
        // makes the upper bound -2, which fails too.
        Assert.InRange(deleted, 0, copied - 1);
        // Only the destination's copy may be deleted; the other store's own file is needed for
        // switching back.
        Assert.Equal("huawei", _tree.Read(HUAWEI + "/service.json"));
    }

    [Fact]
    public void AFileDroppedIntoTheDestinationMovesIntoItsStoreAndAnUpdateForThatStoreCopiesItBack()
    {
        _tree.Write(GP + "/gp.json", "gp");
        _tree.Write(DST + "/config/dropped.json", "made by hand");
        // The rule ties the name to Huawei. A file that lies only in the destination has no other
        // link to a store, and one without a rule stays where it is, like mine.txt in a later
        // test.
        var rule = new CheckRule(StoreId.STORE_HUAWEI, stopIfNotExist: true, "config/dropped.json");
        var updater = new PlainUpdater(_tree, rule);

        updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        Assert.Equal("made by hand", _tree.Read(HUAWEI + "/config/dropped.json"));
        Assert.False(_tree.HasFile(DST + "/config/dropped.json"));
        // The move took the last file out of config, and a directory emptied that way goes too.
        Assert.False(_tree.HasDirectory(DST + "/config"));
        Assert.Equal("moved Assets/Plugins/config/dropped.json -> " + HUAWEI + "/config/dropped.json", updater.Lines.First(l => l.StartsWith("moved", StringComparison.Ordinal)));

        // The file is now part of the Huawei set, so this second switch treats it like any other
        // store file, while gp.json, placed by the first switch, has to leave.
        updater.UpdateContentForTarget(StoreId.STORE_HUAWEI);

        Assert.Equal("made by hand", _tree.Read(DST + "/config/dropped.json"));
        Assert.False(_tree.HasFile(DST + "/gp.json"));
    }

    /// <summary>
    /// The cases cover both kinds of garbage, names ending in .meta and .DS_Store, at the top of
    /// the destination and below it.
    /// </summary>
    [Theory]
    [InlineData("Foo.png.meta")]
    [InlineData("deep/er/Foo.png.meta")]
    [InlineData(".DS_Store")]
    [InlineData("deep/.DS_Store")]
    public void GarbageFilesInTheDestinationAreDeletedByEveryUpdate(string garbage)
    {
        _tree.Write(GP + "/gp.json", "gp");
        _tree.Write(DST + "/" + garbage, "x");
        // The picture belongs to no store and no rule, and its name is the start of the garbage
        // name. Its survival shows that the match is on the ending and that the cleaning takes
        // nothing else from the directory.
        _tree.Write(DST + "/deep/Foo.png", "picture");
        var updater = new PlainUpdater(_tree);

        updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        Assert.False(_tree.HasFile(DST + "/" + garbage));
        Assert.Contains("deleted Assets/Plugins/" + garbage, updater.Lines);
        Assert.Equal("picture", _tree.Read(DST + "/deep/Foo.png"));
    }

    /// <summary>
    /// Each case breaks the rule in its own way: a wrong first directory, no directory below
    /// Assets, Assets in the wrong case, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("Data/x")]
    [InlineData("Assets")]
    [InlineData("assets/x")]
    [InlineData("")]
    public void CreateDirectoryAndPathRefusesAStrangePathAndCreatesNothing(string path)
    {
        var updater = new PlainUpdater(_tree);
        var before = _tree.Snapshot();

        var error = Assert.Throws<ContentUpdateException>(() => updater.CreateDirectoryAndPath(path));

        // The whole text is compared, so a change of wording in the updater has to be made here
        // too.
        Assert.Equal("Yu try to create dir with strange path '" + path + "'! Must have one sub dir and begins from 'Assets'!", error.Message);
        Assert.Equal(before, _tree.Snapshot());
    }

    [Fact]
    public void CreateDirectoryAndPathCreatesEachPrefixInTurn()
    {
        var updater = new PlainUpdater(_tree);

        // The double slash gives an empty segment, which must be skipped: the five pieces Assets,
        // a, nothing, b and c lead to four created directories.
        updater.CreateDirectoryAndPath("Assets/a//b/c");

        Assert.True(_tree.HasDirectory("Assets/a/b/c"));
        // A parent is logged before its child, and Assets itself is in the list because the new
        // tree starts without it.
        Assert.Equal(["created Assets/", "created Assets/a/", "created Assets/a/b/", "created Assets/a/b/c/"], updater.Lines);
    }

    /// <summary>
    /// The path is cut to start at its first whole segment named Assets, so /p/Assets/q/Assets/r
    /// keeps both of them. MyAssets is not such a segment and stays uncut, and with nothing to cut,
    /// as in Data\x, only the backslashes change.
    /// </summary>
    [Theory]
    [InlineData(@"C:\proj\Assets\A\b.txt", "Assets/A/b.txt")]
    [InlineData("/home/dev/game/Assets/A/b.txt", "Assets/A/b.txt")]
    [InlineData("/p/Assets/q/Assets/r", "Assets/q/Assets/r")]
    [InlineData("Assets/A/b.txt", "Assets/A/b.txt")]
    [InlineData(@"Data\x", "Data/x")]
    [InlineData("/home/dev/MyAssets/b.txt", "/home/dev/MyAssets/b.txt")]
    public void ProtectPathGivesTheContentFormOfAPath(string path, string expected)
    {
        Assert.Equal(expected, AMultiTargetDirectoryUpdater.ProtectPath(path));
    }

    [Fact]
    public void GetAllNamesRecursivelyListsFilesThenSubdirectoriesThenDescends()
    {
        // The files are written b before a and y before x, so the expected order cannot come from
        // the order of creation.
        _tree.Write("Assets/D/b.txt", "");
        _tree.Write("Assets/D/a.txt", "");
        _tree.Write("Assets/D/y/deep/z.txt", "");
        _tree.Write("Assets/D/x/w.txt", "");
        var updater = new PlainUpdater(_tree);
        var files = new List<string>();
        var directories = new List<string>();

        updater.GetAllNamesRecursively("Assets/D", files, directories);

        Assert.Equal(["Assets/D/a.txt", "Assets/D/b.txt", "Assets/D/x/w.txt", "Assets/D/y/deep/z.txt"], files);
        // The starting directory is not part of its own listing, and y is listed although it holds
        // no file directly.
        Assert.Equal(["Assets/D/x", "Assets/D/y", "Assets/D/y/deep"], directories);
    }

    [Fact]
    public void TheCheckCreatesTheDestinationAndEveryStoreDirectory()
    {
        // Google Play is the only store with a directory, so the others found below were made by
        // the check.
        _tree.Write(GP + "/gp.json", "gp");
        var updater = new PlainUpdater(_tree);

        updater.CheckOnValid(StoreId.STORE_GOOGLEPLAY);

        Assert.True(_tree.HasDirectory(DST));
        foreach (string platform in AMultiTargetDirectoryUpdater.GetPlatformNames())
        {
            // The platform name is passed as the failure message, since a bare False would not
            // tell which turn of the loop failed.
            Assert.True(_tree.HasDirectory("Assets/MultiTarget/" + platform), platform);
        }

        // DEFAULT is not among the platform names, so the check makes no directory for it.
        Assert.False(_tree.HasDirectory("Assets/MultiTarget/DEFAULT"));
    }

    [Fact]
    public void PlatformNamesAreEveryStoreButDefault()
    {
        // Assert.Equal compares the order as well, so a store added to GetPlatformNames or moved
        // within it needs the same change here.
        Assert.Equal(
            ["STORE_GOOGLEPLAY", "STORE_APPSTORE", "STORE_AMAZON", "STORE_HUAWEI", "STORE_YANDEX", "STORE_CRAZY", "STORE_PIX", "STORE_DISTRIBUTION"],
            AMultiTargetDirectoryUpdater.GetPlatformNames());
    }

    [Fact]
    public void EmptiedDirectoriesAreDeletedDeepestFirstAndOthersStay()
    {
        _tree.Write(GP + "/gp.json", "gp");
        _tree.Write(HUAWEI + "/x/y/z.json", "huawei");
        _tree.Write(HUAWEI + "/kept/k.json", "huawei");
        _tree.Write(DST + "/x/y/z.json", "huawei");
        _tree.Write(DST + "/kept/k.json", "huawei");
        // This file belongs to no store. It stays, and so keeps its directory from becoming empty
        // when k.json goes.
        _tree.Write(DST + "/kept/mine.txt", "not a store file");
        // This directory is empty before the update starts. Only directories that the update
        // itself empties are removed, so it must survive.
        _tree.MakeDirectory(DST + "/empty-before");
        var updater = new PlainUpdater(_tree);

        updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        Assert.False(_tree.HasDirectory(DST + "/x"));
        Assert.True(_tree.HasFile(DST + "/kept/mine.txt"));
        Assert.False(_tree.HasFile(DST + "/kept/k.json"));
        Assert.True(_tree.HasDirectory(DST + "/empty-before"));
        // x holds nothing but y, so it becomes empty only once y is gone; the deeper directory has
        // to go first.
        Assert.True(updater.Lines.IndexOf("deleted Assets/Plugins/x/y/") < updater.Lines.IndexOf("deleted Assets/Plugins/x/"));
    }

    [Fact]
    public void ASuccessfulUpdateMovesThenDeletesThenCopies()
    {
        PlainUpdater.WriteHuaweiDeployed(_tree);
        _tree.Write(DST + "/dropped.json", "dropped");
        _tree.Write(DST + "/Foo.meta", "");
        var updater = new PlainUpdater(_tree, new CheckRule(StoreId.STORE_GOOGLEPLAY, true, "dropped.json"));

        updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        // Cuts each line at its first space to get the verb and keeps the first appearance of
        // each. Created lines are dropped because directories are made along the way as they are
        // needed.
        var kinds = updater.Lines.Select(l => l[..l.IndexOf(' ', StringComparison.Ordinal)]).Where(k => k != "created").Distinct().ToList();
        Assert.Equal(["moved", "deleted", "copied"], kinds);
        // The full list shows that the three steps do not interleave. dropped.json belongs to the
        // target store: it is moved out first, becomes part of that store's set, and is then
        // copied back with the rest. The other store's h.json is deleted before the garbage file.
        Assert.Equal(
            [
                "moved Assets/Plugins/dropped.json -> " + GP + "/dropped.json",
                "deleted Assets/Plugins/h.json",
                "deleted Assets/Plugins/Foo.meta",
                "copied " + GP + "/dropped.json -> Assets/Plugins/dropped.json",
                "copied " + GP + "/gp.json -> Assets/Plugins/gp.json",
            ],
            updater.Lines.Where(l => !l.StartsWith("created", StringComparison.Ordinal)));
    }

    [Fact]
    public void AMissingNeededFileStopsTheUpdateAndLeavesTheTreeAsItWas()
    {
        PlainUpdater.WriteHuaweiDeployed(_tree);
        // This file and the garbage below would give the update something to move and to delete if
        // it got that far.
        _tree.Write(DST + "/dropped.json", "dropped for Huawei");
        _tree.Write(DST + "/Foo.png.meta", "");
        var updater = new PlainUpdater(
            _tree,
            new CheckRule(StoreId.STORE_HUAWEI, true, "dropped.json"),
            new CheckRule(StoreId.STORE_GOOGLEPLAY, true, "gp.json", "needed/by/gp.json"));

        var error = updater.Refuses(StoreId.STORE_GOOGLEPLAY);

        Assert.Equal("You miss 'needed/by/gp.json' it necceserily!", error.Message);
        // An empty log shows that needed files are checked before the first move or delete, so a
        // refused update has nothing to undo.
        Assert.Empty(updater.Lines);
    }

    [Fact]
    public void AMissingFileThatIsNotNeededIsTracedAndTheUpdateGoesOn()
    {
        _tree.Write(GP + "/gp.json", "gp");
        // With stopIfNotExist false, a missing file ends up in Traces instead of in an exception,
        // and gp.json is still copied.
        var updater = new PlainUpdater(_tree, new CheckRule(StoreId.STORE_GOOGLEPLAY, false, "nice-to-have.json"));

        updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        Assert.Equal("gp", _tree.Read(DST + "/gp.json"));
        Assert.Equal(["'" + GP + "' has no 'nice-to-have.json' (not needed to build)"], updater.Traces);
    }

    [Fact]
    public void AStoreWithoutADirectoryStopsWithItsMessageAndCreatesNothing()
    {
        _tree.Write(GP + "/gp.json", "gp");
        _tree.Write(DST + "/gp.json", "gp");
        var updater = new PlainUpdater(_tree);

        // The check creates directories only for the names in GetPlatformNames, and DEFAULT is not
        // one of them, so its directory is still missing when it is looked for.
        var error = updater.Refuses(StoreId.DEFAULT);

        Assert.Equal("You are not have a dir 'Assets/MultiTarget/DEFAULT'! Please create it and put service files if it needs!", error.Message);
    }

    [Fact]
    public void TheCopyNeverOverwritesAndAConflictLeavesTheTreeAsItWas()
    {
        _tree.Write(GP + "/service.json", "gp");
        // The destination has a directory where the store has a file. inside.txt is no store's
        // file, so the switch does not clear it away and the name stays taken.
        _tree.Write(DST + "/service.json/inside.txt", "a directory where the store has a file");
        _tree.Write(HUAWEI + "/h.json", "huawei");
        _tree.Write(DST + "/h.json", "huawei");
        var updater = new PlainUpdater(_tree);
        var before = _tree.Snapshot();

        Assert.ThrowsAny<IOException>(() => updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY));

        // h.json would leave the destination in a switch that went through, so an equal snapshot
        // shows that the conflict did not cost the old store's files.
        Assert.Equal(before, _tree.Snapshot());
    }

    [Fact]
    public void CopyDirectoryFailsOnAFileThatIsAlreadyThereAndKeepsIt()
    {
        _tree.Write("Assets/From/a.json", "new");
        _tree.Write("Assets/To/a.json", "old");
        var updater = new PlainUpdater(_tree);

        // Called on its own, CopyDirectory does not clear the target first, so a file already
        // there is an error and not something to replace.
        Assert.ThrowsAny<IOException>(() => updater.CopyDirectory("Assets/From", "Assets/To", recursive: true));

        Assert.Equal("old", _tree.Read("Assets/To/a.json"));
    }

    [Fact]
    public void CopyDirectoryOfAMissingSourceNamesItsFullPath()
    {
        _tree.MakeDirectory("Assets");
        var updater = new PlainUpdater(_tree);

        var error = Assert.Throws<DirectoryNotFoundException>(() => updater.CopyDirectory("Assets/Nowhere", "Assets/To", recursive: true));

        Assert.Equal("Source directory not found: " + _tree.Full("Assets/Nowhere"), error.Message);
        // The source is looked for before the target directory is made, so a wrong source leaves
        // no empty directory behind.
        Assert.False(_tree.HasDirectory("Assets/To"));
    }

    [Fact]
    public void CopyDirectoryWithoutRecursionCopiesOnlyTheTopFiles()
    {
        _tree.Write("Assets/From/a.json", "a");
        _tree.Write("Assets/From/sub/b.json", "b");
        var updater = new PlainUpdater(_tree);

        updater.CopyDirectory("Assets/From", "Assets/To", recursive: false);

        Assert.True(_tree.HasFile("Assets/To/a.json"));
        // Without recursion not even an empty sub directory may appear.
        Assert.False(_tree.HasDirectory("Assets/To/sub"));
    }

    [Fact]
    public void ADryRunSaysWhatWouldChangeAndChangesNothing()
    {
        PlainUpdater.WriteHuaweiDeployed(_tree);
        var updater = new PlainUpdater(_tree) { DryRun = true };
        var before = _tree.Snapshot();

        updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        Assert.Equal(before, _tree.Snapshot());
        // A dry run logs the same text as a real one, so the log alone cannot tell them apart;
        // only the snapshot proves that the disk was left alone.
        Assert.Contains("deleted Assets/Plugins/h.json", updater.Lines);
        Assert.Contains("copied " + GP + "/gp.json -> Assets/Plugins/gp.json", updater.Lines);
    }
}
