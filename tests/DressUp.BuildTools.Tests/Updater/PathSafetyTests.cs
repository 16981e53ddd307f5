/*
 * Gives the updater paths and links that lead out of the project and checks that it stops with an
 * error before it changes anything. _tree plays the project and _outside a place beyond it that
 * must stay as it was. The constructor fills both before each case: the project with a Huawei
 * deployment, so that a switch to Google Play has real work to do, and the outside with files that
 * a straying update would copy or delete. The cases go from names in rules, through the updater's
 * own directories, to symbolic links, and end with a link that is allowed.
 */
using DressUp.BuildTools.Updater;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Tests.Updater;

/// <summary>Content paths stay inside the project root: no "..", no absolute path, no link that leads out.</summary>
public sealed class PathSafetyTests : IDisposable
{
    private const string GP = PlainUpdater.GP;
    private const string HUAWEI = PlainUpdater.HUAWEI;
    private const string DST = PlainUpdater.DST;

    private readonly TempTree _tree = new();
    private readonly TempTree _outside = new();

    public PathSafetyTests()
    {
        PlainUpdater.WriteHuaweiDeployed(_tree);
        _outside.Write("secret.txt", "outside");
        // The garbage cleaning deletes names like this one, so an update that walked through a
        // link in the destination would remove it and change the outside snapshot.
        _outside.Write("Foo.meta", "outside, and named like garbage");
    }

    public void Dispose()
    {
        _tree.Dispose();
        _outside.Dispose();
    }

    /// <summary>
    /// sub/../../escape.json goes one step down and two up, so a check of the first segment alone
    /// would miss it. The backslash and drive forms must be refused on each platform, although .NET
    /// on Linux does not see them as rooted.
    /// </summary>
    [Theory]
    [InlineData("../escape.json", "climbs out")]
    [InlineData("sub/../../escape.json", "climbs out")]
    [InlineData("/etc/passwd", "absolute path")]
    [InlineData(@"\etc\passwd", "absolute path")]
    [InlineData(@"C:\x.json", "absolute path")]
    public void ARuleNameThatLeavesItsDirectoryIsRefusedAndNothingChanges(string name, string reason)
    {
        // This is where ../escape.json leads from Assets/Plugins. Because the file exists, the
        // refusal must come from the path and not from a missing file.
        _tree.Write("Assets/escape.json", "would be moved into a store from above the destination");
        var updater = new PlainUpdater(_tree, new CheckRule(StoreId.STORE_GOOGLEPLAY, true, name));

        var error = updater.Refuses(StoreId.STORE_GOOGLEPLAY);

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Contains(name, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Assets/../../outside ends above the root. Assets/MultiTarget/../.. ends exactly at the root
    /// and is refused as well, so it is the climbing that counts and not only where it ends.
    /// </summary>
    [Theory]
    [InlineData("Assets/../../outside", PlainUpdater.PLATFORMS)]
    [InlineData(DST, "Assets/MultiTarget/../..")]
    public void ADirectoryOfTheUpdaterThatClimbsOutIsRefused(string dst, string platforms)
    {
        var updater = new PlainUpdater(_tree) { Dst = dst, Platforms = platforms };

        var error = updater.Refuses(StoreId.STORE_GOOGLEPLAY);

        Assert.Contains("climbs out", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AStoreFileLinkedToAFileOutsideIsRefused()
    {
        _tree.Link(GP + "/secret.json", _outside.Full("secret.txt"), directory: false);
        var updater = new PlainUpdater(_tree);

        var error = updater.Refuses(StoreId.STORE_GOOGLEPLAY);

        // The message names both the link and its target, so the reader can find the link to
        // remove.
        Assert.Equal("'" + GP + "/secret.json' leads outside the project root through a link (to '" + _outside.Full("secret.txt") + "').", error.Message);
    }

    [Fact]
    public void AStoreDirectoryLinkedOutsideIsRefused()
    {
        // The link sits in the Huawei store while the update is for Google Play, so the
        // directories of other stores are checked too.
        _tree.Link(HUAWEI + "/elsewhere", _outside.Root, directory: true);
        var updater = new PlainUpdater(_tree);

        var error = updater.Refuses(StoreId.STORE_GOOGLEPLAY);

        Assert.Contains("leads outside the project root", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ADestinationDirectoryLinkedOutsideIsRefusedAndNothingOutsideIsDeleted()
    {
        _tree.Link(DST + "/linked", _outside.Root, directory: true);
        var updater = new PlainUpdater(_tree);
        var outsideBefore = _outside.Snapshot();

        var error = Assert.Throws<ContentUpdateException>(() => updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY));

        Assert.Contains("'" + DST + "/linked' leads outside the project root", error.Message, StringComparison.Ordinal);
        Assert.Equal(outsideBefore, _outside.Snapshot());
        // h.json would be deleted by the switch; that it is still there shows the refusal came
        // before the first delete.
        Assert.True(_tree.HasFile(DST + "/h.json"));
    }

    [Fact]
    public void ADestinationThatIsItselfALinkOutsideIsRefused()
    {
        // The real directory has to go first, since a link cannot be made under a name that is
        // taken.
        Directory.Delete(_tree.Full(DST), recursive: true);
        _tree.Link(DST, _outside.Root, directory: true);
        var updater = new PlainUpdater(_tree);
        var outsideBefore = _outside.Snapshot();

        Assert.Throws<ContentUpdateException>(() => updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY));

        Assert.Equal(outsideBefore, _outside.Snapshot());
    }

    [Fact]
    public void ALinkThatLoopsBackIsRefusedInsteadOfWalkedForever()
    {
        // The target is relative to the link's own directory, so it leads to the parent that holds
        // the Huawei store, and from there to the link again. It never leaves the project root, so
        // a check for outside targets would not stop the endless walk.
        _tree.Link(HUAWEI + "/again", "..", directory: true);
        var updater = new PlainUpdater(_tree);

        var error = updater.Refuses(StoreId.STORE_GOOGLEPLAY);

        Assert.Contains("link back into a directory above it", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ALinkThatStaysInsideIsFollowed()
    {
        _tree.Write("Assets/Shared/shared.json", "shared");
        // From the Google Play store, two steps up lead to Assets, so the link ends at
        // Assets/Shared, inside the root.
        _tree.Link(GP + "/shared", "../../Shared", directory: true);
        var updater = new PlainUpdater(_tree);

        updater.UpdateContentForTarget(StoreId.STORE_GOOGLEPLAY);

        Assert.Equal("shared", _tree.Read(DST + "/shared/shared.json"));
    }
}
