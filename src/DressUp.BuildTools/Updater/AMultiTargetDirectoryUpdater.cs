using DressUp.Engine.Platform;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Updater;

/// <summary>
/// Replaces the store-specific files of a shared destination directory with one store's set before a build.
/// Every store keeps its files in a directory of its own below <see cref="DirSrcPlatformRoot"/>; files a
/// developer dropped into the destination move into their store's directory instead of being lost. All
/// paths are content paths, relative to the project root and beginning with "Assets".
/// </summary>
/// <remarks>
/// An update (or a check) runs twice: first against a plan laid over the disk, where every step runs and
/// can fail as it would on disk while nothing changes, then, only when the plan went through, on disk. So a
/// failed update stops with its message and leaves the tree as it was.
/// </remarks>
public abstract class AMultiTargetDirectoryUpdater : IProjectFiles
{
    /// <summary>A destination file whose name contains one of these is deleted during cleaning.</summary>
    protected static readonly IReadOnlyList<string> garbadageFileNamesTemplates = [".DS_Store", ".meta"];

    private ProjectTree? _tree;
    private IContentFileSystem _files = DiskFileSystem.Instance;
    private bool _running;
    private bool _reporting = true;
    private bool _updating;

    /// <param name="projectRoot">The project root; "Assets" is <see cref="AssetsDirectory"/> below it.</param>
    protected AMultiTargetDirectoryUpdater(string projectRoot)
    {
        ArgumentNullException.ThrowIfNull(projectRoot);
        ProjectRoot = projectRoot;
    }

    /// <summary>The destination directory (below "Assets").</summary>
    public abstract string DirDst { get; }

    /// <summary>The directory holding one subdirectory per store.</summary>
    public abstract string DirSrcPlatformRoot { get; }

    /// <summary>Which files each store needs.</summary>
    public abstract List<CheckRule> CheckRules { get; }

    /// <summary>The project root as given.</summary>
    public string ProjectRoot { get; }

    /// <summary>Runs only the plan: every check and every step, reported as it would happen, and nothing changes.</summary>
    public bool DryRun { get; set; }

    /// <summary>One line per directory created, file moved, file or directory deleted and file copied, in order.</summary>
    public event Action<string>? Changed;

    /// <summary>Development traces: what is worth knowing and does not stop the update.</summary>
    public event Action<string>? Traced;

    /// <summary>Said once, at the start of an update or a check: the last update did not finish, or its record is unreadable.</summary>
    public event Action<string>? Warned;

    /// <summary>The record of what the last store switch put into <see cref="DirDst"/>; it lies beside it, so no build ships it.</summary>
    public string PlacedRecordPath => DirDst + ".placed.txt";

    /// <summary>Where "Assets" is on disk, relative to the project root.</summary>
    protected virtual string AssetsDirectory => ProjectTree.ASSETS;

    /// <summary>The mapping of content paths onto the disk.</summary>
    protected ProjectTree Tree => _tree ??= new ProjectTree(ProjectRoot, AssetsDirectory);

    /// <summary>The whole update for one store: the checks, the clearing of the destination, the copy of the store's files.</summary>
    /// <exception cref="ContentUpdateException">A check failed; nothing was changed.</exception>
    public void UpdateContentForTarget(StoreId storeId)
    {
        WarnAboutTheRecord(update: true);
        Run(() =>
        {
            string src = GetSourceDir(storeId.ToString());
            CheckOnValid(storeId);
            var incoming = StoreFiles(src);
            // Until the switch is done, everything either store placed may be in the destination.
            WriteRecord(new PlacedRecord(storeId.ToString(), Finished: false, PlacedFiles().Concat(incoming).Distinct(StringComparer.Ordinal).ToList()));
            _updating = true;
            try
            {
                ClearTargetFilesFromDestination();
            }
            finally
            {
                _updating = false;
            }

            CopyDirectory(src, DirDst, recursive: true);
            WriteRecord(new PlacedRecord(storeId.ToString(), Finished: true, incoming));
        });
    }

    /// <summary>The checks alone: directories created, dropped files moved back into their stores, the store's rules checked.</summary>
    /// <exception cref="ContentUpdateException">A check failed; nothing was changed.</exception>
    public void CheckOnValid(StoreId storeId)
    {
        if (!_running)
        {
            WarnAboutTheRecord(update: false);
        }

        Run(() => CheckStore(storeId));
    }

    /// <summary>
    /// Deletes from the destination every file the last store switch put there (as its record says), then the
    /// ".DS_Store" and ".meta" files, then the store directories' counterparts this emptied. A file the
    /// destination held before any switch stays, whatever a store's directory holds.
    /// </summary>
    public void ClearTargetFilesFromDestination() => Run(() =>
    {
        var relativeDirectories = new List<string>();
        foreach (string platform in GetPlatformNames())
        {
            string dir = GetSourceDir(platform);
            if (!_files.DirectoryExists(FullPath(dir)))
            {
                continue;
            }

            var directories = new List<string>();
            GetAllNamesRecursively(dir, null, directories);
            string root = FullPath(dir);
            relativeDirectories.AddRange(directories.Select(d => Path.GetRelativePath(root, FullPath(d)).Replace('\\', '/')));
        }

        foreach (string relative in PlacedFiles())
        {
            string dst = FullPath(DirDst + "/" + relative);
            if (_files.FileExists(dst))
            {
                _files.DeleteFile(dst);
                Report("deleted " + Tree.Shown(dst));
            }
        }

        if (!_updating)
        {
            WriteRecord(new PlacedRecord("none", Finished: true, []));
        }

        DeleteGarbageAndEmptiedDirectories(relativeDirectories);
    });

    private void CheckStore(StoreId storeId)
    {
        CheckAndCreateTargetDirectories();
        CheckAndFillTargetDirectories();
        string dir = GetSourceDir(storeId.ToString());
        if (!_files.DirectoryExists(FullPath(dir)))
        {
            throw new ContentUpdateException("You are not have a dir '" + dir + "'! Please create it and put service files if it needs!");
        }

        foreach (var rule in CheckRules)
        {
            if (rule.storeId == storeId)
            {
                rule.CheckBeforeBuild(dir, this);
            }
        }

        // Refused here, before anything changes: after the switch the clean step would take the shared file for the store's.
        var placed = new HashSet<string>(PlacedFiles(), StringComparer.Ordinal);
        foreach (string relative in StoreFiles(dir))
        {
            if (_files.FileExists(FullPath(DirDst + "/" + relative)) && !placed.Contains(relative))
            {
                throw new ContentUpdateException("'" + dir + "/" + relative + "' would replace '" + DirDst + "/" + relative
                    + "', which no store switch put there: a store's file may not replace shared content.");
            }
        }
    }

    private void DeleteGarbageAndEmptiedDirectories(List<string> relativeDirectories)
    {
        var everyFile = new List<string>();
        GetAllNamesRecursively(DirDst, everyFile, null);
        foreach (string file in everyFile)
        {
            string name = file[(file.LastIndexOf('/') + 1)..];
            if (garbadageFileNamesTemplates.Any(t => name.Contains(t, StringComparison.Ordinal)))
            {
                string full = FullPath(file);
                _files.DeleteFile(full);
                Report("deleted " + Tree.Shown(full));
            }
        }

        var discovered = relativeDirectories.Distinct(StringComparer.Ordinal).ToList();
        for (int i = discovered.Count - 1; i >= 0; i--)
        {
            string dst = FullPath(DirDst + "/" + discovered[i]);
            if (_files.DirectoryExists(dst) && _files.GetFiles(dst).Count == 0 && _files.GetDirectories(dst).Count == 0)
            {
                _files.DeleteDirectory(dst);
                Report("deleted " + Tree.Shown(dst) + "/");
            }
        }
    }

    /// <summary>Copies every file of <paramref name="sourceDir"/> into <paramref name="destinationDir"/>; an existing file is never overwritten.</summary>
    /// <exception cref="DirectoryNotFoundException">When the source does not exist.</exception>
    /// <exception cref="IOException">When a file of that name is already there.</exception>
    public void CopyDirectory(string sourceDir, string destinationDir, bool recursive) => Run(() =>
    {
        string source = FullPath(sourceDir);
        if (!_files.DirectoryExists(source))
        {
            throw new DirectoryNotFoundException("Source directory not found: " + source);
        }

        string destination = FullPath(destinationDir);
        if (!_files.DirectoryExists(destination))
        {
            _files.CreateDirectory(destination);
            Report("created " + Tree.Shown(destination) + "/");
        }
        foreach (string file in _files.GetFiles(source))
        {
            string name = Path.GetFileName(file);
            string from = FullPath(sourceDir + "/" + name);
            string to = FullPath(destinationDir + "/" + name);
            _files.CopyFile(from, to);
            Report("copied " + Tree.Shown(from) + " -> " + Tree.Shown(to));
        }
        if (!recursive)
        {
            return;
        }

        foreach (string directory in _files.GetDirectories(source))
        {
            string name = Path.GetFileName(directory);
            CopyDirectory(sourceDir + "/" + name, destinationDir + "/" + name, recursive: true);
        }
    });

    /// <summary>Creates each directory on the path in turn, from "Assets" down.</summary>
    /// <exception cref="ContentUpdateException">When the path has a single part or does not begin with "Assets".</exception>
    public void CreateDirectoryAndPath(string directoryPath) => Run(() =>
    {
        ArgumentNullException.ThrowIfNull(directoryPath);
        string[] parts = directoryPath.Split('/');
        if (parts.Length < 2 || parts[0] != ProjectTree.ASSETS)
        {
            throw new ContentUpdateException("Yu try to create dir with strange path '" + directoryPath + "'! Must have one sub dir and begins from 'Assets'!");
        }

        string current = "";
        foreach (string part in parts)
        {
            if (part.Length == 0)
            {
                continue;
            }

            current = current.Length == 0 ? part : current + "/" + part;
            string full = FullPath(current);
            if (!_files.DirectoryExists(full))
            {
                _files.CreateDirectory(full);
                Report("created " + Tree.Shown(full) + "/");
            }
        }
    });

    /// <summary>The store's directory: <see cref="DirSrcPlatformRoot"/> joined with the store's name.</summary>
    public string GetSourceDir(string platformName) => DirSrcPlatformRoot + "/" + platformName;

    /// <summary>The names of the stores, without "DEFAULT" and "none".</summary>
    public static IReadOnlyList<string> GetPlatformNames() =>
        Enum.GetNames<StoreId>()
            .Where(n => !n.Equals(nameof(StoreId.DEFAULT), StringComparison.OrdinalIgnoreCase) && !n.Equals("none", StringComparison.OrdinalIgnoreCase))
            .ToList();

    /// <summary>Creates the destination and every store directory that does not exist yet.</summary>
    public void CheckAndCreateTargetDirectories() => Run(() =>
    {
        CreateDirectoryAndPath(DirDst);
        foreach (string platform in GetPlatformNames())
        {
            string dir = GetSourceDir(platform);
            if (!_files.DirectoryExists(FullPath(dir)))
            {
                CreateDirectoryAndPath(dir);
            }
        }
    });

    /// <summary>Every rule, of every store, moves its dropped files back into its store's directory.</summary>
    public void CheckAndFillTargetDirectories() => Run(() =>
    {
        foreach (var rule in CheckRules)
        {
            rule.CheckAndFill(GetSourceDir(rule.storeId.ToString()), DirDst, this);
        }
    });

    /// <summary>
    /// Adds the files of the directory (when <paramref name="fileNames"/> is given), then its subdirectories
    /// (when <paramref name="directoryNames"/> is given), then does the same in each subdirectory; every path
    /// in content form, in ordinal order within a directory.
    /// </summary>
    /// <exception cref="ContentUpdateException">When a link leads out of the project or back into a directory above it.</exception>
    public void GetAllNamesRecursively(string findDirPath, List<string>? fileNames, List<string>? directoryNames) =>
        GetAllNamesRecursively(findDirPath, fileNames, directoryNames, new HashSet<string>(StringComparer.Ordinal));

    /// <summary>Content form of a path: '/' separators, and nothing before "Assets/" when the path holds "/Assets/".</summary>
    public static string ProtectPath(string unsafePath)
    {
        ArgumentNullException.ThrowIfNull(unsafePath);
        string path = unsafePath.Replace('\\', '/');
        int at = path.IndexOf("/" + ProjectTree.ASSETS + "/", StringComparison.Ordinal);
        return at >= 0 ? path[(at + 1)..] : path;
    }

    string IProjectFiles.Join(string directory, string name)
    {
        string joined = directory + "/" + name.Replace('\\', '/');
        if (name.Length == 0 || name.StartsWith('/') || name.StartsWith('\\') || Path.IsPathRooted(name) || (name.Length >= 2 && name[1] == ':'))
        {
            throw new ContentUpdateException("The file name '" + name + "' is an absolute path; rules name files relative to their store's directory.");
        }

        FullPath(joined);
        return joined;
    }

    bool IProjectFiles.FileExists(string projectPath) => _files.FileExists(FullPath(projectPath));

    void IProjectFiles.MoveFile(string fromProjectPath, string toProjectPath)
    {
        string from = FullPath(fromProjectPath);
        string to = FullPath(toProjectPath);
        string parent = Path.GetDirectoryName(to)!;
        if (!_files.DirectoryExists(parent))
        {
            _files.CreateDirectory(parent);
        }

        _files.MoveFile(from, to);
        Report("moved " + Tree.Shown(from) + " -> " + Tree.Shown(to));
    }

    void IProjectFiles.Trace(string message)
    {
        if (_reporting)
        {
            Traced?.Invoke(message);
        }
    }

    /// <summary>The disk path of a content path, refused when it leaves the project.</summary>
    /// <exception cref="ContentUpdateException">When the path climbs out, is absolute or passes a link that leads out.</exception>
    public string FullPath(string projectPath) => Tree.FullPath(projectPath);

    /// <summary>A content path as it is shown to people: its disk path relative to the project root.</summary>
    public string Shown(string projectPath) => Tree.Shown(FullPath(projectPath));

    private void GetAllNamesRecursively(string findDirPath, List<string>? fileNames, List<string>? directoryNames, HashSet<string> above)
    {
        string full = FullPath(findDirPath);
        string real = ProjectTree.RealPath(full);
        if (!above.Add(real))
        {
            throw new ContentUpdateException("'" + findDirPath + "' is a link back into a directory above it.");
        }

        foreach (string file in _files.GetFiles(full))
        {
            fileNames?.Add(ProtectPath(Tree.ProjectPath(file)));
        }

        var directories = _files.GetDirectories(full);
        foreach (string directory in directories)
        {
            directoryNames?.Add(ProtectPath(Tree.ProjectPath(directory)));
        }

        foreach (string directory in directories)
        {
            GetAllNamesRecursively(ProtectPath(Tree.ProjectPath(directory)), fileNames, directoryNames, above);
        }

        above.Remove(real);
    }

    // Every file below a store's directory, relative to it.
    private List<string> StoreFiles(string storeDir)
    {
        var files = new List<string>();
        if (!_files.DirectoryExists(FullPath(storeDir)))
        {
            return files;
        }

        GetAllNamesRecursively(storeDir, files, null);
        string root = FullPath(storeDir);
        return files.Select(f => Path.GetRelativePath(root, FullPath(f)).Replace('\\', '/')).ToList();
    }

    // What the clean step may delete. Without a readable record (a tree from before the record existed) it is
    // the files that are byte for byte some store's copy, so a file that only the destination holds is kept.
    private List<string> PlacedFiles()
    {
        var record = ReadRecord(out _);
        if (record is not null)
        {
            return record.Files.Distinct(StringComparer.Ordinal).ToList();
        }

        var placed = new List<string>();
        foreach (string platform in GetPlatformNames())
        {
            string dir = GetSourceDir(platform);
            foreach (string relative in StoreFiles(dir))
            {
                string dst = FullPath(DirDst + "/" + relative);
                string src = FullPath(dir + "/" + relative);
                if (_files.FileExists(dst) && File.Exists(dst) && File.Exists(src)
                    && BoundedFile.ReadAllBytes(dst, FileCap.ForContent(dst)).AsSpan().SequenceEqual(BoundedFile.ReadAllBytes(src, FileCap.ForContent(src))))
                {
                    placed.Add(relative);
                }
            }
        }
        return placed.Distinct(StringComparer.Ordinal).ToList();
    }

    private PlacedRecord? ReadRecord(out string? problem)
    {
        problem = null;
        string path = FullPath(PlacedRecordPath);
        if (!File.Exists(path))
        {
            return null;
        }

        var record = PlacedRecord.Parse(BoundedFile.ReadAllText(path, FileCap.SavedData), out problem);
        if (record is null)
        {
            return null;
        }

        foreach (string file in record.Files)
        {
            try
            {
                FullPath(DirDst + "/" + file);
            }
            catch (ContentUpdateException e)
            {
                problem = e.Message;
                return null;
            }
        }
        return record;
    }

    // Only the run on disk keeps a record; the plan reads the one the last switch left.
    private void WriteRecord(PlacedRecord record)
    {
        if (ReferenceEquals(_files, DiskFileSystem.Instance))
        {
            string path = FullPath(PlacedRecordPath);
            AtomicFile.DeleteLeftovers(path);
            AtomicFile.WriteText(path, record.Format());
        }
    }

    private void WarnAboutTheRecord(bool update)
    {
        var record = ReadRecord(out string? problem);
        if (problem is not null)
        {
            Warned?.Invoke("'" + Shown(PlacedRecordPath) + "' is not a record of a store switch (" + problem
                + "); only files that are byte for byte a store's copy count as placed by a switch.");
        }
        else if (record is { Finished: false })
        {
            Warned?.Invoke("The last update (to " + record.Store + ") did not finish; "
                + (update ? "this update repairs the content." : "run update to repair the content."));
        }
    }

    private void Report(string line)
    {
        if (_reporting)
        {
            Changed?.Invoke(line);
        }
    }

    // The outermost call plans first and then, unless only a plan was asked for, does the same on disk.
    private void Run(Action steps)
    {
        if (_running)
        {
            steps();
            return;
        }
        _running = true;
        try
        {
            _files = new PlannedFileSystem();
            _reporting = DryRun;
            steps();
            if (DryRun)
            {
                return;
            }

            _files = DiskFileSystem.Instance;
            _reporting = true;
            steps();
        }
        finally
        {
            _files = DiskFileSystem.Instance;
            _reporting = true;
            _running = false;
        }
    }
}
