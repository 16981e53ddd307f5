/*
 * Command-line entry point that finds the generators by reflection and runs them against one
 * content folder. Main reads the arguments first; --list and --preview act at once and return, so
 * no generator writes files in those modes. Otherwise it settles the output folder, from --out or
 * FindContentRoot, and runs the chosen generators in name order.
 */
using System.Reflection;

namespace AssetGen;

/// <summary>Regenerates the packaged pictures, sounds and catalogue under src/DressUp/Content.</summary>
public static class Program
{
    /// <summary>Every generator of this assembly, ordered by name so runs are repeatable.</summary>
    public static IReadOnlyList<IAssetGenerator> DiscoverGenerators()
    {
        var found = new List<IAssetGenerator>();
        foreach (var type in typeof(Program).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IAssetGenerator).IsAssignableFrom(type))
            {
                continue;
            }

            // Activator.CreateInstance below needs a public parameterless constructor, so types
            // without one are passed over instead of throwing.
            if (type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is null)
            {
                continue;
            }

            found.Add((IAssetGenerator)Activator.CreateInstance(type)!);
        }
        // GetTypes promises no useful order; an ordinal comparison gives the same one under any
        // system language.
        found.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return found;
    }

    /// <summary>
    /// Usage: AssetGen [--out CONTENT_DIR] [generator names...]. Without --out the repository's
    /// src/DressUp/Content is found by walking up from the working folder to DressUp.sln.
    /// </summary>
    public static int Main(string[] args)
    {
        string? outDir = null;
        var only = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length)
            {
                // Stepping i past the value keeps the folder from being read as a generator name.
                outDir = args[++i];
            }
            else if (args[i] == "--preview" && i + 2 < args.Length)
            {
                // Everything after the number goes to the preview, so later options are not parsed
                // here. A value that is not an integer throws.
                Dress.Preview.Write(args[i + 1], int.Parse(args[i + 2], System.Globalization.CultureInfo.InvariantCulture), args.Skip(i + 3));
                return 0;
            }
            else if (args[i] == "--list")
            {
                foreach (var g in DiscoverGenerators())
                {
                    Console.WriteLine(g.Name);
                }

                return 0;
            }
            else
            {
                only.Add(args[i]);
            }
        }
        outDir ??= FindContentRoot();
        if (outDir is null)
        {
            Console.Error.WriteLine("Could not find DressUp.sln above the working folder; pass --out CONTENT_DIR.");
            return 2;
        }
        foreach (var generator in DiscoverGenerators())
        {
            // An empty list means run all; names must match exactly, including case.
            if (only.Count > 0 && !only.Contains(generator.Name))
            {
                continue;
            }

            Console.WriteLine($"{generator.Name} -> {outDir}");
            generator.Generate(outDir);
        }
        return 0;
    }

    private static string? FindContentRoot()
    {
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        // The nearest folder holding the solution wins; Parent is null at the root, which ends the
        // search.
        while (dir is not null)
        {
            if (File.Exists(Path.Combine(dir.FullName, "DressUp.sln")))
            {
                return Path.Combine(dir.FullName, "src", "DressUp", "Content");
            }

            dir = dir.Parent;
        }
        return null;
    }
}
