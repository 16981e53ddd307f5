/*
 * Walks up the parent folders until one holds DressUp.sln, starting first from this source file's
 * compile-time path and then from the folder the tests run in, and throws when neither chain
 * reaches it.
 */
using System.Runtime.CompilerServices;

namespace DressUp.Engine.Tests.Platform;

/// <summary>Finds the repository from this source file's location (the test binaries may live elsewhere).</summary>
internal static class RepositoryPaths
{
    public static string Root() => FindRoot();

    /// <summary>
    /// Root passes no argument, which is what makes the compiler fill in this file's path.
    /// </summary>
    private static string FindRoot([CallerFilePath] string sourceFile = "")
    {
        foreach (string start in new[] { Path.GetDirectoryName(sourceFile) ?? "", AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "DressUp.sln")))
                {
                    return dir.FullName;
                }
            }
        }
        throw new InvalidOperationException("DressUp.sln not found above " + sourceFile + " or " + AppContext.BaseDirectory);
    }
}
