using System.Globalization;
using System.Text;

namespace DressUp.Engine.Platform.Desktop;

/// <summary>
/// The desktop log: each line to the console ("[info] ", "[warn] ", "[error] " prefixes; warnings and errors on
/// stderr) and to logs/dressup.log in the persistent folder, flushed line by line so a crash loses nothing.
/// At start the previous run's file becomes dressup.prev.log (one backup). The two are capped: when dressup.log
/// reaches <see cref="MaxFileBytes"/> it becomes dressup.prev.log in turn and a new dressup.log begins, so the
/// folder never holds more than two files of that size (plus one line). An extra file (--log FILE) gets
/// the same lines, uncapped: a tester names it for one run. A message never spans lines: breaks, separators and
/// direction controls in it are written as escapes (<see cref="LogText.OneLine"/>), and <see cref="LineWritten"/>
/// carries the escaped message. Thread-safe. A log file that cannot be opened is reported once on stderr and skipped.
/// A log file that can no longer be written (a full disk) never stops the game: the console goes on, one warning
/// says which file stopped and why, and the file is opened again for appending every <see cref="RetryInterval"/>;
/// when that works, the file notes how many lines it missed.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    /// <summary>Name of the current run's log file.</summary>
    public const string FileName = "dressup.log";

    /// <summary>Name of the previous run's log file.</summary>
    public const string PreviousFileName = "dressup.prev.log";

    /// <summary>The size at which dressup.log is set aside as dressup.prev.log and begun again.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>How many rotating log files are kept: the current one and the one before it.</summary>
    public const int KeptFiles = 2;

    /// <summary>How long a log file that failed rests before it is tried again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(30);

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();

    // A line is put together in these (under the gate) rather than in new strings: a game left alone still logs
    // (offline retries), and its quiet frames allocate nothing.
    private char[] _text = new char[256];
    private byte[] _bytes = new byte[1024];
    private readonly List<FileSink> _files = [];
    private readonly bool _console;
    private readonly Func<string, bool, Stream> _openFile;
    private readonly TimeProvider _time;
    private readonly long _maxFileBytes;
    private bool _disposed;

    /// <param name="logFolder">Folder of dressup.log (usually persistent folder + "/logs"); null = no rotating file.</param>
    /// <param name="extraPath">Another file that receives every line (overwritten at start); null = none.</param>
    /// <param name="console">Also write to the console.</param>
    public ConsoleFileLog(string? logFolder, string? extraPath = null, bool console = true)
        : this(logFolder, extraPath, console, OpenFile, TimeProvider.System, MaxFileBytes)
    {
    }

    /// <param name="logFolder">Folder of dressup.log; null = no rotating file.</param>
    /// <param name="extraPath">Another file that receives every line; null = none.</param>
    /// <param name="console">Also write to the console.</param>
    /// <param name="openFile">Opens a log file for writing: (path, append) → stream.</param>
    /// <param name="time">The clock of the retries.</param>
    /// <param name="maxFileBytes">The size at which dressup.log is set aside (<see cref="MaxFileBytes"/>).</param>
    internal ConsoleFileLog(string? logFolder, string? extraPath, bool console, Func<string, bool, Stream> openFile, TimeProvider time, long maxFileBytes = MaxFileBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFileBytes);
        _console = console;
        _openFile = openFile;
        _time = time;
        _maxFileBytes = maxFileBytes;
        if (logFolder is not null)
        {
            LogFilePath = Path.Combine(logFolder, FileName);
            try
            {
                Directory.CreateDirectory(logFolder);
                if (File.Exists(LogFilePath))
                {
                    File.Move(LogFilePath, Path.Combine(logFolder, PreviousFileName), overwrite: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ToConsole(LogLevel.Warning, $"[warn] Could not keep the previous log file: {e.Message}");
            }
            Open(LogFilePath, Path.Combine(logFolder, PreviousFileName));
        }
        if (extraPath is not null)
        {
            ExtraFilePath = Path.GetFullPath(extraPath);
            string? folder = Path.GetDirectoryName(ExtraFilePath);
            try
            {
                if (folder is not null)
                {
                    Directory.CreateDirectory(folder);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ToConsole(LogLevel.Warning, $"[warn] Could not create the folder of log file '{ExtraFilePath}': {e.Message}");
            }
            Open(ExtraFilePath, previousPath: null);
        }
    }

    /// <summary>Full path of this run's rotating log file, or null.</summary>
    public string? LogFilePath { get; }

    /// <summary>Full path of the extra log file, or null.</summary>
    public string? ExtraFilePath { get; }

    /// <inheritdoc />
    public event Action<LogLine>? LineWritten;

    private int _warnings;
    private int _errors;

    /// <summary>Warning lines written so far, the log's own notices (a log file that cannot be opened) among them.</summary>
    public int Warnings => Volatile.Read(ref _warnings);

    /// <summary>Error lines written so far.</summary>
    public int Errors => Volatile.Read(ref _errors);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// The console form of a line: "[info] message", "[warn] message", "[error] message", the message on that one
    /// line (<see cref="LogText.OneLine"/>).
    /// </summary>
    public static string Format(LogLine line) => Prefix(line.Level) + LogText.OneLine(line.Message);

    /// <summary>The stable prefix of a level, with its trailing space.</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            foreach (var file in _files)
            {
                file.Close();
            }

            _files.Clear();
        }
    }

    // Unbuffered: a write that fails leaves nothing pending that a later flush or the close would try (and fail) again.
    private static Stream OpenFile(string path, bool append) =>
        new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);

    private void Open(string path, string? previousPath)
    {
        try
        {
            _files.Add(new FileSink(path, _openFile(path, false), previousPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ToConsole(LogLevel.Warning, $"[warn] Could not open log file '{path}': {e.Message}");
        }
    }

    // Every line of the game passes here, whoever made its message and whatever outside text it quotes: so a
    // downloaded key, a saved copy or a page's message can never start a line of its own or turn the line around.
    private void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, LogText.OneLine(message));
        List<string>? stopped = null;
        lock (_gate)
        {
            string prefix = Prefix(level);
            int length = prefix.Length + line.Message.Length;
            if (_text.Length < length)
            {
                _text = new char[System.Math.Max(length, _text.Length * 2)];
            }

            prefix.CopyTo(_text);
            line.Message.CopyTo(_text.AsSpan(prefix.Length));
            ReadOnlySpan<char> text = _text.AsSpan(0, length);
            ToConsole(level, text);
            if (!_disposed && _files.Count > 0)
            {
                // The file keeps wall-clock time so a player's log can be lined up with a report.
                Span<char> stamp = stackalloc char[40];
                DateTime.Now.TryFormat(stamp, out int stampLength, "yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
                stamp = stamp[..stampLength];
                var bytes = LineBytes(stamp, text);
                long now = _time.GetTimestamp();
                foreach (var file in _files)
                {
                    if (file.TryWrite(stamp, bytes, now, this) is { } reason)
                    {
                        (stopped ??= []).Add($"The log file '{file.Path}' stopped ({reason}); the log goes on on the console and the file is tried again every {RetryInterval.TotalSeconds:0} s.");
                    }
                }
            }
        }
        LineWritten?.Invoke(line);
        if (stopped is not null)
        {
            foreach (string notice in stopped)
            {
                Write(LogLevel.Warning, notice);
            }
        }
    }

    /// <summary>The file form of a line, "stamp text\n" in UTF-8, in the reused byte buffer (under the gate).</summary>
    private ReadOnlySpan<byte> LineBytes(ReadOnlySpan<char> stamp, ReadOnlySpan<char> text)
    {
        int most = Utf8NoBom.GetMaxByteCount(stamp.Length + text.Length + 1);
        if (_bytes.Length < most)
        {
            _bytes = new byte[System.Math.Max(most, _bytes.Length * 2)];
        }

        int n = Utf8NoBom.GetBytes(stamp, _bytes);
        n += Utf8NoBom.GetBytes(text, _bytes.AsSpan(n));
        _bytes[n++] = (byte)'\n';
        return _bytes.AsSpan(0, n);
    }

    // The console is the log of last resort: when even it fails (stdout on the same full disk), the line is dropped.
    private void ToConsole(LogLevel level, ReadOnlySpan<char> text)
    {
        // Every line passes here once, also those written before anyone could listen: counted here, none is missed.
        if (level == LogLevel.Warning)
        {
            Interlocked.Increment(ref _warnings);
        }
        else if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref _errors);
        }

        if (!_console)
        {
            return;
        }

        try
        {
            if (level == LogLevel.Info)
            {
                Console.Out.WriteLine(text);
            }
            else
            {
                Console.Error.WriteLine(text);
            }
        }
        catch (IOException)
        {
        }
    }

    private bool ResumeDue(long since) => _time.GetElapsedTime(since) >= RetryInterval;

    /// <param name="path">The file's path.</param>
    /// <param name="stream">The file, open for writing.</param>
    /// <param name="previousPath">Where the file is set aside when it is full; null = never set aside.</param>
    private sealed class FileSink(string path, Stream stream, string? previousPath)
    {
        private Stream? _stream = stream;
        private long _length;
        private long _failedAt;
        private int _missed;
        private string _reason = "";

        public string Path { get; } = path;

        /// <summary>Writes one line; returns why the file stopped when this write stopped it, else null.</summary>
        public string? TryWrite(ReadOnlySpan<char> stamp, ReadOnlySpan<byte> line, long now, ConsoleFileLog log)
        {
            bool resuming = false;
            if (_stream is null)
            {
                if (!log.ResumeDue(_failedAt) || !TryReopen(log))
                {
                    if (log.ResumeDue(_failedAt))
                    {
                        _failedAt = now;
                    }

                    _missed++;
                    return null;
                }
                resuming = true;
            }
            string? reason = resuming
                ? Put(Utf8NoBom.GetBytes($"{stamp}[warn] {_missed} log lines are missing here: the file could not be written ({_reason}).\n"))
                : null;
            reason ??= SetAsideWhenFull(line.Length, log);
            reason ??= Put(line);
            if (reason is null)
            {
                _missed = 0;
                return null;
            }
            Close();
            _failedAt = now;
            if (resuming)
            {
                // Still failing: the stop was already said once.
                _missed++;
                return null;
            }
            _missed = 1;
            _reason = reason;
            return reason;
        }

        public void Close()
        {
            var stream = _stream;
            _stream = null;
            try
            {
                stream?.Dispose();
            }
            catch (IOException)
            {
            }
        }

        // A line never goes into a full file: the file becomes the previous one first (replacing it), and the line
        // starts a new file, which it may overrun by itself alone.
        private string? SetAsideWhenFull(int lineBytes, ConsoleFileLog log)
        {
            if (previousPath is null || _length == 0 || _length + lineBytes <= log._maxFileBytes)
            {
                return null;
            }

            Close();
            try
            {
                File.Move(Path, previousPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Begun again below all the same: the cap holds, at the cost of the lines that could not be set aside.
            }

            try
            {
                _stream = log._openFile(Path, false);
                _length = 0;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return e.Message;
            }
        }

        private string? Put(ReadOnlySpan<byte> line)
        {
            var stream = _stream!;
            long start = -1;
            try
            {
                start = stream.CanSeek ? stream.Position : -1;
                stream.Write(line);
                stream.Flush();
                _length += line.Length;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                CutBackTo(stream, start);
                return e.Message;
            }
        }

        // A full disk can take the first part of a line: cut it off, so that the file resumes on a line of its own.
        private static void CutBackTo(Stream stream, long start)
        {
            if (start < 0)
            {
                return;
            }

            try
            {
                stream.SetLength(start);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
            }
        }

        private bool TryReopen(ConsoleFileLog log)
        {
            try
            {
                _stream = log._openFile(Path, true);
                _length = _stream.CanSeek ? _stream.Length : _length;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }
}
