/*
 * Checks the lookup of function offsets by name in an ELF library's symbol table. One test reads
 * the real Raylib library found beside the test assembly; the others feed it text, a truncated
 * library and a missing path, which must give an empty result and not an exception.
 */
using DressUp.Engine.Raylib.Native;

namespace DressUp.Engine.Raylib.Tests.Input;

public sealed class ElfSymbolsTests
{
    private static string PackagedRaylib()
    {
        string dir = AppContext.BaseDirectory;
        // The wildcard also matches names with a version suffix, and subfolders are searched too.
        string[] found = Directory.GetFiles(dir, "libraylib.so*", SearchOption.AllDirectories);
        Assert.NotEmpty(found);
        return found[0];
    }

    [Fact]
    public void TheWindowLibrarysHandlerFunctionsAreInThePackagedRaylibsSymbolTable()
    {
        string[] names = ["glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCurrentContext", "InitWindow", "GetWindowHandle"];
        var offsets = ElfSymbols.FunctionOffsets(PackagedRaylib(), names);

        // Both sides are sorted because the order of the result does not matter, only that each
        // name was found.
        Assert.Equal(names.Order(StringComparer.Ordinal), offsets.Keys.Order(StringComparer.Ordinal));
        Assert.All(offsets.Values, v => Assert.NotEqual(0UL, v));
        Assert.Equal(offsets.Count, offsets.Values.Distinct().Count());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an ELF file at all, but long enough to have a header of sixty-four bytes or more......")]
    public void AFileThatIsNoLibraryGivesNothing(string content)
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, content);
            Assert.Empty(ElfSymbols.FunctionOffsets(path, ["glfwSetKeyCallback"]));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ACutOffLibraryGivesNothingAndDoesNotThrow()
    {
        byte[] whole = File.ReadAllBytes(PackagedRaylib());
        string path = Path.GetTempFileName();
        try
        {
            // The first half keeps a valid ELF header, so reading starts normally and then meets
            // offsets that point past the end.
            File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
            Assert.Empty(ElfSymbols.FunctionOffsets(path, ["glfwSetKeyCallback"]));
            Assert.Empty(ElfSymbols.FunctionOffsets(path + ".missing", ["glfwSetKeyCallback"]));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
