/*
 * Rehearses file operations in memory: each one checks its preconditions, then records in one
 * dictionary what its paths would become. State answers from that record first and from the disk
 * otherwise, and the existence checks, listings and operations go through it, so a step sees the
 * results of those before it. Steps must therefore come in the order they would run on disk. Only
 * the kind of each path is kept, not file contents, and a new rehearsal needs a new instance
 * because the record is never cleared.
 */
namespace DressUp.BuildTools.Updater;

/// <summary>
/// A plan laid over the disk: reads see the disk as the planned operations would have left it, and the
/// operations fail where the disk's would, but nothing on disk changes.
/// </summary>
public sealed class PlannedFileSystem : IContentFileSystem
{
    private enum Entry
    {
        Absent,
        File,
        Directory,
    }

    /// <summary>
    /// Keys are normalised full paths. A path without a key is as the disk has it, while Absent
    /// hides what the disk still holds.
    /// </summary>
    private readonly Dictionary<string, Entry> _planned = new(PathComparer);

    /// <summary>How this platform's file system compares names.</summary>
    public static StringComparer PathComparer { get; } =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;

    public bool FileExists(string path) => State(path) == Entry.File;

    public bool DirectoryExists(string path) => State(path) == Entry.Directory;

    public IReadOnlyList<string> GetFiles(string directory) => List(directory, Entry.File);

    public IReadOnlyList<string> GetDirectories(string directory) => List(directory, Entry.Directory);

    public void CreateDirectory(string path)
    {
        path = Normal(path);
        var missing = new Stack<string>();
        // Climbs to the nearest existing directory: for /a/b/c with only /a present, it stacks
        // /a/b/c, then /a/b. Nothing is recorded until the climb ends, so a file in the way leaves
        // the plan unchanged.
        for (string? p = path; p is not null && State(p) != Entry.Directory; p = Path.GetDirectoryName(p))
        {
            if (State(p) == Entry.File)
            {
                throw new IOException("The file '" + p + "' already exists.");
            }

            missing.Push(p);
        }
        while (missing.Count > 0)
        {
            _planned[missing.Pop()] = Entry.Directory;
        }
    }

    public void MoveFile(string from, string to)
    {
        // Both checks come before both writes, so a refused move changes nothing in the plan.
        RequireFile(from);
        RequireFreeInExistingDirectory(to);
        _planned[Normal(from)] = Entry.Absent;
        _planned[Normal(to)] = Entry.File;
    }

    public void DeleteFile(string path)
    {
        if (DirectoryExists(path))
        {
            throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
        }

        if (FileExists(path))
        {
            _planned[Normal(path)] = Entry.Absent;
        }
    }

    public void DeleteDirectory(string path)
    {
        if (!DirectoryExists(path))
        {
            throw new DirectoryNotFoundException("Could not find a part of the path '" + path + "'.");
        }

        // Counts through the plan: a directory whose last file was moved out by an earlier step is
        // empty here, though the disk still has that file.
        if (GetFiles(path).Count > 0 || GetDirectories(path).Count > 0)
        {
            throw new IOException("Directory not empty : '" + path + "'");
        }

        _planned[Normal(path)] = Entry.Absent;
    }

    public void CopyFile(string from, string to)
    {
        RequireFile(from);
        RequireFreeInExistingDirectory(to);
        _planned[Normal(to)] = Entry.File;
    }

    private void RequireFile(string path)
    {
        if (!FileExists(path))
        {
            throw new FileNotFoundException("Could not find file '" + path + "'.", path);
        }
    }

    private void RequireFreeInExistingDirectory(string path)
    {
        string? parent = Path.GetDirectoryName(Normal(path));
        if (parent is null || !DirectoryExists(parent))
        {
            throw new DirectoryNotFoundException("Could not find a part of the path '" + path + "'.");
        }

        if (State(path) != Entry.Absent)
        {
            throw new IOException("The file '" + path + "' already exists.");
        }
    }

    private Entry State(string path)
    {
        path = Normal(path);
        if (_planned.TryGetValue(path, out var planned))
        {
            return planned;
        }
        // A directory leaves the plan only when it is empty, so nothing below a planned absence is on disk.
        if (File.Exists(path))
        {
            return Entry.File;
        }

        return Directory.Exists(path) ? Entry.Directory : Entry.Absent;
    }

    private List<string> List(string directory, Entry kind)
    {
        directory = Normal(directory);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        // A directory that exists only in the plan has nothing on disk to list, and reading it
        // there would throw.
        if (State(directory) == Entry.Directory && Directory.Exists(directory))
        {
            foreach (string p in kind == Entry.File ? Directory.GetFiles(directory) : Directory.GetDirectories(directory))
            {
                names.Add(Normal(p));
            }
        }
        foreach (string p in _planned.Keys)
        {
            if (PathComparer.Equals(Path.GetDirectoryName(p), directory))
            {
                names.Add(p);
            }
        }
        var result = new List<string>(names.Count);
        // The candidates mix both kinds and may include planned absences, so State has the last
        // word on each.
        foreach (string p in names)
        {
            if (State(p) == kind)
            {
                result.Add(p);
            }
        }
        return result;
    }

    /// <summary>
    /// Gives a path one spelling, so that /a/b/ and /a/./b share a key.
    /// </summary>
    private static string Normal(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
}
