using System.Diagnostics;

namespace DressUp.Tests.Aot;

/// <summary>
/// The players' build carries no web server: asked for the testers' portal page it says, in one line on its error
/// output, that the page is in the testers' build, and exits before it opens a window or touches a data folder. The
/// program is the one named by DRESSUP_PLAYERS_BUILD (a publish with -p:TestersBuild=false, made by .ci/run); without
/// it the test is skipped with that reason.
/// </summary>
public sealed class PlayersBuildTests : IDisposable
{
    private readonly TempDirectory _temp = new("players");

    public void Dispose() => _temp.Dispose();

    [PlayersBuildFact]
    public async Task HostPageSaysInOneLineWhereTheTestersBuildIsAndStartsNothing()
    {
        var start = new ProcessStartInfo(PlayersBuild.Program!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--host-page");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["HOME"] = Path.Combine(_temp.Path, "home");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_temp.Path, "home", "data");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        string stderr = await process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(30_000), "the players' build did not exit within 30 s");

        Assert.Equal(Program.ExitNotInThisBuild, process.ExitCode);
        Assert.Equal("", await stdout);
        string line = Assert.Single(stderr.TrimEnd('\n').Split('\n'));
        Assert.Contains("testers' build", line, StringComparison.Ordinal);
        Assert.Contains("--host-page", line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(_temp.Path, "home")), "the run made a data folder");
    }
}

/// <summary>Where the players' program is, and why its test is skipped.</summary>
internal static class PlayersBuild
{
    public const string Variable = "DRESSUP_PLAYERS_BUILD";

    public static string? Program { get; } = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } p && File.Exists(p) ? Path.GetFullPath(p) : null;

    public static string? SkipReason { get; } = Program is not null
        ? null
        : Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } named
            ? Variable + " names '" + named + "', which is not a file"
            : "no players' build: set " + Variable + " to the program of `dotnet publish src/DressUp -c Release -r linux-x64 -p:NativeBuild=true -p:TestersBuild=false` (.ci/run does)";
}

/// <summary>A test of the players' build; skipped, with the reason, without one.</summary>
internal sealed class PlayersBuildFactAttribute : FactAttribute
{
    public PlayersBuildFactAttribute()
    {
        if (PlayersBuild.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}
