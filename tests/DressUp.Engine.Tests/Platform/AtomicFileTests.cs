/*
 * Runs AtomicFile against real files in a temporary folder: replacing content, encoding, failing
 * writes and clearing up stale temporary files. xUnit builds a new instance for each test, so the
 * tests share no folder, and Dispose removes it afterwards. After a write, Leftovers looks for
 * temporary files by the marker AtomicFile itself exposes.
 */
using System.Text;
using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The pattern starts with the file's own name, so a neighbour's temporary files don't match.
    /// The folder must exist, or GetFiles throws.
    /// </summary>
    private string[] Leftovers(string file) =>
        Directory.GetFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + AtomicFile.TempMarker + "*");

    [Fact]
    public void WriteCreatesTheFolderAndReplacesTheWholeContent()
    {
        string file = _dir.Combine("a", "b", "state.json");

        AtomicFile.WriteText(file, "a much longer first content");
        // Shorter than the first text, so overwriting in place without truncating would leave a
        // tail of it.
        AtomicFile.WriteText(file, "second");

        Assert.Equal("second", File.ReadAllText(file));
        Assert.Empty(Leftovers(file));
    }

    [Fact]
    public void TextIsUtf8WithoutAByteOrderMark()
    {
        string file = _dir.Combine("t.txt");
        AtomicFile.WriteText(file, "é");
        Assert.Equal(Encoding.UTF8.GetBytes("é"), File.ReadAllBytes(file));
    }

    [Fact]
    public void AStrayFileAtTheOldFixedTemporaryNameDoesNotBlockTheWrite()
    {
        string file = _dir.Combine("state.json");
        // A folder, since a plain file here could simply be overwritten and would prove nothing.
        Directory.CreateDirectory(file + ".tmp");
        AtomicFile.Write(file, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(file));
    }

    [Fact]
    public void FailedSwapThrowsAndLeavesNoTemporaryFile()
    {
        // A folder where the file should be makes the final rename fail.
        string file = _dir.Combine("state.json");
        Directory.CreateDirectory(file);

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteText(file, "new"));

        Assert.True(Directory.Exists(file));
        Assert.Empty(Leftovers(file));
    }

    [Fact]
    public void FailedWriteThrowsAndKeepsTheOldFile()
    {
        // The plain write below succeeds in this folder, so only AtomicFile's own way of writing
        // fails there.
        string file = Path.Combine(TooDeepFolder.Create(_dir.Path, "state.json"), "state.json");
        File.WriteAllText(file, "old");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteText(file, "new"));

        Assert.Equal("old", File.ReadAllText(file));
    }

    [Fact]
    public void FolderThatIsAFileThrows()
    {
        string blocker = _dir.Write("blocker", "x");
        // The parent of the target is a file, so the folder can be neither found nor created.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteText(Path.Combine(blocker, "state.json"), "new"));
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void DeleteLeftoversRemovesOnlyThisFilesTemporaryFiles()
    {
        string file = _dir.Write("state.json", "kept");
        string stale = _dir.Write("state.json" + AtomicFile.TempMarker + "123-abcdef12", "half");
        // Differs from the stale name only before the marker, which catches a clean-up that
        // matches on the marker alone.
        string other = _dir.Write("other.json" + AtomicFile.TempMarker + "123-abcdef12", "someone else's");

        AtomicFile.DeleteLeftovers(file);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(other));
        Assert.Equal("kept", File.ReadAllText(file));
    }

    [Fact]
    public void DeleteLeftoversOfAMissingFolderLeavesItMissing()
    {
        AtomicFile.DeleteLeftovers(_dir.Combine("missing", "state.json"));
        Assert.False(Directory.Exists(_dir.Combine("missing")));
    }
}
