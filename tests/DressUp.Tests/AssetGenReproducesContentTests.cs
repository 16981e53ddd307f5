/*
 * Checks that the committed content and the asset generators agree, in both directions. The theory
 * runs one generator at a time and compares each file it writes with the committed one; the fact
 * runs them all and walks the committed Game folder for files that none of them wrote. Both hand
 * the generators a temporary folder with a unique name and delete it afterwards.
 */
using AssetGen;

namespace DressUp.Tests;

public sealed class AssetGenReproducesContentTests
{
    internal static string RepoRoot() => DressUp.Engine.Testing.RepositoryPaths.Root();

    internal static string ContentRoot() => Path.Combine(RepoRoot(), "src", "DressUp", "Content");

    public static TheoryData<string> GeneratorNames()
    {
        var data = new TheoryData<string>();
        foreach (var g in AssetGen.Program.DiscoverGenerators())
        {
            data.Add(g.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(GeneratorNames))]
    public void GeneratorOutputEqualsTheCommittedFilesByteForByte(string name)
    {
        // Single throws when two generators share a name, so names must be unique.
        var generator = AssetGen.Program.DiscoverGenerators().Single(g => g.Name == name);
        string temp = Path.Combine(Path.GetTempPath(), "assetgen-" + name + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            generator.Generate(temp);
            string[] produced = Directory.GetFiles(temp, "*", SearchOption.AllDirectories);
            // A generator that writes nothing would otherwise pass, since the loop below would
            // have no file to compare.
            Assert.NotEmpty(produced);
            var differing = new List<string>();
            foreach (string file in produced)
            {
                string rel = Path.GetRelativePath(temp, file);
                string committed = Path.Combine(ContentRoot(), rel);
                if (!File.Exists(committed) || !File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(file)))
                {
                    differing.Add(rel);
                }
            }
            Assert.True(differing.Count == 0, "Regenerate the content (dotnet run --project tools/AssetGen); these differ: " + string.Join(", ", differing));
        }
        finally
        {
            // If a generator fails before creating the folder, deleting it would throw and hide
            // that first failure.
            if (Directory.Exists(temp))
            {
                Directory.Delete(temp, recursive: true);
            }
        }
    }

    [Fact]
    public void EveryCommittedGamePictureAndSoundComesFromTheGenerator()
    {
        string temp = Path.Combine(Path.GetTempPath(), "assetgen-all-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var g in AssetGen.Program.DiscoverGenerators())
            {
                // The generators share one folder, so a committed file passes if any of them made
                // it.
                g.Generate(temp);
            }

            string gameDir = Path.Combine(ContentRoot(), "Game");
            var stale = new List<string>();
            foreach (string file in Directory.GetFiles(gameDir, "*", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(ContentRoot(), file);
                if (rel.EndsWith("catalogue.extra.json", StringComparison.Ordinal) || rel.StartsWith(Path.Combine("Game", "extra"), StringComparison.Ordinal))
                {
                    continue; // hand-made additions live beside the generated catalogue
                }

                // Only the path is checked here: Game/a.png needs a Game/a.png under temp,
                // whatever its bytes, which the theory compares.
                if (!File.Exists(Path.Combine(temp, rel)))
                {
                    stale.Add(rel);
                }
            }
            Assert.True(stale.Count == 0, "No generator makes these; remove them or add them to the extra catalogue: " + string.Join(", ", stale));
        }
        finally
        {
            if (Directory.Exists(temp))
            {
                Directory.Delete(temp, recursive: true);
            }
        }
    }
}
