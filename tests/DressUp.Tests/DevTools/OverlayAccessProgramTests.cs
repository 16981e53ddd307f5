using System.Text.Json;
using DressUp.Engine.Platform.Desktop;
using PastelPaw.Monetization.DevTools;
using DressUp.Tests.Game;

namespace DressUp.Tests.DevTools;

/// <summary>
/// The hidden ways into the developer overlay, through the program itself: headless runs driven by input script
/// files, each pair of runs on one data folder as two launches on one device.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class OverlayAccessProgramTests : IDisposable
{
    // 540 × 960, top-left coordinates: swipes of 300 px through the dolls' picture (the minimum is 960 / 5 = 192),
    // taps on it; each gesture ten frames after the last.
    private static readonly string CodeScript = string.Join('\n', new[]
    {
        "20 drag 270 600 270 300 3", "30 drag 270 600 270 300 3", "40 drag 270 300 270 600 3", "50 drag 270 300 270 600 3",
        "60 drag 420 450 120 450 3", "70 drag 120 450 420 450 3", "80 drag 420 450 120 450 3", "90 drag 120 450 420 450 3",
        "100 tap 270 450", "110 tap 270 450",
    }) + "\n";

    private readonly TempDirectory _temp = new("overlay");

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    private string Data => Path.Combine(Dir, "data");

    private int StoredFlag()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "data", "prefs.json")));
        return prefs.RootElement.GetProperty("ints").GetProperty(CheatService.CHEAT_SERVICE_PREFS_KEY).GetInt32();
    }

    private int Run(string? script, int frames = 160)
    {
        var args = new List<string> { "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "540x960", "--offline", "--data-dir", Data };
        if (script is not null)
        {
            string file = Path.Combine(Dir, "script-" + Guid.NewGuid().ToString("N") + ".txt");
            File.WriteAllText(file, script);
            args.AddRange(["--input", file]);
        }
        return Program.Run([.. args], new StringWriter(), new StringWriter());
    }

    [Fact]
    public void TheGestureCodeEnteredThroughTheInputScriptOpensTheOverlayForThatRunOnly()
    {
        Assert.Equal(0, Run(CodeScript));
        Assert.Equal(1, StoredFlag());

        // The next launch on this (untrusted) machine starts with the overlay off again.
        Assert.Equal(0, Run(null, frames: 10));
        Assert.Equal(0, StoredFlag());
    }

    [Fact]
    public void NineOfTheTenGesturesLeaveTheOverlayOff()
    {
        Assert.Equal(0, Run(CodeScript.Replace("110 tap 270 450\n", "", StringComparison.Ordinal)));

        Assert.Equal(0, StoredFlag());
    }

    [Fact]
    public void OnATrustedMachineSixTapsOnTheTitleKeepTheOverlayOnAcrossLaunches()
    {
        // This machine's identifier, as the game computes it, made trusted in a copy of the packaged content.
        string content = Path.Combine(Dir, "Content");
        RepositoryPaths.CopyTree(AppHost.DefaultContentFolder, content);
        var probe = new DesktopDeviceInfo(new DressUp.Engine.Hosting.MemorySettings());
        string settingsFile = Path.Combine(content, "settings.json");
        var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settingsFile))!.AsObject();
        settings[TrustedDevicesData.SETTING_KEY]!.AsArray().Add(probe.UniqueIdentifier);
        File.WriteAllText(settingsFile, settings.ToJsonString());

        bool RunTrusted(string? script)
        {
            var args = new List<string> { "--headless", "--frames", "60", "--size", "540x960", "--offline", "--data-dir", Data };
            if (script is not null)
            {
                string file = Path.Combine(Dir, "taps.txt");
                File.WriteAllText(file, script);
                args.AddRange(["--input", file]);
            }
            var cl = CommandLine.Parse([.. args]);
            using var app = AppHost.Create(cl, content);
            GameWiring.Compose(app);
            app.Engine.Scenes.LoadScene(GameWiring.DefaultScene(app.Engine));
            Assert.Equal(0, HeadlessRunner.Run(app, cl, new StringWriter()));
            return app.Container!.Resolve<CheatService>().IsEnabled;
        }

        string sixTaps = string.Concat(Enumerable.Range(0, 6).Select(i => (10 + (i * 4)) + " tapobj Title\n"));
        Assert.True(RunTrusted(sixTaps));
        Assert.True(RunTrusted(null));
        Assert.False(RunTrusted(sixTaps));
        Assert.False(RunTrusted(null));
    }
}
