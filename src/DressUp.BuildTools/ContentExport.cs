using System.Text.RegularExpressions;
using DressUp.BuildTools.Updater;
using DressUp.BuildTools.Validation;
using DressUp.Engine.Platform;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools;

/// <summary>
/// The <c>export STORE OUT</c> command: the tree the studio uploads to its content server, for one store. The game
/// asks for "/ads/ads.php?id=PACKAGE&amp;store=ALIAS"; a static server cannot run that name, so the file sits at
/// ads/PACKAGE/ALIAS.json and the server's configuration maps the query onto it (tools/content-server). The
/// promoted games' configurations sit at their content paths (AppConfig/BackFill/ID.json).
/// </summary>
public static partial class ContentExport
{
    /// <summary>The tree path of a store's priority file.</summary>
    public static string PriorityPath(string packageId, StoreId storeId) =>
        "ads/" + packageId + "/" + RemotePriorityUriProvider.Alias(storeId) + ".json";

    /// <summary>
    /// Validates every file first and writes nothing unless all are valid; then copies each into
    /// <paramref name="outDir"/>, replacing an earlier export. Exporting several stores into one folder builds one tree.
    /// </summary>
    public static int Run(GameContentUpdater updater, StoreId storeId, string outDir, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(updater);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (!RemotePriorityUriProvider.HasAlias(storeId))
        {
            error.WriteLine(storeId + " has no alias on the content server, so the game asks it for nothing.");
            return BuildToolCommand.EXIT_FAILED;
        }

        string packageId = updater.PackageId();
        if (Unsafe(packageId, error))
        {
            return BuildToolCommand.EXIT_FAILED;
        }

        var promoted = updater.PromotedGames(storeId);
        if (promoted.Any(id => Unsafe(id, error)))
        {
            return BuildToolCommand.EXIT_FAILED;
        }

        string storeDir = updater.FullPath(updater.GetSourceDir(storeId.ToString()));
        var files = new List<(string Source, string Target, ContentFileKind Kind)>
        {
            (Path.Combine(storeDir, GameContentUpdater.PriorityFileName(storeId)), PriorityPath(packageId, storeId), ContentFileKind.PriorityFile),
        };
        foreach (string id in promoted)
        {
            string relative = CrossPromoAdsWindow.BACKFILL_FOLDER + "/" + id + ".json";
            files.Add((Path.Combine(storeDir, relative), relative, ContentFileKind.AppConfiguration));
        }

        bool allValid = true;
        foreach (var (source, _, kind) in files)
        {
            var verdict = ContentFileValidator.Validate(source, kind);
            if (!verdict.IsValid)
            {
                error.WriteLine(verdict.ToString().ReplaceLineEndings(" "));
                allValid = false;
            }
        }
        if (!allValid)
        {
            error.WriteLine("Nothing exported.");
            return BuildToolCommand.EXIT_FAILED;
        }

        foreach (var (source, target, _) in files)
        {
            string destination = Path.Combine(outDir, target);
            // An unchanged file is left as it is: a new modification time would change its ETag, and every player would
            // download it again.
            if (File.Exists(destination) && BoundedFile.ReadAllBytes(destination, FileCap.ContentText).AsSpan().SequenceEqual(BoundedFile.ReadAllBytes(source, FileCap.ContentText)))
            {
                output.WriteLine("unchanged " + target);
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(source, destination, overwrite: true);
            output.WriteLine("exported " + target);
        }
        return BuildToolCommand.EXIT_OK;
    }

    // Each name becomes a path segment on the server: one that could climb out of the tree is refused here, as the
    // server's configuration refuses it in a request.
    private static bool Unsafe(string name, TextWriter error)
    {
        if (SafeName().IsMatch(name))
        {
            return false;
        }

        error.WriteLine("'" + name + "' cannot be a file name on the content server (letters, digits, '.', '_' and '-', not first '.').");
        return true;
    }

    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9._-]*$")]
    private static partial Regex SafeName();
}
