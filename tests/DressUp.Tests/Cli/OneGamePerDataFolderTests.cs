using System.Diagnostics;
using DressUp.Engine.Platform.Desktop;

namespace DressUp.Tests.Cli;

/// <summary>A second start on a data folder in use, against a holder that is another process (the system's flock tool).</summary>
[Collection(DressUp.Tests.Game.GameSceneCollection.Name)]
public sealed class OneGamePerDataFolderTests : IDisposable
{
    private readonly TempDirectory _temp = new("onegame");

    public void Dispose() => _temp.Dispose();

    private string Root => _temp.Path;

    private string Data => Path.Combine(Root, "data");

    private string LogFile => Path.Combine(Data, "logs", ConsoleFileLog.FileName);

    private (int Code, string Error) Start()
    {
        var error = new StringWriter();
        int code = Program.Run(["--headless", "--offline", "--frames", "3", "--data-dir", Root], new StringWriter(), error);
        return (code, error.ToString());
    }

    // Another process holding the folder's lock as a running game does, until it is killed; one process (no fork), so
    // that when it has exited nothing holds the lock any more.
    private static Process Holder(string lockFile)
    {
        var p = Process.Start(new ProcessStartInfo(FlockTheoryAttribute.Tool!, ["--exclusive", "--no-fork", lockFile, "sh", "-c", "echo held; exec sleep 600"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        Assert.Equal("held", p.StandardOutput.ReadLine());
        return p;
    }

    [FlockTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondStartIsRefusedInOneLineAndAfterACrashTheFolderIsFree(bool holderCrashed)
    {
        Directory.CreateDirectory(Path.Combine(Data, "logs"));
        File.WriteAllText(LogFile, "the first run's line\n");
        using var holder = Holder(Path.Combine(Data, DataFolderLock.FileName));
        if (holderCrashed)
        {
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }

        try
        {
            var (code, error) = Start();

            if (holderCrashed)
            {
                Assert.Equal(0, code);
                Assert.DoesNotContain("already running", error, StringComparison.Ordinal);
            }
            else
            {
                Assert.Equal(Program.ExitAlreadyRunning, code);
                string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains("already running with the data folder", line, StringComparison.Ordinal);
                Assert.Contains(Data, line, StringComparison.Ordinal);
                Assert.Equal("the first run's line\n", File.ReadAllText(LogFile));
                Assert.False(File.Exists(Path.Combine(Data, "logs", ConsoleFileLog.PreviousFileName)));
            }
        }
        finally
        {
            if (!holder.HasExited)
            {
                holder.Kill(entireProcessTree: true);
                holder.WaitForExit();
            }
        }
    }

    [Fact]
    public void TheFolderIsFreeAgainAfterARunEnds()
    {
        Assert.Equal(0, Start().Code);
        Assert.Equal(0, Start().Code);
        using var taken = DataFolderLock.TryTake(Data);
        Assert.NotNull(taken);
    }
}

/// <summary>A test that needs the system's flock tool (util-linux); skipped, with the reason, where it is absent.</summary>
internal sealed class FlockTheoryAttribute : TheoryAttribute
{
    public static readonly string? Tool = new[] { "/usr/bin/flock", "/bin/flock" }.FirstOrDefault(File.Exists);

    public FlockTheoryAttribute()
    {
        if (Tool is null)
        {
            Skip = "the flock tool (util-linux) is not installed";
        }
    }
}
