/*
 * Prints, for each platform name the updater gives, the files in its source directory and how they
 * stand against the check rules. Write marks the files a rule names, then adds the names that
 * rules list but the directory lacks, while HeldByDestination compares bytes with the destination.
 * Both rely on paths relative to the store's directory with forward slashes, so one name serves
 * for rules, source and destination.
 */
using DressUp.BuildTools.Updater;
using DressUp.Engine.Platform;

namespace DressUp.BuildTools;

/// <summary>The <c>list</c> command: every store, its files, what its rules need, and which set the destination holds.</summary>
public static class StoreList
{
    public static void Write(AMultiTargetDirectoryUpdater updater, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(updater);
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("destination " + updater.DirDst + " (" + updater.Shown(updater.DirDst) + "), stores in "
            + updater.DirSrcPlatformRoot + " (" + updater.Shown(updater.DirSrcPlatformRoot) + ")");
        var rules = updater.CheckRules;
        foreach (string platform in AMultiTargetDirectoryUpdater.GetPlatformNames())
        {
            string dir = updater.GetSourceDir(platform);
            var files = new List<string>();
            bool exists = Directory.Exists(updater.FullPath(dir));
            if (exists)
            {
                updater.GetAllNamesRecursively(dir, files, null);
            }

            // The empty root is never used: without a directory, files stays empty and the Select
            // below converts nothing.
            string root = exists ? updater.FullPath(dir) : "";
            var relative = files.Select(f => Path.GetRelativePath(root, updater.FullPath(f)).Replace('\\', '/')).ToList();
            var needed = rules.Where(r => r.storeId.ToString() == platform)
                .SelectMany(r => r.fileNames.Select(n => (Name: n, r.stopIfNotExist)))
                .ToList();

            string state = !exists ? "no directory yet"
                : relative.Count == 0 ? "empty"
                : relative.Count + (relative.Count == 1 ? " file" : " files");
            // The count is tested first because HeldByDestination returns true for an empty list.
            if (relative.Count > 0 && HeldByDestination(updater, dir, relative))
            {
                state += ", the destination holds this set";
            }

            output.WriteLine(platform + ": " + state);
            foreach (string name in relative)
            {
                // Without a match this is the default tuple, whose null Name leaves the file
                // unmarked below.
                var rule = needed.FirstOrDefault(n => n.Name == name);
                output.WriteLine("  " + name + (rule.Name is null ? "" : rule.stopIfNotExist ? "  (needed)" : "  (wanted)"));
            }
            foreach (var (name, stop) in needed)
            {
                if (!relative.Contains(name, StringComparer.Ordinal))
                {
                    output.WriteLine("  " + name + (stop ? "  (needed, missing)" : "  (wanted, missing)"));
                }
            }
        }
    }

    /// <summary>
    /// Extra files in the destination are not looked at, so a store with a.png and another with the
    /// same a.png plus b.png can both show as held.
    /// </summary>
    private static bool HeldByDestination(AMultiTargetDirectoryUpdater updater, string dir, List<string> relative)
    {
        foreach (string name in relative)
        {
            string held = updater.FullPath(updater.DirDst + "/" + name);
            string source = updater.FullPath(dir + "/" + name);
            // Existence is tested first, so a missing destination file ends the comparison before
            // any read.
            if (!File.Exists(held) || !BoundedFile.ReadAllBytes(held, FileCap.ForContent(held)).AsSpan().SequenceEqual(BoundedFile.ReadAllBytes(source, FileCap.ForContent(source))))
            {
                return false;
            }
        }
        return true;
    }
}
