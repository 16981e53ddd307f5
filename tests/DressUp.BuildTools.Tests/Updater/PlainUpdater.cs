using DressUp.BuildTools.Updater;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Tests.Updater;

/// <summary>An updater on a tree whose "Assets" is a real directory of that name, with the rules a test gives.</summary>
internal sealed class PlainUpdater : AMultiTargetDirectoryUpdater
{
    public const string DST = "Assets/Plugins";
    public const string PLATFORMS = "Assets/MultiTarget";
    public const string GP = PLATFORMS + "/STORE_GOOGLEPLAY";
    public const string HUAWEI = PLATFORMS + "/STORE_HUAWEI";

    private readonly TempTree _tree;

    public PlainUpdater(TempTree tree, params CheckRule[] rules)
        : base(tree.Root)
    {
        _tree = tree;
        CheckRules = [.. rules];
        Changed += Lines.Add;
        Traced += Traces.Add;
    }

    public string Dst { get; init; } = DST;

    public string Platforms { get; init; } = PLATFORMS;

    public override string DirDst => Dst;

    public override string DirSrcPlatformRoot => Platforms;

    public override List<CheckRule> CheckRules { get; }

    public List<string> Lines { get; } = [];

    public List<string> Traces { get; } = [];

    /// <summary>Huawei's file stands in the destination and Google Play's waits in its store.</summary>
    public static void WriteHuaweiDeployed(TempTree tree)
    {
        tree.Write(GP + "/gp.json", "gp");
        tree.Write(HUAWEI + "/h.json", "huawei");
        tree.Write(DST + "/h.json", "huawei");
    }

    /// <summary>Runs an update that must be refused, checks it left the tree as it was, and gives the refusal.</summary>
    public ContentUpdateException Refuses(StoreId target)
    {
        var before = _tree.Snapshot();

        var error = Assert.Throws<ContentUpdateException>(() => UpdateContentForTarget(target));

        Assert.Equal(before, _tree.Snapshot());
        return error;
    }
}
