using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform.Testing;

public sealed class MemoryResourcesTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void RegisteredTextIsFoundWithOrWithoutItsExtension()
    {
        var resources = new MemoryResources();
        resources.AddText("RemotePriority/remotePriority_gp.json", "{\"ads_priority\":[]}");
        resources.AddText("AppConfig/com.x", "cfg");

        Assert.Equal("{\"ads_priority\":[]}", resources.LoadText("RemotePriority/remotePriority_gp"));
        // The dot here is part of the name, not the start of an extension to ignore: "com.y" below
        // must not find "com.x".
        Assert.Equal("cfg", resources.LoadText("AppConfig/com.x"));
        Assert.Equal("cfg"u8.ToArray(), resources.LoadBytes("AppConfig/com.x"));
        Assert.Null(resources.LoadText("AppConfig/com.y"));
        resources.Remove("AppConfig/com.x");
        Assert.Null(resources.LoadText("AppConfig/com.x"));
    }

    [Fact]
    public void MemoryWinsOverTheFallbackFolderWhichKeepsThePathRules()
    {
        _dir.Write("Content/AppConfig/com.x.json", "disk");
        _dir.Write("Content/AppConfig/com.z.json", "disk only");
        // Lies one level above Content, the fallback root, so only a path with ".." could lead to
        // it.
        _dir.Write("secret.txt", "outside");
        var log = new CapturingLog();
        var resources = new MemoryResources(_dir.Combine("Content"), log);
        resources.AddText("AppConfig/com.x", "memory");

        Assert.Equal("memory", resources.LoadText("AppConfig/com.x"));
        Assert.Equal("disk only", resources.LoadText("AppConfig/com.z"));
        Assert.EndsWith("com.z.json", resources.ResolveFile("AppConfig/com.z"));
        Assert.Null(resources.LoadText("../secret"));
        // The one warning comes from the refused "../secret"; the lookups that succeed log none.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void TemplatesAndAssetsAreReturnedAsRegistered()
    {
        var resources = new MemoryResources();
        var template = SceneObject.CreateTemplate("Doll");
        resources.RegisterTemplate("Dolls/Doll1", template);
        resources.RegisterAsset("Data/n", "text asset");

        Assert.Same(template, resources.LoadTemplate("Dolls/Doll1"));
        Assert.Equal("text asset", resources.LoadAsset<string>("Data/n"));
        // Asking for the wrong type gives null, not a cast exception.
        Assert.Null(resources.LoadAsset<List<int>>("Data/n"));
    }
}
