namespace DressUp.Engine.Testing;

/// <summary>Where the repository is, for tests that read or copy its committed files.</summary>
public static class RepositoryPaths
{
    /// <summary>The directory holding DressUp.sln above the test binaries, or the one named by DRESSUP_REPO_ROOT.</summary>
    public static string Root()
    {
        // A build outside the working tree (a packaging step, an isolated run) names the tree explicitly.
        if (Environment.GetEnvironmentVariable("DRESSUP_REPO_ROOT") is { Length: > 0 } given)
        {
            return given;
        }

        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DressUp.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("DressUp.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Copies a folder with everything under it, so a test can change a copy of the committed files.</summary>
    public static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }

        foreach (string d in Directory.GetDirectories(from))
        {
            CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }
}
