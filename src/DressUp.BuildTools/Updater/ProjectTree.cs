namespace DressUp.BuildTools.Updater;

/// <summary>
/// Maps the project-relative content paths ("Assets/...", '/'-separated) onto the disk, and keeps them inside
/// the project root: no "..", no absolute path, no link that leads out of the root.
/// </summary>
public sealed class ProjectTree
{
    /// <summary>The first part of every content path.</summary>
    public const string ASSETS = "Assets";

    // As many links as a path may pass through before it counts as a loop (the limit POSIX systems use).
    private const int MAX_LINKS = 40;

    private readonly string _realRoot;

    /// <param name="root">The project root.</param>
    /// <param name="assetsDirectory">Where "Assets" is on disk, relative to the root.</param>
    public ProjectTree(string root, string assetsDirectory)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(assetsDirectory);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        AssetsFullPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(Root, assetsDirectory)));
        _realRoot = RealPath(Root);
        if (!IsInside(_realRoot, RealPath(AssetsFullPath)))
        {
            throw new ContentUpdateException("The content root '" + assetsDirectory + "' is not inside the project root '" + Root + "'.");
        }
    }

    /// <summary>The project root, a full path.</summary>
    public string Root { get; }

    /// <summary>Where "Assets" is on disk, a full path.</summary>
    public string AssetsFullPath { get; }

    /// <summary>How this platform's file system compares names.</summary>
    public static StringComparison PathComparison { get; } =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The disk path of a content path, after checking that it stays inside the project root.</summary>
    /// <exception cref="ContentUpdateException">When the path climbs out, is absolute, is not below "Assets" or passes a link that leads out.</exception>
    public string FullPath(string projectPath)
    {
        ArgumentNullException.ThrowIfNull(projectPath);
        string path = projectPath.Replace('\\', '/');
        if (path.StartsWith('/') || Path.IsPathRooted(path) || (path.Length >= 2 && path[1] == ':'))
        {
            throw new ContentUpdateException("'" + projectPath + "' is an absolute path; content paths are relative to the project root and begin with '" + ASSETS + "'.");
        }

        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (Array.IndexOf(parts, "..") >= 0)
        {
            throw new ContentUpdateException("'" + projectPath + "' climbs out of its directory ('..' is not allowed in content paths).");
        }

        if (parts.Length == 0 || parts[0] != ASSETS)
        {
            throw new ContentUpdateException("'" + projectPath + "' does not begin with '" + ASSETS + "'.");
        }

        string full = parts.Length == 1 ? AssetsFullPath : Path.Combine(AssetsFullPath, Path.Combine(parts[1..]));
        string real = RealPath(full);
        if (!IsInside(_realRoot, real))
        {
            throw new ContentUpdateException("'" + projectPath + "' leads outside the project root through a link (to '" + real + "').");
        }

        return full;
    }

    /// <summary>The content path ("Assets/...") of a disk path below "Assets".</summary>
    public string ProjectPath(string fullPath)
    {
        string relative = Path.GetRelativePath(AssetsFullPath, fullPath);
        return relative == "." ? ASSETS : ASSETS + "/" + relative.Replace('\\', '/');
    }

    /// <summary>A disk path as it is shown to people: relative to the project root.</summary>
    public string Shown(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    /// <summary>The path with every link on it resolved (parts that do not exist are kept as written).</summary>
    /// <exception cref="ContentUpdateException">When the links loop.</exception>
    public static string RealPath(string fullPath)
    {
        fullPath = Path.GetFullPath(fullPath);
        string current = Path.GetPathRoot(fullPath) ?? "/";
        var pending = new Stack<string>(Parts(fullPath).Reverse());
        int links = 0;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Join(current, part);
            string? target = LinkTarget(next);
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MAX_LINKS)
            {
                throw new ContentUpdateException("'" + fullPath + "' passes through links that loop.");
            }

            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? current;
            }

            foreach (string p in Parts(target).Reverse())
            {
                pending.Push(p);
            }
        }
        return Path.TrimEndingDirectorySeparator(current);
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="root"/> or below it (both real paths).</summary>
    public static bool IsInside(string root, string path) =>
        string.Equals(root, path, PathComparison)
        || path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, PathComparison);

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string[] Parts(string path)
    {
        string rest = path[(Path.GetPathRoot(path)?.Length ?? 0)..];
        return rest.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
    }
}
