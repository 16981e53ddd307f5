using System.Security.Cryptography;

namespace DressUp.BuildTools.Tests;

/// <summary>A real directory tree under the temp folder, deleted at dispose, with snapshots to compare.</summary>
internal sealed class TempTree : IDisposable
{
    public TempTree()
    {
        Root = Path.Combine(Path.GetTempPath(), "dressup-buildtools-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string Full(string relative) => Path.Combine(Root, Path.Combine(relative.Split('/')));

    /// <summary>Writes a file, creating its directories.</summary>
    public string Write(string relative, string text)
    {
        string full = Full(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public string Read(string relative) => File.ReadAllText(Full(relative));

    public bool HasFile(string relative) => File.Exists(Full(relative));

    public bool HasDirectory(string relative) => Directory.Exists(Full(relative));

    public void MakeDirectory(string relative) => Directory.CreateDirectory(Full(relative));

    /// <summary>A link at <paramref name="relative"/> to <paramref name="target"/> (a file or a directory, as written).</summary>
    public void Link(string relative, string target, bool directory)
    {
        string full = Full(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (directory)
        {
            Directory.CreateSymbolicLink(full, target);
        }
        else
        {
            File.CreateSymbolicLink(full, target);
        }
    }

    /// <summary>Copies a directory of the repository into the tree, at the same relative place.</summary>
    public void CopyFromRepository(string relative)
    {
        string from = Path.Combine(RepositoryRoot(), Path.Combine(relative.Split('/')));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(Full(relative), Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    /// <summary>Every directory (with a trailing '/') and every file with a hash of its bytes; links are listed, not followed.</summary>
    public SortedDictionary<string, string> Snapshot(string relative = "")
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        Walk(relative.Length == 0 ? Root : Full(relative), result);
        return result;
    }

    public static string RepositoryRoot() => DressUp.Engine.Testing.RepositoryPaths.Root();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private void Walk(string dir, SortedDictionary<string, string> result)
    {
        foreach (string entry in Directory.GetFileSystemEntries(dir))
        {
            string key = Path.GetRelativePath(Root, entry).Replace('\\', '/');
            var info = new FileInfo(entry);
            if (info.LinkTarget is not null)
            {
                result[key] = "-> " + info.LinkTarget;
            }
            else if (Directory.Exists(entry))
            {
                result[key + "/"] = "";
                Walk(entry, result);
            }
            else
            {
                result[key] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry)));
            }
        }
    }
}
