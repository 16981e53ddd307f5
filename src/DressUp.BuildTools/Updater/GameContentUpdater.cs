using DressUp.BuildTools.Validation;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Updater;

/// <summary>
/// This game's per-store content. "Assets" is the program's project directory, src/DressUp: the packaged
/// content (Assets/Content, src/DressUp/Content) is the destination, and each store's set lives in
/// Assets/Stores/&lt;store&gt; (src/DressUp/Stores, outside the packaged content, so no build ships another
/// store's files).
/// </summary>
/// <remarks>
/// A store's set holds what differs between stores: the packaged fallback of the priority file
/// ("RemotePriority/remotePriority_" + the store's alias) and the configurations of the games the store's
/// cross-promotion shows ("AppConfig/BackFill/" + id). The app's own configuration is one record for every
/// store and stays in the shared content.
/// </remarks>
public sealed class GameContentUpdater : AMultiTargetDirectoryUpdater
{
    /// <summary>Where "Assets" is, relative to the project root.</summary>
    public const string ASSETS_DIRECTORY = "src/DressUp";

    private List<CheckRule>? _rules;

    public GameContentUpdater(string projectRoot)
        : base(projectRoot)
    {
    }

    public override string DirDst => "Assets/Content";

    public override string DirSrcPlatformRoot => "Assets/Stores";

    /// <summary>
    /// Every store the content server knows needs its packaged priority file; Google Play, the store this
    /// build is made for (<see cref="TargetStore.StoreId"/>), also needs the configuration of every game its
    /// cross-promotion may show (the app configuration's list for the store).
    /// </summary>
    /// <remarks>
    /// A rule names only files that are its store's alone: the check moves a listed file that its store lacks
    /// out of the destination into that store, so a name shared by two stores' rules would hand one store's
    /// file to the other.
    /// </remarks>
    /// <exception cref="ContentUpdateException">When the app configuration, which names the promoted games, cannot be read.</exception>
    public override List<CheckRule> CheckRules => _rules ??= BuildRules();

    protected override string AssetsDirectory => ASSETS_DIRECTORY;

    /// <summary>The content path of a store's packaged priority file.</summary>
    public static string PriorityFileName(StoreId storeId) =>
        RemotePriorityAndDisabling.RESOURCES_FOLDER + "/" + RemotePriorityUriProvider.GetFileNameFor(storeId);

    /// <summary>True when <paramref name="root"/> has the layout this updater works on.</summary>
    public static bool IsProjectRoot(string root) => Directory.Exists(Path.Combine(root, ASSETS_DIRECTORY, "Content"));

    private List<CheckRule> BuildRules()
    {
        var rules = new List<CheckRule>();
        foreach (string platform in GetPlatformNames())
        {
            if (!StoreIdNames.TryParse(platform, out var store) || !RemotePriorityUriProvider.HasAlias(store))
            {
                continue;
            }

            var rule = new CheckRule(store, stopIfNotExist: true, PriorityFileName(store));
            if (store == StoreId.STORE_GOOGLEPLAY)
            {
                foreach (string id in PromotedGames(store))
                {
                    rule.fileNames.Add(CrossPromoAdsWindow.BACKFILL_FOLDER + "/" + id + ".json");
                }
            }
            rules.Add(rule);
        }
        return rules;
    }

    /// <summary>The ids of the games <paramref name="storeId"/>'s cross-promotion may show, from the app configuration.</summary>
    /// <exception cref="ContentUpdateException">When the settings or the app configuration cannot be read.</exception>
    public List<string> PromotedGames(StoreId storeId)
    {
        string packageId = PackageId();
        string configPath = DirDst + "/" + AppConfigProvider.RESOURCE_FOLDER + "/" + packageId + ".json";
        string file = FullPath(configPath);
        string? text = File.Exists(file) ? BoundedFile.ReadAllText(file, FileCap.ContentText) : null;
        if (text is null)
        {
            throw new ContentUpdateException("The rules need the app configuration '" + configPath + "', and it is missing.");
        }

        var read = AppConfigProvider.ParseText(text);
        if (!read.Succeeded)
        {
            throw new ContentUpdateException("The rules need the app configuration '" + configPath + "', and it is not valid: " + ContentFileValidator.Explain(read, AppConfigProvider.Reason));
        }

        return read.Value!.CrossPromoConfig?.GetPromosList(storeId) ?? [];
    }

    /// <summary>The app's package id, from the packaged settings.</summary>
    /// <exception cref="ContentUpdateException">When the settings name none.</exception>
    public string PackageId()
    {
        var log = new CapturingLog();
        string packageId = JsonSettings.FromContentFolder(FullPath(DirDst), log).Get(AppSettings.PackageId).Trim();
        if (packageId.Length == 0)
        {
            throw new ContentUpdateException("The rules need the app configuration, and '" + DirDst + "/" + JsonSettings.FileName
                + "' names no '" + AppSettings.PackageId + "'" + Because(log) + ".");
        }
        return packageId;
    }

    private static string Because(CapturingLog log) => log.Errors.Count + log.Warnings.Count == 0 ? "" : " (" + string.Join("; ", log.Errors.Concat(log.Warnings)) + ")";
}
