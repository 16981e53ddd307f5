/*
 * Runs the real release and install shell scripts against a temporary folder and checks the files
 * they leave. FakePublish makes a small publish folder, Stage has build-release.sh turn it into
 * the archive's layout, and the tests then inspect that layout or run install.sh and uninstall.sh
 * from it. Run starts the scripts with a nearly empty environment and a chosen HOME, so they work
 * on that folder and not on the developer's own. The attributes at the end skip these tests where
 * the system or the validator is missing.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using AssetGen.Dress;

namespace DressUp.Tests.Release;

/// <summary>
/// The Linux archive's layout, menu entry, install and uninstall scripts, on a temporary HOME with a stand-in program
/// (a shell script), so no publish is needed: what is installed is what the manifest lists, the menu entry starts
/// the installed program, uninstall removes exactly the install and keeps the player's data unless --purge.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class LinuxInstallTests : IDisposable
{
    /// <summary>
    /// Names the desktop entry, the icons and the metainfo file alike, which is how a desktop ties
    /// the three together.
    /// </summary>
    private const string AppId = "com.pastelpaw.dressupdolls";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has a folder of its own,
    /// and Dispose gives it up afterwards.
    /// </summary>
    private readonly TempDirectory _temp = new("install");

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    private static string ReleaseTools => Path.Combine(RepositoryPaths.Root(), "tools", "release");

    /// <summary>A publish folder whose program records that it ran, with its arguments, and writes player data as the game does.</summary>
    private string FakePublish()
    {
        string publish = Path.Combine(Dir, "publish");
        Directory.CreateDirectory(Path.Combine(publish, "Content", "Game"));
        File.WriteAllText(Path.Combine(publish, "Content", "Game", "catalogue.json"), "{}\n");
        File.WriteAllText(Path.Combine(publish, "libraylib.so"), "not really a library\n");
        string program = Path.Combine(publish, "DressUp");
        // The script uses XDG_DATA_HOME if set and otherwise the folder under HOME, and leaves
        // ran.txt as proof of where it ran and with which arguments. Carriage returns are stripped
        // because a source file checked out with Windows line endings would put one in the #!
        // line, and the system would then look for an interpreter of that name.
        File.WriteAllText(program, """
            #!/bin/sh
            data="${XDG_DATA_HOME:-$HOME/.local/share}/Pastel Paw Games/Dress Up Dolls"
            mkdir -p "$data" && echo '{}' > "$data/prefs.json"
            echo "ran from $(dirname "$0") with $*" > "$HOME/ran.txt"

            """.Replace("\r", "", StringComparison.Ordinal));
        // C# has no octal literals, so the mode is parsed in base 8: the owner may write, and
        // everyone may read and execute.
        File.SetUnixFileMode(program, (UnixFileMode)Convert.ToInt32("755", 8));
        File.SetUnixFileMode(Path.Combine(publish, "libraylib.so"), (UnixFileMode)Convert.ToInt32("755", 8));
        return publish;
    }

    /// <summary>
    /// Runs /bin/sh with the given arguments: file is either a script's path or "-c" followed by a
    /// command. Returns the exit code and both output streams, so a failed assertion can show what
    /// the script said.
    /// </summary>
    private static (int Code, string Output) Run(string home, string file, params string[] args)
    {
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(file);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Clearing comes first, so variables such as XDG_DATA_HOME from the developer's session
        // cannot send files outside the test's home. Only HOME and a plain PATH are put back.
        start.Environment.Clear();
        start.Environment["HOME"] = home;
        start.Environment["PATH"] = "/usr/local/bin:/usr/bin:/bin";
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    /// <summary>
    /// Relative paths in ordinal order, so two listings can be compared or subtracted. Only files
    /// appear, so empty folders left behind need checks of their own.
    /// </summary>
    private static SortedSet<string> FilesUnder(string root) =>
        new(Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)), StringComparer.Ordinal);

    private string Stage()
    {
        string stage = Path.Combine(Dir, "stage");
        // Run starts sh, so the command hands over to bash. The script, the publish folder and the
        // target arrive as $0, $1 and $2, and the quotes keep each path whole even if it contains
        // spaces.
        var (code, output) = Run(Dir, "-c", "exec bash \"$0\" --stage-linux \"$1\" \"$2\"", Path.Combine(ReleaseTools, "build-release.sh"), FakePublish(), stage);
        Assert.True(code == 0, output);
        return stage;
    }

    [LinuxFact]
    public void TheArchiveFolderHoldsTheProgramTheEntryTheIconsAtEverySizeAndTheMetadata()
    {
        string stage = Stage();

        Assert.True(File.Exists(Path.Combine(stage, "app", "DressUp")));
        Assert.True(File.Exists(Path.Combine(stage, "app", "Content", "Game", "catalogue.json")));
        string entry = File.ReadAllText(Path.Combine(stage, "share", "applications", AppId + ".desktop"));
        foreach (string line in new[] { "[Desktop Entry]", "Type=Application", "Name=Dress Up Dolls", "Icon=" + AppId, "Exec=@EXEC@", "Terminal=false", "StartupWMClass=" + Program.WindowClass })
        {
            // The added newline makes each value match to the end of its line, so a longer value
            // that merely begins the same way fails.
            Assert.Contains(line + "\n", entry, StringComparison.Ordinal);
        }

        Assert.Matches("(?m)^Categories=.*Game;", entry);
        foreach (int size in AppIconGenerator.Sizes)
        {
            string icon = Path.Combine(stage, "share", "icons", "hicolor", size + "x" + size, "apps", AppId + ".png");
            // A PNG starts with an 8-byte signature, then 4 bytes of length and 4 of type for its
            // first chunk. The width is therefore at offset 16 and the height at 20, both
            // big-endian.
            byte[] png = File.ReadAllBytes(icon);
            // The PNG header's width and height: an icon theme takes the folder's word for the size.
            Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
            Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4)));
        }

        string metainfo = File.ReadAllText(Path.Combine(stage, "share", "metainfo", AppId + ".metainfo.xml"));
        var xml = System.Xml.Linq.XDocument.Parse(metainfo);
        Assert.Equal(AppId, xml.Root!.Element("id")!.Value);
        // The launchable must be the desktop entry's file name, or software centres cannot connect
        // the description to the menu entry.
        Assert.Equal(AppId + ".desktop", xml.Root.Element("launchable")!.Value);
        Assert.Matches(@"^\d+\.\d+\.\d+$", xml.Root.Element("releases")!.Element("release")!.Attribute("version")!.Value);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", xml.Root.Element("releases")!.Element("release")!.Attribute("date")!.Value);
    }

    [AppStreamFact]
    public void TheStagedMetadataPassesTheAppStreamValidator()
    {
        string metainfo = Path.Combine(Stage(), "share", "metainfo", AppId + ".metainfo.xml");

        // The --no-net option keeps the validator from checking links online, so the result does
        // not depend on a connection.
        var (code, output) = RunTool(AppStreamFactAttribute.Tool!, "validate", "--no-net", metainfo);

        Assert.True(code == 0, output);
        Assert.Contains("Validation was successful", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second home has spaces in its name, to catch any path the scripts or the menu entry
    /// leave unquoted.
    /// </summary>
    [LinuxTheory]
    [InlineData("home")]
    [InlineData("home with space")]
    public void InstallPutsEverythingInTheUsersFoldersAndUninstallRemovesExactlyThatKeepingThePlayersData(string homeName)
    {
        string stage = Stage();
        string home = Path.Combine(Dir, homeName);
        // Something of the user's own beside where the install writes: it must survive the uninstall.
        string ownEntry = Path.Combine(home, ".local", "share", "applications", "someone-else.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(ownEntry)!);
        File.WriteAllText(ownEntry, "[Desktop Entry]\n");
        // A listing from before the install; subtracting it later leaves just what the scripts and
        // the program added.
        var before = FilesUnder(home);

        var (code, output) = Run(home, Path.Combine(stage, "install.sh"));
        Assert.True(code == 0, output);

        string prefix = Path.Combine(home, ".local", "lib", "dressupdolls");
        string installed = Path.Combine(home, ".local", "share", "applications", AppId + ".desktop");
        string[] manifest = File.ReadAllLines(Path.Combine(prefix, "install-manifest"));
        // Manifest lines are absolute paths, with folders marked by "dir:". Only the file lines
        // are kept, made relative to match FilesUnder.
        var listed = new SortedSet<string>(manifest.Where(l => !l.StartsWith("dir:", StringComparison.Ordinal)).Select(f => Path.GetRelativePath(home, f)), StringComparer.Ordinal);
        var added = FilesUnder(home);
        added.ExceptWith(before);
        // Equality works both ways: nothing is installed unlisted and nothing listed is missing.
        // The manifest lies under the home as well, so it has to list itself.
        Assert.Equal(added, listed);
        Assert.Contains(Path.Combine(".local", "share", "icons", "hicolor", "512x512", "apps", AppId + ".png"), listed);
        Assert.Contains(Path.Combine(".local", "share", "metainfo", AppId + ".metainfo.xml"), listed);
        Assert.True(File.GetUnixFileMode(Path.Combine(prefix, "DressUp")).HasFlag(UnixFileMode.UserExecute));

        // The menu starts the installed program by its absolute path, quoted where the path has a space.
        string exec = File.ReadAllLines(installed).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        string program = Path.Combine(prefix, "DressUp");
        // For "home with space" the value is the path in double quotes; for "home" it is the bare
        // path.
        Assert.Equal(homeName.Contains(' ', StringComparison.Ordinal) ? "\"" + program + "\"" : program, exec);
        // The desktop file validator is an optional extra: without it the rest of the test still
        // runs.
        if (File.Exists("/usr/bin/desktop-file-validate"))
        {
            var validated = RunTool("/usr/bin/desktop-file-validate", installed);
            Assert.True(validated.Code == 0, validated.Output);
        }

        (code, output) = Run(home, "-c", exec + " --from-menu");
        Assert.True(code == 0, output);
        // The command was run through a shell just as it stands in the entry, so this shows that
        // the quoting works and that extra arguments reach the program.
        Assert.Equal("ran from " + prefix + " with --from-menu", File.ReadAllText(Path.Combine(home, "ran.txt")).Trim());
        // Removed because it would otherwise turn up among the files left after the uninstall.
        File.Delete(Path.Combine(home, "ran.txt"));
        string data = Path.Combine(home, ".local", "share", "Pastel Paw Games", "Dress Up Dolls");
        string pictures = Path.Combine(home, "Pictures", "Dress Up Dolls");
        Directory.CreateDirectory(pictures);
        File.WriteAllText(Path.Combine(pictures, "doll.png"), "a picture");

        // A second install over the first replaces it and still lists exactly what is there.
        (code, output) = Run(home, Path.Combine(stage, "install.sh"));
        Assert.True(code == 0, output);

        (code, output) = Run(home, Path.Combine(prefix, "uninstall.sh"));
        Assert.True(code == 0, output);
        // Neither folder existed before the install, so the emptied folders must go too, which a
        // listing of files would not show.
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "lib")));
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "share", "icons")));
        Assert.True(File.Exists(ownEntry));
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        var left = FilesUnder(home);
        left.ExceptWith(before);
        // The expected paths are sorted ordinally because the set on the other side is, and the
        // comparison goes item by item.
        Assert.Equal(new[] { Path.Combine("Pictures", "Dress Up Dolls", "doll.png"), Path.Combine(".local", "share", "Pastel Paw Games", "Dress Up Dolls", "prefs.json") }.Order(StringComparer.Ordinal), left);

        // --purge also takes the player's data, never the saved pictures.
        (code, output) = Run(home, Path.Combine(stage, "install.sh"));
        // The uninstall removed the program and its own script, so a fresh install is needed
        // before --purge can be tried.
        Assert.True(code == 0, output);
        (code, output) = Run(home, Path.Combine(prefix, "uninstall.sh"), "--purge");
        Assert.True(code == 0, output);
        Assert.False(Directory.Exists(data));
        Assert.True(File.Exists(Path.Combine(pictures, "doll.png")));
        Assert.True(File.Exists(ownEntry));
    }

    /// <summary>
    /// Unlike Run, this starts the tool directly, without a shell and with the environment
    /// inherited.
    /// </summary>
    private static (int Code, string Output) RunTool(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}

/// <summary>A test of the Linux install scripts: skipped, with the reason, on other systems.</summary>
internal sealed class LinuxFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip while the attribute is constructed makes xUnit report the test as skipped with
    /// this reason instead of running it.
    /// </summary>
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the install scripts are for Linux";
        }
    }
}

/// <summary>As <see cref="LinuxFactAttribute"/>, for a table of cases.</summary>
internal sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the install scripts are for Linux";
        }
    }
}

/// <summary>A test that needs the AppStream validator: skipped, with the reason, where it is not installed.</summary>
internal sealed class AppStreamFactAttribute : FactAttribute
{
    /// <summary>
    /// Looked up once, when the class is first used: the first of the two paths that exists, or
    /// null if neither does. A test that is not skipped can therefore rely on it not being null.
    /// </summary>
    public static readonly string? Tool = new[] { "/usr/bin/appstreamcli", "/usr/local/bin/appstreamcli" }.FirstOrDefault(File.Exists);

    public AppStreamFactAttribute()
    {
        // The system is checked first, so the advice to install the package appears only on Linux.
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the install scripts are for Linux";
        }
        else if (Tool is null)
        {
            Skip = "appstreamcli is not installed (apt-get install appstream)";
        }
    }
}
