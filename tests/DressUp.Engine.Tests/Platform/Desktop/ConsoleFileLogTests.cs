/*
 * Tests ConsoleFileLog on a working disk: line format, the backup of the previous run, the extra
 * file, many threads, escaping of control characters and the size cap. Each test logs into its own
 * temporary folder and then reads dressup.log and dressup.prev.log back. The console is switched
 * off throughout, so its form is checked through ConsoleFileLog.Format instead. Tests of the cap
 * use a longer constructor that also takes a stream opener and a clock.
 */
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;

namespace DressUp.Engine.Tests.Platform.Desktop;

public sealed class ConsoleFileLogTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Only a path; the folder is not created here, so the log has to make it.
    /// </summary>
    private string LogFolder => _dir.Combine("logs");

    private string[] Lines(string file) => File.ReadAllLines(file);

    [Fact]
    public void EachLineReachesTheFileAtOnceWithItsLevelPrefix()
    {
        using var log = new ConsoleFileLog(LogFolder, console: false);
        log.Info("hello");
        log.Warning("careful");
        log.Error("broken");

        // Read while the log is still open: nothing waits in a buffer.
        string[] lines = Lines(Path.Combine(LogFolder, "dressup.log"));
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("[info] hello", lines[0]);
        Assert.EndsWith("[warn] careful", lines[1]);
        Assert.EndsWith("[error] broken", lines[2]);
    }

    [Fact]
    public void PreviousRunIsKeptAsExactlyOneBackup()
    {
        using (var first = new ConsoleFileLog(LogFolder, console: false))
        {
            first.Info("run 1");
        }

        using (var second = new ConsoleFileLog(LogFolder, console: false))
        {
            second.Info("run 2");
        }

        // Each log is disposed before the next opens. This third start moves run 2 over the backup
        // holding run 1, which is why two files remain and not three.
        using (var third = new ConsoleFileLog(LogFolder, console: false))
        {
            third.Info("run 3");
        }

        Assert.EndsWith("[info] run 3", Assert.Single(Lines(Path.Combine(LogFolder, "dressup.log"))));
        Assert.EndsWith("[info] run 2", Assert.Single(Lines(Path.Combine(LogFolder, "dressup.prev.log"))));
        Assert.Equal(2, Directory.GetFiles(LogFolder).Length);
    }

    [Fact]
    public void ExtraFileGetsTheSameLines()
    {
        string extra = _dir.Combine("out", "run.log");
        using var log = new ConsoleFileLog(LogFolder, extra, console: false);
        log.Warning("both");
        Assert.EndsWith("[warn] both", Assert.Single(Lines(extra)));
        Assert.EndsWith("[warn] both", Assert.Single(Lines(Path.Combine(LogFolder, "dressup.log"))));
    }

    [Fact]
    public void LineWrittenFiresForEveryLineFromManyThreads()
    {
        using var log = new ConsoleFileLog(LogFolder, console: false);
        int seen = 0;
        // Handlers may run on several threads at once, where a plain increment could lose counts.
        log.LineWritten += _ => Interlocked.Increment(ref seen);

        Parallel.For(0, 400, i => log.Info("line " + i));

        Assert.Equal(400, seen);
        string[] lines = Lines(Path.Combine(LogFolder, "dressup.log"));
        Assert.Equal(400, lines.Length);
        // Matching each line from start to end catches two threads' text mixed in one line. The
        // order of the numbers is not checked, since Parallel.For gives none.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[info\] line \d+$", l));
    }

    [Fact]
    public void UnopenableLogFileLeavesALogThatStillWorks()
    {
        // A file where the log folder should be.
        File.WriteAllText(LogFolder, "");
        using var log = new ConsoleFileLog(LogFolder, console: false);
        LogLine? last = null;
        log.LineWritten += l => last = l;
        log.Error("still here");
        Assert.Equal(new LogLine(LogLevel.Error, "still here"), last);
    }

    [Theory]
    [InlineData("key\n[error] forged", "key\\n[error] forged")]
    [InlineData("a\r\nb", "a\\r\\nb")]
    [InlineData("a\u2028b\u2029c\u0085d", "a\\u2028b\\u2029c\\u0085d")]
    [InlineData("left\u202Ethgir\u2066x\u200F", "left\\u202Ethgir\\u2066x\\u200F")]
    [InlineData("bell\u0007 nul\0 tab\t", "bell\\u0007 nul\\u0000 tab\\t")]
    public void AMessageStaysOnItsOneLineInTheFileTheConsoleFormAndTheEvent(string message, string expected)
    {
        using var log = new ConsoleFileLog(LogFolder, console: false);
        LogLine? seen = null;
        // Keeps the first line only, so "after" does not replace the one under test.
        log.LineWritten += l => seen ??= l;

        log.Error(message);
        log.Info("after");

        byte[] bytes = File.ReadAllBytes(Path.Combine(LogFolder, "dressup.log"));
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        // Split by hand because ReadAllLines also breaks at a carriage return and would hide one.
        // Two lines that each end in a newline give three parts, the last one empty.
        string[] lines = text.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("[error] " + expected, lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[info] after", lines[1], StringComparison.Ordinal);
        Assert.Equal("", lines[2]);
        Assert.DoesNotContain(text, c => c is '\r' or '\u2028' or '\u2029' or '\u0085' or '\u202E' or '\uFFFD');
        Assert.Equal(new LogLine(LogLevel.Error, expected), seen);
        // Format gets the raw message here, so it must do the escaping itself.
        Assert.Equal("[error] " + expected, ConsoleFileLog.Format(new LogLine(LogLevel.Error, message)));
    }

    [Fact]
    public void ALoneSurrogateIsWrittenAsAnEscapeNotAsAReplacementCharacter()
    {
        using var log = new ConsoleFileLog(LogFolder, console: false);
        // UTF-8 has no form for half a surrogate pair, so the encoder would put U+FFFD in its
        // place and the value would be lost.
        log.Info("lone " + (char)0xD800 + " surrogate " + (char)0xDC00);

        string line = Assert.Single(Lines(Path.Combine(LogFolder, "dressup.log")));
        Assert.EndsWith("[info] lone \\uD800 surrogate \\uDC00", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first case holds a complete surrogate pair, which must stay a character. The second
    /// shows that existing backslashes are not doubled, so text that is already escaped passes
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain C:\\folder\\file 'quoted' émoji \U0001F600")]
    [InlineData("already quoted: a\\nb \\u202E")]
    public void AMessageThatNeedsNothingIsWrittenAsItIs(string message)
    {
        using var log = new ConsoleFileLog(LogFolder, console: false);
        LogLine? seen = null;
        log.LineWritten += l => seen = l;

        log.Warning(message);

        Assert.EndsWith("[warn] " + message, Assert.Single(Lines(Path.Combine(LogFolder, "dressup.log"))), StringComparison.Ordinal);
        // The same string instance, not just equal text: a message with nothing to escape is not
        // rebuilt.
        Assert.Same(message, seen!.Value.Message);
    }

    [Theory]
    [InlineData(LogLevel.Info, "[info] m")]
    [InlineData(LogLevel.Warning, "[warn] m")]
    [InlineData(LogLevel.Error, "[error] m")]
    public void ConsoleFormHasAStablePrefix(LogLevel level, string expected)
    {
        Assert.Equal(expected, ConsoleFileLog.Format(new LogLine(level, "m")));
    }

    /// <summary>
    /// Unbuffered, so the size on disk follows each line, and shared for reading while the log is
    /// open.
    /// </summary>
    private static FileStream OpenForTest(string path, bool append) =>
        new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);

    [Theory]
    [InlineData(300, 200)]
    [InlineData(1000, 500)]
    [InlineData(4096, 2000)]
    public void ALongRunKeepsTwoFilesWithinTheCapAndTheNewestLines(int cap, int count)
    {
        using (var log = new ConsoleFileLog(LogFolder, null, console: false, OpenForTest, TimeProvider.System, cap))
        {
            for (int i = 0; i < count; i++)
            {
                log.Info("line " + i);
            }
        }

        string current = Path.Combine(LogFolder, "dressup.log");
        string previous = Path.Combine(LogFolder, "dressup.prev.log");
        Assert.Equal(2, Directory.GetFiles(LogFolder).Length);
        // The lower bound of 1 also rules out an empty file on either side of the change.
        Assert.All(new[] { current, previous }, f => Assert.InRange(new FileInfo(f).Length, 1, cap));

        // The two files are the run's last lines, without a gap between them.
        string[] kept = [.. Lines(previous), .. Lines(current)];
        for (int k = 0; k < kept.Length; k++)
        {
            // If 10 of 200 lines were kept, they would have to be 190 to 199 in order, so a line
            // lost or repeated at the change of files shows up.
            Assert.EndsWith("[info] line " + (count - kept.Length + k), kept[k]);
        }
    }

    /// <summary>
    /// Fifty characters make a line of 82 bytes, which fits the cap of 100 alone but not beside the
    /// 38 bytes of "before". Four hundred make 432 bytes, over the cap even in an empty file, and
    /// the line must still be written whole.
    /// </summary>
    [Theory]
    [InlineData(100, 50)]
    [InlineData(100, 400)]
    public void ALineLongerThanTheCapGetsAFileOfItsOwn(int cap, int length)
    {
        string big = new('x', length);
        using (var log = new ConsoleFileLog(LogFolder, null, console: false, OpenForTest, TimeProvider.System, cap))
        {
            log.Info("before");
            log.Info(big);
            log.Info("after");
        }

        // "after" starts another new file, which pushes the long line into the backup as its last
        // line.
        Assert.EndsWith("[info] after", Assert.Single(Lines(Path.Combine(LogFolder, "dressup.log"))));
        Assert.EndsWith("[info] " + big, Lines(Path.Combine(LogFolder, "dressup.prev.log"))[^1]);
    }

    [Fact]
    public void TheExtraFileIsNotCapped()
    {
        string extra = _dir.Combine("out", "run.log");
        // Fifty lines of about 39 bytes come to nearly 2000, so a cap of 200 turns the main file
        // over while the extra one keeps them all.
        using (var log = new ConsoleFileLog(LogFolder, extra, console: false, OpenForTest, TimeProvider.System, 200))
        {
            for (int i = 0; i < 50; i++)
            {
                log.Info("line " + i);
            }
        }

        Assert.Equal(50, Lines(extra).Length);
        Assert.InRange(new FileInfo(Path.Combine(LogFolder, "dressup.log")).Length, 1, 200);
    }
}
