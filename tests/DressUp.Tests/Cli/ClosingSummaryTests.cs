using System.Text.RegularExpressions;

namespace DressUp.Tests.Cli;

/// <summary>The closing summary of a headless run counts every warning and error line the run wrote.</summary>
[Collection(DressUp.Tests.Game.GameSceneCollection.Name)]
public sealed partial class ClosingSummaryTests : IDisposable
{
    private readonly TempDirectory _temp = new("summary");

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string, int, int> Runs => new()
    {
        // Written at the quit, after the frames: the save of the preferences fails.
        { "the preferences cannot be saved at the quit", 0, 1 },
        // Written before the log could be listened to: the notices of a log file that cannot be opened.
        { "the second log file cannot be opened", 2, 0 },
        { "both", 2, 1 },
        { "neither", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheSummaryCountsTheLinesOfTheStartAndOfTheShutdownToo(string what, int warnings, int errors)
    {
        string data = Path.Combine(Dir, "data");
        if (what is "the preferences cannot be saved at the quit" or "both")
        {
            // A folder where the file goes: the quit's atomic save cannot replace it.
            Directory.CreateDirectory(Path.Combine(data, "data", "prefs.json", "inside"));
        }

        string log = Path.Combine(Dir, "run.log");
        if (what is "the second log file cannot be opened" or "both")
        {
            string blocker = Path.Combine(Dir, "not-a-folder");
            File.WriteAllText(blocker, "");
            log = Path.Combine(blocker, "run.log");
        }

        var output = new StringWriter();
        int code = Program.Run(
            ["--headless", "--offline", "--frames", "30", "--data-dir", data, "--log", log, "--fail-on-error"],
            output, new StringWriter());

        var summary = Summary().Match(output.ToString());
        Assert.True(summary.Success, output.ToString());
        Assert.Equal((warnings, errors), (int.Parse(summary.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(summary.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(errors > 0 ? 1 : 0, code);
        string kept = File.ReadAllText(Path.Combine(data, "data", "logs", "dressup.log"));
        Assert.Equal(errors, kept.Split('\n').Count(l => l.Contains(" [error] ", StringComparison.Ordinal)));
    }

    [GeneratedRegex(@"warnings: (\d+), errors: (\d+), exceptions: 0")]
    private static partial Regex Summary();
}
