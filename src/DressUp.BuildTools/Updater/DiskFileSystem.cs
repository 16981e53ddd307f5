/*
 * Carries out content file operations directly on the disk through one shared instance without
 * state; moves and copies refuse an existing target, directories go only when empty, and listings
 * are sorted so that their order does not depend on the file system.
 */
namespace DressUp.BuildTools.Updater;

/// <summary>The real file system.</summary>
public sealed class DiskFileSystem : IContentFileSystem
{
    public static DiskFileSystem Instance { get; } = new();

    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public IReadOnlyList<string> GetFiles(string directory) => Sorted(Directory.GetFiles(directory));

    public IReadOnlyList<string> GetDirectories(string directory) => Sorted(Directory.GetDirectories(directory));

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void MoveFile(string from, string to) => File.Move(from, to, overwrite: false);

    public void DeleteFile(string path) => File.Delete(path);

    public void DeleteDirectory(string path) => Directory.Delete(path, recursive: false);

    public void CopyFile(string from, string to) => File.Copy(from, to, overwrite: false);

    /// <summary>
    /// Sorts in place and returns the same array, the one Directory has just built for the caller.
    /// </summary>
    private static string[] Sorted(string[] paths)
    {
        Array.Sort(paths, StringComparer.Ordinal);
        return paths;
    }
}
