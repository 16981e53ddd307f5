using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Updater;

/// <summary>Files that one store's directory must hold.</summary>
public sealed class CheckRule
{
    /// <summary>The store the rule belongs to.</summary>
    public StoreId storeId;

    /// <summary>File names (relative paths, '/'-separated) that the store's directory must hold.</summary>
    public List<string> fileNames = [];

    /// <summary>A missing file stops the build; otherwise it is only a development trace.</summary>
    public bool stopIfNotExist;

    public CheckRule()
    {
    }

    public CheckRule(StoreId storeId, bool stopIfNotExist, params string[] fileNames)
    {
        this.storeId = storeId;
        this.stopIfNotExist = stopIfNotExist;
        this.fileNames = [.. fileNames];
    }

    /// <summary>
    /// A listed file that the store directory lacks but the destination holds was dropped there by hand:
    /// it moves into the store directory, so the clearing that follows does not lose it.
    /// </summary>
    public void CheckAndFill(string dirSrcPath, string dirDstPath, IProjectFiles files)
    {
        ArgumentNullException.ThrowIfNull(files);
        foreach (string name in fileNames)
        {
            string src = files.Join(dirSrcPath, name);
            string dst = files.Join(dirDstPath, name);
            if (!files.FileExists(src) && files.FileExists(dst))
            {
                files.MoveFile(dst, src);
            }
        }
    }

    /// <exception cref="ContentUpdateException">When a listed file is missing and <see cref="stopIfNotExist"/> is set.</exception>
    public void CheckBeforeBuild(string dirSrcPath, IProjectFiles files)
    {
        ArgumentNullException.ThrowIfNull(files);
        foreach (string name in fileNames)
        {
            if (files.FileExists(files.Join(dirSrcPath, name)))
            {
                continue;
            }

            if (stopIfNotExist)
            {
                throw new ContentUpdateException("You miss '" + name + "' it necceserily!");
            }

            files.Trace("'" + dirSrcPath + "' has no '" + name + "' (not needed to build)");
        }
    }
}
