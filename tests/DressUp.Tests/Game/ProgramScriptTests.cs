using System.Text.Json;

namespace DressUp.Tests.Game;

/// <summary>The program itself, headless, driven by an input script file as a person would play it.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class ProgramScriptTests
{
    [Fact]
    public void ScriptedHeadlessRunChoosesADollSwitchesMusicOffAndEndsWithoutErrorLines()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dressup-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Outside the consent regions, so no consent form covers the game.
            string sdk = File.ReadAllText(Path.Combine(AssetGenReproducesContentTests.ContentRoot(), "Sdk", "sdk-settings.json"))
                .Replace("\"Region\": \"EEA\"", "\"Region\": \"Other\"", StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(dir, "sdk.json"), sdk);
            // 540 × 960, top-left coordinates: the play button, Maya's card, the music button, the picture button.
            File.WriteAllText(Path.Combine(dir, "script.txt"), "30 tap 270 750\n70 tap 362 363\n100 tap 79 52\n120 tap 187 52\n");
            var output = new StringWriter();
            int code = Program.Run(new[]
            {
                "--headless", "--frames", "200", "--size", "540x960", "--offline", "--fail-on-error",
                "--input", Path.Combine(dir, "script.txt"), "--sdk-settings", Path.Combine(dir, "sdk.json"),
                "--data-dir", Path.Combine(dir, "data"), "--log", Path.Combine(dir, "run.log"),
            }, output, new StringWriter());
            Assert.Equal(0, code);
            Assert.Contains("errors: 0", output.ToString(), StringComparison.Ordinal);
            string log = File.ReadAllText(Path.Combine(dir, "run.log"));
            Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
            Assert.Equal(2, log.Split("Music - stored muz = 1").Length - 1); // the start screen and then the dress-up screen
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "data", "data", "prefs.json")));
            Assert.Equal(0, prefs.RootElement.GetProperty("ints").GetProperty("muz").GetInt32());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
