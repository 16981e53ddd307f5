/*
 * Resolves the content directory once, on the first read of Path, and keeps the result; Find
 * climbs parent directories from two starting points until src/DressUp/Content exists.
 */
using System.Runtime.CompilerServices;

namespace DressUp.Testing;

/// <summary>The program's packaged Content folder in the source tree, found upwards from the tests.</summary>
public static class ContentFolder
{
    private static readonly Lazy<string> Found = new(() => Find(SourceFile()));

    public static string Path => Found.Value;

    private static string SourceFile([CallerFilePath] string path = "") => path;

    private static string Find(string sourceFile)
    {
        // The test binaries' folder is climbed to the root first; the source path recorded at
        // compile time is the second chance when they run outside the tree.
        foreach (string start in new[] { AppContext.BaseDirectory, System.IO.Path.GetDirectoryName(sourceFile) ?? "" })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = System.IO.Path.Combine(dir.FullName, "src", "DressUp", "Content");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        throw new DirectoryNotFoundException("src/DressUp/Content not found above " + AppContext.BaseDirectory);
    }
}
