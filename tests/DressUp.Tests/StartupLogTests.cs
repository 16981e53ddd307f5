/*
 * Checks that a StartupLog keeps early lines with level and order, raises LineWritten for each,
 * and hands them over to a real log.
 */
using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Tests;

public class StartupLogTests
{
    [Fact]
    public void HeldLinesReachTheRealLogAtTheirLevelsInWritingOrderOnce()
    {
        var early = new StartupLog();
        var seen = new List<LogLine>();
        early.LineWritten += seen.Add;
        early.Warning("w");
        early.Info("i");
        early.Error("e");

        var log = new CapturingLog();
        early.ReplayInto(log);
        // The second replay must add nothing, or the list below would hold six lines.
        early.ReplayInto(log);

        LogLine[] expected = [new(LogLevel.Warning, "w"), new(LogLevel.Info, "i"), new(LogLevel.Error, "e")];
        Assert.Equal(expected, log.Lines);
        Assert.Equal(expected, seen);
    }
}
