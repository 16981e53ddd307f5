namespace DressUp.BuildTools.Updater;

/// <summary>
/// The file operations of a content update, on full paths. The update runs once against a plan (nothing on
/// disk changes) and, when every step of the plan succeeds, once more against the disk.
/// </summary>
public interface IContentFileSystem
{
    bool FileExists(string path);

    bool DirectoryExists(string path);

    /// <summary>The files directly in <paramref name="directory"/>, full paths in ordinal order.</summary>
    IReadOnlyList<string> GetFiles(string directory);

    /// <summary>The subdirectories directly in <paramref name="directory"/>, full paths in ordinal order.</summary>
    IReadOnlyList<string> GetDirectories(string directory);

    /// <summary>Creates the directory and every missing parent.</summary>
    void CreateDirectory(string path);

    /// <summary>Moves a file to a path that must not exist yet, in a directory that must exist.</summary>
    void MoveFile(string from, string to);

    /// <summary>Deletes a file; nothing happens when there is none.</summary>
    void DeleteFile(string path);

    /// <summary>Deletes an empty directory.</summary>
    void DeleteDirectory(string path);

    /// <summary>Copies a file to a path that must not exist yet (an existing file is never overwritten), in a directory that must exist.</summary>
    void CopyFile(string from, string to);
}
