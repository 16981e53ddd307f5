/*
 * Checks how FileResources turns a resource path into a file below a Content folder, and how it
 * hands out text, raw bytes and objects registered in memory. xUnit builds a new instance for each
 * test case, so the constructor lays out a fresh folder with an empty log and Dispose ends its
 * use. A failed lookup gives null in all cases here, so the log tells the reasons apart: a plain
 * miss writes no warning, while a refused path or an unusable file writes one.
 */
using DressUp.Engine.Platform;
using System.Text;
using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform.Desktop;

public sealed class FileResourcesTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly CapturingLog _log = new();
    private readonly FileResources _resources;

    public FileResourcesTests()
    {
        _dir.Write("Content/AppConfig/com.x.json", "{\"app\":1}");
        _dir.Write("Content/RemotePriority/remotePriority_gp.json", "{\"ads_priority\":[\"admob\"]}");
        // Two files share the name "item", and LoadText("Both/item") must give "json", which pins
        // that .json is tried before .txt.
        _dir.Write("Content/Both/item.json", "json");
        _dir.Write("Content/Both/item.txt", "txt");
        // The bare name exists next to the same name with .json, so a lookup that added extensions
        // first would return "with extension" instead of "exact".
        _dir.Write("Content/Exact/notes", "exact");
        _dir.Write("Content/Exact/notes.json", "with extension");
        _dir.Write("Content/Sounds/click.ogg", "ogg");
        // The folder created below has exactly the requested name. The lookup must pass over it
        // and go on to Folder.json.
        _dir.Write("Content/Folder.json", "file beside a folder");
        Directory.CreateDirectory(_dir.Combine("Content", "Folder"));
        // This file really exists just outside Content, so "../secret.txt" would find text if the
        // path were followed.
        _dir.Write("secret.txt", "outside");
        _resources = new FileResources(_dir.Combine("Content"), _log);
    }

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("AppConfig/com.x", "{\"app\":1}")]
    [InlineData("AppConfig/com.x.json", "{\"app\":1}")]
    [InlineData("RemotePriority/remotePriority_gp", "{\"ads_priority\":[\"admob\"]}")]
    [InlineData("Both/item", "json")]
    [InlineData("Exact/notes", "exact")]
    [InlineData("Sounds/click", "ogg")]
    [InlineData("Folder", "file beside a folder")]
    public void FindsTheExactFileOrThePathWithAKnownExtension(string path, string text)
    {
        Assert.Equal(text, _resources.LoadText(path));
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// "AppConfig" exists, but as a folder, and so counts as missing like a name that is not there.
    /// </summary>
    [Theory]
    [InlineData("AppConfig/com.missing")]
    [InlineData("Nothing/here")]
    [InlineData("AppConfig")]
    public void MissingResourceIsNullWithoutAWarning(string path)
    {
        Assert.Null(_resources.LoadText(path));
        Assert.Null(_resources.LoadBytes(path));
        Assert.Null(_resources.ResolveFile(path));
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// Refusal goes by the form of the path, not by where it ends: "AppConfig/./com.x" and
    /// "AppConfig//com.x" would stay inside Content and are refused all the same.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("../secret.txt")]
    [InlineData("AppConfig/../../secret")]
    [InlineData("..")]
    [InlineData("AppConfig/..")]
    [InlineData("./AppConfig/com.x")]
    [InlineData("AppConfig/./com.x")]
    [InlineData("AppConfig//com.x")]
    [InlineData("AppConfig\\com.x")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("AppConfig/com.x\0.json")]
    [InlineData("")]
    public void PathsThatCouldLeaveTheContentFolderAreRefusedWithAWarning(string path)
    {
        Assert.Null(_resources.LoadText(path));
        Assert.Null(_resources.ResolveFile(path));
        Assert.All(_log.Warnings, w => Assert.StartsWith("Resource path refused: ", w));
        // Assert.All passes on an empty list, so this count proves the warnings exist: one from
        // LoadText and one from ResolveFile.
        Assert.Equal(2, _log.Warnings.Count);
    }

    [Fact]
    public void ResolveFileGivesTheFullPathInsideContent()
    {
        string? file = _resources.ResolveFile("Sounds/click");
        Assert.Equal(_dir.Combine("Content", "Sounds", "click.ogg"), file);
    }

    [Fact]
    public void TextLosesItsByteOrderMarkAndBytesStayRaw()
    {
        // Three mark bytes plus "hi" make the five bytes LoadBytes must return, while LoadText
        // gives two characters.
        File.WriteAllBytes(_dir.Combine("Content", "bom.txt"), [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", _resources.LoadText("bom"));
        Assert.Equal(5, _resources.LoadBytes("bom")!.Length);
        Assert.Equal(Encoding.UTF8.GetBytes("ogg"), _resources.LoadBytes("Sounds/click.ogg"));
    }

    [Fact]
    public void TemplatesAndAssetsAreServedFromMemoryByPathAndType()
    {
        var template = SceneObject.CreateTemplate("Ads panel");
        _resources.RegisterTemplate("CheatPanels/Ads", template);
        _resources.RegisterAsset("Data/list", new List<string> { "a" });

        Assert.Same(template, _resources.LoadTemplate("CheatPanels/Ads"));
        Assert.Null(_resources.LoadTemplate("CheatPanels/Other"));
        Assert.Equal(["a"], _resources.LoadAsset<List<string>>("Data/list")!);
        // The path is registered, but with a List<string>; asking for another type gives null
        // rather than a cast exception.
        Assert.Null(_resources.LoadAsset<string>("Data/list"));
        Assert.Null(_resources.LoadAsset<List<string>>("Data/none"));
    }

    [Theory]
    [InlineData("Pipes/music.wav", "fifo")]
    [InlineData("Huge/picture.png", "huge")]
    public async Task AResourceThatIsNoRegularFileOrOverItsKindsCapIsMissingWithAWarning(string path, string kind)
    {
        string file = _dir.Combine(["Content", .. path.Split('/')]);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        _ = kind == "fifo" ? SpecialFiles.Fifo(file) : SpecialFiles.Sparse(file, FileCap.Picture.MaxBytes + 1);

        // Reading a pipe that nobody writes to can block forever, so the time limit turns a hang
        // into a failed test.
        byte[]? bytes = await SpecialFiles.WithinTimeout(() => _resources.LoadBytes(path));

        Assert.Null(bytes);
        Assert.Contains(path, Assert.Single(_log.Warnings), StringComparison.Ordinal);
    }
}
