using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform.Testing;

public class FixedFoldersTests
{
    [Fact]
    public void EachInstanceHasItsOwnFoldersRemovedAtDispose()
    {
        string root;
        using (var a = new FixedFolders())
        using (var b = new FixedFolders())
        {
            Assert.NotEqual(a.PersistentDataPath, b.PersistentDataPath);
            Assert.True(Directory.Exists(a.PersistentDataPath));
            Assert.NotEqual(a.PersistentDataPath, a.TemporaryCachePath);
            File.WriteAllText(Path.Combine(a.PicturesPath, "p.png"), "x");
            // Copied out because the check must come after the using block has disposed the
            // instance.
            root = a.Root;
        }
        Assert.False(Directory.Exists(root));
    }
}
