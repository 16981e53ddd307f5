/*
 * Checks that CapturingLog keeps written lines in order, sorts them by level, raises LineWritten
 * for each one, and can be written to from several threads while it is being read.
 */
using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform.Testing;

public class CapturingLogTests
{
    [Fact]
    public void KeepsLinesByLevelInOrderUntilCleared()
    {
        var log = new CapturingLog();
        var seen = new List<LogLine>();
        log.LineWritten += seen.Add;
        log.Info("a");
        log.Warning("b");
        log.Error("c");
        log.Info("d");

        Assert.Equal(["a", "d"], log.Infos);
        Assert.Equal(["b"], log.Warnings);
        Assert.Equal(["c"], log.Errors);
        // Lines holds all levels in the order written, so the warning stands at index 1.
        Assert.Equal(new LogLine(LogLevel.Warning, "b"), log.Lines[1]);
        Assert.Equal(4, seen.Count);
        Assert.True(log.Contains(LogLevel.Error, "c"));
        Assert.Equal(2, log.Count(LogLevel.Info));

        log.Clear();
        Assert.Empty(log.Lines);
    }

    [Fact]
    public async Task WritesFromManyThreadsAreAllKeptWhileSnapshotsAreRead()
    {
        var log = new CapturingLog();
        var writers = Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                log.Warning($"{t}:{i}");
            }
        })));
        // Reads while the writers are still adding; a list without locking could throw here or
        // lose lines. Afterwards 8 writers with 500 lines each must give 4000.
        while (!writers.IsCompleted)
        {
            _ = log.Warnings.Count;
        }

        await writers;
        Assert.Equal(4000, log.Warnings.Count);
    }
}
