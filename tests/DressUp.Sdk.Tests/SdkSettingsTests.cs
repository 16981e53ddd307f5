/*
 * Checks how the SDK's settings are read from JSON and which source an engine takes them from.
 * Parse and Load fall back to defaults and log an error when the text or file is unusable, and
 * values outside their range are corrected. For an engine, a file named in its settings comes
 * first and the packaged resource second, so those tests set up both before asking for the SDK
 * settings. RepositoryRoot finds the source tree for tests that need its files.
 */
using DressUp.Engine.Platform;
using DressUp.Engine.Testing;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Sdk.Tests;

public class SdkSettingsTests
{
    [Fact]
    public void KeysAbsentFromTheFileKeepTheirDefaults()
    {
        var log = new CapturingLog();
        var settings = SdkSettings.Parse("""{ "AdMob": { "LoadLatency": { "Min": 1, "Max": 3 } }, "Consent": { "Region": "Other" } }""", "test", log);

        Assert.Equal(1, settings.AdMob.LoadLatency.Min);
        Assert.Equal(3, settings.AdMob.LoadLatency.Max);
        // Compared with a fresh settings object rather than a number, so the test holds when the
        // default changes.
        Assert.Equal(new AdNetworkSettings().NoFillRate, settings.AdMob.NoFillRate);
        Assert.Equal(SdkCallbackThread.Worker, settings.AdMob.CallbackThread);
        Assert.Equal(ConsentRegion.Other, settings.Consent.Region);
        Assert.Equal("consent-sdk.json", settings.Consent.StorageFile);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// One bad value is enough to lose the whole text: "Mars" and "often" stand in well-formed
    /// JSON, yet the result is the defaults with one error line.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "Consent": { "Region": "Mars" } }""")]
    [InlineData("""{ "AdMob": { "LoadFailureRate": "often" } }""")]
    public void UnreadableTextGivesTheDefaultsAndAnErrorLine(string text)
    {
        var log = new CapturingLog();

        var settings = SdkSettings.Parse(text, "broken.json", log);

        Assert.Equal(ConsentRegion.EEA, settings.Consent.Region);
        Assert.Equal(new AdNetworkSettings().LoadFailureRate, settings.AdMob.LoadFailureRate);
        string error = Assert.Single(log.Errors);
        Assert.Contains("broken.json", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileGivesTheDefaultsAndAnErrorLine()
    {
        var log = new CapturingLog();
        // A new random folder name makes sure the path doesn't exist, whatever earlier runs left
        // in the temporary folder.
        string path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "sdk.json");

        var settings = SdkSettings.Load(path, log);

        Assert.Equal(ConsentRegion.EEA, settings.Consent.Region);
        Assert.Contains(path, Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void ValuesOutOfRangeAreBroughtIntoRange()
    {
        // Rates are held between 0 and 1, so 2.5 becomes 1 and -1 becomes 0. A range given
        // backwards, 3 to 1, is swapped to 1 to 3, a negative latency becomes 0, and a storage
        // name that is a path gives way to the default file name.
        var settings = SdkSettings.Parse("""
            {
              "Kidoz": { "LoadFailureRate": 2.5, "NoFillRate": -1, "LoadLatency": { "Min": 3, "Max": 1 }, "OpenLatency": -4 },
              "Consent": { "StorageFile": "../../etc/passwd" }
            }
            """);

        Assert.Equal(1, settings.Kidoz.LoadFailureRate);
        Assert.Equal(0, settings.Kidoz.NoFillRate);
        Assert.Equal(1, settings.Kidoz.LoadLatency.Min);
        Assert.Equal(3, settings.Kidoz.LoadLatency.Max);
        Assert.Equal(0, settings.Kidoz.OpenLatency);
        Assert.Equal("consent-sdk.json", settings.Consent.StorageFile);
    }

    [Fact]
    public void ThePackagedFileMakesTheDesktopGameFeelReal()
    {
        string file = Path.Combine(RepositoryRoot(), "src", "DressUp", "Content", "Sdk", "sdk-settings.json");
        var log = new CapturingLog();

        var settings = SdkSettings.Load(file, log);

        Assert.Empty(log.Errors);
        Assert.Equal(ConsentRegion.EEA, settings.Consent.Region);
        // Goes through the list of networks instead of naming them, so a network added to that
        // list is held to the same limits.
        foreach (var network in AdNetworks.All.Select(n => n.SettingsIn(settings)))
        {
            Assert.InRange(network.LoadLatency.Min, 0.5, 2.0);
            Assert.InRange(network.LoadLatency.Max, 0.5, 2.0);
            // The two rates are added because either outcome leaves the game without an ad;
            // together they must stay below half.
            Assert.True(network.LoadFailureRate + network.NoFillRate < 0.5);
        }
    }

    [Fact]
    public void ACopyDoesNotFollowLaterChangesOfTheOriginal()
    {
        var original = SdkSettings.Deterministic();
        var copy = original.Copy();

        // Changes values inside nested objects, which a copy sharing those objects with the
        // original would show too.
        original.AdMob.LoadLatency.Min = 9;
        original.Consent.Region = ConsentRegion.Other;

        Assert.Equal(0.5, copy.AdMob.LoadLatency.Min);
        Assert.Equal(ConsentRegion.EEA, copy.Consent.Region);
    }

    [Fact]
    public void AnEngineWhoseSettingsNameAFileTakesItsSdkSettingsFromThere()
    {
        string file = Path.Combine(Path.GetTempPath(), "sdk-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, """{ "Consent": { "Region": "Other" } }""");
        try
        {
            using var host = new HeadlessHost();
            // The key must be set before the runtime is asked for, since that is when the settings
            // are taken.
            host.Settings.Set(SdkSettings.FileSettingKey, file);

            Assert.Equal(ConsentRegion.Other, DressUp.Sdk.Ads.Common.SdkRuntime.For(host.Engine).Settings.Consent.Region);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void WithoutAFileAnEngineTakesThePackagedSettings()
    {
        using var host = new HeadlessHost();
        host.Resources.AddText(SdkSettings.ResourcePath, """{ "Seed": 7, "UnityAds": { "NoFillRate": 0.5 } }""");

        var settings = DressUp.Sdk.Ads.Common.SdkRuntime.For(host.Engine).Settings;

        // Both values come from the text added under the resource path; no file is named in this
        // host's settings.
        Assert.Equal(7, settings.Seed);
        Assert.Equal(0.5, settings.UnityAds.NoFillRate);
    }

    [Theory]
    [InlineData("truncated", "is not valid")]
    [InlineData("fifo", BoundedFile.NotRegularReason)]
    [InlineData("device", BoundedFile.NotRegularReason)]
    [InlineData("huge", "over the cap of 1048576 bytes for a settings file")]
    public async Task AFileThatCantBeUsedLeavesTheEngineOnThePackagedSettingsWithOneErrorLine(string kind, string reason)
    {
        using var dir = new TempDirectory();
        // Each kind fails differently: JSON lacking its last brace, a pipe nobody writes to, a
        // device without an end, and a sparse file of 3 GiB against a cap of 1 MiB. The "L" keeps
        // the size from overflowing an int.
        string file = kind switch
        {
            "truncated" => dir.Write("sdk.json", """{ "Seed": 5, "Consent": { "Region": "Other" }"""),
            "fifo" => SpecialFiles.Fifo(dir.Combine("sdk.json")),
            "device" => SpecialFiles.EndlessDevice,
            _ => SpecialFiles.Sparse(dir.Combine("sdk.json"), 3L * 1024 * 1024 * 1024),
        };
        using var host = new HeadlessHost();
        host.Resources.AddText(SdkSettings.ResourcePath, """{ "Seed": 7 }""");
        host.Settings.Set(SdkSettings.FileSettingKey, file);

        // Runs under a time limit because opening a pipe without a writer, or reading an endless
        // device, could otherwise hang the test run.
        var settings = await SpecialFiles.WithinTimeout(() => SdkSettings.ForEngine(host.Engine));

        // The truncated file says 5 and Other, so 7 and EEA show that nothing of a half-read file
        // was kept. The packaged text names no region, which leaves the default.
        Assert.Equal((7, ConsentRegion.EEA), (settings.Seed, settings.Consent.Region));
        string error = Assert.Single(host.Log.Errors);
        Assert.Contains(file, error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.EndsWith("the packaged SDK settings are used.", error, StringComparison.Ordinal);
        // The reason may come from a parser or the system, but the log entry has to stay on one
        // line.
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData(typeof(SdkSettings))]
    [InlineData(typeof(DressUp.Sdk.Consent.StoredConsent))]
    [InlineData(typeof(DressUp.Sdk.Consent.ConsentFormTable))]
    public void TheSdksRecordsAreReadWhole(Type record)
    {
        // The list names members of the record that the JSON context leaves out; an empty one
        // means that none is silently lost in reading.
        Assert.Empty(JsonContextCoverage.MembersLeftOut(SdkJsonContext.Default, record));
    }

    [Fact]
    public void KeysMatchRegardlessOfCaseAndEnumerationsReadByNameOrNumber()
    {
        var log = new CapturingLog();

        var settings = SdkSettings.Parse("""{ "seed": 3, "ADMOB": { "callbackThread": 0 }, "Consent": { "Region": "uk", }, /* c */ }""", "test", log);

        Assert.Empty(log.Errors);
        // None of the three expected values is a default: the number 0 reads as Main where Worker
        // is the default, and "uk" in lower case reads as UK rather than EEA. The trailing comma
        // and the comment are accepted without an error.
        Assert.Equal((3, SdkCallbackThread.Main, ConsentRegion.UK), (settings.Seed, settings.AdMob.CallbackThread, settings.Consent.Region));
    }

    internal static string RepositoryRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "DressUp.sln")))
        {
            // Gives null above the root folder, which ends the loop. If the base folder ends in a
            // separator, the first step only strips it, so that same folder is looked at twice.
            dir = Path.GetDirectoryName(dir);
        }

        // Fails with the starting folder in the message, so a test run from outside the repository
        // says why it can't find its files.
        return dir ?? throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
    }
}
