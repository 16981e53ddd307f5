/*
 * Drives ConsoleFileLog through failing writes, on a small tmpfs that is really filled and on
 * in-memory streams that fail on demand. The log takes a stream opener and a clock, so tests can
 * watch each reopening and step past RetryInterval without waiting. Record gathers what
 * LineWritten raises, and Stops picks out the warnings that a file was given up.
 * TmpfsFactAttribute skips the tests that need a mount where there is none.
 */
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform.Desktop;

/// <summary>A log file that can no longer be written costs the file, never a log call.</summary>
public class ConsoleFileLogFullDiskTests
{
    /// <summary>
    /// The returned list stays subscribed and keeps growing as the test logs. Lines raised while
    /// the log was being built are not in it.
    /// </summary>
    private static List<LogLine> Record(ConsoleFileLog log)
    {
        var lines = new List<LogLine>();
        log.LineWritten += lines.Add;
        return lines;
    }

    private static LogLine[] Stops(List<LogLine> lines) =>
        lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("stopped", StringComparison.Ordinal)).ToArray();

    [TmpfsFact]
    public void AFullDiskStopsTheFileOnceAndTheFileComesBackWhenThereIsSpace()
    {
        using var disk = SmallTmpfs.Mount(64);
        var time = new SteppedTime();
        string folder = Path.Combine(disk.Path, "logs");
        // With no buffer in the stream, a full disk shows up in the log call that hits it and not
        // in a later flush.
        using var log = new ConsoleFileLog(folder, extraPath: null, console: false, (p, append) =>
            new FileStream(p, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0), time);
        var seen = Record(log);
        log.Info("before the disk filled");

        disk.Fill();
        for (int i = 0; i < 50; i++)
        {
            log.Info("while full " + i + new string('.', 200)); // past what is left of the file's last page
        }

        time.Advance(ConsoleFileLog.RetryInterval);
        // The retry is made by a log call once the interval has passed. It fails here, and this
        // line completes the 52 info lines: 1 before, 50 in the loop, 1 now.
        log.Info("retried while still full");

        // Every line still reached the log's listeners (the console's side), and the stop was said exactly once.
        Assert.Equal(52, seen.Count(l => l.Level == LogLevel.Info));
        var stop = Assert.Single(Stops(seen));
        Assert.Contains(Path.Combine(folder, ConsoleFileLog.FileName), stop.Message, StringComparison.Ordinal);
        Assert.Contains("No space left on device", stop.Message, StringComparison.Ordinal);

        disk.Free();
        // The clock has not moved since the failed retry, so free space alone does not reopen the
        // file and this line is lost too.
        log.Info("too early to retry");
        time.Advance(ConsoleFileLog.RetryInterval);
        log.Info("after the space came back");

        string[] lines = File.ReadAllLines(Path.Combine(folder, ConsoleFileLog.FileName));
        Assert.EndsWith("[info] before the disk filled", lines[0]);
        // The notice about the gap is written on reopening, just before the line that caused it.
        // The count is left open because some lines may still have fitted in the last page.
        Assert.Matches(@"\[warn\] \d+ log lines are missing here: the file could not be written \(No space left on device", lines[^2]);
        Assert.EndsWith("[info] after the space came back", lines[^1]);
    }

    [TmpfsFact]
    public void TheDesktopLogOnAFullDiskNeverThrowsFromALogCall()
    {
        using var disk = SmallTmpfs.Mount(64);
        using var log = new ConsoleFileLog(Path.Combine(disk.Path, "logs"), Path.Combine(disk.Path, "run.log"), console: false);
        var seen = Record(log);
        log.Info("first");
        disk.Fill();

        for (int i = 0; i < 200; i++)
        {
            log.Error(new string('x', 100) + i);
        }

        // One stop for each of the two files, however many lines fail after it.
        Assert.Equal(2, Stops(seen).Length);
        Assert.Equal(200, seen.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void AFailingStreamIsClosedWithoutAnotherWriteAndReopenedForAppending()
    {
        var time = new SteppedTime();
        var opened = new List<(string Path, bool Append, FaultyStream Stream)>();
        using var log = new ConsoleFileLog("logs-folder-never-made", extraPath: null, console: false, (p, append) =>
        {
            var s = new FaultyStream();
            opened.Add((p, append, s));
            return s;
        }, time);
        var seen = Record(log);
        // The file is opened by the constructor, before any line is logged.
        var first = Assert.Single(opened).Stream;

        first.Full = true;
        log.Info("lost");
        log.Info("lost too");
        Assert.True(first.Disposed);
        // Only "lost" reached the stream. "lost too" found the file already given up and did not
        // try it.
        Assert.Equal(1, first.FailedWrites);
        Assert.Single(Stops(seen));

        // One second short of the interval must not reopen the file; the second added below lands
        // exactly on it and must.
        time.Advance(ConsoleFileLog.RetryInterval - TimeSpan.FromSeconds(1));
        log.Info("not yet");
        Assert.Single(opened);

        time.Advance(TimeSpan.FromSeconds(1));
        log.Info("back");
        Assert.Equal(2, opened.Count);
        Assert.True(opened[1].Append);
        string text = opened[1].Stream.Text;
        // The four are "lost", "lost too", "not yet" and the stop warning itself, which could not
        // be written to the file either.
        Assert.Contains("[warn] 4 log lines are missing here: the file could not be written (No space left on device).", text, StringComparison.Ordinal);
        Assert.EndsWith("[info] back\n", text, StringComparison.Ordinal);
        Assert.Single(Stops(seen));
    }

    [Fact]
    public void AReopenedFileThatFailsAgainIsNotReportedAgain()
    {
        var time = new SteppedTime();
        var streams = new List<FaultyStream>();
        using var log = new ConsoleFileLog("logs-folder-never-made", extraPath: null, console: false, (_, _) =>
        {
            // The first stream opens healthy and is filled below; later ones are full from the
            // start, so each reopening fails at its first write.
            var s = new FaultyStream { Full = streams.Count > 0 };
            streams.Add(s);
            return s;
        }, time);
        var seen = Record(log);
        streams[0].Full = true;

        for (int i = 0; i < 5; i++)
        {
            log.Info("line " + i);
            // Makes the next pass due for a retry. Pass 0 breaks the first stream, and the passes
            // after it open new ones.
            time.Advance(ConsoleFileLog.RetryInterval);
        }

        Assert.True(streams.Count >= 4);
        Assert.All(streams, s => Assert.True(s.Disposed));
        Assert.Single(Stops(seen));
    }

    /// <summary>A clock that moves only when told.</summary>
    private sealed class SteppedTime : TimeProvider
    {
        private long _ticks;

        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, so Advance can add ticks directly and
        /// elapsed times come out exact.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }

    /// <summary>A file stream that runs out of space when told.</summary>
    private sealed class FaultyStream : MemoryStream
    {
        public bool Full { get; set; }

        public bool Disposed { get; private set; }

        public int FailedWrites { get; private set; }

        /// <summary>
        /// MemoryStream.ToArray still works after disposal, so the text can be read once the log
        /// has closed the stream.
        /// </summary>
        public string Text => System.Text.Encoding.UTF8.GetString(ToArray());

        // The span form of a stream ends here too.
        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write after closing throws a different type from the disk error and is not counted
            // in FailedWrites, so the two can't be mixed up.
            ObjectDisposedException.ThrowIf(Disposed, this);
            if (Full)
            {
                FailedWrites++;
                throw new IOException("No space left on device");
            }
            base.Write(buffer, offset, count);
        }

        protected override void Dispose(bool disposing)
        {
            Disposed = true;
            base.Dispose(disposing);
        }
    }
}

/// <summary>A fact that needs a <see cref="SmallTmpfs"/>; skipped, with the reason, where none can be mounted.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs the test when Skip stays null and otherwise reports it as skipped with this text.
    /// </summary>
    public TmpfsFactAttribute()
    {
        if (SmallTmpfs.WhyUnavailable is { } reason)
        {
            Skip = "no small tmpfs here: " + reason;
        }
    }
}
