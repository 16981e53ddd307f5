/*
 * Runs the program end to end through Program.Run and judges it by exit code, console output and
 * log file, first with no content server and then with a local one that never answers. The Run
 * helper fixes the frame count, the time step and a temporary data folder, and each test adds the
 * options that differ. Both runs must apply the same three-entry priority list; what differs is
 * the log lines around it and whether --fail-on-error fails the run.
 */
namespace DressUp.Tests.Cli;

/// <summary>A plain run on a machine that never named a content server, and the same run with one named.</summary>
[Collection(DressUp.Tests.Game.GameSceneCollection.Name)]
public sealed class FirstRunTests : IDisposable
{
    private readonly TempDirectory _temp = new("firstrun");

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    private (int Code, string Output, string Log) Run(params string[] more)
    {
        var output = new StringWriter();
        string log = Path.Combine(Dir, "run.log");
        // 180 frames of 0.016667 s make about 3 seconds of stepped time, well past the one-second
        // fallback that the silent-server test expects. The second writer, for error output, is
        // dropped, so callers see only what Run returns.
        int code = Program.Run(
            ["--headless", "--frames", "180", "--dt", "0.016667", "--data-dir", Path.Combine(Dir, "data"), "--log", log, .. more],
            output, new StringWriter());
        return (code, output.ToString(), File.ReadAllText(log));
    }

    [Fact]
    public void OutOfTheBoxTheRunSaysThereIsNoServerUsesThePackagedFileAndPassesFailOnError()
    {
        var (code, output, log) = Run("--fail-on-error");

        Assert.True(code == 0, output);
        Assert.Contains("errors: 0", output, StringComparison.Ordinal);
        // Single rather than Contains, so a notice logged twice fails the test as well.
        Assert.Single(log.Split('\n'), l => l.Contains("RemotePriority - no content server is configured", StringComparison.Ordinal));
        Assert.Contains("RemotePriority - APPLY: (3) [admob, kidoz_standalone, unityads_standalone, ]", log, StringComparison.Ordinal);
        Assert.Contains("RemotePriority.Process DONE", log, StringComparison.Ordinal);
        Assert.DoesNotContain("DOWNLOAD ERROR", log, StringComparison.Ordinal);
        Assert.DoesNotContain("downloading is very long!", log, StringComparison.Ordinal);
    }

    [Fact]
    public void WithAServerNamedTheDownloadRunsAndItsSlowDownloadLineStays()
    {
        // A server that takes the connection and never answers: the download is still running when the run
        // ends, whatever the machine's speed, so the one-second fallback line must come.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            // The listener was created on port 0, so the system picks a free port and the real
            // number is known only after Start.
            int port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
            var (code, output, log) = Run("--content-server", "https://127.0.0.1:" + port, "--fail-on-error");

            // The code is 1 because --fail-on-error meets the one logged error counted below.
            Assert.Equal(1, code);
            Assert.Contains("RemotePriority - downloading is very long! We must confirm init system! Downloading will be continued and finished!", log, StringComparison.Ordinal);
            Assert.Contains("RemotePriority - APPLY: (3) [admob, kidoz_standalone, unityads_standalone, ]", log, StringComparison.Ordinal);
            Assert.DoesNotContain("no content server is configured", log, StringComparison.Ordinal);
            Assert.DoesNotContain("RemotePriority.Process DONE", log, StringComparison.Ordinal);
            Assert.Contains("errors: 1", output, StringComparison.Ordinal);
        }
        finally
        {
            silent.Stop();
        }
    }
}
