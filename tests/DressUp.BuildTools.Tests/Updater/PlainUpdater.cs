using DressUp.BuildTools.Updater;

namespace DressUp.BuildTools.Tests.Updater;

/// <summary>An updater on a tree whose "Assets" is a real directory of that name, with the rules a test gives.</summary>
internal sealed class PlainUpdater : AMultiTargetDirectoryUpdater
{
    public const string DST = "Assets/Plugins";
    public const string PLATFORMS = "Assets/MultiTarget";

    public PlainUpdater(TempTree tree, params CheckRule[] rules)
        : base(tree.Root)
    {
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

    /// <summary>The store directory, relative to the tree.</summary>
    public static string Store(string name) => PLATFORMS + "/" + name;
}
