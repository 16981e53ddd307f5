/*
 * Locates the checkout by walking up from a starting folder until DressUp.sln appears, and derives
 * the other paths from it.
 */
using System.Runtime.CompilerServices;

namespace DressUp.Engine.Raylib.Tests.Support;

/// <summary>Paths inside the checkout the tests were built from.</summary>
internal static class Checkout
{
    /// <summary>
    /// The search runs once, on first use; a failure is kept too and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<string> RootPath = new(FindRoot);

    /// <summary>The folder holding DressUp.sln.</summary>
    public static string Root => RootPath.Value;

    /// <summary>The program's packaged resources (src/DressUp/Content).</summary>
    public static string Content => Path.Combine(Root, "src", "DressUp", "Content");

    private static string FindRoot()
    {
        // The source file's folder is the second start, for test binaries built to a place outside
        // the checkout.
        foreach (string? start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(SourceFile()) ?? "" })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "DressUp.sln")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new DirectoryNotFoundException("DressUp.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Call it without an argument: the compiler then fills in this source file's path at build
    /// time.
    /// </summary>
    private static string SourceFile([CallerFilePath] string path = "") => path;
}
