/*
 * Builds or borrows a packaged program, sometimes damages a copy, and compares what the packaging
 * checks report with exact expected values. The Windows side runs WindowsProgram.Check on built
 * assemblies and walks the .ico directory by hand; the macOS side goes through StageBundle, which
 * runs the release script, and then MacBundle.Check. Expected names and versions come from
 * Settings, read from the repository, though several are also written out as literals and must
 * change along with the product name. Damaged copies are written to the instance's temporary
 * folder, so the built files themselves stay as they were.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using AssetGen.Dress;
using DressUp.BuildTools.Packaging;

namespace DressUp.Tests.Release;

/// <summary>
/// What Windows and macOS show of the program comes from the packaged settings: the program's version resource and
/// icon (read back from the built assembly, whose resources the Windows executable carries), and the .app bundle the
/// release script lays out (over a stand-in program), each checked by the release script's own checks.
/// </summary>
public sealed class WindowsAndMacPackagingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a folder is never shared between
    /// tests, and Dispose removes it through TempDirectory when the test ends.
    /// </summary>
    private readonly TempDirectory _temp = new("packaging");

    public void Dispose() => _temp.Dispose();

    private static string Content => Path.Combine(RepositoryPaths.Root(), "src", "DressUp", "Content");

    private static ProgramIdentity Settings() => ProgramIdentity.Read(ProgramIdentity.SettingsPath(RepositoryPaths.Root()));

    [Fact]
    public void TheProgramCarriesTheVersionItPrintsItsNameCompanyAndTheIconAtEverySize()
    {
        var report = WindowsProgram.Check(typeof(Program).Assembly.Location, Settings());

        Assert.Empty(report.Problems);
        using var output = new StringWriter();
        Assert.Equal(0, Program.Run(["--version"], output, TextWriter.Null));
        // Ties the printed line to the resource: the output must be the product name, one space
        // and the version, with only the outer whitespace trimmed away.
        Assert.Equal(report.Strings["ProductName"] + " " + report.Strings["ProductVersion"], output.ToString().Trim());
        Assert.Equal("Pastel Paw Games", report.Strings["CompanyName"]);
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], report.IconSizes);
    }

    [Fact]
    public void AProgramWithAnotherNameOrWithoutTheIconIsRefusedNamingWhat()
    {
        // The same program with one letter of its name changed wherever the name is written.
        byte[] program = File.ReadAllBytes(typeof(Program).Assembly.Location);
        // Strings in a version resource are stored as UTF-16 little-endian, which is what
        // Encoding.Unicode produces, so these bytes can be searched for directly in the file.
        byte[] name = Encoding.Unicode.GetBytes(Settings().Product);
        // Swapping just the last letter keeps the byte length, 'Dress Up Dolls' becoming 'Dress Up
        // Dollz', so no offset or length field elsewhere in the program has to change.
        byte[] renamed = Encoding.Unicode.GetBytes(Settings().Product[..^1] + "z");
        int replaced = 0;
        // Each search starts again from the beginning and still ends, because an overwritten name
        // no longer matches. That holds only while the product name does not itself end in 'z'.
        for (int at = program.AsSpan().IndexOf(name); at >= 0; at = program.AsSpan().IndexOf(name))
        {
            renamed.CopyTo(program, at);
            replaced++;
        }

        // Without a replacement the copy would equal the real program and the checks below would
        // fail for a misleading reason.
        Assert.True(replaced > 0);
        string copy = Path.Combine(_temp.Path, "DressUp.exe");
        File.WriteAllBytes(copy, program);
        var problems = WindowsProgram.Check(copy, Settings()).Problems;
        Assert.Contains($"the version resource's ProductName is 'Dress Up Dollz', not 'Dress Up Dolls'", problems);
        Assert.Contains($"the version resource's FileDescription is 'Dress Up Dollz', not 'Dress Up Dolls'", problems);

        // This test assembly: a version resource of its own and no icon.
        problems = WindowsProgram.Check(typeof(WindowsAndMacPackagingTests).Assembly.Location, Settings()).Problems;
        Assert.Contains("no icon group", problems);
        Assert.Contains("no 256 px icon", problems);
        Assert.Contains("the version resource's ProductName is 'DressUp.Tests', not 'Dress Up Dolls'", problems);

        // Not a program at all.
        problems = WindowsProgram.Check(Path.Combine(Content, AppIconGenerator.PathFor(16)), Settings()).Problems;
        Assert.Contains("not a Windows program (no MZ header)", problems);
    }

    [Fact]
    public void TheWindowsIconHoldsTheMenuIconsPicturesByteForByte()
    {
        byte[] ico = File.ReadAllBytes(Path.Combine(Content, AppIconGenerator.IcoPath));
        // An ICO file opens with a 6-byte header whose last two bytes, at offset 4, hold the
        // number of pictures.
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Directory entries are 16 bytes each and follow the header directly, so entry 2
            // starts at 6 + 32 = 38.
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The width has a single byte, which cannot hold 256; the format writes 0 for that
            // size.
            int size = entry[0] == 0 ? 256 : entry[0];
            // Bytes 8 to 11 of an entry give the picture's length and bytes 12 to 15 its offset
            // from the start of the file.
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            byte[] png = File.ReadAllBytes(Path.Combine(Content, AppIconGenerator.PathFor(size)));
            Assert.True(ico.AsSpan(offset, length).SequenceEqual(png), $"the {size} px entry differs from {AppIconGenerator.PathFor(size)}");
            sizes.Add(size);
        }

        // The list keeps directory order, so this fixes the order of the entries as well as the
        // set of sizes.
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
    }

    /// <summary>
    /// Writes a minimal publish folder (a shell script as the program and one content file), has
    /// the release script lay it out as a bundle, and returns the path of the .app, which is named
    /// after the product inside the stage folder.
    /// </summary>
    private string StageBundle()
    {
        string publish = Path.Combine(_temp.Path, "publish");
        Directory.CreateDirectory(Path.Combine(publish, "Content"));
        File.WriteAllText(Path.Combine(publish, "Content", "settings.json"), "{}\n");
        File.WriteAllText(Path.Combine(publish, "DressUp"), "#!/bin/sh\n");
        // File.SetUnixFileMode throws on Windows, hence the guard.
        if (!OperatingSystem.IsWindows())
        {
            // C# has no octal literals, so the mode is parsed in base 8: 755 gives 493, which is
            // rwxr-xr-x.
            File.SetUnixFileMode(Path.Combine(publish, "DressUp"), (UnixFileMode)Convert.ToInt32("755", 8));
        }

        string stage = Path.Combine(_temp.Path, "dressupdolls-osx-arm64");
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each item as one argument, so a path with spaces needs no quoting
        // here.
        foreach (string a in new[] { Path.Combine(RepositoryPaths.Root(), "tools", "release", "build-release.sh"), "--stage-macos", publish, stage })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        // The script's own output serves as the failure message, so a broken staging run explains
        // itself in the test report.
        Assert.True(process.ExitCode == 0, output);
        return Path.Combine(stage, Settings().Product + ".app");
    }

    [LinuxFact]
    public void TheBundleCarriesTheSettingsIdNameAndVersionItsExecutableAndAnIcnsOfPngsAtEachSize()
    {
        string bundle = StageBundle();

        var report = MacBundle.Check(bundle, Settings());

        Assert.Empty(report.Problems);
        Assert.Equal("com.pastelpaw.dressupdolls", report.Keys["CFBundleIdentifier"]);
        Assert.Equal(Settings().Version, report.Keys["CFBundleShortVersionString"]);
        // The sizes 32, 64, 256 and 512 each occur twice because ICNS has separate type codes for
        // plain and double-density pictures: ic11, for example, is the 16-point icon drawn at 32
        // pixels.
        Assert.Equal(["icp4 16px", "icp5 32px", "icp6 64px", "ic07 128px", "ic08 256px", "ic09 512px", "ic11 32px", "ic12 64px", "ic13 256px", "ic14 512px"], report.IconEntries);
        Assert.True(File.Exists(Path.Combine(bundle, "Contents", "MacOS", "Content", "settings.json")));
    }

    [LinuxFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void ABundleWithAnotherVersionAProgramThatCannotRunOrACutIconIsRefusedNamingEach()
    {
        string bundle = StageBundle();
        string plist = Path.Combine(bundle, "Contents", "Info.plist");
        // The replacement hits every string element holding the version, which is why one edit
        // yields two of the problems expected below.
        File.WriteAllText(plist, File.ReadAllText(plist).Replace("<string>" + Settings().Version + "</string>", "<string>0.9</string>", StringComparison.Ordinal));
        // Mode 644 is rw-r--r--, with no execute bit for anyone.
        File.SetUnixFileMode(Path.Combine(bundle, "Contents", "MacOS", "DressUp"), (UnixFileMode)Convert.ToInt32("644", 8));
        string icon = Path.Combine(bundle, "Contents", "Resources", "dressupdolls.icns");
        byte[] icns = File.ReadAllBytes(icon);
        // An ICNS header states the length of the whole file, so cutting the file in half leaves a
        // header that disagrees with it.
        File.WriteAllBytes(icon, icns[..(icns.Length / 2)]);

        var problems = MacBundle.Check(bundle, Settings()).Problems;

        Assert.Contains($"Info.plist's CFBundleVersion is '0.9', not '{Settings().Version}'", problems);
        Assert.Contains($"Info.plist's CFBundleShortVersionString is '0.9', not '{Settings().Version}'", problems);
        Assert.Contains("Contents/MacOS/DressUp is not executable", problems);
        Assert.Contains("the icon is not an ICNS file of its own length", problems);
        // Three kinds of damage give exactly four problems, so the check must name each one and
        // add nothing unrelated.
        Assert.Equal(4, problems.Count);
    }
}
